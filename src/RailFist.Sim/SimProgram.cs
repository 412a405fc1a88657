using RailFist.Game.Tools;
using System.Diagnostics;
using System.Globalization;
using RailFist.Engine.Hosting;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game;

namespace RailFist.Sim;

/// <summary>Runs the real scene headless: fixed step, scripted input, JSON snapshots on stdout.</summary>
public static class SimProgram
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = SimOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine("RailFist.Sim: " + error);
            stderr.WriteLine(SimOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(SimOptions.Usage);
            return 0;
        }

        if (options.ExportSounds != null)
        {
            int written = RailFist.Game.Sound.SoundBank.ExportWavs(options.ExportSounds);
            stdout.WriteLine($"{written} sounds written to {Path.GetFullPath(options.ExportSounds)}");
            return written > 0 ? 0 : 1;
        }

        string dataDir = DataFolder.Resolve(options.DataDir);
        if (!DataFolder.Ensure(dataDir))
        {
            stderr.WriteLine($"RailFist.Sim: cannot create the data folder {dataDir}");
            return 1;
        }

        var errorSink = new TextLogSink(stderr);
        using var fileSink = new FileLogSink(Path.Combine(dataDir, "railfist-sim.log"));
        Log.AddSink(errorSink);
        Log.AddSink(fileSink);
        try
        {
            return RunScene(options, dataDir, stdout, stderr);
        }
        finally
        {
            Log.RemoveSink(errorSink);
            Log.RemoveSink(fileSink);
        }
    }

    static int RunScene(SimOptions options, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var store = SqlitePrefs.Open(dataDir);
        try
        {
            var presetError = PrefPresetWriter.Apply(store, options.Prefs);
            if (presetError != null)
            {
                stderr.WriteLine("RailFist.Sim: " + presetError);
                return 2;
            }
            if (options.Seed is int seed) Rng.Seed(seed);

            // The machine's clock moves with the simulated seconds, so the gift timer keeps pace with the play.
            var wall = new SimWallClock();
            using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions
            {
                WallClock = wall,
                ScreenWidth = options.ScreenWidth,
                ScreenHeight = options.ScreenHeight,
                FramesPerSecond = options.Fps,
                Prefs = store,
                DataDir = dataDir,
            });
            wall.Host = host;
            host.Scene.CatchComponentErrors = true;
            foreach (var (t, side) in options.Taps) host.ScheduleTap(t, side);
            foreach (var (t, pos) in options.Touches) host.ScheduleTouch(t, pos);
            foreach (var (t, key) in options.Keys) host.ScheduleKey(t, key);

            var human = options.AutoPlayHuman ? new HumanPilot(options.Seed ?? 1) : null;
            var player = options.AutoPlay ? new AutoPlayer(host, human) : null;
            if (options.Bench) return Bench(host, options, player, stdout);

            var snapshot = new SnapshotWriter(host);
            int frames = options.FrameCount;
            for (int i = 0; i < frames; i++)
            {
                player?.BeforeFrame();
                host.Step();
                if (options.TraceEvery > 0 && host.Frame % options.TraceEvery == 0) stdout.WriteLine(snapshot.Line());
            }
            if (options.TraceEvery > 0 && host.Frame % options.TraceEvery != 0) stdout.WriteLine(snapshot.Line());
            stdout.Flush();
            return 0;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    /// <summary>Frames as fast as they go, after a warm-up; allocation is counted on the main thread.</summary>
    static int Bench(HeadlessHost host, SimOptions options, AutoPlayer? player, TextWriter stdout)
    {
        int frames = options.FrameCount;
        int warmup = Math.Min(600, Math.Max(60, frames / 5));
        Steps(host, player, warmup);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Steps(host, player, frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var inv = CultureInfo.InvariantCulture;
        double fps = frames / Math.Max(1e-9, watch.Elapsed.TotalSeconds);
        stdout.WriteLine("{\"framesPerSecond\": " + fps.ToString("F1", inv) + ", \"bytesPerFrame\": "
            + ((double)bytes / frames).ToString("F1", inv) + ", \"frames\": " + frames.ToString(inv)
            + (player != null ? ", \"mostEnemiesInPlay\": " + player.MostInPlay.ToString(inv) : "") + "}");
        return 0;
    }

    static void Steps(HeadlessHost host, AutoPlayer? player, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            player?.BeforeFrame();
            host.Step();
        }
    }
}

/// <summary>Log lines to standard error, so standard output carries only the snapshots.</summary>
sealed class TextLogSink : ILogSink
{
    readonly TextWriter writer;
    public TextLogSink(TextWriter writer) => this.writer = writer;
    public void Write(LogLevel level, string line) => writer.WriteLine(level == LogLevel.Info ? line : level.ToString().ToLowerInvariant() + ": " + line);
}
