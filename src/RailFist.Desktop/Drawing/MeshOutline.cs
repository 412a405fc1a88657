namespace RailFist.Desktop.Drawing;

/// <summary>
/// The outline of a triangle mesh: every edge that only one triangle has, with the third corner of
/// that triangle (which says on which side the inside lies). The renderer hangs a soft fringe on
/// these edges, so flat shapes keep smooth edges without a multisampled frame.
/// </summary>
public sealed class MeshOutline
{
    readonly Dictionary<long, int> seen = new();
    int[] edges = new int[48];

    /// <summary>The mesh version this outline was found for.</summary>
    public int Version { get; private set; } = int.MinValue;

    /// <summary>How many outline edges there are.</summary>
    public int Count { get; private set; }

    /// <summary>The outline edges as (from, to, inside) vertex index triples.</summary>
    public ReadOnlySpan<int> Edges => edges.AsSpan(0, Count * 3);

    // A fingerprint of the triangles the outline was found for: a mesh whose points move or whose
    // colours change every frame (a fist's trail, the sky) keeps its triangles and so its outline.
    ulong shape;
    int shapeLength = -1;

    /// <summary>
    /// Brings the outline up to <paramref name="version"/> of a mesh with these triangles: found again
    /// only if the triangles themselves differ from those it was found for.
    /// </summary>
    public void Update(ReadOnlySpan<int> triangles, int version)
    {
        if (version == Version) return;
        ulong now = Fingerprint(triangles);
        if (now == shape && triangles.Length == shapeLength) { Version = version; return; }
        Find(triangles, version);
    }

    static ulong Fingerprint(ReadOnlySpan<int> triangles)
    {
        // FNV-1a over the indices.
        ulong h = 14695981039346656037UL;
        foreach (int i in triangles) h = (h ^ (uint)i) * 1099511628211UL;
        return h;
    }

    /// <summary>Finds the outline of <paramref name="triangles"/> (index triples) again.</summary>
    public void Find(ReadOnlySpan<int> triangles, int version)
    {
        Version = version;
        shape = Fingerprint(triangles);
        shapeLength = triangles.Length;
        seen.Clear();
        // An edge seen once is on the outline; seen twice it is inside (the slot is marked −1).
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                if (a == b) continue;
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (seen.TryGetValue(key, out int at)) seen[key] = -1;
                else seen[key] = t + k;
            }
        Count = 0;
        foreach (var at in seen.Values)
        {
            if (at < 0) continue;
            int t = at - at % 3, k = at % 3;
            if (edges.Length < (Count + 1) * 3) Array.Resize(ref edges, edges.Length * 2);
            edges[Count * 3] = triangles[t + k];
            edges[Count * 3 + 1] = triangles[t + (k + 1) % 3];
            edges[Count * 3 + 2] = triangles[t + (k + 2) % 3];
            Count++;
        }
    }
}
