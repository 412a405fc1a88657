using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The story: the level reached (which is also the belt that unlocks items), and the belt exam of that
/// level: a queue of scripted steps played one after another as the intro, then the duel with the
/// level's master, the finishing move that beats him and the belt that follows. One step finishes per
/// frame at most, so even a step that is done at once lasts a frame.
/// </summary>
public sealed class StoryManager : Component, IBeltExam
{
    /// <summary>The finishing move of a won exam is over: the belt is to drop to the fighter (the scene hands it to the reward reveal).</summary>
    public event Action? BeltWon;

    /// <summary>A won exam's belt is on: the picture of the run's end is to be taken now (the scene hands it to the photo).</summary>
    public event Action? BeltPhoto;

    public const float firstLaunchCameraZ = -10f;
    public const float duelCameraZ = -7f;
    public const float finisherCameraZ = -7.5f;

    /// <summary>Belt exams passed (and, past the last belt, the best run's record).</summary>
    public int level;

    public Queue<ExamStep> levelSteps = new(32);
    /// <summary>The step now running, or none.</summary>
    public ExamStep? currentStep;
    /// <summary>The exam's boss, or none.</summary>
    public Enemy? miniboss;
    public bool levelCompleted;
    public bool introCompleted;
    /// <summary>Blows a lieutenant has taken in this level.</summary>
    public int hitsTaken;

    /// <summary>How often the intro has ended in this scene (one per level played).</summary>
    public int introsCompleted;

    // An exam's steps, made with the scene and armed again for every exam: starting one allocates nothing.
    readonly WaitStep openingWait = new(1f);
    readonly PlayClipStep fighterStands = new(null, "", true, 0f, false);
    readonly FocusCameraStep onFighter = new(null, null, Vector3.Zero, Vector3.Zero);
    readonly TipStep nameTip = new("", true, 0f, false);
    readonly SummonEnemyStep summon = new();
    readonly SetEnemySpeedStep masterHolds = new(null, 0, 0f);
    readonly PlayClipStep masterRuns = new(null, "", true, 0f, true);
    readonly MoveObjectStep masterRunsIn = new(null, 0f, false);
    readonly FocusCameraStep onBoth = new(null, null, Vector3.Zero, Vector3.Zero);
    readonly PlayClipStep masterWaits = new(null, "", true, 0f, true);
    readonly List<SpeechStep> lines = new();
    readonly PlayClipStep masterRunsOn = new(null, "", true, 0f, true);
    readonly SetEnemySpeedStep masterArmed = new(null, 0, -1f);
    readonly FocusCameraStep onFighterLow = new(null, null, Vector3.Zero, Vector3.Zero);
    readonly TipStep tipCloses = new("", false, 0f, false);
    // The mirror master of the last mirror fight, kept while the fighter wears the same.
    StoryBoss? mirror;

    protected override void Awake()
    {
        // Read at activation rather than in Start, so every other Start already sees the level.
        level = Prefs.GetInt(SaveKeys.StoryLevel, 0);
        if (level < 0)
        {
            Log.Warning($"story: stored level {level} is negative; starting from level 0");
            level = 0;
        }
        else if (level > maxLevel)
        {
            // The mirror master gets level × 4 + 10 strike sides: a broken save must not build millions.
            Log.Warning($"story: stored level {level} is beyond any record play can reach; using {maxLevel}");
            level = maxLevel;
        }
        int most = 0;
        foreach (var boss in StoryContent.bosses) most = Math.Max(most, boss.Lines.Length);
        while (lines.Count < Math.Max(most, 1)) lines.Add(new SpeechStep("", null, 0f, false));
    }

    /// <summary>The highest story level (mirror record) taken from the store.</summary>
    public const int maxLevel = 1_000_000;

    protected override void Start()
    {
        PreloadTexts();
        // Nothing played yet: the first launch opens a little wider.
        if (level != 0) return;
        var camera = Scene.MainCamera;
        if (camera == null) return;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, p.Y, firstLaunchCameraZ);
    }

    /// <summary>The masters' names and lines are cut for their boxes while loading, so an exam's intro allocates nothing.</summary>
    void PreloadTexts()
    {
        var tips = this.Game.Tips;
        var dialog = this.Game.Dialog;
        tips?.Preload("");
        tips?.Preload(StoryContent.mirrorName);
        dialog?.Preload(StoryContent.mirrorLine.Text);
        foreach (var boss in StoryContent.bosses)
        {
            tips?.Preload(boss.Name);
            foreach (var line in boss.Lines) dialog?.Preload(line.Text);
        }
    }

    protected override void Update() => UpdateCurrentStep();

    /// <summary>Begins the belt exam of <see cref="level"/>.</summary>
    public void StartLevel()
    {
        hitsTaken = 0;
        winBooked = false;
        var match = this.Game.Run!;
        if (match.IsBeltExamReady)
        {
            match.ClearBeltExamReady();
            TypedPrefs.Current.SetBool(SaveKeys.BeltExam, false);
        }
        match.HoldInput();
        introCompleted = false;
        levelCompleted = false;
        InstantiateSteps();
        StartNextStep();
    }

    /// <summary>The level's queue: the common opening, the master's block, the common closing.</summary>
    public void InstantiateSteps()
    {
        levelSteps.Clear();
        currentStep = null;
        var fighter = this.Game.Fighter!;
        var fighterObject = fighter.GameObject;
        var fighterSkeleton = fighter.skeletonAnimation;

        levelSteps.Enqueue(openingWait.Arm(1f));
        levelSteps.Enqueue(fighterStands.Arm(fighterSkeleton, "", true, 0f, false));
        levelSteps.Enqueue(onFighter.Arm(fighterObject, null, Vector3.Zero, Vector3.Zero));

        var items = this.Game.Loadout!;
        AppendBossBlock(BossOf(level, items.currentWeapon.id, items.currentHat.id, MatchItems.CurrentCategoryId), fighter);

        levelSteps.Enqueue(masterArmed.Arm(miniboss, level, -1f));
        levelSteps.Enqueue(onFighterLow.Arm(fighterObject, null, Vector3.Zero, new Vector3(0f, -1.5f, 0f)));
        levelSteps.Enqueue(tipCloses.Arm("", false, 0f, false));
    }

    /// <summary>The master of a level; the mirror master is made again only when the fighter's equipment changed.</summary>
    StoryBoss BossOf(int level, string weaponId, string hatId, string category)
    {
        if (level <= StoryContent.ownMasterLevel) return StoryContent.For(level, weaponId, hatId, category);
        if (mirror is not { } m || m.WeaponId != weaponId || m.HatId != hatId || m.Category != category)
            mirror = StoryContent.For(level, weaponId, hatId, category);
        return mirror;
    }

    void AppendBossBlock(StoryBoss boss, Fighter? fighter)
    {
        levelSteps.Enqueue(nameTip.Arm(boss.Name, true, 0f, false));
        // Arming the summon takes the master from the pool: every later step can name him.
        levelSteps.Enqueue(summon.Arm(Enemy.black, -1, 0f, 1f, true, boss.WeaponId, boss.HatId));
        var master = miniboss;
        var skeleton = master?.skeletonAnimation;
        string run = MatchItems.RunName(boss.Category);
        levelSteps.Enqueue(masterHolds.Arm(master, level, 0f));
        levelSteps.Enqueue(masterRuns.Arm(skeleton, run, true, 0f, true));
        levelSteps.Enqueue(masterRunsIn.Arm(master?.GameObject, StoryContent.RunInSeconds(level), false));
        levelSteps.Enqueue(onBoth.Arm(fighter?.GameObject, master?.GameObject, Vector3.Zero, Vector3.Zero));
        levelSteps.Enqueue(masterWaits.Arm(skeleton, IdleClip(boss.Category), true, 0f, true));
        for (int i = 0; i < boss.Lines.Length; i++)
        {
            var line = boss.Lines[i];
            var speaker = line.ByFighter ? fighter?.head : master?.head;
            if (i == lines.Count) lines.Add(new SpeechStep("", null, 0f, false));
            levelSteps.Enqueue(lines[i].Arm(line.Text, speaker, line.Duration, false));
        }
        levelSteps.Enqueue(masterRunsOn.Arm(skeleton, run, true, 0f, true));
    }

    /// <summary>A weapon category's standing clip (its name made only for a category the catalogue lacks).</summary>
    static string IdleClip(string category) =>
        MatchItems.RunName(category).Length > 0 ? MatchItems.IdleName(category) : category + "Idle";

    /// <summary>The next step starts, or with the queue empty the intro ends (once).</summary>
    public void StartNextStep()
    {
        if (levelSteps.Count == 0)
        {
            currentStep = null;
            if (!introCompleted) IntroCompleted();
            return;
        }
        currentStep = levelSteps.Dequeue();
        currentStep.Game = this.Game;
        currentStep.Start();
    }

    public void UpdateCurrentStep()
    {
        if (introCompleted || currentStep == null) return;
        if (currentStep.Update()) StartNextStep();
    }

    /// <summary>The intro is over: the camera closes in, the counters start afresh and the fighter takes taps.</summary>
    public void IntroCompleted()
    {
        var match = this.Game.Run!;
        match.FocusCamera(duelCameraZ);
        introCompleted = true;
        introsCompleted++;
        var npcs = this.Game.Enemies!;
        npcs.killCount = 0;
        npcs.lieutenantKillCount = 0;
        match.StartInput();
    }

    /// <summary>The master has no strike sides left: the fighter's blow becomes the finishing move.</summary>
    public void StartFatality()
    {
        this.Game.Audio!.StartFatalitySound();
        var fighter = this.Game.Fighter!;
        var boss = miniboss;
        if (boss != null)
        {
            var b = boss.Transform.Position;
            fighter.runTargetPos = new Vector2(b.X - boss.side, b.Y);
            var f = fighter.Transform.Position;
            if (f.X * boss.side > fighter.runTargetPos.X * boss.side)
                fighter.Transform.Position = new Vector3(fighter.runTargetPos.X, fighter.runTargetPos.Y, f.Z);
        }
        if (boss != null)
        {
            ClearPicture(boss.weapon1Sprite);
            ClearPicture(boss.weapon2Sprite);
            ClearPicture(boss.weapon2hSprite);
        }
        var match = this.Game.Run!;
        match.EndFight();
        if (match.ChaserObject != null) match.ChaserObject.Transform.LocalPosition = new Vector3(fighter.side, -1.5f, 0f);
        match.FocusCamera(finisherCameraZ);
        fighter.skeletonAnimation?.SetAnimation(MatchItems.FatalityName(MatchItems.CurrentCategoryId), false);
        boss?.skeletonAnimation?.SetAnimation(FatalityGotHitClip, false);
    }

    /// <summary>The clip of a figure on the receiving end of a finishing move.</summary>
    public const string FatalityGotHitClip = "FatalityGotHit";

    static void ClearPicture(RailFist.Engine.Rendering.SpriteRenderer? sprite)
    {
        if (sprite != null) sprite.Picture = "";
    }

    /// <summary>The finishing blow lands.</summary>
    public void EndFatality()
    {
        this.Game.Audio!.EndFatalitySound();
        MatchItems.ToggleTrails(false);
        miniboss?.StartJustBlood();
    }

    /// <summary>The finishing move is over: the camera eases back and the belt drops to the fighter.</summary>
    public void AfterFatality()
    {
        var match = this.Game.Run!;
        match.FocusCamera(RunFlow.DefaultCameraZ);
        if (match.ChaserObject != null) match.ChaserObject.Transform.LocalPosition = Vector3.Zero;
        if (miniboss != null) miniboss.currentState = Enemy.State.Dead;
        // The panel names the belt of the level being left, so the level in play moves on only when it closes.
        BeltWon?.Invoke();
        BookWonExam();
    }

    /// <summary>The exam's win has been written to the store; a new exam clears it.</summary>
    public bool winBooked;
    /// <summary>The level the won exam leads to (stored at once, played once the reward panel closes).</summary>
    int wonLevel;

    /// <summary>The exam is won, or its win already booked: the run ends as a passed exam, not a lost one.</summary>
    public bool ExamWon => levelCompleted || winBooked;

    /// <summary>
    /// Writes the won exam in one transaction as soon as the belt is won: the new level, the belt
    /// statistic and the run (kills, souls, statistics). Closing the window while the reward panel is
    /// open keeps the belt. Once an exam, however often it is called.
    /// </summary>
    public void BookWonExam()
    {
        if (winBooked) return;
        winBooked = true;
        wonLevel = level + 1;
        if (wonLevel > StoryContent.lastBeltLevel) wonLevel = hitsTaken;
        using (Prefs.Transaction())
        {
            Prefs.SetInt(SaveKeys.StoryLevel, wonLevel);
            SetBeltStat(wonLevel);
            this.Game.Run!.BookRun();
        }
    }

    /// <summary>The reward panel of the belt closed: the won level is played from now on, and the run ends (it is booked already).</summary>
    public void LevelCompleted()
    {
        BookWonExam();
        currentStep = null;
        introCompleted = false;
        levelCompleted = true;
        level = wonLevel;
        this.Game.Loadout!.UpdateBelt();
        BeltPhoto?.Invoke();
        this.Game.Run!.GameOver(true);
    }

    /// <summary>The exam is lost. Past the last belt a better record is kept; below it nothing stored changes.</summary>
    public void GameOver()
    {
        BookLostExam();
        introCompleted = false;
        currentStep = null;
    }

    /// <summary>The part of a lost exam that is stored: past the last belt, a better record of blows.</summary>
    public void BookLostExam()
    {
        if (RecordLostExam()) Prefs.SetInt(SaveKeys.StoryLevel, level);
    }

    /// <summary>The lost exam's record in memory: true when it is a better one past the last belt (then <see cref="level"/> is to be stored).</summary>
    public bool RecordLostExam()
    {
        if (level <= StoryContent.lastBeltLevel || hitsTaken <= level) return false;
        level = hitsTaken;
        SetBeltStat(level);
        return true;
    }

    static void SetBeltStat(int level)
    {
        var stats = GameServices.Active.Stats!.stats;
        if (stats != null && stats.Count > StatManager.Belt) stats[StatManager.Belt].UpdateStat(level);
    }

    /// <summary>The world point under a screen position, on the plane of the fighter's depth.</summary>
    public Vector3 GetWorldPositionOnPlane(Vector3 screenPosition)
    {
        var camera = Scene.MainCamera;
        float z = this.Game.Fighter!.Transform.Position.Z;
        if (camera == null) return new Vector3(screenPosition.X, screenPosition.Y, z);
        var ray = camera.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        var plane = new WorldPlane(Vector3.UnitZ, new Vector3(0f, 0f, z));
        return plane.Raycast(ray, out float distance) ? ray.GetPoint(distance) : new Vector3(camera.Transform.Position.X, 0f, z);
    }

    int IBeltExam.Level => level;
    bool IBeltExam.IntroCompleted => introCompleted;
    bool IBeltExam.LevelCompleted => levelCompleted;
    Enemy? IBeltExam.Miniboss => miniboss;
    void IBeltExam.StartLevel() => StartLevel();
    void IBeltExam.StartFatality() => StartFatality();
    void IBeltExam.EndFatality() => EndFatality();
    void IBeltExam.AfterFatality() => AfterFatality();
    void IBeltExam.GameOver() => GameOver();
    void IBeltExam.LieutenantStruck() => hitsTaken++;
}
