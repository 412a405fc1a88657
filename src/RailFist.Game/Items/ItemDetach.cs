using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Game.Items;

/// <summary>
/// Takes an item off a figure to the scene root, keeping exactly where and how it is drawn. The engine's
/// own re-parenting keeps a rotation that ignores mirroring, so an item dropped from a figure facing
/// left would flip its turn; here the pose is read back from the drawn matrix instead.
/// </summary>
public static class ItemDetach
{
    public static void KeepingPose(Transform item)
    {
        var m = item.LocalToWorld;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        // A mirrored matrix is a flip of x, then a turn: its x axis points against the turn.
        float angle = mirrored ? MathF.Atan2(-m.M12, -m.M11) : MathF.Atan2(m.M12, m.M11);
        var position = m.Translation;
        float z = item.LossyScale.Z;
        item.SetParent(null, worldPositionStays: false);
        item.LocalPosition = position;
        item.LocalEulerZ = angle * 180f / MathF.PI;
        item.LocalScale = new Vector3(mirrored ? -sx : sx, sy, z);
    }
}
