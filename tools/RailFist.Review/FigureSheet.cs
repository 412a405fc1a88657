using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Hosting;
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Items;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// A developer tool: every clip of the figure at its key poses in a row as the fighter (scarf and
/// top-knot), plus its strike moment mirrored as an enemy (shaved head, heavy chest), on one PNG, so
/// poses can be judged without running the game. The figures are the game's skeletons drawn by the
/// game's renderer; on the game's rig each clip holds the first weapon of its category, equipped as
/// the loadout equips it.
/// </summary>
public static class FigureSheet
{
    internal const int Samples = 6;
    internal const int Cell = 250;
    const float Scale = 100f;   // pixels per world unit
    internal const int LabelWidth = 190;
    const int Ground = 22;      // the ground line's height above a cell's bottom

    static readonly Dictionary<string, string> fighterSkin = new() { ["neck"] = "Figures/Parts/neckScarf" };
    static readonly Dictionary<string, string> enemySkin = new() { ["head"] = "Figures/Parts/headPlain", ["torso"] = "Figures/Parts/torsoHeavy" };

    public static int Run(string path)
    {
        return ReviewLogSink.Around(() => Write(SkeletonData.Shared, PictureLibrary.Shared, path) ? 0 : 1);
    }

    public static bool Write(SkeletonData data, PictureLibrary library, string path)
    {
        var clips = data.Clips.Values.ToList();
        if (clips.Count == 0) { Log.Error("figure sheet: no clips"); return false; }
        var previousCatalog = PictureCatalog.Current;
        var previousPrefs = Prefs.Current;
        PictureCatalog.Current = library;
        // Nothing the sheet equips may reach the player's saved game.
        Prefs.Current = new MemoryPrefs();
        try
        {
            using var renderer = new SheetRenderer(library, 1f);
            return Write(data, renderer, clips, path);
        }
        finally
        {
            PictureCatalog.Current = previousCatalog;
            Prefs.Current = previousPrefs;
        }
    }

    static bool Write(SkeletonData data, SheetRenderer renderer, List<AnimationClip> clips, string path)
    {
        int width = LabelWidth + Cell * (Samples + 1);
        bool ragdollRow = data.HasClip(RagdollClip);
        int height = Cell * clips.Count + (ragdollRow ? RagdollRowHeight : 0);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0), new[] { new SKColor(0xF3, 0xC9, 0x9B), new SKColor(0xC9, 0xD8, 0xEA) }, null, SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, width, height, sky);
        // A long weapon may reach out of its cell; it is drawn whole, over the ground lines and under every label.
        using var figureLayer = SKSurface.Create(info);
        using var labelLayer = SKSurface.Create(info);
        var figures = figureLayer.Canvas;
        var labels = labelLayer.Canvas;

        using var font = new SKFont(SKTypeface.Default, 15);
        using var small = new SKFont(SKTypeface.Default, 11);
        using var ink = new SKPaint { Color = new SKColor(0x20, 0x20, 0x28), IsAntialias = true };
        using var line = new SKPaint { Color = new SKColor(0, 0, 0, 60), StrokeWidth = 1 };

        using var scene = new Scene("figure sheet") { CatchComponentErrors = false };
        scene.Activate();
        var camera = new GameObject(scene, "Camera").AddComponent<Camera>();
        var fighter = Figure(scene, data, "Fighter", fighterSkin);
        var enemy = Figure(scene, data, "Enemy", enemySkin);
        // A rig with hand slots holds the game's weapons.
        ItemCatalogue? catalogue = null;
        FighterLoadout? items = null;
        EnemyItems? enemyItems = null;
        if (fighter.FindSlot(ItemSlots.RigWeaponRight) != null)
        {
            var managers = new GameObject(scene, "Items");
            catalogue = new ItemCatalogue();
            items = new FighterLoadout();
            scene.Services = new GameServices(GameServices.Only.Some) { Catalogue = catalogue, Loadout = items };
            managers.AddComponent(catalogue);
            managers.AddComponent(items);
            FighterItems.Attach(items, fighter);
            enemyItems = EnemyItems.Attach(enemy);
        }
        scene.RunFrame(1f / 60f, new InputFrame());
        for (int row = 0; row < clips.Count; row++)
        {
            var clip = clips[row];
            float top = row * Cell;
            canvas.DrawLine(0, top, width, top, line);
            labels.DrawText(clip.Name, 8, top + 24, SKTextAlign.Left, font, ink);
            labels.DrawText($"{clip.Duration:0.00} s", 8, top + 42, SKTextAlign.Left, small, ink);
            float ey = top + 60;
            foreach (var e in clip.Events) { labels.DrawText($"{e.Time:0.00} {e.Name} {e.Float:0.##}", 8, ey, SKTextAlign.Left, small, ink); ey += 14; }
            var times = Moments(clip);
            if (items != null && catalogue != null)
            {
                var weapon = ItemSheetStage.WeaponFor(catalogue, clip.Name);
                ItemSheetStage.Wear(items, weapon, catalogue.DefaultHat);
                EnemyOutfit.Wear(weapon, enemyItems!);
            }
            for (int s = 0; s <= Samples; s++)
            {
                bool mirrored = s == Samples;
                // The key poses (or six even moments of a long clip); the mirrored cell repeats the strike moment or the middle.
                float t = mirrored ? StrikeMoment(clip) : times[Math.Min(s, times.Length - 1)];
                var shown = mirrored ? enemy : fighter;
                fighter.GameObject.SetActive(!mirrored);
                enemy.GameObject.SetActive(mirrored);
                Pose(shown, clip.Name, t, mirrored);
                float left = LabelWidth + s * Cell;
                canvas.DrawLine(left + Cell * 0.05f, top + Cell - Ground, left + Cell * 0.95f, top + Cell - Ground, line);
                DrawCell(figures, renderer, scene, camera, left, top, Cell, Vector2.Zero);
                labels.DrawText(mirrored ? $"{t:0.00} enemy, mirrored" : $"{t:0.00}", left + Cell * 0.05f, top + 16, SKTextAlign.Left, small, ink);
            }
        }
        if (ragdollRow) DrawRagdoll(canvas, figures, labels, renderer, data, clips.Count * Cell, font, small, ink, line);
        canvas.DrawSurface(figureLayer, 0, 0);
        canvas.DrawSurface(labelLayer, 0, 0);
        using var snapshot = surface.Snapshot();
        if (!PictureRasterizer.SavePng(snapshot, path)) return false;
        Log.Info($"figure sheet: {clips.Count} clips written to {path}");
        return true;
    }

    static SkeletonAnimation Figure(Scene scene, SkeletonData data, string name, Dictionary<string, string> skin)
    {
        var go = new GameObject(scene, name);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(data);
        var renderer = go.AddComponent<SkeletonRenderer>();
        foreach (var (bone, picture) in skin)
            if (data.Rig.IndexOf(bone) >= 0) renderer.SetPartPicture(bone, picture);
        return skeleton;
    }

    /// <summary>The figure held at one moment of a clip, without a crossfade from what played before.</summary>
    internal static void Pose(SkeletonAnimation figure, string clip, float time, bool mirrored)
    {
        figure.FlipX = mirrored;
        figure.ClearTrack();
        if (figure.SetAnimation(clip, loop: false) == null) return;
        figure.Advance(time);
        figure.ApplyPose();
    }

    /// <summary>How far a cell's picture reaches past the cell on every side, for the long weapons.</summary>
    const int Bleed = 70;

    /// <summary>The scene drawn into one cell (and its bleed), world <paramref name="focus"/> on the cell's ground line in its middle.</summary>
    static void DrawCell(SKCanvas canvas, SheetRenderer renderer, Scene scene, Camera camera, float left, float top, int cellHeight, Vector2 focus)
    {
        CellCamera.Frame(scene, camera, Cell + 2 * Bleed, cellHeight + 2 * Bleed, focus, new Vector2(Cell * 0.5f + Bleed, cellHeight - Ground + Bleed), Scale);
        using var cell = renderer.Draw(scene, clear: true);
        SheetRenderer.Place(canvas, cell, left - Bleed, top - Bleed);
    }

    const string RagdollClip = "FistIdle";
    const int RagdollRowHeight = Cell * 2;
    static readonly float[] ragdollMoments = { 0f, 0.15f, 0.3f, 0.5f, 0.8f, 1.6f, 3f };

    /// <summary>The last row: the figure thrown back by a blow from the front, as the ragdoll moves it; each cell follows the hips.</summary>
    static void DrawRagdoll(SKCanvas canvas, SKCanvas figures, SKCanvas labels, SheetRenderer renderer, SkeletonData data, float top, SKFont font, SKFont small, SKPaint ink, SKPaint line)
    {
        using var scene = new Scene("figure sheet, ragdoll") { CatchComponentErrors = false };
        var input = new InputFrame();
        var camera = new GameObject(scene, "Camera").AddComponent<Camera>();
        var skeleton = Figure(scene, data, "Thrown", fighterSkin);
        skeleton.SetAnimation(RagdollClip, loop: true);
        var ragdoll = skeleton.GameObject.AddComponent<Ragdoll>();
        scene.RunFrame(1f / 60f, input);
        ragdoll.Activate(new Vector2(-5f, 6f), 4f);
        canvas.DrawLine(0, top, LabelWidth + Cell * (Samples + 1), top, line);
        labels.DrawText("ragdoll", 8, top + 24, SKTextAlign.Left, font, ink);
        labels.DrawText("thrown at (-5, 6)", 8, top + 42, SKTextAlign.Left, small, ink);
        float time = 0f;
        for (int s = 0; s < ragdollMoments.Length; s++)
        {
            while (time < ragdollMoments[s] - 1e-4f) { scene.RunFrame(1f / 60f, input); time += 1f / 60f; }
            float hipX = skeleton.GetBone(0).Position.X;
            float left = LabelWidth + s * Cell;
            canvas.DrawLine(left + Cell * 0.05f, top + RagdollRowHeight - Ground, left + Cell * 0.95f, top + RagdollRowHeight - Ground, line);
            DrawCell(figures, renderer, scene, camera, left, top, RagdollRowHeight, new Vector2(hipX, 0f));
            labels.DrawText($"{ragdollMoments[s]:0.00} s", left + Cell * 0.05f, top + 16, SKTextAlign.Left, small, ink);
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

    internal static float StrikeMoment(AnimationClip clip) =>
        clip.Name.Contains("Attack", StringComparison.Ordinal) ? Math.Min(0.085f, clip.Duration)
        : clip.Name.Contains("Fatality", StringComparison.Ordinal) ? Math.Min(0.9f, clip.Duration) : clip.Duration * 0.5f;
}
