/*
 * Checks the story steps one kind at a time, outside a full exam. A test makes a step, calls Start
 * once and then polls Update after each frame until it returns true, which is how a step reports
 * that it is done. Most tests use ExamHost.QuietRun and place their own enemy, so that only the
 * step under test acts on the figures.
 */
using System.Numerics;
using RailFist.Game.Match;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class StepKindTests
{
    /// <summary>
    /// Both steps last 0 seconds and are polled at the instant they start. The clip step is done at
    /// once, but the wait needs the clock to have moved on, which takes one frame.
    /// </summary>
    [Fact]
    public void A_wait_is_done_only_once_its_time_is_strictly_past_while_other_kinds_count_their_last_instant()
    {
        using var exam = ExamHost.QuietRun();
        var wait = new WaitStep(0f);
        var animation = new PlayClipStep(exam.Fighter.skeletonAnimation, "", true, 0f, false);
        wait.Start();
        animation.Start();
        Assert.False(wait.Update());
        Assert.True(animation.Update());
        exam.Step();
        Assert.True(wait.Update());
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("FistRun", false)]
    public void An_animation_step_plays_its_clip_an_empty_name_only_sets_the_facing(string name, bool flip)
    {
        using var exam = ExamHost.QuietRun();
        var figure = exam.Fighter.skeletonAnimation!;
        figure.SetAnimation("FistIdle", true);
        // Starts from the opposite facing, so the check fails if the step leaves it alone.
        figure.FlipX = !flip;
        new PlayClipStep(figure, name, true, 0f, flip).Start();
        Assert.Equal(name.Length == 0 ? "FistIdle" : name, figure.CurrentName);
        Assert.Equal(flip, figure.FlipX);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_master_and_every_other_enemy_carry_their_own_figure_for_the_story(bool master)
    {
        using var exam = new ExamHost(0, beltExam: master);
        Enemy npc;
        if (master)
        {
            exam.StartExam();
            npc = exam.Boss;
        }
        else
        {
            exam.Game.WaitForTitle();
            exam.Game.Until(() => exam.Game.Npcs.rightNpcs.Count + exam.Game.Npcs.leftNpcs.Count > 0, 3 * MatchHost.Fps, "an enemy of the attract fight");
            // The wait above guarantees an enemy on at least one side, so the left list is read
            // only when the right one is empty.
            npc = (exam.Game.Npcs.rightNpcs.First ?? exam.Game.Npcs.leftNpcs.First)!.Value;
        }
        var figure = npc.GameObject.GetComponent<StoryFigure>()!;
        Assert.NotNull(npc.skeletonAnimation);
        Assert.Same(npc.skeletonAnimation, figure.skeletonAnimation);
        Assert.Same(npc.meshRenderer, figure.meshRenderer);
        Assert.Same(npc.head, figure.head);
        Assert.NotNull(figure.head);
        // The figure must be the enemy's own: sharing the fighter's head would hang the enemy's
        // lines over the fighter.
        Assert.NotSame(exam.Fighter.head, figure.head);
    }

    [Fact]
    public void A_closing_tip_of_duration_zero_closes_the_tip_at_its_first_poll()
    {
        using var exam = ExamHost.QuietRun();
        exam.Services.Tips!.Open("#蕃山", false, 0f);
        var close = new TipStep("", false, 0f, false);
        close.Start();
        exam.Step();
        // Start and a passing frame leave the tip open. It is the first Update that closes it, so
        // a step that is started but not polled changes nothing here.
        Assert.True(exam.Services.Tips!.isOpen);
        Assert.True(close.Update());
        Assert.False(exam.Services.Tips!.isOpen);
    }

    /// <summary>
    /// Selects what sends a finished line on: a touch, or the end of its duration.
    /// </summary>
    public enum GoOn { Touch, Time }

    [Theory]
    [InlineData(GoOn.Touch)]
    [InlineData(GoOn.Time)]
    public void A_speech_line_waits_for_its_text_then_goes_on_by_a_touch_or_by_its_time(GoOn goOn)
    {
        using var exam = ExamHost.QuietRun();
        var line = new SpeechStep("你想知道我为什么用匕首吗?", exam.Fighter.head, 0.5f, false);
        line.Start();
        bool doneWhileTyping = false;
        for (int i = 0; i < 2 * MatchHost.Fps && !exam.Dialog.IsTextComplete; i++)
        {
            // Touches hurry the printing (a letter a frame) but never send the line on while it types.
            if (exam.Dialog.charCount < exam.Dialog.targetString.Count - 3) exam.Game.Host.Tap(1);
            exam.Step();
            // The operator evaluates Update on every pass, even once the flag is true, so the step
            // is polled each frame as in play.
            doneWhileTyping |= line.Update();
        }
        Assert.False(doneWhileTyping);
        Assert.True(exam.Dialog.IsTextComplete);
        Assert.True(line.textEnded);

        int frames = 0;
        while (frames < 2 * MatchHost.Fps)
        {
            if (goOn == GoOn.Touch && frames == 3) exam.Game.Host.Tap(-1);
            exam.Step();
            frames++;
            if (line.Update()) break;
        }
        // The touch is made after three frames and takes effect in the fourth. Left alone, the
        // line waits 0.5 seconds, about 30 frames, with two to spare for rounding.
        Assert.InRange(frames, goOn == GoOn.Touch ? 4 : 30, goOn == GoOn.Touch ? 4 : 32);
        Assert.False(exam.Dialog.isOpen);
    }

    [Fact]
    public void Arming_the_master_at_the_last_exam_below_the_mirror_fights_fits_in_the_room_every_enemy_is_made_with()
    {
        using var exam = ExamHost.QuietRun();
        var npc = exam.Game.Place(1, 9f);
        // The list of sides must be filled without growing, so its capacity is noted before arming
        // and compared afterwards.
        int room = npc.hitSides.Capacity;
        new SetEnemySpeedStep(npc, StoryContent.ownMasterLevel, -1f).Start();
        Assert.Equal(room, npc.hitSides.Capacity);
    }

    /// <summary>
    /// A speed of -1 lets the level decide: level / 6 + 3 for the speed and 4 x level + 11 for the
    /// number of sides. Level 15 gives 2.5 + 3 = 5.5 and 60 + 11 = 71.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 11)]
    [InlineData(15, 5.5f, 71)]
    public void Arming_the_master_gives_the_levels_speed_and_the_same_sides_on_every_attempt(int level, float speed, int sides)
    {
        using var exam = ExamHost.QuietRun();
        List<int> Arm()
        {
            var npc = exam.Game.Place(1, 9f);
            new SetEnemySpeedStep(npc, level, -1f).Start();
            Assert.Equal(speed, npc.speed, 4);
            Assert.True(npc.isLieutenant);
            // Copied before the field is cleared, so the result does not depend on what becomes of
            // the enemy's own list.
            var drawn = new List<int>(npc.hitSides);
            exam.Game.ClearField();
            return drawn;
        }
        var first = Arm();
        // Reseeding the shared generator between the attempts shows that the sides do not depend
        // on its state; a player who retries meets the same pattern.
        RailFist.Engine.Mathematics.Rng.Seed(999);
        var second = Arm();
        Assert.Equal(sides, first.Count);
        Assert.Equal(first, second);
        Assert.Contains(-1, first);
        Assert.Contains(1, first);
    }

    /// <summary>
    /// Zero is a speed of its own and not a request for the level's speed. Level 7 is ignored, and
    /// the enemy keeps its two sides and its rank.
    /// </summary>
    [Fact]
    public void Speed_zero_only_stops_the_enemy()
    {
        using var exam = ExamHost.QuietRun();
        var npc = exam.Game.Place(1, 9f, type: 2);
        new SetEnemySpeedStep(npc, 7, 0f).Start();
        Assert.Equal(0f, npc.speed);
        Assert.Equal(new[] { 1, 1 }, npc.hitSides);
        Assert.False(npc.isLieutenant);
    }

    /// <summary>
    /// A duration of 0 arrives at the first poll. Half a second takes 30 polls, with one more
    /// allowed for rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void A_movement_ends_two_units_inside_the_right_edge(float duration, int polls)
    {
        using var exam = ExamHost.QuietRun();
        var npc = exam.Game.Place(1, 12f);
        npc.speed = 0f;
        var move = new MoveObjectStep(npc.GameObject, duration, false);
        move.Start();
        // The right edge of the screen, carried over to the world plane the figures stand on.
        float edge = exam.Story.GetWorldPositionOnPlane(new Vector3(exam.Game.Host.ScreenWidth, 0f, 0f)).X;
        int n = 0;
        while (n < 100)
        {
            exam.Step();
            n++;
            if (move.Update()) break;
        }
        Assert.InRange(n, polls, polls + 1);
        Assert.Equal(edge - 2f, npc.Transform.Position.X, 3);
        Assert.True(npc.GameObject.ActiveSelf);
    }

    [Fact]
    public void Camera_focus_puts_the_follow_point_between_two_targets_or_on_one_with_its_offset()
    {
        using var exam = ExamHost.QuietRun();
        var npc = exam.Game.Place(1, 6f);
        var chaser = exam.Match.ChaserObject!;
        new FocusCameraStep(exam.Fighter.GameObject, npc.GameObject, Vector3.Zero, Vector3.Zero).Start();
        // The enemy stands 6 units to the right, so the midpoint is 3 units from the fighter.
        Assert.Equal(exam.Game.FighterX + 3f, chaser.Transform.Position.X, 3);
        // With no second target the point is the first target itself, moved by the offset in the
        // last argument.
        new FocusCameraStep(exam.Fighter.GameObject, null, Vector3.Zero, new Vector3(0f, -1.5f, 0f)).Start();
        Assert.Equal(exam.Fighter.Transform.Position + new Vector3(0f, -1.5f, 0f), chaser.Transform.Position);
    }
}
