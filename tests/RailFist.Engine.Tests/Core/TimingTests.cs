/*
 * Checks delayed calls, coroutines, end-of-frame calls and the clock against frames stepped by
 * hand at 1/60 s. A Probe attached to an object in the fixture's scene asks for the work, and its
 * Log and Called show what ran. Assertions sit between the steps, so they fix the frame in which
 * something happens as well as the order.
 */
using System.Collections;
using RailFist.Engine.Core;
using RailFist.Engine.Timing;

namespace RailFist.Engine.Tests.Core;

public class TimingTests
{
    /// <summary>
    /// Invoke and CancelInvoke find these methods by name, so the tests pass nameof of
    /// parameterless methods. Ping counts in Called and leaves Log alone, which lets a test watch
    /// it apart from the ordered entries.
    /// </summary>
    sealed class Probe : Component
    {
        public int Called;
        public readonly List<string> Log = new();
        public void Ping() => Called++;
        public void First() => Log.Add("first");
        public void Second() => Log.Add("second");
        /// <summary>
        /// Changes the schedule from inside a running delayed call: it cancels a call that may be
        /// due in this same frame and asks for two new ones with no delay.
        /// </summary>
        public void CancelSecondAndAskForThird() { Log.Add("first"); CancelInvoke(nameof(Second)); Invoke(nameof(Third), 0f); Invoke(nameof(Ping), 0f); }
        public void Third() => Log.Add("third");
        public IEnumerator WaitGame(float s) { yield return new WaitForSeconds(s); Log.Add("game"); }
        public IEnumerator WaitReal(float s) { yield return new WaitForSecondsRealtime(s); Log.Add("real"); }
        /// <summary>
        /// Takes a delegate because the name has to be read on resuming, after the draw; a string
        /// would be fixed when the routine is made.
        /// </summary>
        public IEnumerator WaitEnd(Func<string> mark) { yield return WaitForEndOfFrame.Instance; Log.Add("end:" + mark()); }
        public IEnumerator NextFrame() { Log.Add("body"); yield return null; Log.Add("resumed"); }
        /// <summary>
        /// Three routines deep: Outer yields Middle, which yields Inner. A null yield at each level
        /// shows that a wait in the innermost one holds up its callers too.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add("outer");
            yield return Middle();
            Log.Add("outer again");
            yield return null;
            Log.Add("outer done");
        }
        IEnumerator Middle() { Log.Add("middle"); yield return null; yield return Inner(); Log.Add("middle done"); }
        IEnumerator Inner() { yield return null; Log.Add("inner done"); }
    }

    /// <summary>
    /// Needs a live SceneFixture, whose scene the new object joins.
    /// </summary>
    static Probe NewProbe() => new GameObject("probe").AddComponent<Probe>();

    /// <summary>Names each draw of the fixture ("frame1", "frame2", ...) and runs the first frame; returns the name of the last draw.</summary>
    static Func<string> CountDraws(SceneFixture f)
    {
        string drawn = "nothing";
        int frame = 0;
        // Takes over the fixture's Draw hook. It is called before the end-of-frame work, so work
        // at the end of frame N reads "frameN".
        f.Draw = () => drawn = "frame" + (++frame);
        f.Frame();
        return () => drawn;
    }

    [Fact]
    public void Time_scale_zero_stops_delayed_calls_and_game_waits_but_not_real_waits()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.StartCoroutine(p.WaitGame(0.5f));
        p.StartCoroutine(p.WaitReal(0.5f));

        // Set after the waits were asked for, so it also shows that pending game waits follow a
        // later change of scale.
        f.Scene.Clock.TimeScale = 0f;
        f.Frame(120); // two real seconds
        Assert.Equal(0, p.Called);
        Assert.Equal(new[] { "real" }, p.Log);
        Assert.Equal(0f, f.Scene.Clock.GameTime);
        Assert.True(f.Scene.Clock.RealTime > 1.9f);

        f.Scene.Clock.TimeScale = 1f;
        // 30 steps make 0.5 s; the 31st keeps rounding in the summed steps from deciding the
        // result.
        f.Frame(31);
        Assert.Equal(1, p.Called);
        Assert.Equal(new[] { "real", "game" }, p.Log);
    }

    [Fact]
    public void Delayed_call_fires_once_at_its_time_cancel_by_name_and_due_calls_run_in_time_then_creation_order()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        // 5 steps are 0.083 s, short of the 0.1 s delay; 2 more make 0.117 s, past it.
        f.Frame(5);
        Assert.Equal(0, p.Called);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        f.Frame(2);
        Assert.Equal(1, p.Called);
        f.Frame(30);
        Assert.Equal(1, p.Called);

        p.Invoke(nameof(Probe.Ping), 0.2f);
        p.CancelInvoke(nameof(Probe.Ping));
        // 30 steps are 0.5 s, well past the 0.2 s at which the cancelled call would have fired.
        f.Frame(30);
        Assert.Equal(1, p.Called);

        // Made in this order, due in the other: time order wins; equal times keep the order they were made.
        p.Invoke(nameof(Probe.Second), 0.05f);
        p.Invoke(nameof(Probe.First), 0.01f);
        p.Invoke(nameof(Probe.Second), 0.05f);
        // 10 steps are 0.167 s, enough for all three calls. "first" was asked for second but is
        // due at 0.01 s, so it leads.
        f.Frame(10);
        Assert.Equal(new[] { "first", "second", "second" }, p.Log);
    }

    [Fact]
    public void Zero_delay_call_and_next_frame_routine_wait_for_the_next_frame()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        f.Frame();
        p.Invoke(nameof(Probe.Ping), 0f);
        p.StartCoroutine(p.NextFrame());
        Assert.Equal(new[] { "body" }, p.Log); // the body runs to its first yield at once
        // Even with a delay of 0 the call does not run inside Invoke.
        Assert.Equal(0, p.Called);
        f.Frame();
        Assert.Equal(1, p.Called);
        Assert.Equal(new[] { "body", "resumed" }, p.Log);
    }

    [Fact]
    public void End_of_frame_routines_run_after_the_draw()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        var drawn = CountDraws(f);
        // CountDraws has already run frame 1, so the routine starts between frames and must see
        // the name of the next draw, "frame2".
        p.StartCoroutine(p.WaitEnd(drawn));
        f.Frame();
        Assert.Equal(new[] { "end:frame2" }, p.Log);
    }

    [Fact]
    public void A_call_at_the_end_of_the_frame_runs_once_after_the_draw_and_ends_with_its_object()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        var drawn = CountDraws(f);
        Action again = null!;
        Action mark = () => p.Log.Add("end:" + drawn());
        // Registers mark while the end-of-frame calls are being run, so a scheduler that also ran
        // newly added calls in the same pass would log "end:frame2" twice.
        again = () => { p.Log.Add("end:" + drawn()); p.CallAtEndOfFrame(mark); };
        Assert.True(p.CallAtEndOfFrame(again));
        // Runs frames 2, 3 and 4. The fourth adds nothing, because a call is used up when it runs
        // and mark does not ask again.
        f.Frame(3);
        // The call asked for during the end of frame 2 waits for the end of frame 3.
        Assert.Equal(new[] { "end:frame2", "end:frame3" }, p.Log);

        p.CallAtEndOfFrame(mark);
        // Deactivating drops the call waiting from the line above, and a new request is refused
        // with false. Reactivating brings neither back, so the log stays at 2 entries.
        p.GameObject.SetActive(false);
        Assert.False(p.CallAtEndOfFrame(mark));
        p.GameObject.SetActive(true);
        f.Frame(2);
        Assert.Equal(2, p.Log.Count);
    }

    [Fact]
    public void Routines_end_with_their_object_and_can_be_stopped()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        p.StartCoroutine(p.WaitGame(0.1f));
        // Ends the game wait for good; switching the object on again does not resume it.
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        // Started after the reactivation, so StopCoroutine is what ends this one. The 20 frames
        // (0.33 s) would have outlasted both 0.1 s waits.
        var second = p.StartCoroutine(p.WaitReal(0.1f));
        p.StopCoroutine(second);
        f.Frame(20);
        Assert.Empty(p.Log);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void Frame_time_is_clamped_so_a_stall_does_not_teleport()
    {
        using var f = new SceneFixture();
        // A 3 s frame counts as 0.1 s, for real time as well as for game time.
        f.Frame(1, dt: 3f);
        Assert.Equal(0.1f, f.Scene.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, f.Scene.Clock.RealDeltaTime, 5);
    }

    [Fact]
    public void Delayed_calls_ended_cancelled_and_asked_for_again_in_one_frame_each_run_exactly_as_scheduled()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        // Many rounds, so finished calls are reused: none of them may run a second time or under another name.
        for (int round = 0; round < 5; round++)
        {
            p.Log.Clear();
            p.Called = 0;
            // Both calls fall due together and this one was made first, so it runs first and
            // cancels Second, which is already due in the same frame.
            p.Invoke(nameof(Probe.CancelSecondAndAskForThird), 0.05f);
            p.Invoke(nameof(Probe.Second), 0.05f);
            // Steps until the calls fire, about 3 frames for 0.05 s, and stops in that very frame
            // so the next assertion can see that Third has not run yet. The limit of 12 ends the
            // loop if nothing fires.
            for (int i = 0; i < 12 && p.Log.Count == 0; i++) f.Frame();
            // Asked for in this frame's calls: it waits for the next frame, whatever slot it took.
            Assert.Equal(new[] { "first" }, p.Log);
            f.Frame();
            Assert.Equal(new[] { "first", "third" }, p.Log);
            f.Frame(10);
            Assert.Equal(new[] { "first", "third" }, p.Log);
            // Nothing may stay queued, neither the cancelled Second nor a finished call, or it
            // would leak into the next round.
            Assert.Equal(0, f.Scene.Scheduler.PendingInvokeCount);
        }
    }

    [Fact]
    public void A_yielded_routine_runs_inside_its_caller_which_resumes_where_it_left_off()
    {
        using var f = new SceneFixture();
        var p = NewProbe();
        var r = p.StartCoroutine(p.Outer());
        Assert.Equal(new[] { "outer", "middle" }, p.Log);
        // In the first frame Middle resumes and starts Inner, which runs to its own yield at once.
        // In the second Inner ends, and Middle and Outer carry on in that same frame until Outer's
        // null yield.
        f.Frame(2);
        Assert.Equal(new[] { "outer", "middle", "inner done", "middle done", "outer again" }, p.Log);
        Assert.False(r.IsDone);
        f.Frame();
        Assert.Equal("outer done", p.Log[^1]);
        Assert.True(r.IsDone);
    }
}
