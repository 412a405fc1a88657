using System.Globalization;

namespace RailFist.Game.Save;

/// <summary>
/// The display as the settings page shows and changes it: windowed or borderless fullscreen, the
/// window's size, vertical sync and a frame cap. The desktop keeps these in its window file (not in the
/// saved game), fills them in at start and applies every <see cref="Changed"/> at once; without a
/// window (headless) they are kept and change nothing.
/// </summary>
public sealed class DisplayOptions
{
    /// <summary>The running game's display, set by the host that has one.</summary>
    public static DisplayOptions? Current { get => HostParts.Current.Display; set => HostParts.Current.Display = value; }

    /// <summary>The frame caps offered, in frames a second; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>The window sizes offered.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool VSync { get; private set; } = true;
    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap { get; private set; }

    /// <summary>Raised after the player changed any of these on the settings page.</summary>
    public event Action? Changed;

    /// <summary>What the host has now (read from its file, or after the player resized the window); raises nothing.</summary>
    public void Take(bool fullscreen, int width, int height, bool vsync, int frameCap)
    {
        Fullscreen = fullscreen;
        Width = width;
        Height = height;
        VSync = vsync;
        FrameCap = Array.IndexOf(FrameCaps, frameCap) >= 0 ? frameCap : 0;
    }

    public void ToggleFullscreen() { Fullscreen = !Fullscreen; Changed?.Invoke(); }

    public void ToggleVSync() { VSync = !VSync; Changed?.Invoke(); }

    /// <summary>The next offered size wider than the window now, wrapping round to the first; it leaves fullscreen.</summary>
    public void StepSize()
    {
        var next = Sizes[0];
        foreach (var s in Sizes)
        {
            if (s.Width > Width) { next = s; break; }
        }
        (Width, Height) = next;
        Fullscreen = false;
        Changed?.Invoke();
    }

    public void StepFrameCap()
    {
        int at = Array.IndexOf(FrameCaps, FrameCap);
        FrameCap = FrameCaps[(at + 1) % FrameCaps.Length];
        Changed?.Invoke();
    }

    public string ModeText => Fullscreen ? "无边框全屏" : "窗口";
    public string SizeText => Width.ToString(CultureInfo.InvariantCulture) + " × " + Height.ToString(CultureInfo.InvariantCulture);
    public string VSyncText => VSync ? "开" : "关";
    public string FrameCapText => FrameCap == 0 ? "不限" : FrameCap.ToString(CultureInfo.InvariantCulture) + " 帧";
}
