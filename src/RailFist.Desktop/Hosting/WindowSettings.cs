using System.Text.Json;
using System.Text.Json.Serialization;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The window's size and mode, remembered in the data folder (not in the saved game). The file's member
/// names are written out, so a renamed property still reads the files already saved.
/// </summary>
public sealed class WindowSettings
{
    [JsonPropertyName("Width")] public int Width { get; set; } = 1280;
    [JsonPropertyName("Height")] public int Height { get; set; } = 720;
    [JsonPropertyName("Fullscreen")] public bool Fullscreen { get; set; }
    /// <summary>Frames wait for the display's refresh.</summary>
    [JsonPropertyName("VSync")] public bool VSync { get; set; } = true;
    /// <summary>Frames a second at most (one of <see cref="RailFist.Game.Save.DisplayOptions.FrameCaps"/>); 0 for no cap.</summary>
    [JsonPropertyName("FrameCap")] public int FrameCap { get; set; }

    public const string FileName = "window.json";

    public static WindowSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            var s = JsonSerializer.Deserialize(File.ReadAllText(path), WindowSettingsJson.Default.WindowSettings) ?? new WindowSettings();
            var (w, h) = Clamp(s.Width, s.Height);
            if (w != s.Width || h != s.Height)
                Log.Warning($"window settings: a {s.Width}x{s.Height} window is outside {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} to {DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}; using {w}x{h}");
            s.Width = w;
            s.Height = h;
            if (Array.IndexOf(RailFist.Game.Save.DisplayOptions.FrameCaps, s.FrameCap) < 0)
            {
                Log.Warning($"window settings: a frame cap of {s.FrameCap} is not offered; using none");
                s.FrameCap = 0;
            }
            return s;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"window settings unreadable, using defaults: {e.Message}");
            return new WindowSettings();
        }
    }

    /// <summary>A size brought inside the limits the game serves (see <see cref="DesktopOptions.MaxSide"/>).</summary>
    public static (int Width, int Height) Clamp(int width, int height) =>
        (Math.Clamp(width, DesktopOptions.MinWidth, DesktopOptions.MaxSide), Math.Clamp(height, DesktopOptions.MinHeight, DesktopOptions.MaxSide));

    public void Save(string dataDir)
    {
        try
        {
            var path = Path.Combine(dataDir, FileName);
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window settings not saved: {e.Message}");
        }
    }
}

/// <summary>The window file's reader and writer, made at build time: a launch spends no time on reflection for it.</summary>
[JsonSerializable(typeof(WindowSettings))]
sealed partial class WindowSettingsJson : JsonSerializerContext;
