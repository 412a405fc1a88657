/*
 * Runs headless games side by side and checks that settings, content root, random numbers, log
 * lines, game state and active scene stay with the game that set them. RunGame builds and steps
 * one game on its own thread and returns what it saw as a Seen record, which the test reads after
 * joining both threads. The last test builds a host on one thread and steps it from another, to
 * show that a step brings the caller into the host's game.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Resources;
using RailFist.Engine.Storage;

namespace RailFist.Engine.Tests.Hosting;

public sealed class EngineContextTests
{
    sealed class Marker { public int Value; }

    /// <summary>What one game saw of the services while it ran beside another.</summary>
    sealed record Seen(string Stored, bool SceneIsOwn, string ContentRoot, uint FirstRandom, bool HeardOwnLine, bool HeardOtherLine, int Marker, bool WorkerSawIt);

    static Seen RunGame(string name, Barrier together)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        var prefs = new MemoryPrefs();
        using var host = new HeadlessHost(_ => { }, new HeadlessOptions { Prefs = prefs });
        Prefs.SetString("who", name);
        ContentStore.Root = "/content/" + name;
        Rng.Seed(7);
        // The names are 3 and 6 characters long, so a state shared by the two games would show one
        // of them the wrong number.
        EngineContext.Current.GameState = new Marker { Value = name.Length };
        // Neither game goes on until both have set their values; a shared service would by now
        // hold the other game's.
        together.SignalAndWait();
        // Both games are built: each writes and steps while the other one lives.
        Log.Info("line of " + name);
        host.Step(3);
        uint first = Rng.NextUInt();
        // Both lines are logged before either sink is searched, so a missing foreign line cannot
        // be mere timing.
        together.SignalAndWait();
        // The pool thread sets nothing itself: it finds the name and state only if the game flows
        // from the caller into the task.
        bool workerSaw = Task.Run(() => Prefs.GetString("who") == name && (EngineContext.Current.GameState as Marker)?.Value == name.Length).Result;
        return new Seen(Prefs.GetString("who"), ReferenceEquals(Scene.Active, host.Scene), ContentStore.Root, first,
            sink.Contains("line of " + name), sink.Lines.Any(l => l.Line.StartsWith("line of", StringComparison.Ordinal) && !l.Line.EndsWith(name, StringComparison.Ordinal)),
            ((Marker)EngineContext.Current.GameState!).Value, workerSaw);
    }

    [Fact]
    public void Two_games_running_side_by_side_keep_their_own_services()
    {
        using var together = new Barrier(2);
        Seen? a = null, b = null;
        var one = new Thread(() => a = RunGame("one", together));
        var two = new Thread(() => b = RunGame("second", together));
        one.Start(); two.Start();
        one.Join(); two.Join();

        foreach (var (seen, name) in new[] { (a!, "one"), (b!, "second") })
        {
            Assert.Equal(name, seen.Stored);
            Assert.True(seen.SceneIsOwn);
            Assert.Equal("/content/" + name, seen.ContentRoot);
            Assert.True(seen.HeardOwnLine);
            Assert.False(seen.HeardOtherLine);
            Assert.Equal(name.Length, seen.Marker);
            Assert.True(seen.WorkerSawIt);
        }
        // Seeded alike, the two generators gave the same first number: neither drew from the other's.
        Assert.Equal(a!.FirstRandom, b!.FirstRandom);
    }

    [Fact]
    public void A_host_stepped_from_another_flow_runs_in_its_own_game()
    {
        HeadlessHost? host = null;
        var built = new Thread(() =>
        {
            host = new HeadlessHost(_ => { }, new HeadlessOptions { Prefs = new MemoryPrefs() });
            Prefs.SetInt("builtHere", 1);
        });
        built.Start();
        built.Join();
        using (host)
        {
            // This thread has not stepped the host yet, so the key written on the building thread
            // is out of its sight.
            Assert.False(Prefs.HasKey("builtHere"));
            host!.Step();
            Assert.Same(host.Scene, Scene.Active);
            Assert.Equal(1, Prefs.GetInt("builtHere"));
        }
        Assert.False(Scene.HasActive);
    }
}
