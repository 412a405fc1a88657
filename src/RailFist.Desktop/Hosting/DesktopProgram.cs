/*
 * Turns the command line into one run of the game and a process exit code. Run first settles what
 * needs no save store (help, version, replay export or import, the bare loop), then opens the
 * store, attaches the log sinks and hands over to RunGame, which picks the scene builder and the
 * prefs and runs the window. The order matters: the store decides whether this copy may use the
 * data folder, and so whether a log file is opened there. Rejected arguments give 2; a missing
 * display, a folder in use or a failed demo gives 1.
 */
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game;

namespace RailFist.Desktop.Hosting;

public static class DesktopProgram
{
    public static int Run(string[] args)
    {
        // A null result means the arguments were refused and error says why; past this check
        // options is never null.
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("RailFist: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
        if (options.Version) { Console.WriteLine(RailFist.Game.Core.GameVersion.Line); return 0; }
        if (options.StartupTrace) StartupTrace.Start();
        // Help and version are answered above, so they work without a display. Everything below
        // stops here when there is none, replay export and import included.
        if (DisplayCheck.Missing() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        RailFist.Desktop.Audio.AlsaQuiet.Install();
        if (options.ExportReplay != null || options.ImportReplay != null)
            return ReplayFiles.Run(options, DataFolder.Resolve(options.DataDir));
        // Before anything opens the sound device.
        if (options.RecordAudio != null && RailFist.Desktop.Audio.AudioRecording.Begin(options.RecordAudio) is string recordError)
        {
            Console.Error.WriteLine("RailFist: " + recordError);
            return 2;
        }
        if (options.BareLoop)
        {
            // Without a size or an exit time this runs at 1280x720 with 10 as the exit time. It
            // returns before the data folder is resolved, so no store or log file is opened.
            var (w, h) = options.Size ?? (1280, 720);
            using var bare = new BareLoopGame(w, h, options.ExitAt ?? 10);
            bare.Run();
            return 0;
        }

        string dataDir = DataFolder.Resolve(options.DataDir);
        // The store comes first: a second copy on the same folder must not take over its log file, and
        // says only that the folder is in use (what the store found out on the way is kept back until then).
        var early = new MemoryLogSink();
        Log.AddSink(early);
        IPrefs store;
        // The finally detaches the early sink even if Open throws. Its lines stay in memory and
        // are replayed below.
        try { store = SqlitePrefs.Open(dataDir); }
        finally { Log.RemoveSink(early); }
        // This return comes before the try whose finally disposes the store, so the store has to
        // be disposed here.
        if (store is SqlitePrefs { FolderInUse: true })
        {
            Console.Error.WriteLine($"RailFist: the data folder {dataDir} is in use by another copy of the game; close that one, or pass --data-dir DIR");
            (store as IDisposable)?.Dispose();
            return 1;
        }
        var console = new ConsoleLogSink();
        // Written straight to the sink before it is attached, so the kept lines come ahead of new
        // ones.
        foreach (var (level, line) in early.Lines) console.Write(level, line);
        Log.AddSink(console);
        // Null when the store is not the SQLite one, and then the log goes to the console alone.
        // Declared outside the try below, the file is still open while the store is being
        // disposed.
        using var file = store is SqlitePrefs ? new FileLogSink(Path.Combine(dataDir, "railfist.log")) : null;
        if (file != null)
        {
            foreach (var (level, line) in early.Lines) file.Write(level, line);
            Log.AddSink(file);
        }
        Log.Info($"data folder: {dataDir}");
        if (RailFist.Desktop.Audio.AudioRecording.RecordingInto is string recording) Log.Info($"sound: the mix is recorded into {recording} (nothing is played aloud)");
        if (store is MemoryPrefs) Log.Error($"data folder {dataDir} is unusable: this session is not saved");
        DesktopOnline.Configure(options.Server, dataDir);
        StartupTrace.Mark("save store, log, online");

        try
        {
            return RunGame(options, store, dataDir);
        }
        finally
        {
            // Runs however RunGame ends, by a refused option or an exception too, so a recording
            // that was begun is also ended.
            if (options.RecordAudio != null) RailFist.Desktop.Audio.AudioRecording.End(options.RecordAudio);
            (store as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Returns 2 for a bad scene, weather, replay or preset before any window is made. The caller
    /// keeps ownership of the store passed in.
    /// </summary>
    static int RunGame(DesktopOptions options, IPrefs store, string dataDir)
    {
        Action<RailFist.Engine.Core.Scene> build = GameScene.Build;
        if (options.TestScene != null)
        {
            switch (options.TestScene)
            {
                case RailFist.Game.Tools.ShowcaseScene.Name: build = RailFist.Game.Tools.ShowcaseScene.Build; break;
                case RailFist.Game.Tools.WorldStageScene.Name:
                    // Static fields carry the stage settings. Without the option the field keeps
                    // the value it had.
                    if (options.StageDay is float day) RailFist.Game.Tools.WorldStageScene.DayTime = day;
                    if (options.StageWeather != null)
                    {
                        if (!RailFist.Game.Tools.WorldStageScene.TryParseWeather(options.StageWeather, out int weather))
                        {
                            Console.Error.WriteLine($"RailFist: unknown weather '{options.StageWeather}' (clear, embers, rain, snow)");
                            return 2;
                        }
                        RailFist.Game.Tools.WorldStageScene.Weather = weather;
                    }
                    // Over wraps the normal game builder, whereas the showcase above replaces it.
                    build = RailFist.Game.Tools.WorldStageScene.Over(GameScene.Build);
                    break;
                case RailFist.Game.Tools.MatchStageScene.Name: build = RailFist.Game.Tools.MatchStageScene.Over(GameScene.Build); break;
                case RailFist.Game.Tools.CueStageScene.Name:
                    // The day goes into the same static field the world stage uses; the weather
                    // option is not read for this scene.
                    if (options.StageDay is float cueDay) RailFist.Game.Tools.WorldStageScene.DayTime = cueDay;
                    build = RailFist.Game.Tools.CueStageScene.Over(GameScene.Build);
                    break;
                case RailFist.Game.Tools.RewardStageScene.Name: build = RailFist.Game.Tools.RewardStageScene.Over(GameScene.Build); break;
                case RailFist.Game.Tools.RetryStageScene.Name: build = RailFist.Game.Tools.RetryStageScene.Over(GameScene.Build); break;
                default:
                    Console.Error.WriteLine($"RailFist: unknown test scene '{options.TestScene}' (known: {string.Join(", ", DesktopOptions.TestScenes)})");
                    return 2;
            }
        }

        RailFist.Game.Replay.Replay? replay = null;
        if (options.ReplayFile != null)
        {
            replay = RailFist.Game.Replay.ReplayCodec.TryLoad(options.ReplayFile, out string? why);
            if (replay == null)
            {
                Console.Error.WriteLine($"RailFist: {options.ReplayFile}: {why}");
                return 2;
            }
            if (RailFist.Game.Replay.ReplayCodec.Incompatible(replay) is string other)
                Log.Warning($"replay: {other}; it is played, but its run may come out otherwise");
            // The replay plays on its own stored values, in memory: the saved game is left alone.
            options.SizeForReplay(replay.ScreenWidth, replay.ScreenHeight);
            // Only the local variable changes: Run still holds the opened store and disposes it.
            store = RailFist.Game.Replay.ReplayStart.Store(replay);
        }
        Prefs.Current = store;
        // With a replay the preset is skipped by the short circuit, so the replay's stored values
        // stay as loaded. Apply returns null on success and a message otherwise.
        if (replay == null && RailFist.Game.Tools.PrefPresetWriter.Apply(store, options.Prefs) is string presetError)
        {
            Console.Error.WriteLine("RailFist: " + presetError);
            return 2;
        }
        using var game = new DesktopGame(options, dataDir, build) { Replay = replay };
        game.Run();
        return game.DemoFailed ? 1 : 0;
    }
}

sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Info goes to standard output unchanged; other levels go to standard error with the
    /// lower-case level in front, so a level named Warning with the line "x" prints "warning: x".
    /// </summary>
    public void Write(LogLevel level, string line) =>
        (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(level == LogLevel.Info ? line : level.ToString().ToLowerInvariant() + ": " + line);
}
