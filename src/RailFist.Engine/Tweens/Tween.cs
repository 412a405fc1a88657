using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Timing;

namespace RailFist.Engine.Tweens;

public enum Axis { X, Y, Z }

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }

/// <summary>Anything with an opacity that a fade can drive (panel groups, sprites, texts).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}

/// <summary>One running tween: a move along one axis or a fade, in game or real time.</summary>
public sealed class Tween
{
    internal Transform? transform;
    internal bool local;
    internal Axis axis;
    internal IFadeable? fadeTarget;
    internal float from, to, duration, elapsed, delay;
    internal bool fromSet;
    internal Action? onComplete;

    public bool RealTime { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsDone { get; internal set; }

    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops the tween where it is; the completion callback does not run.</summary>
    public void Kill() => IsDone = true;

    internal float Read()
    {
        if (fadeTarget != null) return fadeTarget.Alpha;
        var p = local ? transform!.LocalPosition : transform!.Position;
        return axis switch { Axis.X => p.X, Axis.Y => p.Y, _ => p.Z };
    }

    internal void Write(float v)
    {
        if (fadeTarget != null) { fadeTarget.Alpha = v; return; }
        var p = local ? transform!.LocalPosition : transform!.Position;
        switch (axis) { case Axis.X: p.X = v; break; case Axis.Y: p.Y = v; break; default: p.Z = v; break; }
        if (local) transform!.LocalPosition = p; else transform!.Position = p;
    }

    internal static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };
}

/// <summary>Runs the scene's tweens after the routines of each frame.</summary>
public sealed class TweenRunner
{
    readonly Clock clock;
    readonly List<Tween> tweens = new();

    internal TweenRunner(Clock clock) => this.clock = clock;

    public int Count => tweens.Count;

    public Tween Move(Transform target, Axis axis, float to, float duration, bool local = false) =>
        Add(new Tween { transform = target, axis = axis, to = to, duration = duration, local = local });

    public Tween Fade(IFadeable target, float to, float duration) =>
        Add(new Tween { fadeTarget = target, to = to, duration = duration });

    Tween Add(Tween t)
    {
        tweens.Add(t);
        return t;
    }

    /// <summary>Kills every tween that drives this transform or fade target.</summary>
    public void Kill(object target)
    {
        foreach (var t in tweens) if (ReferenceEquals(t.transform, target) || ReferenceEquals(t.fadeTarget, target)) t.IsDone = true;
    }

    internal void Run()
    {
        int count = tweens.Count;
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsDone) continue;
            float dt = t.RealTime ? clock.RealDeltaTime : clock.DeltaTime;
            if (t.delay > 0f) { t.delay -= dt; continue; }
            if (!t.fromSet) { t.from = t.Read(); t.fromSet = true; }
            t.elapsed += dt;
            float k = t.duration <= 0f ? 1f : Mathf.Clamp01(t.elapsed / t.duration);
            t.Write(Mathf.LerpUnclamped(t.from, t.to, Tween.Apply(t.Ease, k)));
            if (k >= 1f)
            {
                t.IsDone = true;
                t.onComplete?.Invoke();
            }
        }
        tweens.RemoveAll(static t => t.IsDone);
    }

    internal void Clear() => tweens.Clear();
}

/// <summary>Short forms on the running scene: <c>Tweens.MoveY(transform, 3f, 1f).OnComplete(...)</c>.</summary>
public static class Tweens
{
    static TweenRunner R => Scene.Active.Tweens;
    public static Tween MoveX(Transform t, float to, float duration) => R.Move(t, Axis.X, to, duration);
    public static Tween MoveY(Transform t, float to, float duration) => R.Move(t, Axis.Y, to, duration);
    public static Tween MoveZ(Transform t, float to, float duration) => R.Move(t, Axis.Z, to, duration);
    public static Tween MoveLocalX(Transform t, float to, float duration) => R.Move(t, Axis.X, to, duration, local: true);
    public static Tween MoveLocalY(Transform t, float to, float duration) => R.Move(t, Axis.Y, to, duration, local: true);
    public static Tween Fade(IFadeable target, float to, float duration) => R.Fade(target, to, duration);
    public static void Kill(object target) => R.Kill(target);
}
