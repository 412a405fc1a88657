using System.Numerics;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.UI;
using RailFist.Game.Story;

namespace RailFist.Game.Tools;

/// <summary>
/// A developer scene for checking the window: silhouettes on a train under a dusk sky, two mountain
/// layers at different depths (the camera drifts, so they move at different speeds), a dialog line
/// with a highlighted word, and a panel group at half opacity.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";
    public const float FightZ = -1.22f;

    /// <summary>Known colours the window tests look for.</summary>
    public static readonly Color SkyTop = Color.FromHex("#2B1E4A");
    public static readonly Color SkyBottom = Color.FromHex("#F08A4B");
    public static readonly Color Marker = Color.FromHex("#2F6FD6");
    public static readonly Vector3 FighterPosition = new(-1.6f, 0f, FightZ);
    public static readonly Vector3 EnemyPosition = new(2.4f, 0f, FightZ);

    public static void Build(Scene scene)
    {
        PictureCatalog.Current = PictureLibrary.Shared;

        var cameraObject = new GameObject(scene, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, -9f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = SkyBottom;
        scene.MainCamera = camera;
        cameraObject.AddComponent<Drift>();

        var fog = scene.Graphics.Settings;
        fog.FogEnabled = true;
        fog.FogMode = FogMode.Linear;
        fog.FogStartDistance = 12f;
        fog.FogEndDistance = 140f;
        fog.FogColor = Color.FromHex("#C9706A");
        fog.AmbientColor = Color.White;

        Sky(scene);
        Layer(scene, "Far mountains", new Vector3(0f, -44f, 70f), 10f, Color.FromHex("#6B4A7E"));
        Layer(scene, "Near mountains", new Vector3(3f, -14f, 16f), 3f, Color.FromHex("#2A1C33"));

        var wagon = Sprite(scene, "Wagon", "World/wagon", new Vector3(0f, -2.32f, FightZ + 0.3f));
        wagon.SortingOrder = -1;
        var fighter = Sprite(scene, "Fighter", "Figures/fighter", FighterPosition);
        var enemy = Sprite(scene, "Enemy", "Figures/enemy", EnemyPosition);
        enemy.FlipX = true;
        fighter.SortingOrder = enemy.SortingOrder = 1;

        Souls(scene);
        Cable(scene);
        Interface(scene);
    }

    /// <summary>Soul pickups: a soft cyan-white glow that drifts up beside the fighter.</summary>
    static void Souls(Scene scene)
    {
        var o = new GameObject(scene, "Souls");
        o.Transform.Position = FighterPosition + new Vector3(1.6f, 1.2f, -0.05f);
        var p = o.AddComponent<ParticleSystem>();
        p.Picture = "Effects/glow";
        p.EmissionRate = 14f;
        p.MaxParticles = 64;
        p.StartLifetime = new FloatRange(0.8f, 1.6f);
        p.StartSpeed = new FloatRange(0.2f, 0.7f);
        p.StartSize = new FloatRange(0.12f, 0.32f);
        p.StartColor = new ColorRange(Color.FromHex("#BFF6FF"), Color.FromHex("#FFFFFF"));
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 35f;
        p.ConeRadius = 0.2f;
        p.Gravity = new Vector3(0f, 0.6f, 0f);
        p.UseColorOverLifetime = true;
        p.LifetimeColorStart = Color.White;
        p.LifetimeColorEnd = Color.White.WithAlpha(0f);
        p.SimulationSpace = SimulationSpace.World;
    }

    /// <summary>A sagging overhead cable behind the train, to see lines drawn.</summary>
    static void Cable(Scene scene)
    {
        var o = new GameObject(scene, "Cable");
        var line = o.AddComponent<LineRenderer>();
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (points.Length - 1f);
            points[i] = new Vector3(-24f + 48f * t, 4.6f - 0.9f * MathF.Sin(t * MathF.PI), 2f);
        }
        line.SetPoints(points);
        line.Width = 0.045f;
        line.StartColor = line.EndColor = Color.FromHex("#141018");
    }

    static void Sky(Scene scene)
    {
        var sky = new GameObject(scene, "Sky");
        sky.Transform.Position = new Vector3(0f, 0f, 300f);
        var mesh = sky.AddComponent<MeshRenderer>();
        mesh.IgnoresFog = true;
        mesh.Unlit = true;
        // Big enough to fill the view at its depth whatever the window's shape.
        float w = 900f, h = 360f;
        mesh.SetMesh(
            new[] { new Vector3(-w, -h * 0.25f, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h * 0.25f, 0) },
            new[] { Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { SkyBottom, SkyTop, SkyTop, SkyBottom });
    }

    static void Layer(Scene scene, string name, Vector3 position, float scale, Color tint)
    {
        var s = Sprite(scene, name, "World/mountains", position);
        // Twice as wide as tall, so even an ultrawide window sees no end of the range.
        s.Transform.LocalScale = new Vector3(scale * 2.2f, scale, 1f);
        s.Color = tint;
    }

    static SpriteRenderer Sprite(Scene scene, string name, string picture, Vector3 position)
    {
        var o = new GameObject(scene, name);
        o.Transform.Position = position;
        var s = o.AddComponent<SpriteRenderer>();
        s.Picture = picture;
        return s;
    }

    static void Interface(Scene scene)
    {
        var canvasObject = new GameObject(scene, "Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        // The dialog box: a panel group at half opacity holding the printed line.
        var box = RectTransform.Create("Dialog", canvasObject.Transform);
        box.SetAnchor(new Vector2(0.5f, 1f));
        box.Pivot = new Vector2(0.5f, 1f);
        box.SizeDelta = new Vector2(880f, 190f);
        box.AnchoredPosition = new Vector2(0f, -60f);
        box.GameObject.AddComponent<PanelGroup>().Alpha = 0.5f;
        var panel = box.GameObject.AddComponent<Image>();
        panel.Picture = "ui/panel";
        panel.Sliced = true;
        panel.Color = RailFist.Game.Ui.UiStyle.DeepPlate;

        var line = RectTransform.Create("Line", box.Transform);
        line.Stretch(48f, 40f, 48f, 40f);
        var text = line.GameObject.AddComponent<Label>();
        text.FontSize = 56f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Shadow = true;
        text.Value = DialogText.Printed("#收集 这枚硬币。", 30);

        // A full-opacity title for comparison, and a flat marker in a known colour.
        var title = RectTransform.Create("Title", canvasObject.Transform);
        title.SetAnchor(new Vector2(0f, 0f));
        title.Pivot = new Vector2(0f, 0f);
        title.SizeDelta = new Vector2(900f, 120f);
        title.AnchoredPosition = new Vector2(60f, 40f);
        var t = title.GameObject.AddComponent<Label>();
        t.Font = TextFont.Display;
        t.FontSize = 84f;
        t.Shadow = true;
        t.Value = "铁拳列车 RailFist";

        var marker = RectTransform.Create("Marker", canvasObject.Transform);
        marker.SetAnchor(new Vector2(1f, 0f));
        marker.Pivot = new Vector2(1f, 0f);
        marker.SizeDelta = new Vector2(120f, 120f);
        marker.AnchoredPosition = new Vector2(-60f, 60f);
        marker.GameObject.AddComponent<Image>().Color = Marker;
    }

    /// <summary>Slides the camera slowly sideways so the layers show their parallax.</summary>
    sealed class Drift : Component
    {
        protected override void Update()
        {
            var p = Transform.Position;
            p.X = MathF.Sin(Scene.Clock.RealTime * 0.4f) * 2.5f;
            Transform.Position = p;
        }
    }
}
