namespace RailFist.Engine.Animation;

/// <summary>A bone's local pose: rotation in degrees, offset from its rest position, scale.</summary>
public struct BonePose
{
    public float Rotation;
    public float X;
    public float Y;
    public float ScaleX;
    public float ScaleY;

    public static BonePose Rest(BoneData bone) => new() { Rotation = bone.Rotation, ScaleX = 1f, ScaleY = 1f };

    /// <summary>Blends towards <paramref name="to"/>; rotation takes the short way round.</summary>
    public static BonePose Lerp(in BonePose from, in BonePose to, float t)
    {
        float delta = to.Rotation - from.Rotation;
        delta -= 360f * MathF.Round(delta / 360f);
        return new BonePose
        {
            Rotation = from.Rotation + delta * t,
            X = from.X + (to.X - from.X) * t,
            Y = from.Y + (to.Y - from.Y) * t,
            ScaleX = from.ScaleX + (to.ScaleX - from.ScaleX) * t,
            ScaleY = from.ScaleY + (to.ScaleY - from.ScaleY) * t,
        };
    }
}
