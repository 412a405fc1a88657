using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Cameras;

/// <summary>How a shake looks: its length, size, speed and how many times a second it changes direction.</summary>
public readonly record struct ShakeParameters(float Duration, float Strength, float Frequency, float Rotation)
{
    public static readonly ShakeParameters Default = new(0.25f, 0.18f, 28f, 0.6f);
}

/// <summary>
/// Keeps the camera on a follow point in x and y (the depth is left to the match), with an overall
/// offset that frames the scene, smoothing in real time, and a shake layered on top.
/// </summary>
public sealed class CameraFollower : Component
{
    Vector2 smoothed;
    bool snapped;
    float shakeTime, shakeDuration;
    ShakeParameters shake;
    float shakeSeed;

    /// <summary>The point the camera follows.</summary>
    public Transform? FollowPoint { get; set; }

    /// <summary>Shifts the framing in world units; the game moves it for menus and finishing moves.</summary>
    public Vector2 OverallOffset { get; set; }

    /// <summary>The vertical part of <see cref="OverallOffset"/>.</summary>
    public float OverallOffsetY
    {
        get => OverallOffset.Y;
        set => OverallOffset = new Vector2(OverallOffset.X, value);
    }

    /// <summary>Fixed framing: where the follow point sits relative to the centre of the view.</summary>
    public Vector2 FramingOffset { get; set; }

    /// <summary>How fast the camera catches up, per second; 0 snaps.</summary>
    public float Smoothing { get; set; } = 6f;

    public bool FollowX { get; set; } = true;
    public bool FollowY { get; set; } = true;

    /// <summary>The offset the shake adds this frame (tests read it).</summary>
    public Vector3 ShakeOffset { get; private set; }
    public float ShakeRoll { get; private set; }
    public bool IsShaking => shakeTime < shakeDuration;

    public void Shake() => Shake(ShakeParameters.Default);

    public void Shake(ShakeParameters parameters)
    {
        shake = parameters;
        shakeTime = 0f;
        shakeDuration = Math.Max(0.01f, parameters.Duration);
        shakeSeed = CosmeticRng.Float(0f, 100f);
    }

    /// <summary>Jumps to the follow point without smoothing.</summary>
    public void Snap() => snapped = false;

    protected override void LateUpdate()
    {
        var pos = Transform.LocalPosition - ShakeOffset;
        if (FollowPoint != null)
        {
            var p = FollowPoint.Position;
            var target = new Vector2(p.X, p.Y) + OverallOffset - FramingOffset;
            float dt = Scene.Clock.RealDeltaTime;
            if (!snapped || Smoothing <= 0f) { smoothed = target; snapped = true; }
            else smoothed = Vector2.Lerp(smoothed, target, 1f - MathF.Exp(-Smoothing * dt));
            if (FollowX) pos.X = smoothed.X;
            if (FollowY) pos.Y = smoothed.Y;
        }

        // The shake decays over its duration; game time, so a pause freezes it.
        ShakeOffset = Vector3.Zero;
        ShakeRoll = 0f;
        if (IsShaking)
        {
            shakeTime += Scene.Clock.DeltaTime;
            float k = 1f - Mathf.Clamp01(shakeTime / shakeDuration);
            float t = shakeSeed + shakeTime * shake.Frequency;
            float amp = shake.Strength * k * k;
            ShakeOffset = new Vector3(Noise(t) * amp, Noise(t + 37.1f) * amp, 0f);
            ShakeRoll = Noise(t + 71.7f) * shake.Rotation * k * k;
        }
        Transform.LocalPosition = pos + ShakeOffset;
        Transform.LocalEulerZ = ShakeRoll;
    }

    /// <summary>Smooth noise in −1..1 from a sum of sines (cheap, no tables).</summary>
    static float Noise(float t) => (MathF.Sin(t * 1.7f) + MathF.Sin(t * 2.9f + 1.3f) * 0.6f) / 1.6f;
}
