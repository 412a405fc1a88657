using System.Numerics;

namespace RailFist.Engine.Animation;

/// <summary>
/// A figure's bones (parents always before their children), the order their parts are drawn in
/// (back to front) and the slots items hang in.
/// </summary>
public sealed class Rig
{
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    internal Rig(List<BoneData> bones, int[] drawOrder, List<SlotData> slots)
    {
        Bones = bones;
        DrawOrder = drawOrder;
        Slots = slots;
        foreach (var b in bones) byName[b.Name] = b.Index;
    }

    public IReadOnlyList<BoneData> Bones { get; }
    /// <summary>Bone indices whose parts are drawn, back to front.</summary>
    public IReadOnlyList<int> DrawOrder { get; }
    public IReadOnlyList<SlotData> Slots { get; }

    /// <summary>The index of a bone, or -1.</summary>
    public int IndexOf(string name) => name != null && byName.TryGetValue(name, out int i) ? i : -1;

    public BoneData? Find(string name) { int i = IndexOf(name); return i < 0 ? null : Bones[i]; }

    /// <summary>Each bone's local matrix from its pose: scale, rotate, then move to rest position plus offset.</summary>
    public Matrix3x2 LocalMatrix(int bone, in BonePose pose)
    {
        var b = Bones[bone];
        return Matrix3x2.CreateScale(pose.ScaleX, pose.ScaleY)
            * Matrix3x2.CreateRotation(pose.Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(b.X + pose.X, b.Y + pose.Y);
    }

    /// <summary>Every bone's matrix in the skeleton root's space (tools and tests; the scene uses transforms).</summary>
    public void ComputeWorld(ReadOnlySpan<BonePose> poses, Span<Matrix3x2> world)
    {
        for (int i = 0; i < Bones.Count; i++)
        {
            var local = LocalMatrix(i, poses[i]);
            int p = Bones[i].Parent;
            world[i] = p < 0 ? local : local * world[p];
        }
    }

    /// <summary>The matrix that places bone <paramref name="bone"/>'s part picture pivot, in the bone's space.</summary>
    public Matrix3x2 PartMatrix(int bone)
    {
        var b = Bones[bone];
        return Matrix3x2.CreateRotation(b.PartRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(b.PartX, b.PartY);
    }
}
