namespace RailFist.Engine.Imaging;

/// <summary>The pixels of a drawn frame: RGBA, top row first.</summary>
public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public byte[] EncodePng() => PngEncoder.Encode(Rgba, Width, Height);
}

/// <summary>What a host offers for reading back the frame it has just drawn.</summary>
public interface IFrameReader
{
    /// <summary>The frame just drawn. Only valid in an end-of-frame routine.</summary>
    CapturedFrame ReadFrame();

    /// <summary>
    /// Whether the frame being ended was drawn: a host that runs several steps between two draws
    /// (a slow window catching up, a replay skipped) ends some frames that never reach the screen,
    /// and reading back then gives an older picture.
    /// </summary>
    bool FrameDrawn => true;
}

/// <summary>
/// Screen capture for the game: read the frame just drawn from an end-of-frame routine. Headless
/// hosts give a plain frame of the screen size, so the rules that capture run there too.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The running game's frame reader (its host's), or none: a plain frame of the screen size.</summary>
    public static IFrameReader? Reader
    {
        get => Hosting.EngineContext.Current.FrameReader;
        set => Hosting.EngineContext.Current.FrameReader = value;
    }

    /// <summary>
    /// True when a host that draws can hand back its frame. Without one there is nothing to
    /// photograph: the plain frame <see cref="ReadFrame"/> gives then shows nothing of the game.
    /// </summary>
    public static bool CanCapture => Reader != null;

    /// <summary>The frame being ended is on the screen (true where nothing is drawn at all).</summary>
    public static bool FrameDrawn => Reader?.FrameDrawn ?? true;

    public static CapturedFrame ReadFrame()
    {
        var reader = Reader;
        if (reader != null) return reader.ReadFrame();
        var input = Core.Scene.Active.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var pixels = new byte[w * h * 4];
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new CapturedFrame(w, h, pixels);
    }
}
