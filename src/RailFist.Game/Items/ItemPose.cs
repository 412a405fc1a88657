using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Game.Items;

/// <summary>Where one item picture sits in its slot: local position (depth 0), turn about z in degrees, and scale.</summary>
public struct ItemPose
{
    public Vector3 position;
    public float rotation;
    public Vector3 scale;

    public ItemPose(PlacementVector position, float rotation, PlacementVector scale)
    {
        this.position = new Vector3(position.x, position.y, 0f);
        this.rotation = float.IsFinite(rotation) ? rotation : 0f;
        this.scale = new Vector3(scale.x, scale.y, 1f);
    }

    public readonly void ApplyTo(Transform transform)
    {
        transform.LocalPosition = position;
        transform.LocalEulerZ = rotation;
        transform.LocalScale = scale;
    }

    public override readonly string ToString() => $"at ({position.X}, {position.Y}) turned {rotation} scaled ({scale.X}, {scale.Y})";
}
