using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Game.World;

/// <summary>
/// A collision shape given as a triangle mesh, with the physics material it was set up with. Nothing in
/// the fight touches the far terrain, so this only keeps the shape for whoever wants to collide with it.
/// </summary>
public sealed class MeshCollider : Component
{
    public object? physicsMaterial;

    Vector3[] vertices = [];
    int[] triangles = [];
    int vertexCount, indexCount;

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, indexCount);

    /// <summary>Bumped whenever the shape changes.</summary>
    public int Version { get; private set; }

    public void SetShape(Vector3[] vertices, int[] triangles) => SetShape(vertices ?? [], vertices?.Length ?? 0, triangles ?? [], triangles?.Length ?? 0);

    /// <summary>The shape from the first counts of buffers the caller keeps (kept, not copied).</summary>
    public void SetShape(Vector3[] vertices, int count, int[] triangles, int indices)
    {
        this.vertices = vertices;
        this.triangles = triangles;
        vertexCount = Math.Clamp(count, 0, vertices.Length);
        indexCount = Math.Clamp(indices, 0, triangles.Length);
        Version++;
    }
}
