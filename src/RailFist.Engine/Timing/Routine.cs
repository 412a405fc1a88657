using System.Collections;

namespace RailFist.Engine.Timing;

/// <summary>A running routine: a C# iterator that yields waits. Yield null for the next frame, a
/// <see cref="Wait"/>, another IEnumerator (runs nested), a <see cref="Routine"/> or an <see cref="IAsyncWait"/>.</summary>
public sealed class Routine
{
    // The body runs at the bottom; bodies it yields run above it. Most routines never nest, so the
    // stack is made only for the first nested one.
    IEnumerator? body;
    Stack<IEnumerator>? nested;

    internal Routine(IScheduleOwner owner, IEnumerator body, long order)
    {
        Owner = owner;
        Order = order;
        this.body = body;
    }

    public IScheduleOwner Owner { get; }
    public bool IsDone { get; internal set; }
    internal long Order { get; }
    internal object? Current { get; private set; }
    internal int WaitBeganFrame { get; private set; }

    /// <summary>Runs the routine to its next yield. Returns false when it has finished.</summary>
    internal bool Step(Clock clock)
    {
        while (true)
        {
            bool inner = nested != null && nested.Count > 0;
            var top = inner ? nested!.Peek() : body;
            if (top == null) break;
            if (!top.MoveNext())
            {
                if (inner) nested!.Pop(); else body = null;
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator child)
            {
                (nested ??= new Stack<IEnumerator>()).Push(child);
                continue;
            }
            Current = yielded;
            WaitBeganFrame = clock.FrameCount;
            if (yielded is Wait w) w.Begin(clock);
            return true;
        }
        Current = null;
        IsDone = true;
        return false;
    }

    /// <summary>Whether the current wait allows a resume now. A wait never ends in the frame it began,
    /// except a wait for the end of that frame.</summary>
    internal bool CanResume(Clock clock, bool endOfFrame)
    {
        switch (Current)
        {
            case Wait w when w.AtEndOfFrame:
                return endOfFrame;
            case Wait w:
                return !endOfFrame && clock.FrameCount > WaitBeganFrame && w.IsDone(clock);
            case Routine r:
                return !endOfFrame && r.IsDone;
            case IAsyncWait a:
                return !endOfFrame && a.IsDone;
            default:
                return !endOfFrame && clock.FrameCount > WaitBeganFrame;
        }
    }
}
