using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>
/// One scarf link: hangs about its length behind what it hangs from and swings gently in the wind. On a
/// fallen fighter it hangs down instead, never further than its length from the link above (so the
/// scarf falls with the body rather than standing off it), and comes to rest on the roof.
/// </summary>
public sealed class ScarfLink : Component
{
    public GameObject? target;
    public float factor = 1f;
    public float length = 0.1f;
    public float globalFactor = 1f;
    /// <summary>The scarf it belongs to (how limp it is) and the roof it lies on (the fighter's feet).</summary>
    public Scarf? line;
    public Transform? floor;

    protected override void Update()
    {
        if (target == null) return;
        float t = Scene.Clock.GameTime;
        float f = factor * globalFactor;
        var own = Transform.Position;
        float p = Perlin.Noise(own.X, own.Y);
        var v = new Vector3(1f - f / 3f + f * (p - 1f) * MathF.Abs(MathF.Cos(t)) / 30f, -MathF.Abs(MathF.Sin(t) / 10f), 0f);
        var from = target.Transform.Position;
        var goal = from - length * v;
        float limp = line?.limp ?? 0f;
        float rate = 10f;
        if (limp > 0f)
        {
            // Hanging: down from the link above, trailing a little in the wind.
            var hang = from + new Vector3(-0.3f * length, -length, 0f);
            goal = Vector3.Lerp(goal, hang, limp);
            rate += 20f * limp;
        }
        var next = Vector3.Lerp(own, goal, Mathf.Clamp01(Scene.Clock.DeltaTime * rate));
        if (limp > 0f)
        {
            if (floor != null) next.Y = MathF.Max(next.Y, floor.Position.Y + 0.02f);
            // Cloth does not stretch: the link stays within its length of the one above.
            var d = new Vector2(next.X - from.X, next.Y - from.Y);
            float reach = length * (1f + 0.1f * (1f - limp));
            if (d.Length() > reach)
            {
                d *= reach / d.Length();
                next = new Vector3(from.X + d.X, from.Y + d.Y, next.Z);
            }
        }
        Transform.Position = next;
    }
}
