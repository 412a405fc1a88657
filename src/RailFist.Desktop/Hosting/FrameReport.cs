using RailFist.Desktop.Drawing;

namespace RailFist.Desktop.Hosting;

/// <summary>The --fps-report lines printed at exit: the frame rate and processor time per frame, how frames were presented, how often the backdrop was painted.</summary>
public sealed class FrameReport
{
    readonly FrameRateMeter meter = new();

    /// <summary>A frame was drawn at <paramref name="windowSeconds"/> of the window's real time.</summary>
    public void Frame(double windowSeconds) => meter.Frame(windowSeconds);

    public void Print(int width, int height, bool overlap, GlDriver? driver, SceneRenderer? renderer, int? frames)
    {
        Console.WriteLine(meter.Report(width, height));
        Console.WriteLine($"frames: {(overlap ? "each laid out while the last was filled, then presented" : "each presented as soon as drawn")} ({driver?.Renderer ?? "renderer unknown"})");
        if (renderer?.World.Backdrop is BackdropCache kept) Console.WriteLine($"backdrop: painted {kept.Paintings} times in {frames} frames");
    }
}
