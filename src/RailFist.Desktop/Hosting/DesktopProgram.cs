using RailFist.Desktop.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game;

namespace RailFist.Desktop.Hosting;

public static class DesktopProgram
{
    public static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("RailFist: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
        bool opensWindow = options.ArtReview == null && options.FigureSheet == null && options.WorldPreview == null && options.ContactSheet == null;
        if (opensWindow && DisplayCheck.Missing() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        RailFist.Desktop.Audio.AlsaQuiet.Install();
        if (options.BareLoop)
        {
            var (w, h) = options.Size ?? (1280, 720);
            using var bare = new BareLoopGame(w, h, options.ExitAt ?? 10);
            bare.Run();
            return 0;
        }
        if (options.ArtReview != null) return ArtReviewTool.Run(options.ArtReview, options.ArtScale);
        if (options.FigureSheet != null) return FigureSheet.Run(options.FigureSheet);
        if (options.WorldPreview != null) return WorldPreview.Run(options.WorldPreview);
        if (options.ContactSheet != null) return ItemSheet.Run(options.ContactSheet);

        string dataDir = DataFolder.Resolve(options.DataDir);
        if (!DataFolder.Ensure(dataDir))
        {
            Console.Error.WriteLine($"RailFist: cannot create the data folder {dataDir}; pass --data-dir DIR");
            return 1;
        }
        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(dataDir, "railfist.log"));
        Log.AddSink(console);
        Log.AddSink(file);
        Log.Info($"data folder: {dataDir}");

        Action<RailFist.Engine.Core.Scene> build = GameScene.Build;
        if (options.TestScene != null)
        {
            switch (options.TestScene)
            {
                case RailFist.Game.Tools.ShowcaseScene.Name: build = RailFist.Game.Tools.ShowcaseScene.Build; break;
                case RailFist.Game.Tools.WorldStageScene.Name:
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
                    build = RailFist.Game.Tools.WorldStageScene.Build;
                    break;
                case RailFist.Game.Tools.MatchStageScene.Name: build = RailFist.Game.Tools.MatchStageScene.Build; break;
                case RailFist.Game.Tools.RewardStageScene.Name: build = RailFist.Game.Tools.RewardStageScene.Build; break;
                case RailFist.Game.Tools.RetryStageScene.Name: build = RailFist.Game.Tools.RetryStageScene.Build; break;
                default:
                    Console.Error.WriteLine($"RailFist: unknown test scene '{options.TestScene}' (known: showcase, world-stage, match-stage, reward-stage, retry-stage)");
                    return 2;
            }
        }

        var store = SqlitePrefs.Open(dataDir);
        Prefs.Current = store;
        if (RailFist.Game.Tools.PrefPresetWriter.Apply(store, options.Prefs) is string presetError)
        {
            Console.Error.WriteLine("RailFist: " + presetError);
            (store as IDisposable)?.Dispose();
            return 2;
        }
        try
        {
            using var game = new DesktopGame(options, dataDir, build);
            game.Run();
            return game.DemoFailed ? 1 : 0;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }
}

sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line) =>
        (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(level == LogLevel.Info ? line : level.ToString().ToLowerInvariant() + ": " + line);
}
