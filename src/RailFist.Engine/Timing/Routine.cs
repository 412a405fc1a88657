using System.Collections;
using RailFist.Engine.Core;

namespace RailFist.Engine.Timing;

/// <summary>A running routine: a C# iterator that yields waits. Yield null for the next frame, a
/// <see cref="Wait"/>, another IEnumerator (runs nested), a <see cref="Routine"/> or an <see cref="IAsyncWait"/>.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body, long order)
    {
        Owner = owner;
        Order = order;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
    internal long Order { get; }
    internal object? Current { get; private set; }
    internal int WaitBeganFrame { get; private set; }

    /// <summary>Runs the routine to its next yield. Returns false when it has finished.</summary>
    internal bool Step(Clock clock)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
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
