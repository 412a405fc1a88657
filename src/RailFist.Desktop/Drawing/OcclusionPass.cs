using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using RailFist.Engine.Rendering;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Before the far-to-near walk: solid flat shapes are drawn near to far into the depth buffer as well,
/// so that what they hide is never filled; what lies below a screen line nearer solid shapes fill from
/// edge to edge is not even sent. The picture is the same with it or without it, only cheaper to fill.
/// </summary>
sealed class OcclusionPass
{
    readonly WorldFrame frame;
    readonly SpriteDrawer sprites;
    readonly MeshDrawer meshes;
    // What this pass drew of each item of the list being drawn.
    DrawnAhead[] drawnAhead = new DrawnAhead[256];
    bool ran;

    public OcclusionPass(WorldFrame frame, SpriteDrawer sprites, MeshDrawer meshes)
    {
        this.frame = frame;
        this.sprites = sprites;
        this.meshes = meshes;
    }

    /// <summary>Whether solid flat shapes hide what lies behind them through the depth buffer (the picture is the same either way).</summary>
    public bool Occlusion { get; set; } = true;

    /// <summary>Whether, with <see cref="Occlusion"/>, the parts of solid shapes below what nearer ones fill across the view are left out (the picture is the same either way).</summary>
    public bool Trim { get; set; } = true;

    /// <summary>Whether large pictures with an opaque middle draw that middle with the solid shapes, hiding what lies behind it (the picture is the same either way).</summary>
    public bool Cores { get; set; } = true;

    /// <summary>What the last <see cref="Run"/> drew of the item at <paramref name="index"/> (nothing when it did not run).</summary>
    public DrawnAhead Ahead(int index) => ran ? drawnAhead[index] : DrawnAhead.Nothing;

    /// <summary>
    /// Draws the solid shapes of <paramref name="items"/> from <paramref name="from"/> on, and then the kept
    /// backdrop picture behind them, when the target has a depth buffer; false (nothing drawn) when not.
    /// </summary>
    public bool Run(ReadOnlySpan<RenderItem> items, int from, Texture2D? backdrop)
    {
        var target = frame.Target;
        ran = Occlusion && target.Depth != DepthFormat.None;
        if (!ran) return false;
        var batch = frame.Batch;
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
        if (drawnAhead.Length < items.Length) drawnAhead = new DrawnAhead[Math.Max(items.Length, drawnAhead.Length * 2)];
        for (int i = items.Length - 1; i >= from; i--)
        {
            var r = items[i].Renderer;
            drawnAhead[i] = DrawnAhead.Nothing;
            if (r.DrawnByUi) continue;
            bool solidMesh = r is MeshRenderer mesh && Solid(mesh), solidSprite = !solidMesh && r is SpriteRenderer sprite && Solid(sprite);
            if (!solidMesh && !solidSprite && !(r is SpriteRenderer cored && CoreFirst(items, i, from, cored))) continue;
            batch.SetFogged(!r.IgnoresFog);
            frame.Light.Lit = !r.Unlit;
            frame.CutBelow = Trim && covered > -1f ? covered - margin : float.NegativeInfinity;
            batch.SetScissor(frame.CutBelow > -1f ? RowsAbove(frame.CutBelow) : null);
            if (solidMesh)
            {
                var m = (MeshRenderer)r;
                meshes.Draw(m, body: true, fringe: false);
                if (Trim) covered = MathF.Max(covered, CoveredBelow(m));
                drawnAhead[i] = DrawnAhead.Whole;
            }
            else if (solidSprite)
            {
                var sp = (SpriteRenderer)r;
                sprites.Draw(sp, PicturePart.All);
                if (Trim) covered = MathF.Max(covered, CoveredBelow(sp));
                drawnAhead[i] = DrawnAhead.Whole;
            }
            else
            {
                // A large picture's opaque middle hides what lies behind it like a solid shape;
                // the rest of it is drawn in its turn below.
                sprites.Draw((SpriteRenderer)r, PicturePart.Core);
                drawnAhead[i] = DrawnAhead.Core;
            }
        }
        frame.CutBelow = float.NegativeInfinity;
        batch.SetDepth(DepthUse.Test);
        if (backdrop != null)
        {
            // The kept backdrop lies behind everything still to come: it fills what the solid
            // shapes left open, above the line they fill the view below.
            batch.SetScissor(Trim && covered > -1f ? RowsAbove(covered - margin) : null);
            batch.DrawPicture(backdrop, depthTested: true);
        }
        batch.SetScissor(null);
        return true;
    }

    /// <summary>The target's rows above a view height (−1 bottom, 1 top).</summary>
    Microsoft.Xna.Framework.Rectangle RowsAbove(float y)
    {
        var target = frame.Target;
        int rows = Math.Clamp((int)MathF.Ceiling((1f - y) * 0.5f * target.Height), 0, target.Height);
        return new Microsoft.Xna.Framework.Rectangle(0, 0, target.Width, rows);
    }

    /// <summary>
    /// How high from the bottom of the view the solid mesh just drawn fills it from edge to edge (−1: not at all):
    /// the lowest point of its outline within the view, if the band below that lies inside the mesh.
    /// </summary>
    float CoveredBelow(MeshRenderer m) => CoveredBelow(frame.OutlineOf(m).Edges, m.Triangles, m.Vertices.Length);

    /// <summary>The same for any shape whose corners' clip positions are in the scratch, given its outline edges and its triangles.</summary>
    float CoveredBelow(ReadOnlySpan<int> edges, ReadOnlySpan<int> tris, int vertexCount)
    {
        var meshClip = frame.MeshClip;
        for (int i = 0; i < vertexCount; i++) if (meshClip[i].W <= 1e-6f) return -1f;
        float low = 1f;
        for (int e = 0; e < edges.Length; e += 3)
        {
            var a = Ndc(meshClip, edges[e]);
            var b = Ndc(meshClip, edges[e + 1]);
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
            if (Inside(probe, Ndc(meshClip, tris[t]), Ndc(meshClip, tris[t + 1]), Ndc(meshClip, tris[t + 2]))) return low;
        return -1f;
    }

    static Vector2 Ndc(Vector4[] clip, int i) => new(clip[i].X / clip[i].W, clip[i].Y / clip[i].W);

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
        s.Color.A >= 1f && !string.IsNullOrEmpty(s.Picture) && frame.Textures.Region(s.Picture).Solid;

    /// <summary>How high from the bottom of the view the solid sprite just drawn fills it from edge to edge (−1: not at all).</summary>
    float CoveredBelow(SpriteRenderer s)
    {
        var world = s.Transform.LocalToWorld;
        var size = s.WorldSize;
        float left = -s.Pivot.X * size.X, bottom = -s.Pivot.Y * size.Y;
        frame.EnsureScratch(4);
        var meshClip = frame.MeshClip;
        var viewProjection = frame.ViewProjection;
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector3(left + (k is 2 or 3 ? size.X : 0f), bottom + (k is 1 or 2 ? size.Y : 0f), 0f);
            meshClip[k] = Vector4.Transform(new Vector4(Vector3.Transform(corner, world), 1f), viewProjection);
        }
        return CoveredBelow(quadEdges, quadTriangles, 4);
    }

    static readonly int[] quadTriangles = [0, 1, 2, 0, 2, 3];
    static readonly int[] quadEdges = [0, 1, 2, 1, 2, 3, 2, 3, 0, 3, 0, 1];

    /// <summary>
    /// Whether the sprite at <paramref name="index"/> of the list draws its opaque core with the solid
    /// shapes. Not when anything drawn before it at its very depth could overlap the core: drawn in its
    /// turn against the depth buffer, that would land on top of the core instead of under it.
    /// </summary>
    bool CoreFirst(ReadOnlySpan<RenderItem> items, int index, int from, SpriteRenderer s)
    {
        if (!Cores || s.Color.A < 1f || string.IsNullOrEmpty(s.Picture) || frame.Hold.Holds(s)) return false;
        var region = frame.Textures.Region(s.Picture);
        if (region.CoreCount == 0) return false;
        (float X0, float Y0, float X1, float Y1)? core = null;
        float depth = items[index].Depth;
        float level = DepthLevel(frame.Batch.ViewDepth(s.Transform.Position));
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
            var (qx0, qy0, qx1, qy1) = PictureQuads.OnQuad(r, size, pivot, flipX, flipY);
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
}
