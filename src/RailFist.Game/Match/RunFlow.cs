using System.Globalization;
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Items;
using RailFist.Game.Save;

namespace RailFist.Game.Match;

/// <summary>
/// The match's conductor: when a run starts and ends, the state everyone consults, the attract mode in
/// which the fighter fights by himself behind the menus, the two HUD lines and the camera's depth.
/// </summary>
public sealed class RunFlow : Component
{
    public enum State
    {
        waiting = 0,
        justStarted = 1,
        trainArrived = 2,
        gameStarted = 3,
        gameOver = 4,
        gotItem = 5,
        none = 6,
    }

    public const float DefaultCameraZ = -9f;

    // What the scene hands the run flow as it is built.
    public GameObject? PlayerObject { get; init; }
    public GameObject? ChaserObject { get; init; }
    public TrainManager? TrainManager { get; init; }
    public TrainSlideIn? TrainMover { get; init; }
    /// <summary>A run's fight is on: enemies come and strikes count. Set by <see cref="StartGame"/>, cleared by <see cref="EndFight"/> and the reset.</summary>
    public bool GameStarted { get; private set; }
    /// <summary>Taps reach the fighter (<see cref="StartInput"/>, <see cref="HoldInput"/>).</summary>
    public bool InputStarted { get; private set; }
    /// <summary>The run under way (or the next one, before the first) is an endless run, not a belt exam.</summary>
    public bool IsEndless { get; private set; }
    /// <summary>A reward is being handed out (<see cref="EnterReward"/>, <see cref="FinishReward"/>).</summary>
    public bool GettingItem { get; private set; }
    /// <summary>The next run is the belt exam (<see cref="MarkBeltExamReady"/>, <see cref="ClearBeltExamReady"/>).</summary>
    public bool IsBeltExamReady { get; private set; }
    float lastHitRange;
    public int LastEnemySpawnSide { get; private set; } = Side.Right;
    Enemy? lastRight, lastLeft;
    /// <summary>This launch is the game's first: its first run starts without the title and the gong (<see cref="EndFirstStart"/>).</summary>
    public bool FirstStart { get; private set; } = true;
    public Label? SoulsText { get; init; }
    public Label? PointsText { get; init; }
    /// <summary>The depth the camera eases to (<see cref="FocusCamera"/>).</summary>
    public float TargetCameraZ { get; private set; }
    /// <summary>The HUD's belt, shown while the next run is a belt exam (<see cref="AttachBelt"/>).</summary>
    public Image? BeltImage { get; private set; }
    public Image? BeltAltImage { get; private set; }
    public GameObject? BeltRadial { get; private set; }
    public GameObject? TitleHint { get; init; }
    /// <summary>The camera that follows the fighter; without one given, the main camera's.</summary>
    public CameraFollower? Follower { get => follower; init => follower = value; }
    /// <summary>The camera that shakes on a heavy blow; without one given, <see cref="Follower"/>.</summary>
    public CameraFollower? Shaker { get => shaking; init => shaking = value; }
    CameraFollower? follower, shaking;
    public ShakeParameters shakePreset = new(0.6f, 0.45f, 22f, 2.5f);
    /// <summary>Where the match is; changed by <see cref="ChangeState"/> and the named transitions below.</summary>
    public State CurrentState { get; private set; } = State.waiting;
    public State PreviousState { get; private set; } = State.none;

    // What the HUD lines were built from, so they are rebuilt only when a value changes.
    int shownPoint = int.MinValue, shownCoins = int.MinValue, shownWon = int.MinValue, shownLevel = int.MinValue;
    int shownMode = -1;
    readonly Action afterGameAd;

    public RunFlow() => afterGameAd = ShowAdAfterGame;

    protected override void Awake()
    {
        TargetCameraZ = DefaultCameraZ;
        this.Game.Run = this;
        // A run's start and end make these calls first; looked up now, they allocate nothing then.
        PrepareInvoke(nameof(StartInput));
        PrepareInvoke(nameof(Reset));
    }

    protected override void OnDestroy()
    {
        if (this.Game.Run == this) this.Game.Run = null;
    }

    protected override void Start()
    {
        FirstStart = Prefs.GetInt(SaveKeys.FirstStart, 1) == 1;
        follower ??= Scene.MainCamera?.GameObject.GetComponent<CameraFollower>();
        shaking ??= follower;
        InputStarted = false;
        lastHitRange = Rng.Float(2f, 3f);
        LastEnemySpawnSide = Rng.Int(0, 1) * 2 - 1;
        GameStarted = false;
        IsBeltExamReady = Prefs.GetInt(SaveKeys.BeltExam, 0) == 1;
        // The HUD reads the run type before the first run: it is the run that would start now, so a new
        // player's score line does not announce a belt exam. StartGame fixes it for each run as before.
        IsEndless = !IsBeltExamReady;
        if (FirstStart)
        {
            this.Game.RunScreens.CloseMenuFirstStart();
            Prefs.SetInt(SaveKeys.FirstStart, 0);
            Invoke(nameof(JustStart), 0.5f);
            FirstLaunched?.Invoke();
        }
        else Invoke(nameof(JustArrive), 0.5f);
        SetStartBeltState();
    }

    public void JustStart()
    {
        this.Game.RunScreens.ShowLogo();
        Invoke(nameof(JustStart2), 3.5f);
    }

    public void JustStart2() => StartGame();

    public void JustArrive()
    {
        ChangeState(State.trainArrived);
        this.Game.RunScreens.OpenMenu();
        this.Game.RunScreens.ShowLogo();
    }

    public void ChangeState(State newState)
    {
        if (newState == State.trainArrived)
        {
            TrainArrived();
            AttachChaser(PlayerObject?.Transform, new Vector3(0f, -1f, 0f));
        }
        else if (newState == State.gameStarted)
        {
            // A first launch and a restart never pass the title, so a run brings the train in itself.
            TrainArrived();
            AttachChaser(PlayerObject?.Transform, Vector3.Zero);
            this.Game.Enemies!.KillAll(new Vector2(-15f, 15f), new Vector2(-5f, 10f), null);
            if (CurrentState == State.gameOver) this.Game.RunScreens.RestartMenu();
            else
            {
                this.Game.RunScreens.HideLogo();
                if (!FirstStart) this.Game.RunScreens.CloseMenu();
            }
        }
        PreviousState = CurrentState;
        CurrentState = newState;
    }

    /// <summary>The intro's slide ends and the endless loop of wagons takes over.</summary>
    void TrainArrived()
    {
        if (TrainMover != null && TrainMover.Enabled)
        {
            TrainMover.Enabled = false;
            TrainMover.Arrive();
        }
        TrainManager!.Enabled = true;
    }

    public void StartGame()
    {
        if (CurrentState == State.gotItem || GettingItem || MatchItems.ItemMenuOpen || MatchItems.GotItemOpen || GameStarted) return;
        this.Game.RunAds.ShowAD("close");
        TitleHint?.SetActive(false);
        AttachChaser(PlayerObject?.Transform, Vector3.Zero);
        IsEndless = !IsBeltExamReady;
        RunBooked = false;
        ChangeState(State.gameStarted);
        this.Game.Pickups!.OnGameStart();
        this.Game.Audio!.OnGameStart();
        this.Game.Enemies!.OnGameStart();
        if (IsEndless)
        {
            this.Game.Score!.OnStarted();
            Invoke(nameof(StartInput), 0.5f);
        }
        else this.Game.Exam.StartLevel();
        GameStarted = true;
    }

    /// <summary>Taps reach the fighter from now on.</summary>
    public void StartInput() => InputStarted = true;

    /// <summary>Taps no longer reach the fighter (an exam's intro, a lesson's card, the fighter struck down).</summary>
    public void HoldInput() => InputStarted = false;

    /// <summary>The run's fight stops: no enemy comes and no strike counts (the fighter is struck down, or the finishing move plays).</summary>
    public void EndFight() => GameStarted = false;

    /// <summary>The first run of the first launch has started: later runs start with the gong.</summary>
    public void EndFirstStart() => FirstStart = false;

    /// <summary>The next run is the belt exam (a mission set finished, or a retry bought).</summary>
    public void MarkBeltExamReady() => IsBeltExamReady = true;

    /// <summary>The belt exam has begun: the run after it is endless again unless a new set is finished.</summary>
    public void ClearBeltExamReady() => IsBeltExamReady = false;

    /// <summary>The camera eases to depth <paramref name="z"/> (<see cref="DefaultCameraZ"/> is the fight's).</summary>
    public void FocusCamera(float z) => TargetCameraZ = z;

    /// <summary>A reward's reveal begins: no run starts and no menu opens until it is finished.</summary>
    public void EnterReward() => GettingItem = true;

    /// <summary>The reward has been handed out (its panel closed on the title).</summary>
    public void FinishReward() => GettingItem = false;

    /// <summary>A reward taken on the game-over screen: the screen leaves and the match is handing out a reward, coming from the game over.</summary>
    public void EnterRewardFromGameOver()
    {
        PreviousState = State.gameOver;
        CurrentState = State.gotItem;
    }

    /// <summary>A reward's panel closed over a run that ended: the game-over screen comes back, and the match
    /// stays in the reward until the screen's last bar is in (<see cref="FinishRewardOnGameOver"/>).</summary>
    public void ShowRewardOverGameOver() => CurrentState = State.gotItem;

    /// <summary>The game-over screen is back in full: the reward is over and the match is in its game over again.</summary>
    public void FinishRewardOnGameOver()
    {
        CurrentState = State.gameOver;
        GettingItem = false;
    }

    /// <summary>Whether the run that ended has been written to the store; a run's start clears it.</summary>
    public bool RunBooked { get; private set; }

    /// <summary>
    /// The run has ended and is to be booked: its listener writes what the run earned, in one transaction.
    /// Raised once a run, at the killing blow, or with the belt when an exam is won, so closing the window
    /// or a kill in the seconds before the reset loses none of it; the reset raises it for a run that
    /// ended otherwise.
    /// </summary>
    public event Action<RunResult>? RunEnded;

    /// <summary>The game's very first launch starts its first run: the reports count it.</summary>
    public event Action? FirstLaunched;

    /// <summary>Ends the run for the books (<see cref="RunEnded"/>); once a run, however often it is called.</summary>
    public void BookRun()
    {
        if (RunBooked) return;
        RunBooked = true;
        RunEnded?.Invoke(new RunResult(IsEndless, this.Game.Enemies!.killCount));
    }

    public void GameOver(bool instant)
    {
        this.Game.Audio!.OnGameOver();
        this.Game.RunAds.ShowAD("game", afterGameAd);
        BookRun();
        InputStarted = false;
        PreviousState = CurrentState;
        CurrentState = State.gameOver;
        Scene.Clock.TimeScale = 1f;
        if (instant) Reset();
        else Invoke(nameof(Reset), 2f);
    }

    void ShowAdAfterGame() => this.Game.RunAds.ShowAD("show");

    public void Reset()
    {
        Log.Info("scenme manager reset");
        TargetCameraZ = DefaultCameraZ;
        if (follower != null) follower.OverallOffsetY = 0f;
        Scene.Clock.TimeScale = 1f;
        AttachChaser(PlayerObject?.Transform, Vector3.Zero);
        BookRun();
        this.Game.Enemies!.OnGameOver();
        GameStarted = false;
        this.Game.RunScreens.OpenGameOver();
        SetStartBeltState();
        this.Game.Enemies!.ContinueAll();
        this.Game.Enemies!.KillAll(new Vector2(-1f, 10f), new Vector2(2f, 10f), null);
        this.Game.Fighter!.Reset();
    }

    /// <summary>The HUD's belt: its swatch, its stripe (even belts) and its glow.</summary>
    public void AttachBelt(Image belt, Image stripe, GameObject glow)
    {
        BeltImage = belt;
        BeltAltImage = stripe;
        BeltRadial = glow;
    }

    public void SetStartBeltState()
    {
        if (!IsBeltExamReady)
        {
            BeltImage?.GameObject.SetActive(false);
            BeltRadial?.SetActive(false);
            return;
        }
        BeltImage?.GameObject.SetActive(true);
        BeltRadial?.SetActive(true);
        int index = Math.Min(this.Game.Exam.Level, 15);
        if (index < 0) index = 0;
        if (BeltImage != null) BeltImage.Color = MatchItems.BeltColors[index];
        BeltAltImage?.GameObject.SetActive(index != 0 && index % 2 == 0);
    }

    /// <summary>The camera's shake on a heavy blow; none when the player turned screen shake off.</summary>
    public void Shake()
    {
        if (Save.GameSettings.Current is not { ScreenShake: false }) shaking?.Shake();
    }

    public void ShakePreset()
    {
        if (Save.GameSettings.Current is not { ScreenShake: false }) shaking?.Shake(shakePreset);
    }

    protected override void Update()
    {
        UpdateHud();
        if (CurrentState == State.gameOver || CurrentState == State.trainArrived) AutoNpc();

        var camera = Scene.MainCamera;
        if (camera != null)
        {
            var p = camera.Transform.Position;
            camera.Transform.Position = Vector3.Lerp(p, new Vector3(p.X, p.Y, TargetCameraZ), Math.Clamp(Scene.Clock.RealDeltaTime, 0f, 1f));
        }
    }

    /// <summary>The two HUD lines; their strings are rebuilt only when what they show changes.</summary>
    void UpdateHud()
    {
        bool over = CurrentState == State.gameOver;
        int coins = this.Game.Souls!.Balance;
        if (IsEndless)
        {
            int point = this.Game.Score!.point;
            int won = this.Game.Score!.CoinsWon();
            int mode = over ? 1 : 0;
            if (point == shownPoint && coins == shownCoins && won == shownWon && mode == shownMode) return;
            shownPoint = point; shownCoins = coins; shownWon = won; shownMode = mode; shownLevel = int.MinValue;
            // Written into stack buffers: the score changes often, and the labels copy the characters.
            var pointLine = new CharWriter(stackalloc char[32]);
            pointLine.Add(point);
            pointLine.Add(over ? " 点" : " p");
            PointsText?.SetChars(pointLine.Written);
            var soulLine = new CharWriter(stackalloc char[48]);
            soulLine.Add(coins);
            soulLine.Add(" (");
            soulLine.Add(won);
            soulLine.Add(over ? ") 灵魂" : ") s");
            SoulsText?.SetChars(soulLine.Written);
            return;
        }
        var exam = this.Game.Exam;
        int level = exam.Level;
        bool completed = exam.LevelCompleted;
        int examMode = over ? (completed ? 3 : 4) : 2;
        if (level == shownLevel && coins == shownCoins && examMode == shownMode) return;
        shownLevel = level; shownCoins = coins; shownMode = examMode; shownPoint = shownWon = int.MinValue;
        var line = examMode switch { 3 => examPassed.For(level), 4 => examFailed.For(level + 1), _ => examUnderWay.For(level + 1) };
        SetText(PointsText, line);
        var coinLine = new CharWriter(stackalloc char[32]);
        coinLine.Add(coins);
        coinLine.Add(over ? " 灵魂" : " s");
        SoulsText?.SetChars(coinLine.Written);
    }

    // The HUD's exam lines, made with the scene: an exam starting or ending in play makes no string.
    readonly BeltNames.Line examPassed = new(name => name + " 腰带考试已通过");
    readonly BeltNames.Line examFailed = new(name => name + "腰带考试失败");
    readonly BeltNames.Line examUnderWay = new(name => name + "腰带考试");

    // The label itself skips a string it already shows; reading its Value would make one from characters shown last.
    static void SetText(Label? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>One frame of attract mode: spawn a follow-up enemy as each comes near, and strike at it in range.</summary>
    public void AutoNpc()
    {
        var npcs = this.Game.Enemies!;
        var fighter = this.Game.Fighter!;
        if (npcs.paused) return;
        var left = npcs.leftNpcs.First?.Value;
        var right = npcs.rightNpcs.First?.Value;
        float fighterX = fighter.Transform.Position.X;
        float cameraX = Scene.MainCamera?.Transform.Position.X ?? 0f;
        if (left == null && right == null)
        {
            LastEnemySpawnSide = -Side.Of(fighterX - cameraX);
            npcs.SpawnEnemyStarting(LastEnemySpawnSide);
        }
        AutoSide(left, Side.Left, ref lastLeft, fighter, fighterX, cameraX);
        AutoSide(right, Side.Right, ref lastRight, fighter, fighterX, cameraX);
    }

    void AutoSide(Enemy? npc, int side, ref Enemy? last, Fighter fighter, float fighterX, float cameraX)
    {
        if (npc == null || !npc.CanBeHit()) return;
        float d = MathF.Abs(npc.Transform.Position.X - fighterX);
        if (d < 8.5f && npc != last)
        {
            last = npc;
            LastEnemySpawnSide = -Side.Of(fighterX + lastHitRange * LastEnemySpawnSide - cameraX);
            this.Game.Enemies!.SpawnEnemyStarting(LastEnemySpawnSide);
        }
        if (d <= lastHitRange)
        {
            fighter.inputQueue.Enqueue(side);
            lastHitRange = Rng.Float(2f, 3f);
        }
    }

    void AttachChaser(Transform? parent, Vector3 localPosition)
    {
        if (ChaserObject == null || parent == null) return;
        ChaserObject.Transform.SetParent(parent, worldPositionStays: false);
        ChaserObject.Transform.LocalPosition = localPosition;
    }
}
