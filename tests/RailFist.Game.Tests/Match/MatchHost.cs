using System.Numerics;
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Tests.Match;

/// <summary>
/// The real game scene in the headless host, with the situations the match tests keep needing:
/// launch, start an endless run, clear the field, place an enemy, strike. Every wait is bounded by frames.
/// Disposing it ends the scene and checks that no manager's instance survives.
/// </summary>
public sealed class MatchHost : IDisposable
{
    public const int Fps = 60;

    public MatchHost(MemoryPrefs? prefs = null, bool firstLaunch = false, int tutorialIndex = 5, int seed = 1234,
        RailFist.Engine.Platform.IWallClock? clock = null, string? dataDir = null, int width = 1920, int height = 1080)
    {
        Prefs = prefs ?? new MemoryPrefs();
        if (prefs == null)
        {
            if (!firstLaunch) Prefs.SetInt(SaveKeys.FirstStart, 0);
            Prefs.SetInt(SaveKeys.TutorialIndex, tutorialIndex);
        }
        Rng.Seed(seed);
        Host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = Prefs, FramesPerSecond = Fps, WallClock = clock, DataDir = dataDir, ScreenWidth = width, ScreenHeight = height });
        Host.Scene.CatchComponentErrors = false;
    }

    public MemoryPrefs Prefs { get; }
    public HeadlessHost Host { get; }

    /// <summary>The game's object of this scene: every manager.</summary>
    public GameServices Game => Host.Game;

    public RunFlow Match => Game.Run!;
    public Fighter Fighter => Game.Fighter!;
    public EnemyManager Npcs => Game.Enemies!;
    public EndlessScore Endless => Game.Score!;
    public TrainManager Train => Game.Train!;
    public MenuManager Menu => Game.Menu!;
    public StatManager Stats => Game.Stats!;
    public double Now => Host.Scene.Clock.GameTimeExact;
    public float FighterX => Fighter.Transform.Position.X;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The settings page's switch for <paramref name="key"/> (not a mirror of it).</summary>
    public MenuToggle Switch(string key)
    {
        var all = new List<MenuToggle>();
        foreach (var root in Host.Scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        return all.First(t => t.settingKey == key && t.parentToggle == null);
    }

    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        if (!Host.Until(condition, maxFrames)) throw new Xunit.Sdk.XunitException($"not within {maxFrames} frames: {what}");
    }

    /// <summary>A later launch: the title screen with the attract fight.</summary>
    public void WaitForTitle() => Until(() => Match.CurrentState == RunFlow.State.trainArrived, 2 * Fps, "the title screen");

    public TutorialManager Tutorial => Game.Tutorial!;

    /// <summary>
    /// From the title screen into an endless run whose taps are accepted; while lessons remain, the
    /// tutorial holds ordinary taps back, so the run is ready once the match would have let them in.
    /// </summary>
    public void StartEndlessRun()
    {
        WaitForTitle();
        Match.StartGame();
        if (Tutorial.tutorialIndex < 4) Until(() => !Match.IsInvoking(nameof(RunFlow.StartInput)), Fps, "the match letting taps in");
        else Until(() => Match.InputStarted, Fps, "taps accepted");
    }

    /// <summary>Stops ordinary spawning and sends every queued enemy back to the pool, for a test to place its own.</summary>
    public void ClearField()
    {
        Npcs.paused = true;
        while (Npcs.leftNpcs.Count > 0) Npcs.ResetAndRemove(-1);
        while (Npcs.rightNpcs.Count > 0) Npcs.ResetAndRemove(1);
    }

    /// <summary>An enemy of a kind placed at a distance from the fighter on a side.</summary>
    public Enemy Place(int side, float distance, int type = 0, float speed = 3f)
    {
        var npc = Npcs.SpawnEnemy(side, 1f, speed, type)!;
        npc.Transform.Position = new Vector3(FighterX + side * distance, 0f, npc.Transform.Position.Z);
        return npc;
    }

    /// <summary>A tap on a half of the screen in the next frame, and that frame.</summary>
    public void Tap(int side)
    {
        Host.Tap(side);
        Step();
    }

    /// <summary>Steps until the fighter's dash has ended (he is no longer running).</summary>
    public void FinishDash() => Until(() => Fighter.currentState != Fighter.State.Running, 30, "the dash to end");

    public void Dispose()
    {
        Host.Dispose();
        // The managers live on the scene's object, which the ended scene lets go: none outlives its game.
        Assert.Null(Host.Scene.Services);
    }
}
