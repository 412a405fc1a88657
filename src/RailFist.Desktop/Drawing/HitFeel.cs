using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Match;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// The weight of a landed blow, drawn by the window alone: for <see cref="HoldSeconds"/> the fighter and
/// the enemy he struck are drawn in the pose they had at the blow (a hit-stop), and the view is kicked
/// 2–3 pixels the way the strike went and eases back within <see cref="KickSeconds"/>. The game never
/// sees any of it: the blow is heard of through the fighter's <see cref="Fighter.Struck"/>
/// event, the timing is the window's real time, and the camera, the figures and every clock the rules
/// read go on untouched; only what is drawn holds and moves.
/// </summary>
public sealed class HitFeel
{
    /// <summary>How long the two figures hold their drawn pose after a blow lands (40–60 ms reads as weight, not as a stutter).</summary>
    public const double HoldSeconds = 0.05;

    /// <summary>How long the view stays kicked at full (about two frames), and when it is back in place.</summary>
    public const double KickFullSeconds = 0.03, KickSeconds = 0.12;

    readonly Action<StrikeOutcome> onStruck;
    Fighter? watched;
    bool pending;
    int pendingSide;
    Enemy? pendingTarget;
    double blowAt = double.NegativeInfinity;

    public HitFeel() => onStruck = OnStruck;

    /// <summary>Whether blows are felt at all (off: the window draws the game exactly as it stands).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The side the last blow went to (−1 left, +1 right).</summary>
    public int Side { get; private set; }

    /// <summary>The two figures of the last blow: the fighter and the enemy struck.</summary>
    public GameObject? Striker { get; private set; }
    public GameObject? Struck { get; private set; }

    /// <summary>Listens to <paramref name="fighter"/> (the running game's), and to no fighter before it.</summary>
    public void Watch(Fighter? fighter)
    {
        if (ReferenceEquals(fighter, watched)) return;
        if (watched != null) watched.Struck -= onStruck;
        watched = fighter;
        if (fighter != null) fighter.Struck += onStruck;
        pending = false;
        pendingTarget = null;
        Striker = Struck = null;
        blowAt = double.NegativeInfinity;
    }

    // Only a blow that lands on an enemy is felt: a whiff, a soul caught, a finishing move (which has its own shake) are not.
    void OnStruck(StrikeOutcome strike)
    {
        if (strike.Target == null || watched == null) return;
        pending = true;
        pendingSide = watched.side;
        pendingTarget = strike.Target;
    }

    /// <summary>
    /// Once per drawn frame, at the window's real time: a blow heard of since the last frame starts the
    /// hold and the kick now. True when this is the blow's frame (the figures' pose is to be kept).
    /// </summary>
    public bool BeginFrame(double now)
    {
        if (!pending) return false;
        pending = false;
        var target = pendingTarget;
        pendingTarget = null;
        if (!Enabled || watched == null || target == null) return false;
        blowAt = now;
        Side = pendingSide;
        Striker = watched.GameObject;
        Struck = target.GameObject;
        return true;
    }

    /// <summary>Whether the figures of the last blow are drawn as they were at it.</summary>
    public bool Holding(double now) => Enabled && now >= blowAt && now - blowAt < HoldSeconds;

    /// <summary>How far the view is kicked now, in pixels of a frame <paramref name="height"/> tall, signed by the strike's side.</summary>
    public float KickPixels(double now, int height)
    {
        double t = now - blowAt;
        if (!Enabled || !(t >= 0) || t >= KickSeconds) return 0f;
        // 2 px in a 720-line frame, 3 px at 1080 and above.
        float full = Math.Clamp(height / 360f, 2f, 3f);
        float back = (float)Math.Clamp((t - KickFullSeconds) / (KickSeconds - KickFullSeconds), 0, 1);
        float ease = 1f - back * back * (3f - 2f * back);
        return Side * full * ease;
    }

    /// <summary>
    /// The view as kicked: the camera's view moved along its own x so that things at the depth of the
    /// fight plane (<paramref name="fightPlane"/>, world) shift by <paramref name="pixels"/>; farther
    /// things shift less, as when a camera itself is knocked.
    /// </summary>
    public static Matrix4x4 Kicked(in Matrix4x4 view, in Matrix4x4 projection, Vector3 fightPlane, float pixels, int height)
    {
        if (pixels == 0f || height <= 0) return view;
        float depth = MathF.Abs(Vector3.Transform(fightPlane, view).Z);
        float m22 = MathF.Abs(projection.M22);
        if (depth < 1e-4f || m22 < 1e-6f) return view;
        // A view-space length L at depth w covers L × M22 × height / (2 w) pixels.
        float shift = pixels * 2f * depth / (m22 * height);
        return view * Matrix4x4.CreateTranslation(shift, 0f, 0f);
    }
}

/// <summary>
/// The drawn pose of a few figures, kept from one frame: each skeleton's parts and each sprite it
/// carries (items, belt, kind cues), as they were drawn then. A blow's own flash and sparks are not
/// kept: they play on over the held figures. Reused from blow to blow, so holding allocates nothing
/// once it has held the largest pair of figures.
/// </summary>
sealed class FigureHold
{
    readonly record struct Kept(int First, int Count, bool FlipX, bool FlipY);

    readonly Dictionary<Renderer, Kept> kept = new(64, ReferenceEqualityComparer.Instance);
    DrawablePart[] parts = new DrawablePart[256];
    int used;

    public bool Active { get; private set; }

    public void Clear()
    {
        kept.Clear();
        used = 0;
        Active = false;
    }

    /// <summary>Keeps what the renderers in <paramref name="items"/> under <paramref name="a"/> or <paramref name="b"/> draw now.</summary>
    public void Capture(ReadOnlySpan<RenderItem> items, GameObject? a, GameObject? b)
    {
        Clear();
        foreach (ref readonly var item in items)
        {
            var r = item.Renderer;
            if (r.DrawnByUi || r is not (SkeletonRendererBase or SpriteRenderer) || !Under(r.Transform, a, b)) continue;
            if (r is SkeletonRendererBase k)
            {
                int first = used;
                Ensure(used + k.PartCount);
                for (int i = 0; i < k.PartCount; i++) k.GetPart(i, out parts[used++]);
                kept[r] = new Kept(first, k.PartCount, false, false);
            }
            else
            {
                var s = (SpriteRenderer)r;
                Ensure(used + 1);
                parts[used] = new DrawablePart { Picture = s.Picture!, World = s.Transform.LocalToWorld, Size = s.WorldSize, Pivot = s.Pivot, Color = s.Color };
                kept[r] = new Kept(used++, 1, s.FlipX, s.FlipY);
            }
        }
        Active = kept.Count > 0;
    }

    /// <summary>The kept parts of <paramref name="r"/>, when it is one of the held figures'.</summary>
    public bool TryGet(Renderer r, out ReadOnlySpan<DrawablePart> drawn, out bool flipX, out bool flipY)
    {
        if (Active && kept.TryGetValue(r, out var k))
        {
            drawn = parts.AsSpan(k.First, k.Count);
            flipX = k.FlipX;
            flipY = k.FlipY;
            return true;
        }
        drawn = default;
        flipX = flipY = false;
        return false;
    }

    public bool Holds(Renderer r) => Active && kept.ContainsKey(r);

    // Below one of the figures' roots, and not inside a blow's own effect.
    static bool Under(Transform? t, GameObject? a, GameObject? b)
    {
        for (; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.GetComponent<HitImpact>() != null) return false;
            if (ReferenceEquals(o, a) || ReferenceEquals(o, b)) return true;
        }
        return false;
    }

    void Ensure(int count)
    {
        if (parts.Length < count) Array.Resize(ref parts, Math.Max(count, parts.Length * 2));
    }
}
