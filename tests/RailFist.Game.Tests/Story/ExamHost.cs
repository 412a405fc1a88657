using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using RailFist.Game.Tools;

namespace RailFist.Game.Tests.Story;

/// <summary>
/// The real scene with a belt exam set for a story level: start it from the title screen, read the
/// intro through, or let the game's own pilot play it out. Every wait is bounded by frames.
/// </summary>
public sealed class ExamHost : IDisposable
{
    readonly AutoPilot pilot = new();

    public ExamHost(int level, bool beltExam = true, Action<MemoryPrefs>? preset = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        prefs.SetInt(SaveKeys.StoryLevel, level);
        if (beltExam) prefs.SetInt(SaveKeys.BeltExam, 1);
        preset?.Invoke(prefs);
        Game = new MatchHost(prefs);
    }

    public MatchHost Game { get; }

    /// <summary>The game's object of this scene: every manager.</summary>
    public GameServices Services => Game.Game;

    /// <summary>An endless run at level 0 whose field is clear, so steps can be tried one at a time.</summary>
    public static ExamHost QuietRun()
    {
        var exam = new ExamHost(0, beltExam: false);
        exam.Game.StartEndlessRun();
        exam.Game.ClearField();
        return exam;
    }
    public MemoryPrefs Prefs => Game.Prefs;
    public StoryManager Story => Services.Story!;
    public FighterLoadout Items => Services.Loadout!;
    public RunFlow Match => Game.Match;
    public Fighter Fighter => Game.Fighter;
    public DialogManager Dialog => Services.Dialog!;
    public Enemy Boss => Story.miniboss!;

    public void Step(int frames = 1) => Game.Step(frames);
    public void Until(Func<bool> condition, int maxFrames, string what) => Game.Until(condition, maxFrames, what);

    /// <summary>From the title screen into the exam: its first step has started.</summary>
    public void StartExam()
    {
        Game.WaitForTitle();
        Match.StartGame();
    }

    /// <summary>Taps through every line as soon as it is printed, until the fight is on.</summary>
    public void ReadIntro()
    {
        for (int frame = 0; frame < 40 * MatchHost.Fps && !Story.introCompleted; frame++)
        {
            if (Dialog.isOpen && Dialog.IsTextComplete) Game.Host.Tap(1);
            Step();
        }
        Assert.True(Story.introCompleted, "the intro did not end");
    }

    /// <summary>The pilot plays, one decision a frame, until the condition holds.</summary>
    public void PlayUntil(Func<bool> condition, int maxFrames, string what, Action? eachFrame = null)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition()) return;
            int side = pilot.Decide();
            if (side != 0) Game.Host.Tap(side);
            Step();
            eachFrame?.Invoke();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"not within {maxFrames} frames: {what}");
    }

    public void Dispose()
    {
        Game.Dispose();
        Assert.Null(Game.Host.Scene.Services);
    }
}
