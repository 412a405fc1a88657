using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Physics;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// A developer tool: every clip of the figure drawn at its key poses in a row as the fighter (scarf
/// and top-knot), plus its strike moment mirrored as an enemy (shaved head, heavy chest), as
/// silhouettes on one PNG, so poses can be judged without running the game.
/// Held weapons are drawn as light stand-ins on the hand slots (the real pictures come with the items).
/// </summary>
public static class FigureSheet
{
    internal const int Samples = 6;
    internal const int Cell = 250;
    const float Scale = 100f;   // pixels per world unit
    internal const int LabelWidth = 190;

    static readonly Dictionary<string, string> fighterSkin = new() { ["neck"] = "Figures/Parts/neckScarf" };
    static readonly Dictionary<string, string> enemySkin = new() { ["head"] = "Figures/Parts/headPlain", ["torso"] = "Figures/Parts/torsoHeavy" };

    public static int Run(string path)
    {
        var sink = new ReviewLogSink();
        Log.AddSink(sink);
        try { return Write(SkeletonData.Shared, PictureLibrary.Shared, path) ? 0 : 1; }
        finally { Log.RemoveSink(sink); }
    }

    public static bool Write(SkeletonData data, PictureLibrary library, string path)
    {
        var rig = data.Rig;
        var clips = data.Clips.Values.ToList();
        if (clips.Count == 0) { Log.Error("figure sheet: no clips"); return false; }
        int width = LabelWidth + Cell * (Samples + 1);
        bool ragdollRow = data.HasClip(RagdollClip);
        int height = Cell * clips.Count + (ragdollRow ? RagdollRowHeight : 0);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0), new[] { new SKColor(0xF3, 0xC9, 0x9B), new SKColor(0xC9, 0xD8, 0xEA) }, null, SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, width, height, sky);

        var images = new Dictionary<string, SKImage>();
        SKImage? Image(string name)
        {
            if (images.TryGetValue(name, out var cached)) return cached;
            library.TryGetPicture(name, out var picture);
            var raster = PictureRasterizer.Rasterize(picture);
            var img = SKImage.FromPixelCopy(new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul), raster.Rgba);
            images[name] = img;
            return img;
        }

        using var font = new SKFont(SKTypeface.Default, 15);
        using var small = new SKFont(SKTypeface.Default, 11);
        using var ink = new SKPaint { Color = new SKColor(0x20, 0x20, 0x28), IsAntialias = true };
        using var line = new SKPaint { Color = new SKColor(0, 0, 0, 60), StrokeWidth = 1 };
        var poses = new BonePose[rig.Bones.Count];
        var world = new Matrix3x2[rig.Bones.Count];
        for (int row = 0; row < clips.Count; row++)
        {
            var clip = clips[row];
            float top = row * Cell;
            canvas.DrawLine(0, top, width, top, line);
            canvas.DrawText(clip.Name, 8, top + 24, SKTextAlign.Left, font, ink);
            canvas.DrawText($"{clip.Duration:0.00} s", 8, top + 42, SKTextAlign.Left, small, ink);
            float ey = top + 60;
            foreach (var e in clip.Events) { canvas.DrawText($"{e.Time:0.00} {e.Name} {e.Float:0.##}", 8, ey, SKTextAlign.Left, small, ink); ey += 14; }
            var times = Moments(clip);
            for (int s = 0; s <= Samples; s++)
            {
                bool mirrored = s == Samples;
                // The key poses (or six even moments of a long clip); the mirrored cell repeats the strike moment or the middle.
                float t = mirrored ? StrikeMoment(clip) : times[Math.Min(s, times.Length - 1)];
                clip.Sample(rig, t, poses);
                rig.ComputeWorld(poses, world);
                float cx = LabelWidth + s * Cell + Cell * 0.5f, ground = top + Cell - 22;
                canvas.DrawLine(cx - Cell * 0.45f, ground, cx + Cell * 0.45f, ground, line);
                canvas.DrawText(mirrored ? $"{t:0.00} enemy, mirrored" : $"{t:0.00}", cx - Cell * 0.45f, top + 16, SKTextAlign.Left, small, ink);
                var toCell = Matrix3x2.CreateScale(mirrored ? -Scale : Scale, -Scale) * Matrix3x2.CreateTranslation(cx, ground);
                DrawFigure(canvas, rig, world, toCell, Image, library, clip.Name, mirrored ? enemySkin : fighterSkin);
            }
        }
        if (ragdollRow) DrawRagdoll(canvas, data, clips.Count * Cell, Image, library, font, small, ink, line);
        foreach (var img in images.Values) img.Dispose();
        using var snapshot = surface.Snapshot();
        if (!PictureRasterizer.SavePng(snapshot, path)) return false;
        Log.Info($"figure sheet: {clips.Count} clips written to {path}");
        return true;
    }

    const string RagdollClip = "FistIdle";
    const int RagdollRowHeight = Cell * 2;
    static readonly float[] ragdollMoments = { 0f, 0.15f, 0.3f, 0.5f, 0.8f, 1.6f, 3f };

    /// <summary>The last row: the figure thrown back by a blow from the front, as the ragdoll moves it; each cell follows the hips.</summary>
    static void DrawRagdoll(SKCanvas canvas, SkeletonData data, float top, Func<string, SKImage?> image, PictureLibrary library, SKFont font, SKFont small, SKPaint ink, SKPaint line)
    {
        var rig = data.Rig;
        using var scene = new Scene("figure sheet") { CatchComponentErrors = false };
        var input = new InputFrame();
        var go = new GameObject(scene, "Thrown");
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(data);
        skeleton.SetAnimation(RagdollClip, loop: true);
        var ragdoll = go.AddComponent<Ragdoll>();
        scene.RunFrame(1f / 60f, input);
        ragdoll.Activate(new System.Numerics.Vector2(-5f, 6f), 4f);
        canvas.DrawLine(0, top, LabelWidth + Cell * (Samples + 1), top, line);
        canvas.DrawText("ragdoll", 8, top + 24, SKTextAlign.Left, font, ink);
        canvas.DrawText("thrown at (-5, 6)", 8, top + 42, SKTextAlign.Left, small, ink);
        var world = new Matrix3x2[rig.Bones.Count];
        float time = 0f;
        for (int s = 0; s < ragdollMoments.Length; s++)
        {
            while (time < ragdollMoments[s] - 1e-4f) { scene.RunFrame(1f / 60f, input); time += 1f / 60f; }
            for (int i = 0; i < world.Length; i++)
            {
                var m = skeleton.GetBone(i).LocalToWorld;
                world[i] = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            }
            float hipX = world[0].M31;
            float cx = LabelWidth + s * Cell + Cell * 0.5f, ground = top + RagdollRowHeight - 22;
            canvas.DrawLine(cx - Cell * 0.45f, ground, cx + Cell * 0.45f, ground, line);
            canvas.DrawText($"{ragdollMoments[s]:0.00} s", cx - Cell * 0.45f, top + 16, SKTextAlign.Left, small, ink);
            var toCell = Matrix3x2.CreateTranslation(-hipX, 0f) * Matrix3x2.CreateScale(Scale, -Scale) * Matrix3x2.CreateTranslation(cx, ground);
            DrawFigure(canvas, rig, world, toCell, image, library, RagdollClip, fighterSkin);
        }
    }

    /// <summary>Six moments: the clip's own key times when it has few, else evenly spread over it.</summary>
    static float[] Moments(AnimationClip clip)
    {
        var keys = new SortedSet<float>();
        foreach (var line in clip.Timelines)
            foreach (var k in line.Rotation) keys.Add(MathF.Round(k.Time, 3));
        var list = keys.ToList();
        if (list.Count > 0 && list.Count <= Samples) return list.ToArray();
        var even = new float[Samples];
        for (int i = 0; i < Samples; i++)
            even[i] = list.Count > Samples ? list[(int)MathF.Round(i * (list.Count - 1) / (float)(Samples - 1))] : clip.Duration * i / (Samples - 1);
        return even;
    }

    static float StrikeMoment(AnimationClip clip) =>
        clip.Name.Contains("Attack", StringComparison.Ordinal) ? Math.Min(0.085f, clip.Duration)
        : clip.Name.Contains("Fatality", StringComparison.Ordinal) ? Math.Min(0.9f, clip.Duration) : clip.Duration * 0.5f;

    static void DrawFigure(SKCanvas canvas, Rig rig, Matrix3x2[] world, Matrix3x2 toCell, Func<string, SKImage?> image, PictureLibrary library, string clip, Dictionary<string, string> skin)
    {
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        int handR = rig.IndexOf("handR"), handL = rig.IndexOf("handL");
        var weapon = StandIn.For(clip);
        foreach (int bone in rig.DrawOrder)
        {
            // The far-hand weapon sits behind the figure, as its slot depth puts it in the game.
            if (bone == rig.DrawOrder[0] && weapon.Dual && handL >= 0) weapon.Draw(canvas, world[handL], toCell, reverse: weapon.Reverse);
            var b = rig.Bones[bone];
            if (b.Picture.Length == 0) continue;
            string name = skin.TryGetValue(b.Name, out var swapped) ? swapped : b.Picture;
            var img = image(name);
            if (img == null) continue;
            library.TryGetInfo(name, out var pic);
            var toLocal = Matrix3x2.CreateTranslation(-pic.Pivot.X * pic.Width, -(1f - pic.Pivot.Y) * pic.Height)
                * Matrix3x2.CreateScale(1f / pic.PixelsPerUnit, -1f / pic.PixelsPerUnit);
            var m = toLocal * rig.PartMatrix(bone) * world[bone] * toCell;
            canvas.Save();
            canvas.SetMatrix(ToSk(m));
            canvas.DrawImage(img, 0, 0, sampling, paint);
            canvas.Restore();
        }
        if (handR >= 0) weapon.Draw(canvas, world[handR], toCell, reverse: weapon.Reverse);
    }

    internal static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
}
