using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.World;
using SkiaSharp;
using EColor = RailFist.Engine.Mathematics.Color;

namespace RailFist.Review;

/// <summary>
/// How the figures stand against each layer of the world, drawn by the game's renderer: every
/// roadside thing is put behind the fighter in turn, and the kinds' cues are painted beside him, at a
/// held hour and weather. The figures are one near-black, so the fighter speaks for the enemies too.
/// </summary>
public static class WorldContrast
{
    /// <summary>Mean luminance (0..1) of the figure's pixels where it covers the layer, and of the layer there without it.</summary>
    public sealed record Layer(string Name, float Figure, float Behind);

    /// <summary>A cue as drawn: its mean colour over its pixels, and the colour it was given.</summary>
    public sealed record Cue(string Name, EColor Painted, EColor Own);

    public sealed record Report(IReadOnlyList<Layer> Layers, IReadOnlyList<Cue> Cues);

    public static Report Measure(SheetRenderer renderer, float dayTime, int weather, int seed = 3)
    {
        using var host = WorldPreview.Staged(dayTime, weather, seed, out var fighter);
        var scene = host.Scene;
        var layers = new List<Layer>();
        var roadside = scene.FindComponent<SceneryScatter>();
        if (roadside != null)
        {
            var seen = new HashSet<string>();
            foreach (var thing in roadside.objects) thing.SetActive(false);
            foreach (var thing in roadside.objects)
            {
                var sprite = thing.GetComponent<SpriteRenderer>();
                if (sprite == null || !seen.Add(sprite.Picture)) continue;
                thing.SetActive(true);
                // The post or trunk (the picture's pivot) right behind the fighter's body.
                var p = thing.Transform.Position;
                thing.Transform.Position = new Vector3(0.05f, p.Y, p.Z);
                layers.Add(Under(renderer, scene, fighter, thing, sprite.Picture));
                thing.SetActive(false);
            }
        }
        var cues = new List<Cue>
        {
            Painted(renderer, scene, "Effects/sash", Enemy.red, new Vector3(-2.5f, 1.2f, -1.22f)),
            Painted(renderer, scene, "Effects/halo", Enemy.blue, new Vector3(2.5f, 1.7f, -1.22f)),
        };
        Prefs.Current = new MemoryPrefs();
        return new Report(layers, cues);
    }

    static Layer Under(SheetRenderer renderer, Scene scene, SpriteRenderer fighter, GameObject thing, string name)
    {
        fighter.Enabled = true;
        using var both = Paint(renderer, scene);
        fighter.Enabled = false;
        using var propOnly = Paint(renderer, scene);
        thing.SetActive(false);
        using var neither = Paint(renderer, scene);
        thing.SetActive(true);
        fighter.Enabled = true;
        double figure = 0, behind = 0;
        int count = 0;
        for (int y = 0; y < both.Height; y += 2)
            for (int x = both.Width / 2 - 120; x < both.Width / 2 + 120; x += 2)
            {
                var a = both.GetPixel(x, y);
                var b = propOnly.GetPixel(x, y);
                var c = neither.GetPixel(x, y);
                if (Differ(a, b) && Differ(b, c))
                {
                    figure += WorldPreview.Luma(a);
                    behind += WorldPreview.Luma(b);
                    count++;
                }
            }
        return count == 0 ? new Layer(name, 0f, 0f) : new Layer(name, (float)(figure / count), (float)(behind / count));
    }

    /// <summary>A cue picture drawn as the match draws it (unlit), painted against the scene without it.</summary>
    static Cue Painted(SheetRenderer renderer, Scene scene, string picture, EColor color, Vector3 at)
    {
        var o = new GameObject(scene, "cue " + picture);
        o.Transform.Position = at;
        var sprite = o.AddComponent(new SpriteRenderer { Picture = picture, Color = color, Unlit = true, SortingOrder = 20 });
        using var with = Paint(renderer, scene);
        sprite.Enabled = false;
        using var without = Paint(renderer, scene);
        // The picture's own body, not its dark outline: the brighter half of its pixels in the cue's own channel.
        bool red = color.R >= color.B;
        var pixels = new List<SKColor>();
        for (int y = 0; y < with.Height; y += 2)
            for (int x = 0; x < with.Width; x += 2)
            {
                var a = with.GetPixel(x, y);
                if (Differ(a, without.GetPixel(x, y), 60)) pixels.Add(a);
            }
        pixels.Sort((p, q) => (red ? q.Red - p.Red : q.Blue - p.Blue));
        int count = Math.Max(1, pixels.Count / 2);
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < count && i < pixels.Count; i++) { r += pixels[i].Red; g += pixels[i].Green; b += pixels[i].Blue; }
        if (pixels.Count == 0) count = 0;
        o.SetActive(false);
        var painted = count == 0 ? EColor.Black : new EColor((float)(r / count / 255), (float)(g / count / 255), (float)(b / count / 255), 1f);
        return new Cue(picture, painted, color);
    }

    static SKBitmap Paint(SheetRenderer renderer, Scene scene) => renderer.Draw(scene);

    static bool Differ(SKColor a, SKColor b, int by = 24) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) >= by;
}
