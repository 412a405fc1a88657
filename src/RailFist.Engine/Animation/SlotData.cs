namespace RailFist.Engine.Animation;

/// <summary>
/// A named place on a bone where the game hangs item pictures ("weaponR" on the near hand). The
/// skeleton builds one child object per slot under its bone; <see cref="Depth"/> is its local z, so
/// a sprite in a slot sorts just in front of (negative) or just behind (positive) the whole figure.
/// </summary>
public sealed class SlotData
{
    public required string Name { get; init; }
    public required string Bone { get; init; }
    public int BoneIndex { get; internal set; }
    public float X { get; init; }
    public float Y { get; init; }
    /// <summary>Turn of the slot's frame on its bone, degrees (the hat slot turns upright on the head bone).</summary>
    public float Rotation { get; init; }
    public float Depth { get; init; }
}
