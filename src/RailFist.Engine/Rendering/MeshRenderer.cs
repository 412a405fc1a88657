using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Tweens;

namespace RailFist.Engine.Rendering;

/// <summary>
/// A triangle mesh in the object's local space (the terrain band, the triangulated vector art).
/// The host uploads it again only when <see cref="Version"/> moves.
/// </summary>
public sealed class MeshRenderer : Renderer, IFadeable
{
    Vector3[] vertices = [];
    Vector2[] uvs = [];
    int[] triangles = [];
    Color[] colors = [];

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector2> Uvs => uvs;
    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>Per-vertex colours (a sky gradient), multiplied with <see cref="Color"/>; empty means white.</summary>
    public ReadOnlySpan<Color> Colors => colors;

    /// <summary>Sets per-vertex colours; an array that does not match the vertices is ignored (logged).</summary>
    public void SetColors(Color[]? newColors)
    {
        newColors ??= [];
        if (newColors.Length != 0 && newColors.Length != vertices.Length)
        {
            Log.Warning($"{Name}: mesh has {newColors.Length} colours for {vertices.Length} vertices; ignoring them");
            newColors = [];
        }
        colors = newColors;
        Version++;
    }

    /// <summary>Bumped whenever the mesh changes.</summary>
    public int Version { get; private set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The texture's resource name; empty draws the flat colour.</summary>
    public string Texture { get; set; } = "";

    /// <summary>How many times the texture repeats across the uvs (a uv scale).</summary>
    public Vector2 TextureRepeat { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// Replaces the mesh. The arrays are kept, not copied. Uvs of the wrong length become zeros and a
    /// triangle list that does not fit the vertices empties the mesh; both are logged.
    /// </summary>
    public void SetMesh(Vector3[]? newVertices, Vector2[]? newUvs, int[]? newTriangles)
    {
        newVertices ??= [];
        newTriangles ??= [];
        if (newUvs == null || newUvs.Length != newVertices.Length)
        {
            if (newUvs != null) Log.Warning($"{Name}: mesh has {newUvs.Length} uvs for {newVertices.Length} vertices; using zeros");
            newUvs = new Vector2[newVertices.Length];
        }
        if (!TrianglesFit(newTriangles, newVertices.Length))
        {
            Log.Warning($"{Name}: mesh triangles do not fit its {newVertices.Length} vertices; drawing nothing");
            newTriangles = [];
        }
        if (colors.Length != newVertices.Length) colors = [];
        vertices = newVertices;
        uvs = newUvs;
        triangles = newTriangles;
        Version++;
    }

    /// <summary>Call after changing vertex positions in place through <see cref="EditVertices"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The vertex array for in-place edits (a waving flag); call <see cref="MarkChanged"/> after.</summary>
    public Span<Vector3> EditVertices() => vertices;

    public void Clear() => SetMesh([], [], []);

    static bool TrianglesFit(int[] tris, int vertexCount)
    {
        if (tris.Length % 3 != 0) return false;
        foreach (int t in tris) if ((uint)t >= (uint)vertexCount) return false;
        return true;
    }
}
