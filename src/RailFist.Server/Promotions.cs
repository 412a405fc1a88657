using RailFist.Engine.Imaging;

namespace RailFist.Server;

/// <summary>One app of ours that the cross-promotion can advertise.</summary>
public sealed record PromotedApp(int Id, string PackageId, uint Top, uint Bottom, uint Accent);

/// <summary>
/// The apps we promote and their button pictures, drawn here in code. A device is shown each of the
/// other apps in turn (by how many promotions it has loaded), up to <see cref="MaxShowsPerDevice"/>.
/// </summary>
public static class Promotions
{
    public const int MaxShowsPerDevice = 50;
    public const int PictureWidth = 480, PictureHeight = 240;

    public static readonly PromotedApp[] Apps =
    {
        new(1, "org.railfist.game", 0xFF2A1B3D, 0xFF8E2C3A, 0xFFB3122E),
        new(2, "org.railfist.lanterns", 0xFF14324A, 0xFF3C8DDE, 0xFFF5D33A),
        new(3, "org.railfist.tidewalker", 0xFF0E3B33, 0xFF4DB548, 0xFFF2F2F2),
    };

    public static PromotedApp? ById(int id) => Array.Find(Apps, a => a.Id == id);

    /// <summary>The app to promote to a device running <paramref name="runningPackage"/>, or null for none.</summary>
    public static PromotedApp? Pick(string runningPackage, int adShowCount)
    {
        if (adShowCount >= MaxShowsPerDevice) return null;
        var others = Array.FindAll(Apps, a => a.PackageId != runningPackage);
        return others.Length == 0 ? null : others[adShowCount % others.Length];
    }

    public static int RunningAppId(string runningPackage) => Array.Find(Apps, a => a.PackageId == runningPackage)?.Id ?? 0;

    static readonly Dictionary<int, byte[]> pictures = new();

    /// <summary>The button picture: a rounded plate in the app's gradient with a round emblem and a play mark.</summary>
    public static byte[] Picture(PromotedApp app)
    {
        lock (pictures)
        {
            if (pictures.TryGetValue(app.Id, out var png)) return png;
            int w = PictureWidth, h = PictureHeight;
            var rgba = new byte[w * h * 4];
            float radius = 36f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float t = y / (float)(h - 1);
                    var (r, g, b) = Mix(app.Top, app.Bottom, t);
                    float a = Coverage(x, y, w, h, radius);
                    // The emblem: a disc of the accent colour on the left, with a dark ring.
                    float d = MathF.Sqrt((x - 120f) * (x - 120f) + (y - 120f) * (y - 120f));
                    if (d < 78f)
                    {
                        (r, g, b) = Channels(app.Accent);
                        // Two peaks in the emblem, in the plate's dark colour, over a low horizon.
                        float peak = MathF.Min(MathF.Abs(x - 95f) * 1.1f + 118f, MathF.Abs(x - 145f) * 0.9f + 100f);
                        if (y > peak || y > 170f) (r, g, b) = Channels(app.Top);
                    }
                    else if (d < 86f) (r, g, b) = (16, 16, 20);
                    // The play mark on the right: a white triangle.
                    float px = x - 300f, py = y - 120f;
                    if (px >= 0 && px < 90 && MathF.Abs(py) < 55f * (1f - px / 90f)) (r, g, b) = (250, 250, 250);
                    int i = (y * w + x) * 4;
                    rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = (byte)(255 * a);
                }
            return pictures[app.Id] = PngEncoder.Encode(rgba, w, h);
        }
    }

    static (byte, byte, byte) Channels(uint argb) => ((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb);

    static (byte, byte, byte) Mix(uint a, uint b, float t)
    {
        var (ar, ag, ab) = Channels(a);
        var (br, bg, bb) = Channels(b);
        return ((byte)(ar + (br - ar) * t), (byte)(ag + (bg - ag) * t), (byte)(ab + (bb - ab) * t));
    }

    /// <summary>Anti-aliased coverage of a rounded rectangle.</summary>
    static float Coverage(int x, int y, int w, int h, float r)
    {
        float cx = Math.Clamp(x + 0.5f, r, w - r), cy = Math.Clamp(y + 0.5f, r, h - r);
        float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }
}
