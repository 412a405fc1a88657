using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Draws the scene's render list far to near through the perspective camera: sprites, meshes, lines,
/// trails, particles and skeletal figures, tinted by the ambient colour and fogged by depth.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly WorldBatch batch;
    readonly TextureStore textures;
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, MeshOutline> outlines = new();
    EColor ambient = EColor.White;
    bool lit = true;
    Matrix4x4 viewProjection;
    float pixelScale;
    // The target being recorded for.
    DrawTarget viewport;

    public WorldRenderer(GraphicsDevice device, TextureStore textures)
    {
        this.device = device;
        batch = new WorldBatch(device);
        this.textures = textures;
    }

    /// <summary>The hit-stop and the kick of the view on a landed blow (see <see cref="HitFeel"/>): drawn here, never seen by the game.</summary>
    public HitFeel Feel { get; } = new();

    readonly FigureHold hold = new();
    long feltFrame = -1;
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
    RailFist.Game.Match.CharacterManager? fighterSeen;

    /// <summary>
    /// The player's fighter in the scene drawn (a root object of it), looked for again only when the
    /// scene changes or has none yet: the drawing may run on a thread of its own, where the game's
    /// managers are not at hand.
    /// </summary>
    RailFist.Game.Match.CharacterManager? FighterOf(Scene scene)
    {
        if (ReferenceEquals(scene, fighterScene) && fighterSeen != null) return fighterSeen;
        fighterScene = scene;
        fighterSeen = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count && fighterSeen == null; i++) fighterSeen = roots[i].GetComponent<RailFist.Game.Match.CharacterManager>();
        return fighterSeen;
    }

    /// <summary>The view the world is drawn through: the camera's as it is now, kicked after a blow.</summary>
    Matrix4x4 ViewOf(Camera camera) =>
        kickPixels == 0f ? camera.ViewMatrix : HitFeel.Kicked(camera.ViewMatrix, camera.ProjectionMatrix, fightPlane, kickPixels, kickHeight);

    /// <summary>How wide the soft fringe on the edges of flat shapes is, in pixels (0: none).</summary>
    public float EdgeSoftness { get; set; } = 1f;

    public int DrawCalls => batch.DrawCalls;

    public void Dispose()
    {
        batch.Dispose();
        Backdrop?.Dispose();
    }

    /// <summary>
    /// Whether the far backdrop is kept in a picture between frames (see <see cref="BackdropCache"/>):
    /// a frame that <see cref="PrepareBackdrop"/> made ready then draws the sky, the stars, the clouds
    /// and the mountains as one picture.
    /// </summary>
    public bool KeepsBackdrop
    {
        get => Backdrop != null;
        set
        {
            if (value == KeepsBackdrop) return;
            if (value) Backdrop = new BackdropCache(device);
            else { Backdrop!.Dispose(); Backdrop = null; }
        }
    }

    /// <summary>Where the far backdrop is kept (null: drawn every frame).</summary>
    public BackdropCache? Backdrop { get; private set; }

    // The frame the backdrop was made ready for, and how many of the draw order's first items it holds.
    long backdropFrame = -1;
    int backdropItems;

    // What is recorded ahead of drawing (the backdrop's painting when it is due, the frame's world),
    // and what is recorded and drawn at once.
    readonly WorldDrawList backdropList = new(), frameList = new(), immediateList = new();
    bool paintDue;
    XColor paintBackground;
    long recordedFrame = -1;
    DrawTarget recordedFor;

    /// <summary>The size and depth buffer of what a list is recorded for.</summary>
    readonly record struct DrawTarget(int Width, int Height, DepthFormat Depth);

    /// <summary>The bound target (the window's back buffer when none is bound).</summary>
    DrawTarget Bound() => new(Math.Max(1, device.Viewport.Width), Math.Max(1, device.Viewport.Height), BoundDepth());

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
        backdropFrame = -1;
        FeelBlows(scene, height);
        if (Backdrop == null) return false;
        var items = scene.Graphics.RenderList.Items;
        // The far end of the draw order up to the first nearer thing that shows (a figure parked
        // beyond the view, a spent spray of particles, shows nothing and may lie in between).
        int n = 0, far = 0;
        while (n < items.Length)
        {
            var r = items[n].Renderer;
            if (r.Far && r is SpriteRenderer or MeshRenderer) far++;
            else if (!r.DrawnByUi && !DrawsNothing(r, camera)) break;
            n++;
        }
        if (far == 0) return false;
        var settings = scene.Graphics.Settings;
        var vp = ViewOf(camera) * camera.ProjectionMatrix;
        var bg = new EColor(background.R / 255f, background.G / 255f, background.B / 255f, 1f);
        double now = scene.Clock.RealTimeExact;
        bool painting = !Backdrop.Holds(items, n, vp, width, height, settings.AmbientColor, settings.FogColor, bg, now);
        if (painting)
        {
            Backdrop.BeginPainting(items, n, vp, width, height, settings.AmbientColor, settings.FogColor, bg, now);
            DrawRange(scene, camera, 0, n, null, paint, new DrawTarget(width, height, DepthFormat.Depth24));
        }
        backdropFrame = scene.Clock.FrameCount;
        backdropItems = n;
        return painting;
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
        paintDue = DecideBackdrop(scene, camera, background, width, height, backdropList);
        paintBackground = background;
        recordedFor = new DrawTarget(width, height, depth);
        RecordFrame(scene, camera, recordedFor, frameList);
        recordedFrame = scene.Clock.FrameCount;
    }

    /// <summary>Whether <see cref="Record"/> has laid out this frame for a target of this size.</summary>
    public bool Recorded(Scene scene, int width, int height) =>
        recordedFrame == scene.Clock.FrameCount && recordedFor.Width == width && recordedFor.Height == height;

    /// <summary>Paints the recorded backdrop, if it was due, into its picture (leaving that bound); before the frame's own target is bound.</summary>
    public void PaintRecordedBackdrop()
    {
        if (!paintDue || Backdrop?.Picture is not RenderTarget2D picture) return;
        paintDue = false;
        device.SetRenderTarget(picture);
        device.Clear(paintBackground);
        batch.Replay(backdropList);
    }

    /// <summary>Draws the recorded world into the bound target (the frame's, cleared).</summary>
    public void DrawRecorded()
    {
        batch.Replay(frameList);
        recordedFrame = -1;
    }

    void RecordFrame(Scene scene, Camera camera, DrawTarget target, WorldDrawList list)
    {
        FeelBlows(scene, target.Height);
        var picture = Backdrop?.Picture;
        bool kept = picture != null && backdropFrame == scene.Clock.FrameCount
            && picture.Width == target.Width && picture.Height == target.Height
            && backdropItems <= scene.Graphics.RenderList.Items.Length;
        DrawRange(scene, camera, kept ? backdropItems : 0, scene.Graphics.RenderList.Items.Length, kept ? picture : null, list, target);
    }

    /// <summary>Records the draw order's items from <paramref name="from"/> up to <paramref name="to"/>, over the kept backdrop picture if there is one.</summary>
    void DrawRange(Scene scene, Camera camera, int from, int to, Texture2D? backdrop, WorldDrawList list, DrawTarget target)
    {
        var settings = scene.Graphics.Settings;
        ambient = settings.AmbientColor;
        FogRange(settings, out float fogStart, out float fogEnd);
        var fog = settings.FogColor;
        fogColor = fog;
        var view = ViewOf(camera);
        batch.Begin(list, view, camera.ProjectionMatrix, settings.FogEnabled, new XColor(fog.R, fog.G, fog.B), fogStart, fogEnd);
        viewProjection = view * camera.ProjectionMatrix;
        viewport = target;
        // A world length at clip depth w covers length × M22 × height / (2 w) pixels.
        float m22 = MathF.Abs(camera.ProjectionMatrix.M22);
        pixelScale = m22 > 1e-6f ? 2f / (m22 * target.Height) : 0f;

        var renderList = scene.Graphics.RenderList;
        // Sorted here unless something already did this frame.
        var items = renderList.Items[..to];
        bool occlude = Occlusion && target.Depth != DepthFormat.None;
        if (backdrop != null && !occlude) batch.DrawPicture(backdrop, depthTested: false);
        if (occlude)
        {
            // Solid flat shapes first, near to far, into the depth buffer as well: a range of hills
            // hidden behind a nearer one is then never filled, nor the sky behind them all. The list
            // runs far to near by depth, and these shapes lie flat at their depth, so anything drawn
            // after one of them lies in front of it or level with it and still shows.
            batch.SetDepth(DepthUse.Write);
            // What lies below a screen line that nearer solid shapes fill from edge to edge is hidden
            // as well; a software rasteriser spends nearly as long on a pixel the depth test turns
            // away as on one it fills, so the triangles wholly below it are not sent and the rest are
            // clipped to the rows above it (the shapes themselves are not cut: their pixels stay exactly the same).
            float covered = -1f;
            float margin = 4f / target.Height;
            if (coreDrawn.Length < items.Length) coreDrawn = new bool[Math.Max(items.Length, coreDrawn.Length * 2)];
            for (int i = items.Length - 1; i >= from; i--)
            {
                var r = items[i].Renderer;
                coreDrawn[i] = false;
                if (r.DrawnByUi) continue;
                bool solidMesh = r is MeshRenderer mesh && Solid(mesh), solidSprite = !solidMesh && r is SpriteRenderer sprite && Solid(sprite);
                if (!solidMesh && !solidSprite && !(r is SpriteRenderer cored && CoreFirst(items, i, from, cored))) continue;
                batch.SetFogged(!r.IgnoresFog);
                lit = !r.Unlit;
                cutBelow = Trim && covered > -1f ? covered - margin : float.NegativeInfinity;
                batch.SetScissor(cutBelow > -1f ? RowsAbove(cutBelow) : null);
                if (solidMesh)
                {
                    var m = (MeshRenderer)r;
                    DrawMesh(m, body: true, fringe: false);
                    if (Trim) covered = MathF.Max(covered, CoveredBelow(m));
                }
                else if (solidSprite)
                {
                    var sp = (SpriteRenderer)r;
                    DrawSprite(sp, PicturePart.All);
                    if (Trim) covered = MathF.Max(covered, CoveredBelow(sp));
                }
                else
                {
                    // A large picture's opaque middle hides what lies behind it like a solid shape;
                    // the rest of it is drawn in its turn below.
                    DrawSprite((SpriteRenderer)r, PicturePart.Core);
                    coreDrawn[i] = true;
                }
            }
            cutBelow = float.NegativeInfinity;
            batch.SetDepth(DepthUse.Test);
            if (backdrop != null)
            {
                // The kept backdrop lies behind everything still to come: it fills what the solid
                // shapes left open, above the line they fill the view below.
                batch.SetScissor(Trim && covered > -1f ? RowsAbove(covered - margin) : null);
                batch.DrawPicture(backdrop, depthTested: true);
            }
            batch.SetScissor(null);
        }
        for (int i = from; i < items.Length; i++)
        {
            var renderer = items[i].Renderer;
            if (renderer.DrawnByUi) continue;
            batch.SetFogged(!renderer.IgnoresFog);
            batch.SplitAt(batch.ViewDepth(renderer.Transform.Position));
            lit = !renderer.Unlit;
            switch (renderer)
            {
                case SpriteRenderer s: if (!occlude || !Solid(s)) DrawSprite(s, occlude && coreDrawn[i] ? PicturePart.Rest : PicturePart.All); break;
                case MeshRenderer m: DrawMesh(m, body: !occlude || !Solid(m), fringe: true); break;
                case LineRenderer l: DrawLine(l); break;
                case TrailRenderer t: DrawTrail(t); break;
                case ParticleSystem p: DrawParticles(p); break;
                case SkeletonRendererBase k: if (!DrawsNothing(k, camera)) DrawSkeleton(k); break;
            }
        }
        batch.End();
    }

    /// <summary>
    /// Whether a renderer can show no pixel this frame: a particle system with no particle showing,
    /// a figure whose every part lies beyond the far end of the view (where the pool parks them).
    /// </summary>
    static bool DrawsNothing(Renderer r, Camera camera)
    {
        switch (r)
        {
            case ParticleSystem p:
                foreach (ref readonly var q in p.Particles) if (q.Color.A > 0f && q.Size > 0f) return false;
                return true;
            case SkeletonRendererBase k:
                var view = camera.ViewMatrix;
                for (int i = 0; i < k.PartCount; i++)
                {
                    k.GetPart(i, out var part);
                    if (part.Color.A <= 0f || string.IsNullOrEmpty(part.Picture)) continue;
                    var w = part.World;
                    float reach = (MathF.Abs(part.Size.X) + MathF.Abs(part.Size.Y))
                        * MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M21, w.M22, w.M23).Length());
                    if (Vector3.Transform(w.Translation, view).Z - reach <= camera.Far) return false;
                }
                return true;
            default:
                return false;
        }
    }

    readonly RenderTargetBinding[] bound = new RenderTargetBinding[1];

    /// <summary>The depth buffer of what is drawn into: the bound target's, else the window's.</summary>
    DepthFormat BoundDepth()
    {
        if (device.RenderTargetCount == 0) return device.PresentationParameters.DepthStencilFormat;
        device.GetRenderTargets(bound);
        return (bound[0].RenderTarget as RenderTarget2D)?.DepthStencilFormat ?? DepthFormat.None;
    }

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
    public bool Occlusion { get; set; } = true;

    /// <summary>Whether, with <see cref="Occlusion"/>, the parts of solid shapes below what nearer ones fill across the view are left out (the picture is the same either way).</summary>
    public bool Trim { get; set; } = true;

    /// <summary>While solid shapes are drawn: the view height (−1 bottom, 1 top) below which a shape's triangles are cut away.</summary>
    float cutBelow = float.NegativeInfinity;

    /// <summary>
    /// How high from the bottom of the view the solid mesh just drawn fills it from edge to edge (−1: not at all):
    /// the lowest point of its outline within the view, if the band below that lies inside the mesh.
    /// </summary>
    float CoveredBelow(MeshRenderer m)
    {
        var outline = outlines.GetValue(m, static _ => new MeshOutline());
        outline.Update(m.Triangles, m.Version);
        return CoveredBelow(outline.Edges, m.Triangles, m.Vertices.Length);
    }

    /// <summary>The same for any shape whose corners' clip positions are in the scratch, given its outline edges and its triangles.</summary>
    float CoveredBelow(ReadOnlySpan<int> edges, ReadOnlySpan<int> tris, int vertexCount)
    {
        for (int i = 0; i < vertexCount; i++) if (meshClip[i].W <= 1e-6f) return -1f;
        float low = 1f;
        for (int e = 0; e < edges.Length; e += 3)
        {
            var a = Ndc(edges[e]);
            var b = Ndc(edges[e + 1]);
            if (a.X > b.X) (a, b) = (b, a);
            if (b.X < -1f || a.X > 1f) continue;
            // The part of the edge across the view's width (a straight line on the screen too).
            if (b.X - a.X > 1e-9f)
            {
                if (a.X < -1f) a = Vector2.Lerp(a, b, (-1f - a.X) / (b.X - a.X));
                if (b.X > 1f) b = Vector2.Lerp(a, b, (1f - a.X) / (b.X - a.X));
            }
            if (a.Y < -1f && b.Y < -1f) continue;
            low = MathF.Min(low, MathF.Max(-1f, MathF.Min(a.Y, b.Y)));
            if (low <= -1f) return -1f;
        }
        // No outline crosses the band below: it lies wholly inside the mesh or wholly outside it.
        var probe = new Vector2(0f, (low - 1f) * 0.5f);
        for (int t = 0; t + 2 < tris.Length; t += 3)
            if (Inside(probe, Ndc(tris[t]), Ndc(tris[t + 1]), Ndc(tris[t + 2]))) return low;
        return -1f;
    }

    Vector2 Ndc(int i) => new(meshClip[i].X / meshClip[i].W, meshClip[i].Y / meshClip[i].W);

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>A flat, untextured mesh every colour of which is opaque, lying in its object's plane.</summary>
    bool Solid(MeshRenderer m)
    {
        if (m.Color.A < 1f || !string.IsNullOrEmpty(m.Texture) || m.TextureRepeat != Vector2.One || m.TextureOffset != Vector2.Zero) return false;
        if (m.Triangles.Length == 0) return false;
        // Whether every corner is opaque and lies in the mesh's plane, looked at once per mesh version.
        var fact = flatness.GetValue(m, static _ => new Flatness());
        if (fact.Version != m.Version)
        {
            bool flat = true;
            foreach (var c in m.Colors) if (c.A < 1f) { flat = false; break; }
            if (flat) foreach (var v in m.Vertices) if (v.Z != 0f) { flat = false; break; }
            fact.Version = m.Version;
            fact.OpaqueAndFlat = flat;
        }
        return fact.OpaqueAndFlat;
    }

    sealed class Flatness
    {
        public int Version = int.MinValue;
        public bool OpaqueAndFlat;
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, Flatness> flatness = new();

    /// <summary>An opaque sprite of one flat colour, neither turned nor mirrored out of its plane: it hides what lies behind it as a solid mesh does.</summary>
    bool Solid(SpriteRenderer s) =>
        s.Color.A >= 1f && !string.IsNullOrEmpty(s.Picture) && textures.Region(s.Picture).Solid;

    /// <summary>How high from the bottom of the view the solid sprite just drawn fills it from edge to edge (−1: not at all).</summary>
    float CoveredBelow(SpriteRenderer s)
    {
        var world = s.Transform.LocalToWorld;
        var size = s.WorldSize;
        float left = -s.Pivot.X * size.X, bottom = -s.Pivot.Y * size.Y;
        EnsureScratch(4);
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector3(left + (k is 2 or 3 ? size.X : 0f), bottom + (k is 1 or 2 ? size.Y : 0f), 0f);
            meshClip[k] = Vector4.Transform(new Vector4(Vector3.Transform(corner, world), 1f), viewProjection);
        }
        return CoveredBelow(quadEdges, quadTriangles, 4);
    }

    static readonly int[] quadTriangles = [0, 1, 2, 0, 2, 3];
    static readonly int[] quadEdges = [0, 1, 2, 1, 2, 3, 2, 3, 0, 3, 0, 1];

    /// <summary>The stock effect fogs linearly by view depth; exponential fog is matched at its 25 % and 75 % points.</summary>
    static void FogRange(RenderSettings s, out float start, out float end)
    {
        if (s.FogMode == FogMode.Linear) { start = s.FogStartDistance; end = s.FogEndDistance; return; }
        float d25 = DistanceFor(s, 0.25f), d75 = DistanceFor(s, 0.75f);
        float slope = 0.5f / MathF.Max(1e-4f, d75 - d25);
        start = MathF.Max(0f, d25 - 0.25f / slope);
        end = start + 1f / slope;
    }

    static float DistanceFor(RenderSettings s, float amount)
    {
        float lo = 0f, hi = 10000f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (s.FogAmount(mid) < amount) lo = mid; else hi = mid;
        }
        return lo;
    }

    XColor Tint(EColor c)
    {
        float r = c.R, g = c.G, b = c.B, a = Math.Clamp(c.A, 0f, 1f);
        if (lit) { r *= ambient.R; g *= ambient.G; b *= ambient.B; }
        return new XColor(r * a, g * a, b * a, a);
    }

    /// <summary>Whether pictures that show at <see cref="HalfAt"/> times fewer pixels than they have are drawn from their half-size copy.</summary>
    public bool HalfPictures { get; set; } = true;

    /// <summary>
    /// How many of its pixels a picture must have per pixel it covers on the screen, across and up,
    /// before its half-size copy is drawn instead: the copy then shows at no more than 1.14 times its
    /// size (no softer to the eye), and a software rasteriser reads a quarter of the pixels for it.
    /// </summary>
    public const float HalfAt = 1.75f;

    /// <summary>The picture as it is best drawn on a quad of this size and place: its half-size copy where it shows that small.</summary>
    PictureRegion Sized(string? picture, in Matrix4x4 world, Vector2 size)
    {
        var full = textures.Region(picture, out var half);
        return Sized(full, half, world, size);
    }

    /// <summary>The same for a picture already looked up (a particle system draws one picture many times).</summary>
    PictureRegion Sized(in PictureRegion full, PictureRegion? half, in Matrix4x4 world, Vector2 size)
    {
        if (half is not PictureRegion small || !HalfPictures || pixelScale <= 0f) return full;
        // Pixels across and up on the screen: a world length at clip depth w covers length / (pixelScale × w) of them.
        float w = MathF.Abs(world.M41 * viewProjection.M14 + world.M42 * viewProjection.M24 + world.M43 * viewProjection.M34 + viewProjection.M44);
        float perPixel = pixelScale * w;
        float across = MathF.Abs(size.X) * new Vector3(world.M11, world.M12, world.M13).Length();
        float up = MathF.Abs(size.Y) * new Vector3(world.M21, world.M22, world.M23).Length();
        if (across <= 0f || up <= 0f) return full;
        return full.Source.Width * perPixel >= HalfAt * across && full.Source.Height * perPixel >= HalfAt * up ? small : full;
    }

    /// <summary>
    /// A picture on a quad, drawn as the few rectangles of it that are not clear (the same pixels, less
    /// to fill). Rectangles wholly beside the view are left out: figures wait off the screen's edges,
    /// and the rasteriser would still have to shade and clip every corner of theirs.
    /// </summary>
    void Quad(in PictureRegion tex, in Matrix4x4 world, Vector2 size, Vector2 pivot, XColor color, bool flipX, bool flipY, PicturePart part = PicturePart.All)
    {
        var cover = part switch
        {
            PicturePart.Core => tex.Cover.AsSpan(0, tex.CoreCount),
            PicturePart.Rest => tex.Cover.AsSpan(tex.CoreCount),
            _ => tex.Cover.AsSpan(),
        };
        int v = batch.Reserve(tex.Solid ? null : tex.Texture, SamplerState.LinearClamp, 4 * cover.Length, 6 * cover.Length);
        for (int i = 0; i < cover.Length; i++)
        {
            var r = cover[i];
            var (x0, y0, x1, y1) = OnQuad(r, size, pivot, flipX, flipY);
            var p0 = Vector3.Transform(new Vector3(x0, y0, 0), world);
            var p1 = Vector3.Transform(new Vector3(x0, y1, 0), world);
            var p2 = Vector3.Transform(new Vector3(x1, y1, 0), world);
            var p3 = Vector3.Transform(new Vector3(x1, y0, 0), world);
            if ((Outside(p0) & Outside(p1) & Outside(p2) & Outside(p3)) != 0) continue;
            var (uLeft, vBottom) = tex.Map(flipX ? r.X1 : r.X0, flipY ? r.Y0 : r.Y1);
            var (uRight, vTop) = tex.Map(flipX ? r.X0 : r.X1, flipY ? r.Y1 : r.Y0);
            batch.Vertex(p0, color, uLeft, vBottom);
            batch.Vertex(p1, color, uLeft, vTop);
            batch.Vertex(p2, color, uRight, vTop);
            batch.Vertex(p3, color, uRight, vBottom);
            batch.Quad(v);
            v += 4;
        }
    }

    /// <summary>A rectangle of a picture on its quad, in the quad's own units from its pivot (mirrored with the picture).</summary>
    static (float X0, float Y0, float X1, float Y1) OnQuad(CoverRect r, Vector2 size, Vector2 pivot, bool flipX, bool flipY)
    {
        // The rectangle's corners across the quad, 0..1 from its left and its bottom.
        float a0 = flipX ? 1f - r.X1 : r.X0, a1 = flipX ? 1f - r.X0 : r.X1;
        float b0 = flipY ? r.Y0 : 1f - r.Y1, b1 = flipY ? r.Y1 : 1f - r.Y0;
        float left = -pivot.X * size.X, bottom = -pivot.Y * size.Y;
        return (left + a0 * size.X, bottom + b0 * size.Y, left + a1 * size.X, bottom + b1 * size.Y);
    }

    /// <summary>On which sides of the view a world point lies (see <see cref="Outside(Vector4)"/>).</summary>
    int Outside(Vector3 p) => Outside(Vector4.Transform(new Vector4(p, 1f), viewProjection));

    void DrawSprite(SpriteRenderer s, PicturePart part)
    {
        if (hold.TryGet(s, out var held, out bool flipX, out bool flipY))
        {
            ref readonly var p = ref held[0];
            if (p.Color.A > 0f && !string.IsNullOrEmpty(p.Picture))
                Quad(Sized(p.Picture, p.World, p.Size), p.World, p.Size, p.Pivot, Tint(p.Color), flipX, flipY, part);
            return;
        }
        if (s.Color.A <= 0f || string.IsNullOrEmpty(s.Picture)) return;
        var world = s.Transform.LocalToWorld;
        Quad(Sized(s.Picture, world, s.WorldSize), world, s.WorldSize, s.Pivot, Tint(s.Color), s.FlipX, s.FlipY, part);
    }

    /// <summary>Which of a picture's rectangles a quad draws: all, its opaque core, or the rest.</summary>
    enum PicturePart { All, Core, Rest }

    // Which items of the list being drawn had their opaque core drawn with the solid shapes.
    bool[] coreDrawn = new bool[256];

    /// <summary>Whether large pictures with an opaque middle draw that middle with the solid shapes, hiding what lies behind it (the picture is the same either way).</summary>
    public bool Cores { get; set; } = true;

    /// <summary>
    /// Whether the sprite at <paramref name="index"/> of the list draws its opaque core with the solid
    /// shapes. Not when anything drawn before it at its very depth could overlap the core: drawn in its
    /// turn against the depth buffer, that would land on top of the core instead of under it.
    /// </summary>
    bool CoreFirst(ReadOnlySpan<RenderItem> items, int index, int from, SpriteRenderer s)
    {
        if (!Cores || s.Color.A < 1f || string.IsNullOrEmpty(s.Picture) || hold.Holds(s)) return false;
        var region = textures.Region(s.Picture);
        if (region.CoreCount == 0) return false;
        (float X0, float Y0, float X1, float Y1)? core = null;
        float depth = items[index].Depth;
        float level = DepthLevel(batch.ViewDepth(s.Transform.Position));
        for (int j = index - 1; j >= from; j--)
        {
            ref readonly var before = ref items[j];
            // The list runs far to near: from here on everything lies behind the core.
            if (before.Depth - depth > level) break;
            var r = before.Renderer;
            if (r.DrawnByUi || r is MeshRenderer m && Solid(m)) continue;
            if (r is SpriteRenderer o)
            {
                if (Solid(o)) continue;
                core ??= Bounds(s.Transform.LocalToWorld, s.WorldSize, s.Pivot, s.FlipX, s.FlipY, region.Cover.AsSpan(0, region.CoreCount));
                if (!Overlap(core.Value, Bounds(o.Transform.LocalToWorld, o.WorldSize, o.Pivot, false, false, PictureCover.Whole))) continue;
            }
            return false;
        }
        return true;
    }

    /// <summary>How near in depth two things must lie for the depth buffer to take them as level (its rounding).</summary>
    static float DepthLevel(float viewDepth) => 1e-3f * MathF.Max(1f, MathF.Abs(viewDepth));

    /// <summary>The world box across and up that rectangles of a picture on a quad fill.</summary>
    static (float X0, float Y0, float X1, float Y1) Bounds(in Matrix4x4 world, Vector2 size, Vector2 pivot, bool flipX, bool flipY, ReadOnlySpan<CoverRect> rects)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var r in rects)
        {
            var (qx0, qy0, qx1, qy1) = OnQuad(r, size, pivot, flipX, flipY);
            for (int k = 0; k < 4; k++)
            {
                var p = Vector3.Transform(new Vector3(k % 2 == 0 ? qx0 : qx1, k < 2 ? qy0 : qy1, 0f), world);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return (x0, y0, x1, y1);
    }

    static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    void DrawMesh(MeshRenderer m, bool body, bool fringe)
    {
        var verts = m.Vertices;
        var tris = m.Triangles;
        if (tris.Length == 0 || m.Color.A <= 0f) return;
        var uvs = m.Uvs;
        var colors = m.Colors;
        var world = m.Transform.LocalToWorld;
        var repeat = m.TextureRepeat;
        var offset = m.TextureOffset;
        // A repeated texture wraps, which only a texture of its own can; the rest draws from the atlas.
        bool wraps = repeat != Vector2.One || offset != Vector2.Zero;
        var region = wraps ? default : textures.Region(m.Texture);
        bool plain = !wraps && string.IsNullOrEmpty(m.Texture);
        // A flat colour needs no texture at all.
        var tex = wraps ? textures.Get(m.Texture) : plain ? null : region.Texture;
        bool flat = fringe && plain && EdgeSoftness > 0f && pixelScale > 0f;
        if (!body && !flat) return;
        EnsureScratch(verts.Length);
        for (int i = 0; i < verts.Length; i++)
        {
            var p = Vector3.Transform(verts[i], world);
            meshAt[i] = p;
            meshClip[i] = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            meshSide[i] = Outside(meshClip[i]);
            meshSlot[i] = -1;
        }
        bool cut = body && cutBelow > -1f;
        if (body)
        {
            // Only the triangles in view go to the rasteriser (a range of hills runs far beyond the screen), with just their corners.
            int first = batch.Reserve(tex, wraps ? SamplerState.LinearWrap : SamplerState.LinearClamp, verts.Length, tris.Length);
            bool perVertex = colors.Length == verts.Length;
            int next = first;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((meshSide[a] & meshSide[b] & meshSide[c]) != 0) continue;
                // Clear at all three corners, it adds nothing (the colours are premultiplied): a
                // trail keeps its unused stretch folded up that way.
                if (perVertex && colors[a].A <= 0f && colors[b].A <= 0f && colors[c].A <= 0f) continue;
                if (cut)
                {
                    float da = Above(a), db = Above(b), dc = Above(c);
                    if (da < 0f && db < 0f && dc < 0f) continue;
                }
                for (int k = 0; k < 3; k++)
                {
                    int i = tris[t + k];
                    if (meshSlot[i] < 0)
                    {
                        meshSlot[i] = next++;
                        var col = colors.Length == verts.Length ? colors[i] * m.Color : m.Color;
                        var uv = uvs[i] * repeat + offset;
                        if (!wraps) (uv.X, uv.Y) = region.Map(uv.X, uv.Y);
                        batch.Vertex(meshAt[i], Tint(col), uv.X, uv.Y);
                    }
                    batch.Index(meshSlot[i]);
                }
            }
        }
        if (flat) DrawFringe(m, tris, colors);
    }

    /// <summary>The viewport's rows above a view height (−1 bottom, 1 top).</summary>
    Microsoft.Xna.Framework.Rectangle RowsAbove(float y)
    {
        int rows = Math.Clamp((int)MathF.Ceiling((1f - y) * 0.5f * viewport.Height), 0, viewport.Height);
        return new Microsoft.Xna.Framework.Rectangle(0, 0, viewport.Width, rows);
    }

    /// <summary>How far a vertex of the mesh being drawn lies above the cut line, in clip space (negative below).</summary>
    float Above(int i) => meshClip[i].Y - cutBelow * meshClip[i].W;

    // The world positions of the mesh being drawn, on which sides of the view each lies, where each went in the batch,
    // and the outward push of each outline corner.
    Vector4[] meshClip = new Vector4[256];
    Vector3[] meshAt = new Vector3[256];
    int[] meshSide = new int[256];
    int[] meshSlot = new int[256];
    Vector2[] fringeNormal = new Vector2[256];
    int[] fringeEdges = new int[256];

    void EnsureScratch(int count)
    {
        if (meshAt.Length >= count) return;
        int size = Math.Max(count, meshAt.Length * 2);
        Array.Resize(ref meshAt, size);
        Array.Resize(ref meshClip, size);
        Array.Resize(ref meshSide, size);
        Array.Resize(ref meshSlot, size);
        Array.Resize(ref fringeNormal, size);
        Array.Resize(ref fringeEdges, size);
    }

    /// <summary>Bits for each side of the view a point lies beyond (a little margin, for the fringe): 0 in view.</summary>
    static int Outside(Vector4 c)
    {
        float w = MathF.Abs(c.W) * 1.02f + 1e-4f;
        return (c.X < -w ? 1 : 0) | (c.X > w ? 2 : 0) | (c.Y < -w ? 4 : 0) | (c.Y > w ? 8 : 0);
    }

    /// <summary>
    /// A strip about a pixel wide along the outline of a flat mesh, from its colour to clear: the
    /// edge looks as smooth as a multisampled one. Its colours are premultiplied like the rest, so the
    /// stock fog (which scales the fog colour by alpha) leaves the clear side clear. Neighbouring
    /// edges share their corners; edges out of view are left out.
    /// </summary>
    void DrawFringe(MeshRenderer m, ReadOnlySpan<int> triangles, ReadOnlySpan<EColor> colors)
    {
        var outline = outlines.GetValue(m, static _ => new MeshOutline());
        outline.Update(triangles, m.Version);
        var edges = outline.Edges;
        if (edges.Length == 0) return;
        for (int e = 0; e < edges.Length; e += 3)
        {
            fringeNormal[edges[e]] = fringeNormal[edges[e + 1]] = Vector2.Zero;
            fringeEdges[edges[e]] = fringeEdges[edges[e + 1]] = 0;
            meshSlot[edges[e]] = meshSlot[edges[e + 1]] = -1;
        }
        for (int e = 0; e < edges.Length; e += 3)
        {
            Vector3 a = meshAt[edges[e]], b = meshAt[edges[e + 1]], inside = meshAt[edges[e + 2]];
            var n = new Vector2(a.Y - b.Y, b.X - a.X);
            float length = n.Length();
            if (length < 1e-6f) continue;
            n /= length;
            if (n.X * (inside.X - a.X) + n.Y * (inside.Y - a.Y) > 0f) n = -n;
            fringeNormal[edges[e]] += n; fringeNormal[edges[e + 1]] += n;
            fringeEdges[edges[e]]++; fringeEdges[edges[e + 1]]++;
        }
        int count = edges.Length / 3;
        int first = batch.Reserve(null, SamplerState.LinearClamp, count * 4, count * 6);
        int next = first;
        for (int e = 0; e < edges.Length; e += 3)
        {
            int ia = edges[e], ib = edges[e + 1];
            if ((meshSide[ia] & meshSide[ib]) != 0) continue;
            int sa = Corner(ia, m, colors, ref next), sb = Corner(ib, m, colors, ref next);
            batch.Index(sa); batch.Index(sb); batch.Index(sb + 1);
            batch.Index(sa); batch.Index(sb + 1); batch.Index(sa + 1);
        }
    }

    /// <summary>An outline corner's pair of fringe vertices (on the edge in its colour, pushed out clear), made once.</summary>
    int Corner(int i, MeshRenderer m, ReadOnlySpan<EColor> colors, ref int next)
    {
        if (meshSlot[i] >= 0) return meshSlot[i];
        meshSlot[i] = next;
        next += 2;
        var c = colors.Length == m.Vertices.Length ? colors[i] * m.Color : m.Color;
        batch.Vertex(meshAt[i], Tint(c), 0f, 0f);
        batch.Vertex(meshAt[i] + Push(i), XColor.Transparent, 0f, 0f);
        return meshSlot[i];
    }

    /// <summary>How far an outline corner's fringe reaches out: a pixel, along the corner's mitre (capped at sharp spikes).</summary>
    Vector3 Push(int i)
    {
        var n = fringeNormal[i];
        float length = n.Length();
        if (length < 1e-6f) return Vector3.Zero;
        float mitre = Math.Clamp(fringeEdges[i] / length, 1f, 2.5f);
        var p = meshAt[i];
        float w = p.X * viewProjection.M14 + p.Y * viewProjection.M24 + p.Z * viewProjection.M34 + viewProjection.M44;
        float reach = EdgeSoftness * pixelScale * MathF.Abs(w) * mitre / length;
        return new Vector3(n.X * reach, n.Y * reach, 0f);
    }

    // Reused between strips so drawing lines and trails does not allocate.
    Vector3[] stripPoints = new Vector3[64];
    float[] stripWidths = new float[64];
    EColor[] stripColors = new EColor[64];

    void EnsureStrip(int count)
    {
        if (stripPoints.Length >= count) return;
        int size = Math.Max(count, stripPoints.Length * 2);
        Array.Resize(ref stripPoints, size);
        Array.Resize(ref stripWidths, size);
        Array.Resize(ref stripColors, size);
    }

    /// <summary>A ribbon through the points, each as wide as its width, facing the camera.</summary>
    void Strip(in PictureRegion tex, int count)
    {
        if (count < 2) return;
        int first = batch.Reserve(tex.Solid ? null : tex.Texture, SamplerState.LinearClamp, count * 2, (count - 1) * 6);
        for (int i = 0; i < count; i++)
        {
            var prev = stripPoints[Math.Max(0, i - 1)];
            var next = stripPoints[Math.Min(count - 1, i + 1)];
            var dir = new Vector2(next.X - prev.X, next.Y - prev.Y);
            if (dir.LengthSquared() < 1e-10f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var n = new Vector3(-dir.Y, dir.X, 0f) * (stripWidths[i] * 0.5f);
            var c = Tint(stripColors[i]);
            float u = tex.U0 + (tex.U1 - tex.U0) * i / (count - 1);
            batch.Vertex(stripPoints[i] + n, c, u, tex.V0);
            batch.Vertex(stripPoints[i] - n, c, u, tex.V1);
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = first + i * 2;
            batch.Index(a); batch.Index(a + 1); batch.Index(a + 3);
            batch.Index(a); batch.Index(a + 3); batch.Index(a + 2);
        }
    }

    void DrawLine(LineRenderer l)
    {
        int n = l.PointCount;
        EnsureStrip(n);
        for (int i = 0; i < n; i++)
        {
            float t = n <= 1 ? 0f : (float)i / (n - 1);
            stripPoints[i] = l.GetWorldPoint(i);
            stripWidths[i] = l.WidthAt(t);
            stripColors[i] = l.ColorAt(t);
        }
        Strip(textures.Region(l.Texture), n);
    }

    void DrawTrail(TrailRenderer t)
    {
        int n = t.PointCount;
        EnsureStrip(n);
        for (int i = 0; i < n; i++)
        {
            stripPoints[i] = t.GetPoint(i).Position;
            stripWidths[i] = t.WidthAt(i);
            stripColors[i] = t.ColorAt(i);
        }
        Strip(textures.Region(t.Texture), n);
    }

    void DrawParticles(ParticleSystem p)
    {
        var particles = p.Particles;
        if (particles.Length == 0) return;
        var full = textures.Region(string.IsNullOrEmpty(p.Picture) ? "Effects/glow" : p.Picture, out var half);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var q = ref particles[i];
            if (q.Color.A <= 0f || q.Size <= 0f) continue;
            var at = p.WorldPosition(q);
            if (p.VelocityStretch > 0f)
            {
                // A streak: as long as the way it flies in that many seconds, turned along its flight, its head on the particle.
                var v = p.SimulationSpace == SimulationSpace.World ? q.Velocity : Vector3.TransformNormal(q.Velocity, p.Transform.LocalToWorld);
                float speed = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
                if (speed > 1e-3f)
                {
                    var turn = Matrix4x4.CreateRotationZ(MathF.Atan2(v.Y, v.X)) * Matrix4x4.CreateTranslation(at);
                    var streak = new Vector2(q.Size + speed * p.VelocityStretch, q.Size * p.StreakWidth);
                    Quad(Sized(full, half, turn, streak), turn, streak, new Vector2(0.8f, 0.5f), Tint(q.Color), false, false);
                    continue;
                }
            }
            var place = Matrix4x4.CreateTranslation(at);
            var square = new Vector2(q.Size, q.Size);
            Quad(Sized(full, half, place, square), place, square, new Vector2(0.5f, 0.5f), Tint(q.Color), false, false);
        }
    }

    /// <summary>
    /// How wide the light edge on a figure's sky side is, in pixels at 720 rows (wider on taller targets,
    /// up to twice); 0 draws none. It is the figure's shape in the sky's colour, drawn just above and
    /// to either side of it before the figure itself: where it borders the sky, or another figure it
    /// stands in front of, a thin line of light parts the two.
    /// </summary>
    public float RimPixels { get; set; } = 1.5f;

    static readonly Vector2[] rimOffsets = [new(0f, 1f), new(-0.8f, 0.6f), new(0.8f, 0.6f)];

    /// <summary>How light the edge is at least (its luminance, 0 to 1): at night the sky's colour is lifted towards white until it is this light.</summary>
    public const float RimLeastLight = 0.5f;

    /// <summary>How much of the way to white the sky's colour is lifted at least, so the edge is lighter than the sky behind it.</summary>
    public const float RimLift = 0.35f;

    /// <summary>The light edge's colour: the sky's at the horizon (the fog's), lifted towards white (see <see cref="RimLift"/> and <see cref="RimLeastLight"/>).</summary>
    public static XColor RimColor(EColor sky)
    {
        float light = 0.2126f * sky.R + 0.7152f * sky.G + 0.0722f * sky.B;
        float lift = light < RimLeastLight ? (RimLeastLight - light) / (1f - light) : 0f;
        // Lifting by k takes the light to light + (1 − light) k, so both floors are met by the larger k.
        lift = MathF.Max(lift, RimLift);
        return new XColor(sky.R + (1f - sky.R) * lift, sky.G + (1f - sky.G) * lift, sky.B + (1f - sky.B) * lift, 1f);
    }

    EColor fogColor;

    void DrawSkeleton(SkeletonRendererBase k)
    {
        if (hold.TryGet(k, out var held, out _, out _))
        {
            foreach (ref readonly var p in held)
                if (p.Color.A > 0f && !string.IsNullOrEmpty(p.Picture))
                    Quad(Sized(p.Picture, p.World, p.Size), p.World, p.Size, p.Pivot, Tint(p.Color), false, false);
            return;
        }
        int n = k.PartCount;
        if (RimPixels > 0f && pixelScale > 0f)
        {
            float rows = Math.Clamp(viewport.Height / 720f, 1f, 2f);
            float reach = RimPixels * rows * pixelScale * MathF.Max(0.01f, batch.ViewDepth(k.Transform.Position));
            batch.SetSilhouette(RimColor(fogColor));
            foreach (var o in rimOffsets)
            {
                var shift = Matrix4x4.CreateTranslation(o.X * reach, o.Y * reach, 0f);
                for (int i = 0; i < n; i++)
                {
                    k.GetPart(i, out var part);
                    if (part.Color.A <= 0f || string.IsNullOrEmpty(part.Picture)) continue;
                    var world = part.World * shift;
                    Quad(Sized(part.Picture, world, part.Size), world, part.Size, part.Pivot, Tint(part.Color), false, false);
                }
            }
            batch.SetSilhouette(null);
        }
        for (int i = 0; i < n; i++)
        {
            k.GetPart(i, out var part);
            if (part.Color.A <= 0f || string.IsNullOrEmpty(part.Picture)) continue;
            Quad(Sized(part.Picture, part.World, part.Size), part.World, part.Size, part.Pivot, Tint(part.Color), false, false);
        }
    }
}
