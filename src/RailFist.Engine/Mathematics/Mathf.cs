/*
 * Stateless float helpers for clamping, blending, stepping and wrapping values. Several build on
 * Clamp01 or Repeat, so a change to either reaches the others.
 */
namespace RailFist.Engine.Mathematics;

/// <summary>Small float helpers the rules are written in.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// The equality test avoids dividing by zero. The ends may be reversed: from 10 to 0, the value
    /// 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning the target itself once it is within reach prevents overshooting and jitter
        // around it.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Sign with sign(0) = +1, the convention the side rules use.</summary>
    public static int Sign(float v) => v >= 0f ? 1 : -1;

    /// <summary>
    /// Floor makes negative input wrap upwards: Repeat(-1, 3) gives 2. The clamp catches rounding
    /// just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Rises to length and falls back over a period of twice that: PingPong(5, 3) gives 1.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// The cubic has zero slope at both ends, so motion starts and stops gently.
    /// </summary>
    public static float SmoothStep(float a, float b, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return a + (b - a) * t; }
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-5f;

    public static System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
        System.Numerics.Vector3.Lerp(a, b, Clamp01(t));
}
