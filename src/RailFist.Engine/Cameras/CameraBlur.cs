using RailFist.Engine.Core;

namespace RailFist.Engine.Cameras;

/// <summary>
/// Blurs what the camera sees behind the menus. <see cref="BlurSize"/> runs from 0 (sharp) to 10
/// (fully blurred); the host draws the world blurred by that much, and the UI stays sharp.
/// </summary>
public sealed class CameraBlur : Component
{
    public const float MaxSize = 10f;

    float size;

    public float BlurSize
    {
        get => size;
        set => size = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxSize * 2f) : 0f;
    }

    /// <summary>0..1: how much of the blurred image the host shows.</summary>
    public float Strength => Enabled && GameObject.ActiveInHierarchy ? Math.Clamp(size / MaxSize, 0f, 1f) : 0f;
}
