using System.Text.Json;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Hosting;

/// <summary>The window's size and mode, remembered in the data folder (not in the saved game).</summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }

    public const string FileName = "window.json";

    public static WindowSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path)) ?? new WindowSettings();
            if (s.Width is < 320 or > 16384 || s.Height is < 240 or > 16384) return new WindowSettings { Fullscreen = s.Fullscreen };
            return s;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"window settings unreadable, using defaults: {e.Message}");
            return new WindowSettings();
        }
    }

    public void Save(string dataDir)
    {
        try
        {
            var path = Path.Combine(dataDir, FileName);
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(this));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window settings not saved: {e.Message}");
        }
    }
}
