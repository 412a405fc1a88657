using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// One lesson card. When the lesson's enemy comes within the fighter's reach the game freezes and the
/// hint shows which half of the screen to tap; the tap on that half is turned into the fighter's strike.
/// Lessons 0 and 1 ask for one tap and show two pictures in turn; lessons 2 and 3 ask for two taps and
/// loop a small picture of the fight on the real clock, so it keeps moving while the game stands still.
/// </summary>
public sealed class Tutorial : Component
{
    // Where the looping picture's figures stand and go, in the card's units.
    public const float playerStartX = -100f, enemyStartX = 250f, enemyApproachX = 100f;
    public const float approachSpeed = 150f, strikeSpeed = 1000f;
    /// <summary>Real seconds each half of the picture loop lasts.</summary>
    public const double loopHalfSeconds = 1.0;
    /// <summary>Game seconds between the first strike of a two-strike lesson and its second hint.</summary>
    public const double secondHintDelay = 0.4;

    public const string tapText = "点击", tapAgainText = "再次点击";

    /// <summary>Lesson number 0 to 3: its place in the manager's list.</summary>
    public int id;
    /// <summary>The two figures of the looping picture (lessons 2 and 3).</summary>
    public RectTransform? playerFigure, enemyFigure;
    /// <summary>What the figures play now (the clips go to their skeletons when they have one).</summary>
    public string playerClip = "", enemyClip = "";
    public int stateNo;
    public int hitStateNo;
    /// <summary>Real time at which <see cref="stateNo"/> last changed.</summary>
    public double stateStartTime;
    /// <summary>Game time of the first strike in lessons 2 and 3.</summary>
    public double hitStateChangeTime;
    /// <summary>The two pictures of lessons 0 and 1.</summary>
    public GameObject? step1, step2;
    public PanelGroup? canvasGroup;
    /// <summary>Real time at which the lesson was completed, or −1 while it is not.</summary>
    public double completedAt = -1;
    /// <summary>The lesson's enemy, taken from its queue.</summary>
    public Enemy? npc;

    /// <summary>The side the lesson's enemy comes from, which is also the side of its first tap.</summary>
    public int EnemySide => id == 1 || id == 2 ? Side.Left : Side.Right;

    bool TwoStrikes => id >= 2;

    /// <summary>Back to the first state with nothing done; the enemy is looked for afresh.</summary>
    public void Initialize()
    {
        stateNo = 0;
        hitStateNo = 0;
        npc = null;
        completedAt = -1;
        ChangeState(0);
    }

    public void ChangeState(int newState)
    {
        stateNo = newState;
        stateStartTime = Scene.Clock.RealTimeExact;
        if (!TwoStrikes)
        {
            if (newState == 0) { step1?.SetActive(true); step2?.SetActive(false); }
            else if (newState == 1) { step1?.SetActive(false); step2?.SetActive(true); }
            return;
        }
        if (newState == 0)
        {
            if (enemyFigure != null)
            {
                enemyFigure.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                SetX(enemyFigure, enemyStartX);
            }
            if (playerFigure != null) SetX(playerFigure, playerStartX);
            playerClip = "FistIdle";
            enemyClip = "DaggerRun";
            Play(playerFigure, playerClip, loop: true);
            Play(enemyFigure, enemyClip, loop: true);
        }
        else if (newState == 1)
        {
            if (id == 3 && enemyFigure != null) enemyFigure.Transform.LocalScale = Vector3.One;
            playerClip = "FistAttack1";
            enemyClip = "Block0";
            Play(playerFigure, playerClip, loop: false);
            Play(enemyFigure, enemyClip, loop: false);
        }
    }

    protected override void Update()
    {
        var manager = this.Game.Tutorial!;
        if (manager.activeTutorial != this) return;
        npc ??= this.Game.Enemies!.Queue(EnemySide).First?.Value;

        if (npc != null && npc.markedForKill)
        {
            if (TwoStrikes) TwoStrikeLesson(manager);
            else OneStrikeLesson(manager);
        }
        if (TwoStrikes) LoopPicture();
    }

    void OneStrikeLesson(TutorialManager manager)
    {
        int s = EnemySide;
        if (stateNo == 0)
        {
            ChangeState(1);
            Scene.Clock.TimeScale = 0f;
            manager.SetTapState(s, tapText);
        }
        else if (stateNo == 1 && TappedHalf(s))
        {
            Strike(s);
            ChangeState(2);
            Completed(manager);
            manager.SetTapState(0, "");
        }
    }

    void TwoStrikeLesson(TutorialManager manager)
    {
        // Lesson 2's enemy takes both strikes from the left; lesson 3's jumps behind the fighter after the first.
        int first = EnemySide;
        switch (hitStateNo)
        {
            case 0:
                hitStateNo = 1;
                Scene.Clock.TimeScale = 0f;
                manager.SetTapState(first, tapText);
                break;
            case 1:
                if (!TappedHalf(first)) break;
                Strike(first);
                hitStateNo = 2;
                hitStateChangeTime = Scene.Clock.GameTimeExact;
                manager.SetTapState(0, "");
                break;
            case 2:
                if (Scene.Clock.GameTimeExact <= hitStateChangeTime + secondHintDelay) break;
                hitStateNo = 3;
                Scene.Clock.TimeScale = 0f;
                manager.SetTapState(-1, id == 2 ? tapAgainText : tapText);
                break;
            case 3:
                if (!TappedHalf(-1)) break;
                Strike(-1);
                Completed(manager);
                hitStateNo = 4;
                manager.SetTapState(0, "");
                break;
        }
    }

    void Completed(TutorialManager manager)
    {
        completedAt = Scene.Clock.RealTimeExact;
        manager.TutorialCompleted();
    }

    /// <summary>The game runs again and the fighter strikes to a side.</summary>
    void Strike(int side)
    {
        Scene.Clock.TimeScale = 1f;
        this.Game.Fighter!.inputQueue.Enqueue(side);
    }

    /// <summary>A touch began this frame on a half of the screen (or, at a keyboard, that side's key went down).</summary>
    bool TappedHalf(int side)
    {
        // The pause screen and its count-down take the taps (继续 is pressed on a half of the screen too).
        var menu = this.Game.MenuView!;
        if (menu.IsPaused || menu.IsCounting) return false;
        var input = Scene.Input;
        int half = input.ScreenWidth / 2;
        for (int i = 0; i < input.TouchCount; i++)
        {
            float x = input.GetTouch(i).Position.X;
            if (side > 0 ? x > half : x < half) return true;
        }
        return side > 0
            ? input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Right)
            : input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Left);
    }

    /// <summary>The picture of lessons 2 and 3: the enemy walks up, the fighter strikes, again and again.</summary>
    void LoopPicture()
    {
        float dt = Scene.Clock.RealDeltaTime;
        double inState = Scene.Clock.RealTimeExact - stateStartTime;
        if (stateNo == 0)
        {
            if (enemyFigure != null) MoveX(enemyFigure, enemyApproachX, approachSpeed * dt);
            if (inState > loopHalfSeconds) ChangeState(1);
        }
        else if (stateNo == 1)
        {
            if (playerFigure != null) MoveX(playerFigure, id == 2 ? 0f : 100f, strikeSpeed * dt);
            if (enemyFigure != null) MoveX(enemyFigure, id == 2 ? 200f : -100f, strikeSpeed * dt);
            if (inState > loopHalfSeconds) ChangeState(0);
        }
    }

    static void Play(RectTransform? figure, string clip, bool loop) =>
        figure?.GameObject.GetComponent<RailFist.Engine.Animation.SkeletonAnimation>()?.SetAnimation(clip, loop);

    static void SetX(RectTransform figure, float x) => figure.AnchoredPosition = new Vector2(x, figure.AnchoredPosition.Y);

    static void MoveX(RectTransform figure, float target, float maxStep) =>
        SetX(figure, Mathf.MoveTowards(figure.AnchoredPosition.X, target, maxStep));
}
