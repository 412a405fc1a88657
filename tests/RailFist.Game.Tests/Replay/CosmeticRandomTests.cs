/*
 * Plays one seeded run twice in the headless host, once bare and once with a component that emits
 * extra particles and draws from CosmeticRng each frame, then compares the snapshot lines in
 * order. Play sets up preferences, seed, host and pilot afresh for each run, so the added
 * component is the one intended difference. A mismatch means that cosmetic work has reached the
 * state or the random numbers of the simulation.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game.Save;
using RailFist.Sim;

namespace RailFist.Game.Tests.Replay;

/// <summary>What is drawn never changes what happens: a window's denser effects leave a seeded run as it was.</summary>
public sealed class CosmeticRandomTests
{
    /// <summary>What a window draws on top of the headless host: every effect emits more each frame, the camera shakes.</summary>
    sealed class WindowEffects : Component
    {
        readonly List<ParticleSystem> systems = new();

        protected override void Update()
        {
            // The list is filled once, inactive objects included, and then reused; a system
            // created later is not picked up.
            if (systems.Count == 0)
                foreach (var root in Scene.Roots) root.GetComponentsInChildren(systems, includeInactive: true);
            foreach (var s in systems) s.Emit(3);
            CosmeticRng.Float(0f, 1f);
        }
    }

    static List<string> Play(bool windowEffects, int frames)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        // Seeding comes before the host is built, so draws made while the scene is built follow
        // the same sequence in both runs.
        Rng.Seed(77);
        using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs });
        host.Scene.CatchComponentErrors = false;
        if (windowEffects) new GameObject(host.Scene, "window effects").AddComponent(new WindowEffects());
        var player = new AutoPlayer(host, new RailFist.Game.Tools.HumanPilot(3));
        var snapshot = new SnapshotWriter(host);
        var lines = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            player.BeforeFrame();
            host.Step();
            if (host.Frame % 30 == 0) lines.Add(snapshot.Line());
        }
        return lines;
    }

    [Fact]
    public void The_same_seed_and_taps_give_the_same_run_with_or_without_the_windows_effects()
    {
        var bare = Play(windowEffects: false, frames: 2400);
        var drawn = Play(windowEffects: true, frames: 2400);
        Assert.Contains(bare, l => !l.Contains("\"killCount\":0,")); // the pilot fought
        for (int i = 0; i < bare.Count; i++)
        {
            if (bare[i] == drawn[i]) continue;
            // The message quotes up to 80 characters either side of the first difference, clamped
            // to the line: one at index 30 starts the quote at 0.
            int at = 0;
            while (bare[i][at] == drawn[i][at]) at++;
            int from = Math.Max(0, at - 80);
            Assert.Fail($"the runs part at snapshot {i}:\n…{bare[i][from..Math.Min(bare[i].Length, at + 80)]}\n…{drawn[i][from..Math.Min(drawn[i].Length, at + 80)]}");
        }
    }
}
