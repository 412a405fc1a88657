/*
 * Handles one command, --art-review FOLDER, which fills the folder with the art review and a
 * text.png sample and returns 0; other arguments print the usage and return 2. Main adds the
 * console sink first, so that what font discovery logs while the sample is made can be seen.
 */
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using System.Globalization;

namespace RailFist.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        if (args.Length >= 2 && args[0] == "--art-review")
        {
            // The invariant culture makes the point the decimal mark in any locale: 0.5 parses,
            // while 0,5 fails and leaves the scale at 1.
            float scale = args.Length >= 4 && args[2] == "--scale" && float.TryParse(args[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 1f;
            Directory.CreateDirectory(args[1]);
            ArtReview.Write(PictureLibrary.Shared, args[1], scale);
            WriteTextSample(Path.Combine(args[1], "text.png"));
            return 0;
        }
        Console.Error.WriteLine("usage: RailFist.Desktop --art-review FOLDER [--scale S]   (the game window comes later)");
        return 2;
    }

    /// <summary>The dialog line "#收集 这枚硬币。" as the markup splits it, plus the display face and Latin text.</summary>
    static void WriteTextSample(string path)
    {
        var highlight = Color.FromHex("#BCFF00");
        var lines = new[]
        {
            new SkiaTextPreview.Line(new[] { new ColoredRun("收集", highlight), new ColoredRun(" 这枚硬币。", Color.White) }, 48, FontRole.Text),
            new SkiaTextPreview.Line(new[] { new ColoredRun("连击 ×12  COMBO 1234", Color.White) }, 56, FontRole.Display),
            new SkiaTextPreview.Line(new[] { new ColoredRun("Collect", highlight), new ColoredRun(" this coin. Tap left or right to strike.", Color.White) }, 32, FontRole.Text),
        };
        SkiaTextPreview.Write(new FontDiscovery().Discover(), lines, path);
    }

    sealed class ConsoleLogSink : ILogSink
    {
        /// <summary>
        /// Levels other than Info go to standard error, so redirected standard output keeps only
        /// the Info lines.
        /// </summary>
        public void Write(LogLevel level, string line) =>
            (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(level == LogLevel.Info ? line : $"{level.ToString().ToLowerInvariant()}: {line}");
    }
}
