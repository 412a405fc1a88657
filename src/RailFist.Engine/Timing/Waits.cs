namespace RailFist.Engine.Timing;

/// <summary>What a routine yields to wait. A wait begins when the routine yields it.</summary>
public abstract class Wait
{
    internal virtual void Begin(Clock clock) { }
    internal abstract bool IsDone(Clock clock);
    internal virtual bool AtEndOfFrame => false;
}

/// <summary>Waits game seconds: it does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds : Wait
{
    readonly float seconds;
    double until;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    internal override void Begin(Clock clock) => until = clock.GameTimeExact + seconds;
    internal override bool IsDone(Clock clock) => clock.GameTimeExact >= until - 1e-7;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    readonly float seconds;
    double until;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    internal override void Begin(Clock clock) => until = clock.RealTimeExact + seconds;
    internal override bool IsDone(Clock clock) => clock.RealTimeExact >= until - 1e-7;
}

/// <summary>Resumes after the host has drawn the current frame.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool IsDone(Clock clock) => true;
    internal override bool AtEndOfFrame => true;
}

public sealed class WaitUntil : Wait
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal override bool IsDone(Clock clock) => condition();
}

public sealed class WaitWhile : Wait
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    internal override bool IsDone(Clock clock) => !condition();
}

/// <summary>Something that completes on its own (a web request): a routine can yield it and resume when done.</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
