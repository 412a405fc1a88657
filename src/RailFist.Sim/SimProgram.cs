using System.Diagnostics;
using System.Globalization;
using RailFist.Engine.Hosting;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Platform;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Save;
using RailFist.Game.Tools;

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
            string folder = Path.GetFullPath(options.ExportSounds);
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"RailFist.Sim: no sounds written: the folder {folder} cannot be made: {e.Message}");
                return 1;
            }
            // A file that cannot be written says why on standard error, not in a log nobody reads.
            var exportErrors = new TextLogSink(stderr);
            Log.AddSink(exportErrors);
            int written;
            try { written = RailFist.Game.Sound.SoundBank.ExportWavs(folder); }
            finally { Log.RemoveSink(exportErrors); }
            stdout.WriteLine($"{written} sounds written to {folder}");
            return written > 0 ? 0 : 1;
        }

        // A replay is played in a game of its own: it reads and writes no data folder.
        if (options.ReplayFile != null) return SimReplay.Run(options, stdout, stderr);

        string dataDir = DataFolder.Resolve(options.DataDir);
        var errorSink = new TextLogSink(stderr);
        // The store comes first: only the copy that holds the data folder may write its log file. What the
        // store says on the way is kept back: a copy on a folder in use says that in one line instead.
        var early = new MemoryLogSink();
        Log.AddSink(early);
        FileLogSink? fileSink = null;
        IPrefs store;
        try
        {
            store = SqlitePrefs.Open(dataDir);
        }
        finally
        {
            Log.RemoveSink(early);
        }
        bool inUse = store is SqlitePrefs { FolderInUse: true };
        if (inUse)
            stderr.WriteLine($"RailFist.Sim: the data folder {dataDir} is in use by another copy of the game; running on its saved game without saving (no log file)");
        else
            foreach (var (level, line) in early.Lines) errorSink.Write(level, line);
        Log.AddSink(errorSink);
        if (!inUse && store is SqlitePrefs)
        {
            fileSink = new FileLogSink(Path.Combine(dataDir, "railfist-sim.log"));
            foreach (var (level, line) in early.Lines) fileSink.Write(level, line);
            Log.AddSink(fileSink);
        }
        try
        {
            return RunScene(options, store, dataDir, stdout, stderr);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            Log.RemoveSink(errorSink);
            if (fileSink != null) Log.RemoveSink(fileSink);
            fileSink?.Dispose();
        }
    }

    static int RunScene(SimOptions options, IPrefs store, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var presetError = PrefPresetWriter.Apply(store, options.Prefs);
        if (presetError != null)
        {
            stderr.WriteLine("RailFist.Sim: " + presetError);
            return 2;
        }
        if (options.Seed is int seed) Rng.Seed(seed);
        SimOnline.Configure(options, dataDir);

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
        // Nothing here draws a frame.
        host.Scene.Graphics.Unseen = true;
        host.Scene.CatchComponentErrors = true;
        foreach (var (t, side) in options.Taps) host.ScheduleTap(t, side);
        foreach (var (t, pos) in options.Touches) host.ScheduleTouch(t, pos);
        foreach (var (t, key) in options.Keys) host.ScheduleKey(t, key);

        if (options.Weather is int weather) host.FrameEnded += () => HoldWeather(weather);
        var human = options.AutoPlayHuman ? new HumanPilot(options.Seed ?? 1) : null;
        var recorder = host.Game.Recorder;
        recorder?.SetFps(options.Fps);
        if (options.AutoPlay) recorder?.SetPilot(human != null ? RailFist.Game.Replay.ReplayPilot.Human : RailFist.Game.Replay.ReplayPilot.Auto, options.Seed ?? 1, 0f);
        var player = options.AutoPlay ? new AutoPlayer(host, human) { TapsToo = !options.BotPlayer } : null;
        var bot = options.BotPlayer ? new RailFist.Engine.Core.GameObject(host.Scene, "VantorBot").AddComponent(new RailFist.Game.Online.BotPlayer()) : null;
        int code;
        if (options.Bench) code = Bench(host, options, player, stdout);
        else
        {
            var snapshot = new SnapshotWriter(host);
            int frames = options.FrameCount;
            for (int i = 0; i < frames; i++)
            {
                player?.BeforeFrame();
                host.Step();
                if (options.TraceEvery > 0 && host.Frame % options.TraceEvery == 0) stdout.WriteLine(snapshot.Line());
            }
            if (options.TraceEvery > 0 && host.Frame % options.TraceEvery != 0) stdout.WriteLine(snapshot.Line());
            if (options.SubmitName != null && bot != null) bot.Enabled = false;
            int submitted = options.SubmitName != null ? SimOnline.Submit(host, options.SubmitName, stdout) : 0;
            stdout.Flush();
            code = submitted;
        }
        // The end of a Sim run is its window closing: a run still going keeps its statistics.
        SavePoint.Save(host.Scene);
        recorder?.Keeper.Flush(TimeSpan.FromSeconds(10));
        return code;
    }

    /// <summary>Frames as fast as they go, after a warm-up; allocation is counted on the main thread.</summary>
    static int Bench(HeadlessHost host, SimOptions options, AutoPlayer? player, TextWriter stdout)
    {
        int frames = options.FrameCount;
        // A fifth of the run, but 60 to 600 frames, and on top of the measured ones: 100 frames
        // warm up for 60, 1000 for 200, and 6000 for 600.
        int warmup = Math.Min(600, Math.Max(60, frames / 5));
        Steps(host, player, warmup);
        // The watch is made before the count starts: the measured window holds only the frames.
        var watch = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        Steps(host, player, frames);
        watch.Stop();
        // Read before the result line is put together, so the strings built for it are not
        // counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var inv = CultureInfo.InvariantCulture;
        // The lower limit keeps the division from hitting zero when the elapsed time is too short
        // to measure.
        double fps = frames / Math.Max(1e-9, watch.Elapsed.TotalSeconds);
        stdout.WriteLine("{\"framesPerSecond\": " + fps.ToString("F1", inv) + ", \"bytesPerFrame\": "
            + ((double)bytes / frames).ToString("F1", inv) + ", \"frames\": " + frames.ToString(inv)
            + (player != null ? ", \"mostEnemiesInPlay\": " + player.MostInPlay.ToString(inv) : "")
            + ", \"bytesAllocated\": " + bytes.ToString(inv) + "}");
        return 0;
    }

    /// <summary>Keeps the weather at <paramref name="weather"/>: the cycle's next change never comes.</summary>
    static void HoldWeather(int weather)
    {
        var w = GameServices.Active.Weather;
        if (w == null) return;
        if (w.activeWeather != weather)
        {
            if (w.activeWeather != RailFist.Game.World.WeatherManager.clear) w.ChangeWeather();
            if (weather != RailFist.Game.World.WeatherManager.clear)
            {
                w.weatherList.Insert(0, weather);
                w.ChangeWeather();
            }
        }
        w.nextWeatherChangeTime = double.MaxValue;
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
    /// <summary>
    /// The writer belongs to the caller, so the sink never closes it.
    /// </summary>
    public TextLogSink(TextWriter writer) => this.writer = writer;
    /// <summary>
    /// Info lines go out as they are; other levels put their name in lower case and a colon in
    /// front.
    /// </summary>
    public void Write(LogLevel level, string line) => writer.WriteLine(level == LogLevel.Info ? line : level.ToString().ToLowerInvariant() + ": " + line);
}
