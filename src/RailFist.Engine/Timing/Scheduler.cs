using System.Collections;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Timing;

/// <summary>
/// Delayed calls by name and routines. Both belong to their component and end with it. Due delayed
/// calls run in time order, then in the order they were made; routines resume in the order they were
/// started. Nothing scheduled during a frame runs before the next frame, except end-of-frame waits.
/// </summary>
public sealed class Scheduler
{
    sealed class Invocation
    {
        public IScheduleOwner Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Repeat;
        public long Seq;
        public int MadeInFrame;
        public bool Cancelled;
    }

    readonly Clock clock;
    readonly List<Invocation> invokes = new(ReadyCalls);
    readonly List<Invocation> dueNow = new(ReadyCalls);
    // Finished and cancelled calls are kept for reuse; one ended in this frame may still sit in
    // dueNow, so it becomes free only when the next frame's calls are gathered.
    readonly Stack<Invocation> freeInvocations = new(ReadyCalls);
    readonly List<Invocation> endedInvocations = new(ReadyCalls);
    readonly List<Routine> routines = new();
    // Calls waiting for the end of the frame: a routine's work without a routine (nothing is made per call).
    readonly List<(IScheduleOwner Owner, Action Call)> endOfFrameCalls = new(8);
    readonly List<(IScheduleOwner Owner, Action Call)> endOfFrameDue = new(8);
    long seq;

    /// <summary>
    /// Delayed calls made ready with the scene: more wait at once only rarely (a run starting as the
    /// last exam's calls end), and that moment, hours into play, would otherwise make a new one.
    /// </summary>
    const int ReadyCalls = 32;

    internal Scheduler(Clock clock)
    {
        this.clock = clock;
        for (int i = 0; i < ReadyCalls; i++) freeInvocations.Push(new Invocation());
    }

    public int PendingInvokeCount => invokes.Count;
    public int RunningRoutineCount => routines.Count;

    internal void BeginFrame() { }

    internal void AddInvoke(IScheduleOwner owner, string name, Action call, float delay, float repeat)
    {
        var inv = freeInvocations.Count > 0 ? freeInvocations.Pop() : new Invocation();
        inv.Owner = owner; inv.Name = name; inv.Call = call; inv.Due = clock.GameTimeExact + Math.Max(0f, delay);
        inv.Repeat = repeat; inv.Seq = seq++; inv.MadeInFrame = clock.FrameCount; inv.Cancelled = false;
        invokes.Add(inv);
    }

    internal void CancelInvoke(IScheduleOwner owner, string? name)
    {
        for (int i = invokes.Count - 1; i >= 0; i--)
        {
            var inv = invokes[i];
            if (inv.Owner == owner && (name == null || inv.Name == name)) { inv.Cancelled = true; invokes.RemoveAt(i); endedInvocations.Add(inv); }
        }
    }

    internal bool IsInvoking(IScheduleOwner owner, string name)
    {
        foreach (var inv in invokes) if (inv.Owner == owner && inv.Name == name) return true;
        return false;
    }

    internal Routine StartRoutine(IScheduleOwner owner, IEnumerator body)
    {
        var r = new Routine(owner, body, seq++);
        if (!owner.IsScheduleActive)
        {
            Log.Warning($"routine not started: {owner.Name} is inactive");
            r.IsDone = true;
            return r;
        }
        routines.Add(r);
        // The body runs to its first yield at once, as a classic engine does.
        if (!StepSafely(r)) routines.Remove(r);
        return r;
    }

    internal void StopRoutine(Routine r)
    {
        r.IsDone = true;
        routines.Remove(r);
    }

    internal void StopRoutines(IScheduleOwner owner)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner == owner) { routines[i].IsDone = true; routines.RemoveAt(i); }
        for (int i = endOfFrameCalls.Count - 1; i >= 0; i--)
            if (endOfFrameCalls[i].Owner == owner) endOfFrameCalls.RemoveAt(i);
    }

    internal bool AddEndOfFrameCall(IScheduleOwner owner, Action call)
    {
        if (!owner.IsScheduleActive)
        {
            Log.Warning($"routine not started: {owner.Name} is inactive");
            return false;
        }
        endOfFrameCalls.Add((owner, call));
        return true;
    }

    internal void CancelAll(IScheduleOwner owner)
    {
        CancelInvoke(owner, null);
        StopRoutines(owner);
    }

    internal void RunDue()
    {
        // Delayed calls: collect the due ones first, so a call that schedules another does not run it now.
        dueNow.Clear();
        for (int i = 0; i < endedInvocations.Count; i++)
        {
            var ended = endedInvocations[i];
            ended.Owner = null!; ended.Call = null!;
            freeInvocations.Push(ended);
        }
        endedInvocations.Clear();
        for (int i = 0; i < invokes.Count; i++)
        {
            var inv = invokes[i];
            if (inv.MadeInFrame < clock.FrameCount && inv.Due <= clock.GameTimeExact + 1e-7) dueNow.Add(inv);
        }
        if (dueNow.Count > 1) dueNow.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        for (int i = 0; i < dueNow.Count; i++)
        {
            var inv = dueNow[i];
            if (inv.Cancelled) continue;
            if (inv.Repeat > 0f) { inv.Due += inv.Repeat; inv.MadeInFrame = clock.FrameCount; }
            var call = inv.Call;
            if (!(inv.Repeat > 0f)) { invokes.Remove(inv); inv.Cancelled = true; endedInvocations.Add(inv); }
            call();
        }

        ResumeRoutines(endOfFrame: false);
    }

    internal void RunEndOfFrame()
    {
        ResumeRoutines(endOfFrame: true);
        if (endOfFrameCalls.Count == 0) return;
        // Taken out first: a call that asks for another end of frame gets the next one.
        endOfFrameDue.Clear();
        endOfFrameDue.AddRange(endOfFrameCalls);
        endOfFrameCalls.Clear();
        for (int i = 0; i < endOfFrameDue.Count; i++)
        {
            var (owner, call) = endOfFrameDue[i];
            // One stopped by an earlier call this frame (its object went inactive) is not made.
            if (owner.IsDestroyed || !owner.IsScheduleActive) continue;
            try { call(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"routine of {owner} failed: {e}"); }
        }
        endOfFrameDue.Clear();
    }

    void ResumeRoutines(bool endOfFrame)
    {
        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || !r.CanResume(clock, endOfFrame)) continue;
            if (!StepSafely(r))
            {
                int at = routines.IndexOf(r);
                if (at >= 0) { routines.RemoveAt(at); if (at <= i) { i--; count--; } }
            }
        }
        // Routines stopped from inside another routine are gone already; drop finished leftovers.
        for (int i = routines.Count - 1; i >= 0; i--) if (routines[i].IsDone) routines.RemoveAt(i);
    }

    bool StepSafely(Routine r)
    {
        try
        {
            return r.Step(clock);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One broken routine must not stop the others; a classic engine logs and drops it.
            Log.Error($"routine of {r.Owner} failed: {e}");
            r.IsDone = true;
            return false;
        }
    }

    internal void Clear()
    {
        invokes.Clear();
        foreach (var r in routines) r.IsDone = true;
        routines.Clear();
        endOfFrameCalls.Clear();
    }
}
