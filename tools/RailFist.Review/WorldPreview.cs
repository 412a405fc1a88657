using System.Globalization;
using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Hosting;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Save;
using RailFist.Game.World;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// A developer tool: the game's world at four times of day in clear weather and in each weather,
/// drawn by the game's renderer to PNG at 1280×720 with a standing fighter and a row of wagons for
/// scale, plus a contact sheet. For each frame it prints how far the fighter's silhouette stands out from what is behind it,
/// from each roadside thing put behind him, and how the kinds' cues keep their colour.
/// </summary>
public static class WorldPreview
{
    public const int Width = 1280, Height = 720;
    public static readonly float[] Times = [0.1f, 0.3f, 0.5f, 0.75f];
    public static readonly (int Code, string Name)[] Weathers =
        [(WeatherManager.clear, "clear"), (WeatherManager.embers, "embers"), (WeatherManager.rain, "rain"), (WeatherManager.snow, "snow")];

    /// <summary>Game seconds run before the picture: mist, snow and embers have filled the view and the mountains have settled.</summary>
    const float warmUpSeconds = 90f;

    public static int Run(string folder, int seed = 7)
    {
        return ReviewLogSink.Around(() => { Write(folder, seed); return 0; });
    }

    static void Write(string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        PictureCatalog.Current = PictureLibrary.Shared;
        using var renderer = new SheetRenderer(PictureLibrary.Shared, StartupWarmUp.ArtScaleFor(Height));
        using var sheet = new SKBitmap(Width, Height);
        using var sheetCanvas = new SKCanvas(sheet);
        int cell = 0;
        foreach (var (code, name) in Weathers)
            foreach (float t in Times)
            {
                var result = Render(renderer, t, code, seed);
                string file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"world-{name}-{t:0.00}.png"));
                Save(result.Frame, file);
                using (var shotImage = SKImage.FromBitmap(result.Frame))
                    sheetCanvas.DrawImage(shotImage, new SKRect((cell % 4) * Width / 4f, (cell / 4) * Height / 4f, (cell % 4 + 1) * Width / 4f, (cell / 4 + 1) * Height / 4f), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                cell++;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{file}: fighter {result.Fighter:0.000}, behind {result.Behind:0.000}, contrast {result.Behind - result.Fighter:0.000}, ratio {result.Ratio:0.00}:1"));
                result.Frame.Dispose();
                var report = WorldContrast.Measure(renderer, t, code, seed);
                foreach (var layer in report.Layers)
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"  {layer.Name}: figure {layer.Figure:0.000}, behind {layer.Behind:0.000}, ratio {(layer.Behind + 0.05f) / (layer.Figure + 0.05f):0.00}"));
                foreach (var cue in report.Cues)
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"  {cue.Name}: painted {cue.Painted.R:0.00} {cue.Painted.G:0.00} {cue.Painted.B:0.00}, own {cue.Own.R:0.00} {cue.Own.G:0.00} {cue.Own.B:0.00}"));
            }
        Save(sheet, Path.Combine(folder, "world-sheet.png"));
    }

    /// <summary>A frame, the mean luma of the fighter's pixels and of what they cover, and the contrast ratio of the two.</summary>
    public sealed record Shot(SKBitmap Frame, float Fighter, float Behind, float Ratio);

    /// <summary>Stages one frame: the stored day time, the weather forced on, warmed up, then drawn twice (with and without the fighter).</summary>
    public static Shot Render(SheetRenderer renderer, float dayTime, int weather, int seed)
    {
        using var host = Staged(dayTime, weather, seed, out var fighter);
        var frame = renderer.Draw(host.Scene);
        fighter.Enabled = false;
        using var without = renderer.Draw(host.Scene);
        var (inside, behind) = Contrast(frame, without);
        float ratio = ContrastRatio(frame, without);
        Prefs.Current = new MemoryPrefs();
        return new Shot(frame, inside, behind, ratio);
    }

    /// <summary>The game's scene at a held day time in a weather, warmed up, with the stand-in fighter and wagons; the caller disposes it.</summary>
    internal static HeadlessHost Staged(float dayTime, int weather, int seed, out SpriteRenderer fighterSprite)
    {
        Rng.Seed(seed);
        var prefs = new MemoryPrefs();
        prefs.SetFloat(SaveKeys.AmbientTime, dayTime);
        prefs.SetInt(SaveKeys.ToggleWeather, 1);
        SpriteRenderer? fighter = null;
        var host = new HeadlessHost(scene =>
        {
            GameScene.Build(scene);
            fighter = Stage(scene);
        }, new HeadlessOptions { ScreenWidth = Width, ScreenHeight = Height, Prefs = prefs });
        host.Step();
        var ambient = host.Scene.FindComponent<AmbientLight>()!;
        var w = host.Scene.FindComponent<WeatherManager>()!;
        ambient.speed = 0f;
        if (weather != WeatherManager.clear)
        {
            w.weatherList.Clear();
            w.weatherList.Add(weather);
            w.activeWeather = WeatherManager.clear;
            w.ChangeWeather();
        }
        w.nextWeatherChangeTime = double.MaxValue;
        host.StepSecondsOf(warmUpSeconds);
        if (weather == WeatherManager.rain)
        {
            w.lightningSource!.Transform.LocalPosition = w.sourcePos;
            w.lightningDest!.Transform.LocalPosition = w.destPos;
            w.TriggerLightning();
            host.Step(2);
        }
        fighterSprite = fighter!;
        host.Scene.Graphics.RenderList.Build();
        return host;
    }

    /// <summary>A fighter on the roof at x = 0 and seven wagons under him: stand-ins for what the match draws.</summary>
    static SpriteRenderer Stage(Scene scene)
    {
        // The match's own fighter and enemies would stand where this fighter is measured: keep them out.
        if (scene.Game.Enemies != null) scene.Game.Enemies!.Enabled = false;
        var own = scene.Game.Fighter?.meshRenderer;
        if (own != null) own.Enabled = false;
        const float wagonScale = 5.1f / 7.2f;
        for (int i = -3; i <= 3; i++)
        {
            var wagon = new GameObject(scene, "preview wagon");
            // The roof surface lies 232 px above the wagon's pivot on the rail.
            wagon.Transform.LocalPosition = new Vector3(i * 5.1f, -2.32f * wagonScale, -1.22f);
            wagon.Transform.LocalScale = new Vector3(wagonScale, wagonScale, 1f);
            wagon.AddComponent(new SpriteRenderer { Picture = "World/wagon" });
        }
        var figure = new GameObject(scene, "preview fighter");
        figure.Transform.LocalPosition = new Vector3(0f, 0f, -1.22f);
        return figure.AddComponent(new SpriteRenderer { Picture = "Figures/fighter", SortingOrder = 10 });
    }

    /// <summary>Mean luminance of the fighter's pixels, and of what the same pixels show without him.</summary>
    internal static (float Fighter, float Behind) Contrast(SKBitmap with, SKBitmap without)
    {
        var (inside, behind) = MeanOverFighter(with, without, Luma);
        return double.IsNaN(inside) ? (0f, 0f) : ((float)inside, (float)behind);
    }

    /// <summary>
    /// The contrast ratio of the fighter against what is behind him, (L1 + 0.05) / (L2 + 0.05) over the mean
    /// relative luminances (linear light) of the same pixels with and without him: 1 is no contrast, 21 black on white.
    /// </summary>
    internal static float ContrastRatio(SKBitmap with, SKBitmap without)
    {
        var (l1, l2) = MeanOverFighter(with, without, Luminance);
        if (double.IsNaN(l1)) return 1f;
        return (float)((Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05));
    }

    /// <summary>The mean of <paramref name="measure"/> over the pixels the fighter changes, with him and without him (NaN without any).</summary>
    static (double With, double Without) MeanOverFighter(SKBitmap with, SKBitmap without, Func<SKColor, double> measure)
    {
        double inside = 0, behind = 0;
        int count = 0;
        for (int y = 0; y < with.Height; y += 2)
            for (int x = with.Width / 2 - 120; x < with.Width / 2 + 120; x += 2)
            {
                var a = with.GetPixel(x, y);
                var b = without.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 24) continue;
                inside += measure(a);
                behind += measure(b);
                count++;
            }
        return count == 0 ? (double.NaN, double.NaN) : (inside / count, behind / count);
    }

    /// <summary>Relative luminance: the sRGB channels brought to linear light, weighted.</summary>
    internal static double Luminance(SKColor c) => 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);

    static double Linear(byte v)
    {
        double s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    internal static double Luma(SKColor c) => (0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue) / 255.0;

    static void Save(SKBitmap bitmap, string path)
    {
        using var image = SKImage.FromBitmap(bitmap);
        PictureRasterizer.SavePng(image, path);
    }
}
