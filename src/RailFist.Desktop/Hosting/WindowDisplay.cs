using Microsoft.Xna.Framework;
using RailFist.Engine.Logging;
using RailFist.Game.Save;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The window's size and fullscreen: a window dragged to a new size, F11 and Alt+Enter, and the
/// display options of the settings page (read from the window file; a change is applied and saved at
/// once). A frame drawn for the old size is not shown.
/// </summary>
public sealed class WindowDisplay
{
    readonly GraphicsDeviceManager graphics;
    readonly GameWindow gameWindow;
    readonly WindowSettings window;
    readonly string dataDir;
    readonly Action dropFrame;
    DisplayOptions? display;
    // Applying a new size tells the window its size again, which lands in Resized once more: that call is let through without applying anything.
    bool resizing;

    /// <param name="dropFrame">Called when a frame drawn and not yet shown is for the old size, so it is not shown.</param>
    public WindowDisplay(GraphicsDeviceManager graphics, GameWindow gameWindow, WindowSettings window, string dataDir, Action dropFrame)
    {
        this.graphics = graphics;
        this.gameWindow = gameWindow;
        this.window = window;
        this.dataDir = dataDir;
        this.dropFrame = dropFrame;
        gameWindow.ClientSizeChanged += (_, _) => Resized();
    }

    /// <summary>The display options the settings page shows, from the window file.</summary>
    public void StartOptions()
    {
        display = new DisplayOptions();
        Take();
        display.Changed += Apply;
        DisplayOptions.Current = display;
    }

    /// <summary>What the window has now, shown on the settings page.</summary>
    void Take() => display?.Take(window.Fullscreen, window.Width, window.Height, window.VSync, window.FrameCap);

    void ApplyChanges()
    {
        resizing = true;
        try { graphics.ApplyChanges(); }
        finally { resizing = false; }
    }

    void Apply()
    {
        if (display == null) return;
        if (display.VSync != window.VSync)
        {
            window.VSync = display.VSync;
            graphics.SynchronizeWithVerticalRetrace = display.VSync;
            ApplyChanges();
        }
        window.FrameCap = display.FrameCap;
        if (display.Fullscreen != graphics.IsFullScreen) ToggleFullscreen();
        else if (!display.Fullscreen && (display.Width != window.Width || display.Height != window.Height))
        {
            (window.Width, window.Height) = WindowSettings.Clamp(display.Width, display.Height);
            graphics.PreferredBackBufferWidth = window.Width;
            graphics.PreferredBackBufferHeight = window.Height;
            ApplyChanges();
            dropFrame();
        }
        Take();
        Log.Info($"display: {(window.Fullscreen ? "borderless fullscreen" : $"a {window.Width}x{window.Height} window")}, vertical sync {(window.VSync ? "on" : "off")}, {(window.FrameCap == 0 ? "no frame cap" : $"at most {window.FrameCap} frames a second")}");
        window.Save(dataDir);
    }

    void Resized()
    {
        if (resizing || graphics.IsFullScreen) return;
        int w = gameWindow.ClientBounds.Width, h = gameWindow.ClientBounds.Height;
        if (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight) return;
        // A window dragged beyond what the frame and the text atlas serve keeps its largest frame, stretched.
        (w, h) = WindowSettings.Clamp(w, h);
        window.Width = w;
        window.Height = h;
        Take();
        var now = graphics.GraphicsDevice.PresentationParameters;
        if (now.BackBufferWidth == w && now.BackBufferHeight == h && graphics.PreferredBackBufferWidth == w && graphics.PreferredBackBufferHeight == h) return;
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        ApplyChanges();
        dropFrame();
    }

    /// <summary>Between borderless fullscreen and the remembered window (F11, Alt+Enter).</summary>
    public void ToggleFullscreen()
    {
        window.Fullscreen = !graphics.IsFullScreen;
        Take();
        if (window.Fullscreen) EnterFullscreen();
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = window.Width;
            graphics.PreferredBackBufferHeight = window.Height;
            ApplyChanges();
        }
        dropFrame();
    }

    /// <summary>
    /// Borderless fullscreen over the display the window is on. The framework only marks the window
    /// fullscreen and takes a back buffer of the display's size; where nothing then grows the window
    /// (no window manager, or one that ignores the mark) the frame would be cut to the old window, the
    /// rest of the screen left unpainted. So the window is first made the display's size, then marked.
    /// </summary>
    public void EnterFullscreen()
    {
        var mode = graphics.GraphicsDevice.Adapter.CurrentDisplayMode;
        resizing = true;
        try
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.ApplyChanges();
            gameWindow.Position = Point.Zero;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
    }
}
