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
    int vertexCount, indexCount;
    bool hasColors;

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, vertexCount);
    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, indexCount);
    /// <summary>One tint per vertex, multiplied with <see cref="Color"/> (a sky gradient); empty tints nothing.</summary>
    public ReadOnlySpan<Color> Colors
    {
        get
        {
            PaintStaleColors();
            return hasColors ? colors.AsSpan(0, vertexCount) : ReadOnlySpan<Color>.Empty;
        }
    }

    /// <summary>
    /// Writes the vertex colours when they are next read after <see cref="MarkColorsStale"/>, not when
    /// they change: a look that moves every frame (twinkling stars) then costs nothing where nothing draws.
    /// </summary>
    public Action<Span<Color>>? ColorPainter { get; set; }

    bool colorsStale;

    /// <summary>The vertex colours are out of date: <see cref="ColorPainter"/> writes them at the next read.</summary>
    public void MarkColorsStale()
    {
        colorsStale = true;
        Version++;
    }

    void PaintStaleColors()
    {
        if (!colorsStale) return;
        colorsStale = false;
        if (hasColors) ColorPainter?.Invoke(colors.AsSpan(0, vertexCount));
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
    /// triangle list that does not fit the vertices empties the mesh; vertex colours of the wrong
    /// length are dropped. All three are logged.
    /// </summary>
    public void SetMesh(Vector3[]? newVertices, Vector2[]? newUvs, int[]? newTriangles, Color[]? newColors = null)
    {
        newVertices ??= [];
        newTriangles ??= [];
        if (newUvs != null && newUvs.Length != newVertices.Length)
        {
            Log.Warning($"{Name}: mesh has {newUvs.Length} uvs for {newVertices.Length} vertices; using zeros");
            newUvs = null;
        }
        if (newColors != null && newColors.Length != newVertices.Length)
        {
            Log.Warning($"{Name}: mesh has {newColors.Length} vertex colours for {newVertices.Length} vertices; tinting none");
            newColors = null;
        }
        SetMesh(newVertices, newVertices.Length, newUvs, newTriangles, newTriangles.Length, newColors);
    }

    /// <summary>
    /// Replaces the mesh with the first <paramref name="count"/> vertices (and their uvs and colours)
    /// and the first <paramref name="indices"/> triangle indices of buffers the caller keeps and reuses,
    /// so a mesh rebuilt over and over allocates nothing. The buffers are kept, not copied: the caller
    /// rewrites them only for the next SetMesh. Null uvs are zeros; null colours tint nothing.
    /// </summary>
    public void SetMesh(Vector3[] newVertices, int count, Vector2[]? newUvs, int[] newTriangles, int indices, Color[]? newColors = null)
    {
        count = Math.Clamp(count, 0, newVertices.Length);
        indices = Math.Clamp(indices, 0, newTriangles.Length);
        if (newUvs == null || newUvs.Length < count)
        {
            if (newUvs != null) Log.Warning($"{Name}: mesh has {newUvs.Length} uvs for {count} vertices; using zeros");
            // Zeros from a buffer of our own that only ever grows and is never written.
            if (zeroUvs.Length < count) zeroUvs = new Vector2[count];
            newUvs = zeroUvs;
        }
        if (!TrianglesFit(newTriangles.AsSpan(0, indices), count))
        {
            Log.Warning($"{Name}: mesh triangles do not fit its {count} vertices; drawing nothing");
            indices = 0;
        }
        if (newColors != null && newColors.Length < count)
        {
            Log.Warning($"{Name}: mesh has {newColors.Length} vertex colours for {count} vertices; tinting none");
            newColors = null;
        }
        vertices = newVertices;
        uvs = newUvs;
        triangles = newTriangles;
        colors = newColors ?? [];
        hasColors = newColors != null;
        vertexCount = count;
        indexCount = indices;
        Version++;
    }

    Vector2[] zeroUvs = [];

    /// <summary>Call after changing vertex positions in place through <see cref="EditVertices"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The vertex array for in-place edits (a waving flag); call <see cref="MarkChanged"/> after.</summary>
    public Span<Vector3> EditVertices() => vertices.AsSpan(0, vertexCount);

    /// <summary>The vertex colours for in-place edits (twinkling stars); call <see cref="MarkChanged"/> after.</summary>
    public Span<Color> EditColors()
    {
        PaintStaleColors();
        return hasColors ? colors.AsSpan(0, vertexCount) : Span<Color>.Empty;
    }

    public void Clear() => SetMesh([], [], []);

    static bool TrianglesFit(ReadOnlySpan<int> tris, int vertexCount)
    {
        if (tris.Length % 3 != 0) return false;
        foreach (int t in tris) if ((uint)t >= (uint)vertexCount) return false;
        return true;
    }
}
