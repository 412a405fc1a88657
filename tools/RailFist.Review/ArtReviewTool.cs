using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Review;

/// <summary>A developer tool: every picture as PNG, a contact sheet and a text sample, without a window.</summary>
public static class ArtReviewTool
{
    public static int Run(string folder, float scale)
    {
        var sink = new ReviewLogSink();
        Log.AddSink(sink);
        try
        {
            Directory.CreateDirectory(folder);
            ArtReview.Write(PictureLibrary.Shared, folder, scale);
            WriteTextSample(Path.Combine(folder, "text.png"));
            return 0;
        }
        finally { Log.RemoveSink(sink); }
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
}
