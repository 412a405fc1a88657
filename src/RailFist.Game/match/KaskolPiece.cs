/*
 * Eases a link toward a moving point beside its target; chained links therefore trail one another.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>One scarf link: hangs about its length behind what it hangs from and swings gently.</summary>
public sealed class KaskolPiece : Component
{
    public GameObject? target;
    public float factor = 1f;
    public float length = 0.1f;
    public float globalFactor = 1f;

    protected override void Update()
    {
        if (target == null) return;
        float t = Scene.Clock.GameTime;
        float f = factor * globalFactor;
        var own = Transform.Position;
        float p = Perlin.Noise(own.X, own.Y);
        // A larger f shortens the sideways gap: its base is 0.67 of length at f = 1, 0.37 at 1.9.
        var v = new Vector3(1f - f / 3f + f * (p - 1f) * MathF.Abs(MathF.Cos(t)) / 30f, -MathF.Abs(MathF.Sin(t) / 10f), 0f);
        var goal = target.Transform.Position - length * v;
        // Clamped so frames of 0.1 s or longer land on the goal without overshooting.
        Transform.Position = Vector3.Lerp(own, goal, Mathf.Clamp01(Scene.Clock.DeltaTime * 10f));
    }
}
