using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// Builds one piece of terrain at a time: half-cosine curves between key points, sampled at most
/// <see cref="terrainSegmentWidth"/> apart, as a textured band <see cref="textureSize"/> thick, plus a
/// collision body that reaches far below the surface.
/// </summary>
public sealed class TerrainPieces
{
    const float colliderReach = 5000f;
    const float colliderDepth = 100f;

    public readonly TerrainGenerator terrainGenerator;
    internal int fromKeyPointIndex, toKeyPointIndex;
    public int terrainSegmentWidth = 20;
    public int textureSize = 10;

    public TerrainPieces() : this(new TerrainGenerator()) { }

    public TerrainPieces(TerrainGenerator generator) => terrainGenerator = generator;

    /// <summary>
    /// Each piece's mesh and collision buffers, kept and grown as needed: a piece is rebuilt in place
    /// over the arrays its mesh already holds, so recycling the terrain allocates nothing once every
    /// piece has been built at its largest.
    /// </summary>
    sealed class PieceBuffers
    {
        public Vector3[] vertices = [], colliderVertices = [];
        public Vector2[] uvs = [];
        public int[] triangles = [], colliderTriangles = [];
    }

    readonly Dictionary<MeshRenderer, PieceBuffers> buffers = new();
    readonly List<Vector3> top = new();

    PieceBuffers BuffersOf(MeshRenderer mesh)
    {
        if (!buffers.TryGetValue(mesh, out var b)) buffers[mesh] = b = new PieceBuffers();
        return b;
    }

    /// <summary>An array of at least <paramref name="length"/>, the old one when it is long enough (grown by half again otherwise).</summary>
    internal static T[] Room<T>(T[] array, int length) => array.Length >= length ? array : new T[Math.Max(length, array.Length * 3 / 2)];

    /// <summary>
    /// The most samples a piece reaching <paramref name="pieceWidth"/> past the end of the one before can
    /// have: it runs on to the next key point (at most one widest gap more), the first piece starts at
    /// the generator's first key point, and each key point gap adds at most one sample to its steps.
    /// </summary>
    public int MostSamples(float pieceWidth)
    {
        var g = terrainGenerator;
        float widestGap = 3f * (g.minDeltaX + g.rangeDeltaX);
        float span = pieceWidth + widestGap + MathF.Max(0f, -g.FirstX);
        int gaps = (int)MathF.Ceiling(span / MathF.Max(1f, 3f * g.minDeltaX)) + 2;
        return 1 + StepsFor(span) + gaps;
    }

    /// <summary>Makes the buffers of <paramref name="mesh"/> hold <paramref name="samples"/> samples, so building pieces up to that size allocates nothing.</summary>
    public void Reserve(MeshRenderer mesh, int samples)
    {
        var b = BuffersOf(mesh);
        b.vertices = Room(b.vertices, samples * 2);
        b.uvs = Room(b.uvs, samples * 2);
        b.triangles = Room(b.triangles, (samples - 1) * 6);
        // The collider's outline is the surface and one point below each end.
        b.colliderVertices = Room(b.colliderVertices, (samples + 2) * 2);
        b.colliderTriangles = Room(b.colliderTriangles, (samples + 2) * 6);
        if (top.Capacity < samples + 2) top.Capacity = samples + 2;
    }

    public int FromKeyPointIndex => fromKeyPointIndex;
    public int ToKeyPointIndex => toKeyPointIndex;

    /// <summary>Builds the next piece, from where the last one ended to the first key point at or beyond <paramref name="width"/>.</summary>
    public void GenerateMeshWithWidth(float width, MeshRenderer meshFilter)
    {
        terrainGenerator.ResetToLastUsedIndex(toKeyPointIndex);
        fromKeyPointIndex = 0;
        toKeyPointIndex = 1;
        while (width > terrainGenerator[toKeyPointIndex].X)
        {
            if (toKeyPointIndex >= TerrainGenerator.capacity - 1)
            {
                Log.Error($"terrain: a piece up to {width} needs more than {TerrainGenerator.capacity} key points; cut short");
                break;
            }
            toKeyPointIndex++;
        }
        DrawMesh(meshFilter);
    }

    /// <summary>Number of samples on a segment of this width: steps no longer than the segment width, at least one.</summary>
    public int StepsFor(float segmentWidth) => Math.Max(1, (int)MathF.Ceiling(segmentWidth / terrainSegmentWidth));

    public void DrawMesh(MeshRenderer meshFilter)
    {
        if (meshFilter == null) { Log.Warning("terrain: no mesh to draw into"); return; }
        int samples = 1;
        for (int k = fromKeyPointIndex; k < toKeyPointIndex; k++)
            samples += StepsFor(terrainGenerator[k + 1].X - terrainGenerator[k].X);

        float z = terrainGenerator.zPositionOfTerrain;
        var b = BuffersOf(meshFilter);
        var vertices = b.vertices = Room(b.vertices, samples * 2);
        var uvs = b.uvs = Room(b.uvs, samples * 2);
        var triangles = b.triangles = Room(b.triangles, (samples - 1) * 6);
        top.Clear();
        int sample = 0;
        for (int k = fromKeyPointIndex; k < toKeyPointIndex; k++)
        {
            var a = terrainGenerator[k];
            var e = terrainGenerator[k + 1];
            int n = StepsFor(e.X - a.X);
            // Segments share their joining key point: only the first segment adds its j = 0.
            for (int j = k == fromKeyPointIndex ? 0 : 1; j <= n; j++)
            {
                float sx = a.X + j * (e.X - a.X) / n;
                float sy = (a.Y + e.Y) / 2f + (a.Y - e.Y) / 2f * MathF.Cos(MathF.PI * j / n);
                vertices[sample * 2] = new Vector3(sx, sy, z);
                uvs[sample * 2] = new Vector2(sx / textureSize, 1f);
                vertices[sample * 2 + 1] = new Vector3(sx, sy - textureSize, z);
                uvs[sample * 2 + 1] = new Vector2(sx / textureSize, 0f);
                top.Add(vertices[sample * 2]);
                if (sample > 0)
                {
                    int i = (sample - 1) * 2;
                    int t = (sample - 1) * 6;
                    triangles[t] = i + 2; triangles[t + 1] = i + 1; triangles[t + 2] = i;
                    triangles[t + 3] = i + 3; triangles[t + 4] = i + 1; triangles[t + 5] = i + 2;
                }
                sample++;
            }
        }
        meshFilter.SetMesh(vertices, samples * 2, uvs, triangles, (samples - 1) * 6);
        AddMeshCollider(meshFilter, top, false);
    }

    /// <summary>
    /// Closes the surface line into an outline reaching 5000 down (up for a ceiling) on both ends, and
    /// extrudes it 100 deep into side walls: the collision shape of the piece.
    /// </summary>
    public void AddMeshCollider(MeshRenderer meshFilter, List<Vector3> borderVerts, bool isTop)
    {
        if (borderVerts == null || borderVerts.Count == 0) { Log.Warning("terrain: no surface to build a collider from"); return; }
        float d = isTop ? colliderReach : -colliderReach;
        var first = borderVerts[0];
        var last = borderVerts[^1];
        borderVerts.Insert(0, new Vector3(first.X, first.Y + d, first.Z));
        borderVerts.Add(new Vector3(last.X, last.Y + d, first.Z));

        int m = borderVerts.Count;
        float backZ = terrainGenerator.zPositionOfTerrain + colliderDepth;
        var b = BuffersOf(meshFilter);
        var vertices = b.colliderVertices = Room(b.colliderVertices, m * 2);
        for (int i = 0; i < m; i++)
        {
            vertices[i] = borderVerts[i];
            vertices[m + i] = new Vector3(borderVerts[i].X, borderVerts[i].Y, backZ);
        }
        var triangles = b.colliderTriangles = Room(b.colliderTriangles, m * 6);
        for (int i = 0; i < m; i++)
        {
            int t = (i + 1) % m;
            int o = i * 6;
            if (isTop)
            {
                triangles[o] = i; triangles[o + 1] = t; triangles[o + 2] = m + t;
                triangles[o + 3] = i; triangles[o + 4] = m + i; triangles[o + 5] = m + t;
            }
            else
            {
                triangles[o] = i; triangles[o + 1] = m + i; triangles[o + 2] = m + t;
                triangles[o + 3] = i; triangles[o + 4] = m + t; triangles[o + 5] = t;
            }
        }
        var collider = meshFilter.GameObject.GetComponent<MeshCollider>();
        if (collider == null) { Log.Warning($"terrain: {meshFilter.Name} has no mesh collider"); return; }
        collider.SetShape(vertices, m * 2, triangles, m * 6);
    }
}
