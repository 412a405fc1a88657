using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// The body of the far hills. The terrain band is only a thin strip along the surface, which from
/// far away reads as a line; this fills the land under it down to <see cref="depth"/>, rebuilt
/// whenever the band's piece is rebuilt.
/// </summary>
public sealed class TerrainShade : Component
{
    public MeshRenderer? band;
    public float depth = 1500f;
    public Color topColor = Color.White;
    public Color bottomColor = Color.White;

    MeshRenderer shade = null!;
    int builtVersion = -1;
    // Rebuilt in place whenever the band changes; grown only when a piece has more samples than any before.
    Vector3[] vertices = [];
    Color[] colors = [];
    int[] triangles = [];
    Vector2[] zeroUvs = [];
    // The height of the band's bottom over each point of the shade (where its colour starts from).
    float[] hangsFrom = [];

    public MeshRenderer Shade => shade;

    protected override void Awake()
    {
        shade = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
    }

    /// <summary>Makes the buffers hold a band of <paramref name="samples"/> samples, so rebuilding allocates nothing.</summary>
    public void Reserve(int samples)
    {
        vertices = TerrainPieces.Room(vertices, VertexCount(samples));
        colors = TerrainPieces.Room(colors, VertexCount(samples));
        hangsFrom = TerrainPieces.Room(hangsFrom, VertexCount(samples));
        zeroUvs = TerrainPieces.Room(zeroUvs, VertexCount(samples));
        triangles = TerrainPieces.Room(triangles, IndexCount(samples));
    }

    // The band's row, then rows of half as many points each (one more where the count is even) down
    // to two, and the last row again at the depth: fewer than 2n + 2 log n + 4 points, and three
    // triangles to every two steps of a row.
    static int VertexCount(int samples) => samples * 2 + 2 * 32 + 4;
    static int IndexCount(int samples) => samples * 9 + 9 * 32 + 6;

    protected override void LateUpdate()
    {
        if (band == null || band.Version == builtVersion) return;
        builtVersion = band.Version;
        Rebuild(band.Vertices);
    }

    /// <summary>
    /// Hangs the shade from the band's bottom edge in rows of triangles that halve in number going
    /// down, each row about as deep as its triangles are wide, down to a last row reaching the depth.
    /// (Strips as narrow as the band's steps running the whole way down would each cross many of the
    /// tiles a software rasteriser sorts its triangles into, and cover every one only in part.) Every
    /// point of a row lies below the points above it, so no triangle folds over another, and
    /// neighbours share their corners: no point lies on another triangle's edge. Each point takes the
    /// colour the shade has there under its own sample of the band.
    /// </summary>
    void Rebuild(ReadOnlySpan<Vector3> bandVertices)
    {
        // The band keeps (top, bottom) pairs per sample; the shade hangs from each bottom.
        int samples = bandVertices.Length / 2;
        if (samples < 2) { shade.Clear(); return; }
        Reserve(samples);
        for (int k = 0; k < samples; k++)
        {
            vertices[k] = bandVertices[k * 2 + 1];
            colors[k] = topColor;
            hangsFrom[k] = vertices[k].Y;
        }
        float step = MathF.Abs(vertices[samples - 1].X - vertices[0].X) / (samples - 1);
        float floor = -depth;
        int row = 0, count = samples, t = 0;
        bool reached = false;
        for (int level = 1; count > 2 && level < 31 && !reached; level++)
        {
            // Every other point of the row, and its last: a step of the new width below the lowest of it and its neighbours.
            float drop = step * MathF.Pow(2f, level);
            int below = row + count, made = 0;
            for (int i = 0; i < count; i += 2)
            {
                Below(row, count, i, drop, floor, below + made++);
                if (i == count - 2) Below(row, count, count - 1, drop, floor, below + made++);
            }
            for (int i = 0, j = 0; i < count - 1; j++)
            {
                int a = row + i, low = below + j;
                if (i + 2 <= count - 1)
                {
                    // Two steps over one: a triangle hanging from each and one standing between them.
                    Triangle(ref t, a, a + 1, low);
                    Triangle(ref t, a + 1, a + 2, low + 1);
                    Triangle(ref t, a + 1, low + 1, low);
                    i += 2;
                }
                else
                {
                    // The row's last single step, over one as wide.
                    Triangle(ref t, a, a + 1, low);
                    Triangle(ref t, a + 1, low + 1, low);
                    i += 1;
                }
            }
            row = below;
            count = made;
            reached = true;
            for (int i = 0; i < count; i++) if (vertices[row + i].Y > floor) { reached = false; break; }
        }
        int end = row + count;
        if (!reached)
        {
            // The last row reaches down to the depth.
            for (int i = 0; i < count; i++)
            {
                var p = vertices[row + i];
                vertices[end + i] = new Vector3(p.X, floor, p.Z);
                colors[end + i] = bottomColor;
            }
            for (int i = 0; i + 1 < count; i++)
            {
                Triangle(ref t, row + i, row + i + 1, end + i);
                Triangle(ref t, row + i + 1, end + i + 1, end + i);
            }
            end += count;
        }
        // The shade has no picture: its uvs are zeros, from a buffer that is never written.
        shade.SetMesh(vertices, end, zeroUvs, triangles, t, colors);
    }

    /// <summary>The next row's point under point <paramref name="i"/> of the row, a drop below the lowest of it and its neighbours (so below both their edges).</summary>
    void Below(int row, int count, int i, float drop, float floor, int index)
    {
        var p = vertices[row + i];
        float y = p.Y;
        if (i > 0) y = MathF.Min(y, vertices[row + i - 1].Y);
        if (i < count - 1) y = MathF.Min(y, vertices[row + i + 1].Y);
        y = MathF.Max(y - drop, floor);
        vertices[index] = new Vector3(p.X, y, p.Z);
        hangsFrom[index] = hangsFrom[row + i];
        colors[index] = At(hangsFrom[index], y);
    }

    void Triangle(ref int t, int a, int b, int c)
    {
        triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
    }

    /// <summary>The shade's colour at <paramref name="y"/> under a band bottom at <paramref name="top"/>: the top colour there, the bottom colour at the depth.</summary>
    Color At(float top, float y)
    {
        float span = top + depth;
        float f = span > 1e-6f ? Math.Clamp((top - y) / span, 0f, 1f) : 0f;
        return Color.Lerp(topColor, bottomColor, f);
    }
}
