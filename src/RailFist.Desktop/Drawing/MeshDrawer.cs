using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Draws meshes: the triangles in view (cut below the line nearer solid shapes fill, while those are
/// drawn first), and along a flat mesh's outline a fringe about a pixel wide that smooths its edge.
/// </summary>
sealed class MeshDrawer : IWorldDrawer
{
    readonly WorldFrame frame;

    public MeshDrawer(WorldFrame frame) => this.frame = frame;

    public Type Kind => typeof(MeshRenderer);

    /// <summary>How wide the soft fringe on the edges of flat shapes is, in pixels (0: none).</summary>
    public float EdgeSoftness { get; set; } = 1f;

    public void Draw(Renderer renderer, DrawnAhead ahead) => Draw((MeshRenderer)renderer, body: ahead != DrawnAhead.Whole, fringe: true);

    /// <summary>Draws the mesh's triangles (<paramref name="body"/>) and its fringe (<paramref name="fringe"/>, where it is flat).</summary>
    public void Draw(MeshRenderer m, bool body, bool fringe)
    {
        var verts = m.Vertices;
        var tris = m.Triangles;
        if (tris.Length == 0 || m.Color.A <= 0f) return;
        var batch = frame.Batch;
        var textures = frame.Textures;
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
        bool flat = fringe && plain && EdgeSoftness > 0f && frame.PixelScale > 0f;
        if (!body && !flat) return;
        frame.EnsureScratch(verts.Length);
        var meshAt = frame.MeshAt;
        var meshClip = frame.MeshClip;
        var meshSide = frame.MeshSide;
        var meshSlot = frame.MeshSlot;
        var viewProjection = frame.ViewProjection;
        for (int i = 0; i < verts.Length; i++)
        {
            var p = Vector3.Transform(verts[i], world);
            meshAt[i] = p;
            meshClip[i] = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            meshSide[i] = WorldFrame.Outside(meshClip[i]);
            meshSlot[i] = -1;
        }
        float cutBelow = frame.CutBelow;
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
                    float da = Above(meshClip[a], cutBelow), db = Above(meshClip[b], cutBelow), dc = Above(meshClip[c], cutBelow);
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
                        batch.Vertex(meshAt[i], frame.Light.Tint(col), uv.X, uv.Y);
                    }
                    batch.Index(meshSlot[i]);
                }
            }
        }
        if (flat) DrawFringe(m, colors);
    }

    /// <summary>How far a clip position lies above the cut line, in clip space (negative below).</summary>
    static float Above(Vector4 clip, float cutBelow) => clip.Y - cutBelow * clip.W;

    /// <summary>
    /// A strip about a pixel wide along the outline of a flat mesh, from its colour to clear: the
    /// edge looks as smooth as a multisampled one. Its colours are premultiplied like the rest, so the
    /// stock fog (which scales the fog colour by alpha) leaves the clear side clear. Neighbouring
    /// edges share their corners; edges out of view are left out.
    /// </summary>
    void DrawFringe(MeshRenderer m, ReadOnlySpan<EColor> colors)
    {
        var edges = frame.OutlineOf(m).Edges;
        if (edges.Length == 0) return;
        var meshAt = frame.MeshAt;
        var meshSide = frame.MeshSide;
        var meshSlot = frame.MeshSlot;
        var fringeNormal = frame.FringeNormal;
        var fringeEdges = frame.FringeEdges;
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
        var batch = frame.Batch;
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
        var meshSlot = frame.MeshSlot;
        if (meshSlot[i] >= 0) return meshSlot[i];
        meshSlot[i] = next;
        next += 2;
        var c = colors.Length == m.Vertices.Length ? colors[i] * m.Color : m.Color;
        frame.Batch.Vertex(frame.MeshAt[i], frame.Light.Tint(c), 0f, 0f);
        frame.Batch.Vertex(frame.MeshAt[i] + Push(i), XColor.Transparent, 0f, 0f);
        return meshSlot[i];
    }

    /// <summary>How far an outline corner's fringe reaches out: a pixel, along the corner's mitre (capped at sharp spikes).</summary>
    Vector3 Push(int i)
    {
        var n = frame.FringeNormal[i];
        float length = n.Length();
        if (length < 1e-6f) return Vector3.Zero;
        float mitre = Math.Clamp(frame.FringeEdges[i] / length, 1f, 2.5f);
        var p = frame.MeshAt[i];
        var viewProjection = frame.ViewProjection;
        float w = p.X * viewProjection.M14 + p.Y * viewProjection.M24 + p.Z * viewProjection.M34 + viewProjection.M44;
        float reach = EdgeSoftness * frame.PixelScale * MathF.Abs(w) * mitre / length;
        return new Vector3(n.X * reach, n.Y * reach, 0f);
    }
}
