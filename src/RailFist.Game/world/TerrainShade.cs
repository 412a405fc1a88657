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

    public MeshRenderer Shade => shade;

    protected override void Awake()
    {
        shade = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
    }

    /// <summary>Makes the buffers hold a band of <paramref name="samples"/> samples, so rebuilding allocates nothing.</summary>
    public void Reserve(int samples)
    {
        vertices = Terrain2D.Room(vertices, samples * 2);
        colors = Terrain2D.Room(colors, samples * 2);
        triangles = Terrain2D.Room(triangles, (samples - 1) * 6);
        zeroUvs = Terrain2D.Room(zeroUvs, samples * 2);
    }

    protected override void LateUpdate()
    {
        if (band == null || band.Version == builtVersion) return;
        builtVersion = band.Version;
        Rebuild(band.Vertices);
    }

    void Rebuild(ReadOnlySpan<Vector3> bandVertices)
    {
        // The band keeps (top, bottom) pairs per sample; the shade hangs from each bottom.
        int samples = bandVertices.Length / 2;
        if (samples < 2) { shade.Clear(); return; }
        Reserve(samples);
        for (int k = 0; k < samples; k++)
        {
            var b = bandVertices[k * 2 + 1];
            vertices[k * 2] = b;
            vertices[k * 2 + 1] = new Vector3(b.X, -depth, b.Z);
            colors[k * 2] = topColor;
            colors[k * 2 + 1] = bottomColor;
            if (k == 0) continue;
            int i = (k - 1) * 2, t = (k - 1) * 6;
            triangles[t] = i; triangles[t + 1] = i + 2; triangles[t + 2] = i + 1;
            triangles[t + 3] = i + 1; triangles[t + 4] = i + 2; triangles[t + 5] = i + 3;
        }
        // The shade has no picture: its uvs are zeros, from a buffer that is never written.
        shade.SetMesh(vertices, samples * 2, zeroUvs, triangles, (samples - 1) * 6, colors);
    }
}
