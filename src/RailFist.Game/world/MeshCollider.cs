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

    public Vector3[] Vertices { get; private set; } = [];
    public int[] Triangles { get; private set; } = [];

    /// <summary>Bumped whenever the shape changes.</summary>
    public int Version { get; private set; }

    public void SetShape(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices ?? [];
        Triangles = triangles ?? [];
        Version++;
    }
}
