using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Draws the scene's render list far to near through the perspective camera: the kept backdrop when
/// it serves (<see cref="BackdropPolicy"/>), the solid shapes first (<see cref="OcclusionPass"/>), then
/// each part in its turn by the drawer of its kind (<see cref="WorldDrawers"/>: sprites, meshes,
/// lines, trails, particles and skeletal figures), tinted by the ambient colour and fogged by depth
/// (<see cref="FogAndTint"/>). A frame can be recorded ahead and drawn later (<see cref="Record"/>).
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly WorldBatch batch;
    readonly WorldFrame frame;
    readonly BackdropPolicy backdrop;
    readonly OcclusionPass occlusion;
    readonly MeshDrawer meshes;
    readonly FigureDrawer figures;
    readonly WorldDrawers drawers;
    // What is recorded ahead of drawing (the backdrop's painting when it is due, the frame's world),
    // and what is recorded and drawn at once.
    readonly RecordedFrame recorded = new();
    readonly WorldDrawList immediateList = new();
    readonly FigureHold hold = new();

    public WorldRenderer(GraphicsDevice device, TextureStore textures)
    {
        this.device = device;
        batch = new WorldBatch(device);
        frame = new WorldFrame(batch, textures, hold);
        backdrop = new BackdropPolicy(device);
        var sprites = new SpriteDrawer(frame);
        meshes = new MeshDrawer(frame);
        figures = new FigureDrawer(frame);
        var ribbon = new Ribbon(frame);
        drawers = new WorldDrawers(sprites, meshes, new LineDrawer(frame, ribbon), new TrailDrawer(frame, ribbon), new ParticleDrawer(frame), figures);
        occlusion = new OcclusionPass(frame, sprites, meshes);
    }

    /// <summary>The drawers this renderer walks, one per kind of scene part.</summary>
    internal WorldDrawers Drawers => drawers;

    /// <summary>The hit-stop and the kick of the view on a landed blow (see <see cref="HitFeel"/>): drawn here, never seen by the game.</summary>
    public HitFeel Feel { get; } = new();

    int feltFrame = -1;
    // This frame's kick of the view (pixels, in a frame this tall) and the fight plane it is measured at.
    float kickPixels;
    int kickHeight;
    Vector3 fightPlane;

    /// <summary>
    /// Once a frame, before anything of it is laid out: a blow that landed since the last frame keeps
    /// its two figures' pose now, a hold that has run its time lets go, and the kick of the view is
    /// taken as far as it is now.
    /// </summary>
    void FeelBlows(Scene scene, int height)
    {
        if (feltFrame == scene.Clock.FrameCount) return;
        feltFrame = scene.Clock.FrameCount;
        var fighter = FighterOf(scene);
        Feel.Watch(fighter);
        double now = scene.Clock.RealTimeExact;
        if (Feel.BeginFrame(now)) hold.Capture(scene.Graphics.RenderList.Items, Feel.Striker, Feel.Struck);
        else if (hold.Active && !Feel.Holding(now)) hold.Clear();
        kickPixels = fighter == null ? 0f : Feel.KickPixels(now, height);
        kickHeight = height;
        fightPlane = fighter?.Transform.Position ?? Vector3.Zero;
    }

    Scene? fighterScene;
    RailFist.Game.Match.Fighter? fighterSeen;

    /// <summary>
    /// The player's fighter in the scene drawn (a root object of it), looked for again only when the
    /// scene changes or has none yet: the drawing may run on a thread of its own, where the game's
    /// managers are not at hand.
    /// </summary>
    RailFist.Game.Match.Fighter? FighterOf(Scene scene)
    {
        if (ReferenceEquals(scene, fighterScene) && fighterSeen != null) return fighterSeen;
        fighterScene = scene;
        fighterSeen = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count && fighterSeen == null; i++) fighterSeen = roots[i].GetComponent<RailFist.Game.Match.Fighter>();
        return fighterSeen;
    }

    /// <summary>The view the world is drawn through: the camera's as it is now, kicked after a blow.</summary>
    Matrix4x4 ViewOf(Camera camera) =>
        kickPixels == 0f ? camera.ViewMatrix : HitFeel.Kicked(camera.ViewMatrix, camera.ProjectionMatrix, fightPlane, kickPixels, kickHeight);

    /// <summary>How wide the soft fringe on the edges of flat shapes is, in pixels (0: none).</summary>
    public float EdgeSoftness { get => meshes.EdgeSoftness; set => meshes.EdgeSoftness = value; }

    public int DrawCalls => batch.DrawCalls;

    public void Dispose()
    {
        batch.Dispose();
        backdrop.Dispose();
    }

    /// <summary>
    /// Whether the far backdrop is kept in a picture between frames (see <see cref="BackdropCache"/>):
    /// a frame that <see cref="PrepareBackdrop"/> made ready then draws the sky, the stars, the clouds
    /// and the mountains as one picture.
    /// </summary>
    public bool KeepsBackdrop { get => backdrop.Keeps; set => backdrop.Keeps = value; }

    /// <summary>Where the far backdrop is kept (null: drawn every frame).</summary>
    public BackdropCache? Backdrop => backdrop.Cache;

    /// <summary>
    /// Whether draws that lie nearer than where the fog starts go without the fog, and draws in front of
    /// every solid shape without the depth test (the picture is the same either way).
    /// </summary>
    public bool Shortcuts
    {
        get => batch.SkipsClearFog;
        set => batch.SkipsClearFog = batch.SkipsNeedlessDepthTest = value;
    }

    /// <summary>Whether solid flat shapes hide what lies behind them through the depth buffer (the picture is the same either way).</summary>
    public bool Occlusion { get => occlusion.Occlusion; set => occlusion.Occlusion = value; }

    /// <summary>Whether, with <see cref="Occlusion"/>, the parts of solid shapes below what nearer ones fill across the view are left out (the picture is the same either way).</summary>
    public bool Trim { get => occlusion.Trim; set => occlusion.Trim = value; }

    /// <summary>Whether large pictures with an opaque middle draw that middle with the solid shapes, hiding what lies behind it (the picture is the same either way).</summary>
    public bool Cores { get => occlusion.Cores; set => occlusion.Cores = value; }

    /// <summary>Whether pictures that show at <see cref="PictureQuads.HalfAt"/> times fewer pixels than they have are drawn from their half-size copy.</summary>
    public bool HalfPictures { get => frame.Quads.HalfPictures; set => frame.Quads.HalfPictures = value; }

    /// <summary>How wide the light edge on a figure's sky side is, in pixels at 720 rows (see <see cref="FigureDrawer.RimPixels"/>); 0 draws none.</summary>
    public float RimPixels { get => figures.RimPixels; set => figures.RimPixels = value; }

    /// <summary>The bound target (the window's back buffer when none is bound).</summary>
    DrawTarget Bound() => new(Math.Max(1, device.Viewport.Width), Math.Max(1, device.Viewport.Height), BoundDepth());

    readonly RenderTargetBinding[] bound = new RenderTargetBinding[1];

    /// <summary>The depth buffer of what is drawn into: the bound target's, else the window's.</summary>
    DepthFormat BoundDepth()
    {
        if (device.RenderTargetCount == 0) return device.PresentationParameters.DepthStencilFormat;
        device.GetRenderTargets(bound);
        return (bound[0].RenderTarget as RenderTarget2D)?.DepthStencilFormat ?? DepthFormat.None;
    }

    /// <summary>
    /// Before the frame's own target is bound: paints the backdrop picture again if it no longer
    /// shows the far end of the draw order as it would be drawn now, so that the <see cref="Draw"/> of
    /// this frame into a target of this size shows the picture instead of drawing those renderers.
    /// </summary>
    public void PrepareBackdrop(Scene scene, Camera camera, XColor background, int width, int height)
    {
        if (!DecideBackdrop(scene, camera, background, width, height, immediateList)) return;
        device.SetRenderTarget(Backdrop!.Picture);
        device.Clear(background);
        batch.Replay(immediateList);
    }

    /// <summary>
    /// Decides whether the kept backdrop serves this frame and, when it must be painted again first,
    /// records that painting into <paramref name="paint"/> (true); the picture is made at this size.
    /// </summary>
    bool DecideBackdrop(Scene scene, Camera camera, XColor background, int width, int height, WorldDrawList paint)
    {
        FeelBlows(scene, height);
        if (!backdrop.Decide(scene, camera, ViewOf(camera) * camera.ProjectionMatrix, background, width, height, out int items)) return false;
        DrawRange(scene, camera, 0, items, null, paint, new DrawTarget(width, height, DepthFormat.Depth24));
        return true;
    }

    /// <summary>Draws the world into the bound target, over what it holds.</summary>
    public void Draw(Scene scene, Camera camera)
    {
        RecordFrame(scene, camera, Bound(), immediateList);
        batch.Replay(immediateList);
    }

    /// <summary>
    /// Records this frame's world for a target of this size and depth buffer (and the backdrop's
    /// painting, if it is due) without drawing anything (only the backdrop's picture is made, when
    /// the size changed): <see cref="PaintRecordedBackdrop"/> and <see cref="DrawRecorded"/> draw it
    /// later, so the frame can be laid out while the previous one is still being filled.
    /// </summary>
    public void Record(Scene scene, Camera camera, XColor background, int width, int height, DepthFormat depth)
    {
        bool paintDue = DecideBackdrop(scene, camera, background, width, height, recorded.Backdrop);
        var target = new DrawTarget(width, height, depth);
        RecordFrame(scene, camera, target, recorded.World);
        recorded.Recorded(scene.Clock.FrameCount, target, paintDue, background);
    }

    /// <summary>Whether <see cref="Record"/> has laid out this frame for a target of this size.</summary>
    public bool Recorded(Scene scene, int width, int height) => recorded.Holds(scene.Clock.FrameCount, width, height);

    /// <summary>Paints the recorded backdrop, if it was due, into its picture (leaving that bound); before the frame's own target is bound.</summary>
    public void PaintRecordedBackdrop()
    {
        if (!recorded.PaintDue || Backdrop?.Picture is not RenderTarget2D picture) return;
        recorded.PaintDue = false;
        device.SetRenderTarget(picture);
        device.Clear(recorded.PaintBackground);
        batch.Replay(recorded.Backdrop);
    }

    /// <summary>Draws the recorded world into the bound target (the frame's, cleared).</summary>
    public void DrawRecorded()
    {
        batch.Replay(recorded.World);
        recorded.Drawn();
    }

    void RecordFrame(Scene scene, Camera camera, DrawTarget target, WorldDrawList list)
    {
        FeelBlows(scene, target.Height);
        int count = scene.Graphics.RenderList.Items.Length;
        var picture = backdrop.Serves(scene, target, count, out int kept);
        DrawRange(scene, camera, kept, count, picture, list, target);
    }

    /// <summary>Records the draw order's items from <paramref name="from"/> up to <paramref name="to"/>, over the kept backdrop picture if there is one.</summary>
    void DrawRange(Scene scene, Camera camera, int from, int to, Texture2D? picture, WorldDrawList list, DrawTarget target)
    {
        var settings = scene.Graphics.Settings;
        frame.Light.Take(settings);
        FogAndTint.FogRange(settings, out float fogStart, out float fogEnd);
        var fog = settings.FogColor;
        var view = ViewOf(camera);
        batch.Begin(list, view, camera.ProjectionMatrix, settings.FogEnabled, new XColor(fog.R, fog.G, fog.B), fogStart, fogEnd);
        frame.Begin(camera, view, target);

        var items = scene.Graphics.RenderList.Items[..to];
        bool occlude = occlusion.Occlusion && target.Depth != DepthFormat.None;
        if (picture != null && !occlude) batch.DrawPicture(picture, depthTested: false);
        occlusion.Run(items, from, picture);
        for (int i = from; i < items.Length; i++)
        {
            var renderer = items[i].Renderer;
            if (renderer.DrawnByUi) continue;
            batch.SetFogged(!renderer.IgnoresFog);
            batch.SplitAt(batch.ViewDepth(renderer.Transform.Position));
            frame.Light.Lit = !renderer.Unlit;
            drawers.Draw(renderer, occlusion.Ahead(i));
        }
        batch.End();
    }
}
