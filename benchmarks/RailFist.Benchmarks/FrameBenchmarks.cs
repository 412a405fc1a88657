using BenchmarkDotNet.Attributes;
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Tools;

namespace RailFist.Benchmarks;

/// <summary>
/// Frames of the real scene in the headless host at 60 frames a second: the fight at its fullest,
/// a frame with four thrown bodies in the air, and a frame with the menu open over a run.
/// Each benchmark is one frame; memory columns show what a frame allocates.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost? host;
    readonly AutoPilot pilot = new();
    int frame;

    HeadlessHost Launch()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        Rng.Seed(1234);
        var h = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs, FramesPerSecond = 60 });
        // The title screen, then a run whose taps are accepted.
        h.Until(() => h.Game.Run!.CurrentState == RunFlow.State.trainArrived, 600);
        h.Game.Run!.StartGame();
        h.Until(() => h.Game.Run!.InputStarted, 600);
        return h;
    }

    /// <summary>Autoplayed until all twenty enemies have come into play, then one autoplayed frame.</summary>
    [GlobalSetup(Target = nameof(EndlessRun))]
    public void SetupEndless()
    {
        host = Launch();
        for (int i = 0; i < 20000 && pilot.MostInPlay < EnemyManager.poolSize; i++) AutoFrame();
    }

    [Benchmark]
    public void EndlessRun() => AutoFrame();

    /// <summary>Four enemies struck down at once, thrown again every second and a half.</summary>
    [GlobalSetup(Target = nameof(FourThrownBodies))]
    public void SetupThrown()
    {
        host = Launch();
        var npcs = GameServices.Active.Enemies!;
        npcs.paused = true;
        while (npcs.leftNpcs.Count > 0) npcs.ResetAndRemove(-1);
        while (npcs.rightNpcs.Count > 0) npcs.ResetAndRemove(1);
        frame = 0;
    }

    [Benchmark]
    public void FourThrownBodies()
    {
        if (frame++ % 90 == 0) ThrowFour();
        host!.Step();
    }

    /// <summary>The main menu open over a run: the blur's frames and the menu's fades.</summary>
    [GlobalSetup(Target = nameof(MenuOpen))]
    public void SetupMenu()
    {
        host = Launch();
        GameServices.Active.Menu!.Open();
        host.Step(120);
    }

    [Benchmark]
    public void MenuOpen() => host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        host = null;
    }

    void AutoFrame()
    {
        int side = pilot.Decide();
        if (side != 0) host!.Tap(side);
        host!.Step();
    }

    static void ThrowFour()
    {
        var npcs = GameServices.Active.Enemies!;
        float x = npcs.Game.Fighter!.Transform.Position.X;
        for (int i = 0; i < 4; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            var npc = npcs.SpawnEnemy(side, 1f, 0f, 0);
            if (npc == null) continue;
            var p = npc.Transform.Position;
            npc.Transform.Position = new System.Numerics.Vector3(x + side * (1.5f + i * 0.3f), p.Y, p.Z);
            npc.Die(new System.Numerics.Vector2(7f + i, 8f + i));
        }
    }
}
