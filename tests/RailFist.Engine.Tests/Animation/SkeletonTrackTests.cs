/*
 * Checks the clock of a skeleton's clip track: when events fire, when passes complete, when queued
 * clips take over and how one pose fades into the next. Each test subscribes to the Start,
 * Complete, Event or End callbacks it needs before calling SetAnimation, because the first start
 * is reported as the clip is set. Time then moves through Advance for exact steps, or through
 * scene frames where the frame length matters. Expected results follow from the clip lengths and
 * event times set up in Data, so changing a number there changes the sums in the tests.
 */
using RailFist.Engine.Animation;

namespace RailFist.Engine.Tests.Animation;

/// <summary>Track 0: events, completions and queued clips, under time scales and large steps.</summary>
public class SkeletonTrackTests
{
    /// <summary>
    /// The last number given to Swing is the clip's length in seconds; an event carries its name,
    /// its time within the clip and a value. Loop therefore lasts 0.5 s and fires Hit at 0.2 with
    /// value 1.
    /// </summary>
    static SkeletonData Data() => FigureFixture.Data(rig => new[]
    {
        FigureFixture.Swing(rig, "Loop", 0.5f, new AnimationEvent("Hit", 0.2f, 1f)),
        FigureFixture.Swing(rig, "Once", 0.3f, new AnimationEvent("Hit", 0.1f, 2f)),
        FigureFixture.Swing(rig, "Zero", 0.4f, new AnimationEvent("Begin", 0f, 3f)),
        FigureFixture.Swing(rig, "A", 0.3f),
        FigureFixture.Swing(rig, "B", 0.2f),
        FigureFixture.Swing(rig, "C", 0.25f),
    });

    /// <summary>Writes what happened on the track as "kind name@time" in order.</summary>
    static List<string> Record(SkeletonAnimation s)
    {
        // The list is returned empty and fills up as the callbacks run. Lines read like "start
        // Loop" or "event Hit 1 pass 0", where 1 is the event's value and pass counts the
        // completed passes before it.
        var log = new List<string>();
        s.Start += e => log.Add($"start {e.Name}");
        s.Complete += e => log.Add($"complete {e.Name}");
        s.Event += (e, ev) => log.Add($"event {ev.Name} {ev.Float} pass {e.CompletedPasses}");
        return log;
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 2.0f)]
    [InlineData(0.5f, 1f / 60f, 2.0f)]
    [InlineData(2f, 1f / 60f, 2.0f)]
    [InlineData(1f, 0.1f, 2.0f)]     // frames at the clock's clamp
    [InlineData(2f, 0.1f, 3.0f)]     // 0.2 s of clip per frame
    public void A_loop_event_fires_once_per_pass_at_its_time(float timeScale, float frame, float realSeconds)
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        var passes = new List<int>();
        var late = new List<float>();
        s.Event += (e, ev) =>
        {
            // CompletedPasses is zero during the first pass, so a correct run collects 0, 1, 2 and
            // so on.
            passes.Add(e.CompletedPasses);
            // Fired in the frame that crossed the event: at most one frame of clip time after it.
            late.Add(e.TrackTime - (e.CompletedPasses * 0.5f + ev.Time));
        };
        // The scale stretches clip time, not frames: at 2 with 0.1 s frames, each frame moves the
        // clip by 0.2 s.
        s.TimeScale = timeScale;
        s.SetAnimation("Loop", loop: true);
        // Rounding matters because 2 divided by the float 1/60 may fall just under 120, and a
        // plain cast would then lose a frame.
        int frames = (int)MathF.Round(realSeconds / frame);
        t.Frame(frames, frame);

        float clipTime = frames * frame * timeScale;
        // Hits are due at 0.2, 0.7, 1.2 and so on. In the last case 30 frames of 0.1 s at scale 2
        // give 6 s of clip, and floor(5.8 / 0.5) + 1 = 12 hits.
        int expected = (int)MathF.Floor((clipTime - 0.2f) / 0.5f) + 1;
        // Comparing with the full run of numbers catches a skipped pass as well as one that fired
        // twice.
        Assert.Equal(Enumerable.Range(0, expected), passes);
        // The small margin on both sides absorbs float error; beyond it, an event may be neither
        // early nor more than one frame late.
        Assert.All(late, d => Assert.InRange(d, -1e-4f, frame * timeScale + 1e-4f));
    }

    [Fact]
    public void One_big_step_over_several_passes_fires_everything_in_time_order()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        var log = Record(s);
        s.SetAnimation("Loop", loop: true);
        // This single step crosses hits at 0.2, 0.7 and 1.2 and pass ends at 0.5 and 1.0, and they
        // have to be reported interleaved in that order.
        s.Advance(1.3f);
        Assert.Equal(new[]
        {
            "start Loop",
            "event Hit 1 pass 0", "complete Loop",
            "event Hit 1 pass 1", "complete Loop",
            "event Hit 1 pass 2",
        }, log);
    }

    [Fact]
    public void A_clip_played_once_fires_its_event_and_completes_once_and_holds_its_last_pose()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        var log = Record(s);
        s.SetAnimation("Once", loop: false);
        // Five times the clip's 0.3 s, so a second event or completion would have plenty of time
        // to show up.
        t.Seconds(1.5f);
        Assert.Equal(new[] { "start Once", "event Hit 2 pass 0", "complete Once" }, log);
        // 270 is the rotation at the end of the swing, and it must still be there 1.2 s after the
        // clip completed.
        Assert.Equal(270f, s.ClipPose[s.Rig!.IndexOf("upperArmR")].Rotation, 3);
    }

    [Fact]
    public void An_event_at_time_zero_fires_on_the_first_step_and_at_every_pass_start()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        int count = 0;
        s.Event += (_, _) => count++;
        s.SetAnimation("Zero", loop: true);
        // A step of no length still has to fire the event at time zero, and the steps that follow
        // must not fire it again for the same pass.
        s.Advance(0f);
        Assert.Equal(1, count);
        for (int i = 0; i < 60; i++) s.Advance(1f / 60f);   // 1.0 s: passes start at 0.4 and 0.8
        Assert.Equal(3, count);
    }

    [Theory]
    [InlineData(0f, 0.3f, 0.5f)]    // right after A ends, C right after B
    [InlineData(0.1f, 0.1f, 0.3f)]  // a positive delay counts from A's start
    [InlineData(-0.1f, 0.2f, 0.4f)] // a negative delay overlaps A's end
    public void Queued_clips_follow_in_order(float delay, float bStarts, float cStarts)
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        var starts = new List<string>();
        // A clip's track time when it ends is exactly when the next one took over, counted from its own start.
        var ends = new List<(string Name, float At)>();
        s.Start += e => starts.Add(e.Name);
        // End hands over the entry that is leaving, with its track time still readable.
        s.End += e => ends.Add((e.Name, e.TrackTime));
        s.SetAnimation("A", loop: false);
        s.AddAnimation("B", loop: false, delay);
        s.AddAnimation("C", loop: true, 0f);
        // 1.2 s in steps of 0.01 s is enough for A and B to finish in all three cases, leaving C
        // looping.
        for (int i = 0; i < 120; i++) s.Advance(0.01f);
        Assert.Equal(new[] { "A", "B", "C" }, starts);
        // With delay 0 B starts at A's end, 0.3. With 0.1 it starts 0.1 after A's start, and with
        // -0.1 at 0.3 - 0.1 = 0.2.
        Assert.Equal(bStarts, ends[0].At, 3);
        // B's track time counts from its own start, so the difference is taken: 0.5 - 0.3 = 0.2 in
        // the first case.
        Assert.Equal(cStarts - bStarts, ends[1].At, 3);
        Assert.Equal("C", s.CurrentName);
    }

    [Fact]
    public void The_ending_clip_reports_its_completion_before_the_queued_one_starts()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        var log = Record(s);
        s.SetAnimation("A", loop: false);
        s.AddAnimation("Loop", loop: true, 0f);
        // The step passes A's end at 0.3 and leaves at most 0.05 s for Loop, too little to reach
        // its Hit at 0.2, so no event is expected.
        s.Advance(0.35f);
        Assert.Equal(new[] { "start A", "complete A", "start Loop" }, log);
    }

    [Fact]
    public void Completion_is_reported_for_every_pass_of_a_loop()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        int completes = 0;
        s.Complete += _ => completes++;
        s.SetAnimation("C", loop: true);   // 0.25 s
        // One frame more than a second, so that float error cannot leave the fourth pass end at
        // 1.0 s uncrossed.
        t.Frame(61);                       // just over 1 s
        Assert.Equal(4, completes);
    }

    [Fact]
    public void A_listener_may_switch_clips_from_inside_an_event()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        var log = Record(s);
        // Record subscribed to Complete first, and handlers run in the order they were added. That
        // is why "complete Once" is logged before the "start Loop" this switch causes.
        s.Complete += e => { if (e.Name == "Once") s.SetAnimation("Loop", loop: true); };
        s.SetAnimation("Once", loop: false);
        // The 0.7 s left over is not given to Loop either, or its first Hit and completion would
        // already be in the log.
        s.Advance(1.0f);   // Once ends at 0.3; the rest of the step does not leak into Once
        s.Advance(0.25f);  // Loop's event at 0.2
        Assert.Equal(new[] { "start Once", "event Hit 2 pass 0", "complete Once", "start Loop", "event Hit 1 pass 0" }, log);
    }

    [Fact]
    public void An_unknown_clip_is_logged_and_the_current_one_keeps_playing()
    {
        using var t = new TestScene();
        using var log = new LogCapture();
        var s = FigureFixture.Figure(t, Data());
        s.SetAnimation("Loop", loop: true);
        // Both calls answer null for an unknown name, and neither may disturb the clip that is
        // playing.
        Assert.Null(s.SetAnimation("NoSuchMove", loop: false));
        Assert.Null(s.AddAnimation("NoSuchMove", loop: false, 0f));
        Assert.Equal("Loop", s.CurrentName);
        Assert.True(log.Contains("NoSuchMove"));
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_pose()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        s.SetAnimation("Loop", loop: true);
        t.Frame(6);
        float before = s.Current!.TrackTime;
        s.TimeScale = 0f;
        t.Frame(30);
        // Exact equality is meant: steps scaled to zero must add nothing at all, even over 30
        // frames.
        Assert.Equal(before, s.Current!.TrackTime);
    }

    [Fact]
    public void A_switch_crossfades_from_the_last_pose_over_the_mix_time()
    {
        using var t = new TestScene();
        var rig = FigureFixture.Rig();
        // One rotation key each makes both clips constant, 200 here and 300 below, so any value in
        // between can come from the fade alone.
        var hold = new AnimationClip("Hold", 1f, new[] { new BoneTimeline(rig.IndexOf("upperArmR"), new[] { new Keyframe(0f, 200f, 0f) }, Array.Empty<Keyframe>(), Array.Empty<Keyframe>()) }, Array.Empty<AnimationEvent>());
        var raise = new AnimationClip("Raise", 1f, new[] { new BoneTimeline(rig.IndexOf("upperArmR"), new[] { new Keyframe(0f, 300f, 0f) }, Array.Empty<Keyframe>(), Array.Empty<Keyframe>()) }, Array.Empty<AnimationEvent>());
        var s = FigureFixture.Figure(t, new SkeletonData(rig, new[] { hold, raise }));
        // Set before the switch to Raise, which is where the mix time is needed.
        s.DefaultMix = 0.1f;
        int arm = rig.IndexOf("upperArmR");
        s.SetAnimation("Hold", loop: true);
        // The pose is applied once under Hold so that there is a last pose to fade from.
        s.Advance(0.2f); s.ApplyPose();
        s.SetAnimation("Raise", loop: true);
        s.Advance(0.05f); s.ApplyPose();
        // 0.05 s is half of the 0.1 s mix, so the arm is halfway between 200 and 300.
        Assert.Equal(250f, s.ClipPose[arm].Rotation, 2);
        s.Advance(0.06f); s.ApplyPose();
        // 0.05 + 0.06 = 0.11 s is past the mix time, so nothing of Hold may remain.
        Assert.Equal(300f, s.ClipPose[arm].Rotation, 2);
    }
}
