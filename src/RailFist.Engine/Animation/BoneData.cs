namespace RailFist.Engine.Animation;

/// <summary>
/// One bone of a rig in its rest pose. A bone points along its own +x from its origin (the joint it
/// turns about); its part picture is drawn with the picture's pivot on that origin.
/// </summary>
public sealed class BoneData
{
    public required string Name { get; init; }
    public int Index { get; internal set; }
    /// <summary>Index of the parent bone, or -1 for a bone on the skeleton root.</summary>
    public int Parent { get; internal set; } = -1;
    public string? ParentName { get; init; }

    /// <summary>Length along +x in world units (where children usually sit; the ragdoll sizes bodies by it).</summary>
    public float Length { get; init; }
    /// <summary>Thickness across the bone in world units (ragdoll bodies).</summary>
    public float Width { get; init; } = 0.1f;

    /// <summary>Rest position in the parent's space (the skeleton root's for top bones: y = 0 at the soles).</summary>
    public float X { get; init; }
    public float Y { get; init; }
    /// <summary>Rest rotation relative to the parent, degrees counter-clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>The part picture ("Figures/Parts/torso"); empty draws nothing for this bone.</summary>
    public string Picture { get; init; } = "";
    /// <summary>Where the picture's pivot sits in the bone's space, and how the picture turns there.</summary>
    public float PartX { get; init; }
    public float PartY { get; init; }
    public float PartRotation { get; init; }

    /// <summary>The range of the local rotation that the ragdoll's joint allows, degrees.</summary>
    public float MinAngle { get; init; } = -45f;
    public float MaxAngle { get; init; } = 45f;
}
