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

/// <summary>
/// One running tween: a move along one axis or a fade, in game or real time. Tweens are reused once
/// done, so set one up in the statement that makes it and keep no reference to it.
/// </summary>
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

    /// <summary>Back to a blank tween for the next use; what it drove is let go.</summary>
    internal void Clear()
    {
        transform = null;
        local = false;
        axis = Axis.X;
        fadeTarget = null;
        from = to = duration = elapsed = delay = 0f;
        fromSet = false;
        onComplete = null;
        RealTime = false;
        Ease = Ease.OutQuad;
        IsDone = false;
    }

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
    // Enough for every menu fade and bar of a game over at once: they are made with the scene, and
    // finished tweens go back to the pool, so starting one during play allocates nothing.
    const int madeAtStart = 48;

    readonly Clock clock;
    readonly List<Tween> tweens = new(madeAtStart);
    readonly Stack<Tween> free = new(madeAtStart);

    internal TweenRunner(Scene scene)
    {
        clock = scene.Clock;
        scene.AfterRoutines += Run;
        scene.Ending += Clear;
        for (int i = 0; i < madeAtStart; i++) free.Push(new Tween());
    }

    public int Count => tweens.Count;

    public Tween Move(Transform target, Axis axis, float to, float duration, bool local = false)
    {
        var t = Take();
        t.transform = target;
        t.axis = axis;
        t.to = to;
        t.duration = duration;
        t.local = local;
        return t;
    }

    public Tween Fade(IFadeable target, float to, float duration)
    {
        var t = Take();
        t.fadeTarget = target;
        t.to = to;
        t.duration = duration;
        return t;
    }

    Tween Take()
    {
        var t = free.Count > 0 ? free.Pop() : new Tween();
        // A stale Kill on a pooled tween must not reach its next use.
        t.Clear();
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
        // Finished and killed tweens leave the list in order and go back to the pool.
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsDone) { tweens[kept++] = t; continue; }
            t.Clear();
            free.Push(t);
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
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

/// <summary>The scene's tweens, made with its first tween and run after its routines each frame.</summary>
public static class SceneTweens
{
    extension(Scene scene)
    {
        public TweenRunner Tweens => scene.Part(static s => new TweenRunner(s));
    }
}
