/*
 * Checks the lessons that teach a new player to strike. A lesson stops the game clock, shows a
 * hint on one half of the screen and waits for a tap there; the tap restarts the clock and the
 * fighter strikes. Progress is an index kept both in the tutorial and in the prefs, going from 0
 * straight to 2, then 3 and 4, and to 5 when the run ends. The helpers follow that cycle:
 * ExpectFreeze waits for a hint and checks it, and TapThrough answers it.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class TutorialTests
{
    /// <summary>
    /// The longest wait for a freeze, twelve seconds of frames. Running out of it means the lesson
    /// never came.
    /// </summary>
    const int LessonFrames = 12 * MatchHost.Fps;

    static bool Frozen(MatchHost game) => game.Host.Scene.Clock.TimeScale == 0f;

    static void WaitForFreeze(MatchHost game, string what) => game.Until(() => Frozen(game), LessonFrames, what);

    /// <summary>
    /// −1 tells an index that was never stored from a stored 0.
    /// </summary>
    static int Stored(MatchHost game) => game.Prefs.GetInt(SaveKeys.TutorialIndex, -1);

    /// <summary>The hint on screen: −1 left, 1 right, 0 none, 2 both (never wanted).</summary>
    static int HintShown(MatchHost game)
    {
        bool left = game.Tutorial.tapLeft!.GameObject.ActiveSelf, right = game.Tutorial.tapRight!.GameObject.ActiveSelf;
        return left && right ? 2 : left ? -1 : right ? 1 : 0;
    }

    /// <summary>Waits for a lesson's freeze and checks the hint and that the lesson's card is the one on screen.</summary>
    static void ExpectFreeze(MatchHost game, int lesson, int hintSide, string hint)
    {
        WaitForFreeze(game, $"lesson {lesson} to freeze the fight");
        // Compared by identity, so another lesson's card with the same hint would not pass.
        Assert.Same(game.Tutorial.tutorials[lesson], game.Tutorial.activeTutorial);
        Assert.Equal(hintSide, HintShown(game));
        // Expects a side of −1 or 1. The text is read from the hint on that side, as the two hints
        // have separate labels.
        Assert.Equal(hint, (hintSide < 0 ? game.Tutorial.tapLeft : game.Tutorial.tapRight)!.Value);
    }

    /// <summary>Taps a half while frozen: the game runs again and the fighter strikes to that side.</summary>
    static void TapThrough(MatchHost game, int side)
    {
        game.Tap(side);
        // The tap itself must restart the clock and hide the hint. The strike needs the frame that
        // follows.
        Assert.False(Frozen(game));
        Assert.Equal(0, HintShown(game));
        game.Step();
        Assert.Equal(side, game.Fighter.side);
    }

    [Fact]
    public void A_fresh_install_plays_lesson_zero_then_two_and_three_in_one_run_storing_each_step_and_five_when_the_run_ends()
    {
        // Nothing stored at all: the first launch starts the run by itself.
        using var game = new MatchHost(new MemoryPrefs());
        Assert.Equal(0, game.Tutorial.tutorialIndex);
        game.Until(() => game.Match.GameStarted, 6 * MatchHost.Fps, "the first run to start");

        ExpectFreeze(game, 0, 1, "点击");
        var first = Assert.Single(game.Npcs.rightNpcs);
        Assert.Empty(game.Npcs.leftNpcs);
        Assert.Single(first.hitSides);
        Assert.True(game.Tutorial.tutorials[0].canvasGroup!.GameObject.ActiveSelf);
        TapThrough(game, 1);
        // Lesson 0 stores 2, not 1, so a player who quits here resumes at the two-striker.
        Assert.Equal(2, Stored(game));

        // Lesson 1 is skipped: the red two-striker of lesson 2 comes from the left in the same run.
        ExpectFreeze(game, 2, -1, "点击");
        Assert.True(game.Match.GameStarted);
        Assert.Equal(new[] { -1, -1 }, Assert.Single(game.Npcs.leftNpcs).hitSides);
        TapThrough(game, -1);
        // One strike of two is not enough to advance: the index stays at 2 until the second hint
        // is answered.
        Assert.Equal(2, Stored(game));
        ExpectFreeze(game, 2, -1, "再次点击");
        TapThrough(game, -1);
        Assert.Equal(3, Stored(game));

        // The blue one: first from the right, then from behind on the left.
        ExpectFreeze(game, 3, 1, "点击");
        Assert.Equal(new[] { 1, -1 }, Assert.Single(game.Npcs.rightNpcs).hitSides);
        TapThrough(game, 1);
        ExpectFreeze(game, 3, -1, "点击");
        TapThrough(game, -1);
        Assert.Equal(4, Stored(game));
        Assert.Equal(4, game.Tutorial.tutorialIndex);
        // The last card stays while the strike lands, then leaves the screen for the rest of the run.
        Assert.Same(game.Tutorial.tutorials[3], game.Tutorial.activeTutorial);
        game.Step(2 * MatchHost.Fps);
        Assert.Null(game.Tutorial.activeTutorial);
        Assert.False(game.Tutorial.tutorials[3].canvasGroup!.GameObject.ActiveSelf);

        // Ordinary spawning takes over; left alone, the fighter falls and the run's end closes the tutorial.
        game.Until(() => game.Npcs.leftNpcs.Count + game.Npcs.rightNpcs.Count >= 10, 10, "ordinary spawning");
        game.Until(() => game.Match.CurrentState == RunFlow.State.gameOver, 30 * MatchHost.Fps, "the run to end");
        // Finishing the lessons stores 4. The end of the run is what raises it to 5.
        Assert.Equal(5, Stored(game));
        Assert.Equal(5, game.Tutorial.tutorialIndex);
        game.Step(MatchHost.Fps);
        Assert.False(game.Tutorial.tutorials[3].canvasGroup!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, -1)]
    [InlineData(2, -1)]
    [InlineData(3, 1)]
    public void A_tap_on_the_wrong_half_keeps_the_game_frozen_until_the_right_half_is_tapped(int lesson, int side)
    {
        using var game = new MatchHost(tutorialIndex: lesson);
        game.StartEndlessRun();
        WaitForFreeze(game, "the lesson's freeze");
        // Game time must stand still through five wrong taps and fifty frames.
        double frozenAt = game.Now;
        for (int i = 0; i < 5; i++)
        {
            game.Tap(-side);
            game.Step(10);
        }
        Assert.True(Frozen(game));
        Assert.Equal(frozenAt, game.Now);
        Assert.Equal(side, HintShown(game));
        Assert.Equal(Fighter.State.Idle, game.Fighter.currentState);
        // A wrong tap must not be kept either, or the fighter would strike to the wrong side once
        // the clock runs again.
        Assert.Empty(game.Fighter.inputQueue);
        Assert.Equal(lesson, game.Tutorial.tutorialIndex);

        TapThrough(game, side);
    }

    [Fact]
    public void The_blue_lesson_second_hint_wants_the_left_half()
    {
        using var game = new MatchHost(tutorialIndex: 3);
        game.StartEndlessRun();
        WaitForFreeze(game, "the first hint");
        TapThrough(game, 1);
        WaitForFreeze(game, "the second hint");
        // The right half was correct for the first hint and is wrong for the second, so a side
        // remembered from the first would show here.
        game.Tap(1);
        game.Step(10);
        Assert.True(Frozen(game));
        Assert.Equal(3, game.Tutorial.tutorialIndex);
        TapThrough(game, -1);
        Assert.Equal(4, game.Tutorial.tutorialIndex);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void Lesson_two_shows_its_second_hint_four_tenths_of_a_game_second_after_the_first_strike(float timeScale)
    {
        using var game = new MatchHost(tutorialIndex: 2);
        game.StartEndlessRun();
        WaitForFreeze(game, "the first hint");
        // Tapped without TapThrough, which would step a frame at normal speed before the time
        // scale under test is set.
        game.Tap(-1);
        var card = game.Tutorial.tutorials[2];
        double struckAt = card.hitStateChangeTime;
        // The 0.4 s are game time. At a scale of 0.25 they take 0.4 / 0.25 = 1.6 s of real time,
        // checked to within 0.05 s.
        double realStart = game.Host.Scene.Clock.RealTimeExact;
        game.Host.Scene.Clock.TimeScale = timeScale;

        // Keeps the time of the last running frame. With the time of the first frozen one it
        // brackets the moment of the hint: the first must not lie past 0.4 s, the second must.
        double lastBefore = struckAt;
        game.Until(() =>
        {
            if (!Frozen(game)) lastBefore = game.Now;
            return Frozen(game);
        }, 4 * MatchHost.Fps, "the second hint");
        Assert.True(lastBefore <= struckAt + 0.4 + 1e-9, "the hint came early");
        Assert.True(game.Now > struckAt + 0.4, "the hint came before 0.4 s of game time");
        Assert.Equal("再次点击", game.Tutorial.tapLeft!.Value);
        // Real time stretches with the slowed game.
        Assert.InRange(game.Host.Scene.Clock.RealTimeExact - realStart, 0.4 / timeScale - 0.05, 0.4 / timeScale + 0.05);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Ordinary_taps_move_the_fighter_only_once_the_lessons_are_through(int index, bool strikes)
    {
        using var game = new MatchHost(tutorialIndex: index);
        game.StartEndlessRun();
        // The very first frame after the match would have let taps in, and a while later.
        foreach (int wait in new[] { 0, 30 })
        {
            game.Step(wait);
            // The taps must fall before a lesson freezes the fight, since a frozen game treats
            // them as answers to its hint.
            Assert.False(Frozen(game));
            game.Tap(index == 3 ? -1 : 1);
            Assert.Equal(strikes, game.Fighter.currentState == Fighter.State.Running);
            Assert.Equal(strikes, game.Match.InputStarted);
            // Lets a strike from this round end, so the next round does not judge the tap by a
            // dash still under way.
            game.FinishDash();
            game.Step(15);
        }
    }

    [Fact]
    public void A_stored_index_of_one_runs_the_left_hand_lesson_then_goes_to_two()
    {
        using var game = new MatchHost(tutorialIndex: 1);
        using var log = new LogCapture();
        // The passed lesson is looked for in the log, so event logging has to be on before the
        // run.
        game.Game.Analytics!.logEvents = true;
        game.StartEndlessRun();
        ExpectFreeze(game, 1, -1, "点击");
        var npc = Assert.Single(game.Npcs.leftNpcs);
        // Lesson 1 mirrors lesson 0: one enemy with one side, but from the left, and with the
        // second step's card in place of the first's.
        Assert.Equal(new[] { -1 }, npc.hitSides);
        Assert.True(game.Tutorial.tutorials[1].step2!.ActiveSelf);
        Assert.False(game.Tutorial.tutorials[1].step1!.ActiveSelf);
        TapThrough(game, -1);
        Assert.Equal(2, Stored(game));
        // The lesson is reported by the index it had before it advanced.
        Assert.True(log.Contains("analytics: tutorial passed 1"));
        ExpectFreeze(game, 2, -1, "点击");
    }
}

public class TutorialAutoPilotTests
{
    [Fact]
    public void The_auto_pilot_taps_where_the_hints_point_and_gets_through_the_lessons()
    {
        // Empty prefs make this a first launch, so the run starts by itself and the pilot has only
        // the hints to answer.
        using var game = new MatchHost(new RailFist.Engine.Storage.MemoryPrefs());
        var pilot = new RailFist.Game.Tools.AutoPilot();
        game.Until(() =>
        {
            int side = pilot.Decide();
            // A decision of 0 means no tap this frame.
            if (side != 0) game.Host.Tap(side);
            return game.Tutorial.tutorialIndex == 4;
        }, 60 * MatchHost.Fps, "the lessons to be through");
        // The lessons must end with the match still going, not because the fighter fell.
        Assert.True(game.Match.GameStarted);
    }
}
