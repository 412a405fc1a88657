/*
 * Checks that leaving a pause gives back the time scale that was in force before it, be it full
 * speed, slow motion or a lesson's standstill. The tests pause by key, by PauseRun or by Pause,
 * resume, and step past the three-second count-down before they read the clock.
 */
using RailFist.Engine.Input;
using RailFist.Game.Match;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Menus;

public sealed class PauseResumeTests
{
    const int Fps = MatchHost.Fps;

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]
    public void A_second_escape_closes_the_pause_screen_and_the_countdown_runs_the_fight_again(Key key)
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.Host.PressKey(Key.Escape);
        game.Step();
        Assert.True(game.Menu.isPaused);

        game.Host.PressKey(key);
        game.Step();
        // Closing the pause screen does not restart the fight at once: the count-down runs first,
        // with game time still at 0.
        Assert.False(game.Menu.isPaused);
        Assert.True(game.Menu.isCounting);
        Assert.Equal(0f, game.Host.Scene.Clock.TimeScale);
        game.Until(() => game.Host.Scene.Clock.TimeScale == 1f, 4 * Fps, "the count-down to end");
        Assert.False(game.Menu.isPaused);
    }

    [Fact]
    public void Losing_the_focus_during_a_lesson_resumes_to_the_lessons_standstill_and_the_lesson_still_takes_its_tap()
    {
        using var game = new MatchHost(tutorialIndex: 0);
        game.StartEndlessRun();
        game.Until(() => game.Host.Scene.Clock.TimeScale == 0f, 12 * Fps, "the lesson to freeze the fight");
        var lesson = game.Tutorial.activeTutorial!;
        double frozenAt = game.Now;

        game.Menu.PauseRun();
        game.Step();
        Assert.True(game.Menu.isPaused);
        // The tap that presses 继续 is no lesson tap.
        game.Tap(1);
        Assert.Equal(0, game.Tutorial.tutorialIndex);
        game.Menu.Unpause();
        // Four seconds outlast the count-down, so a scale of 0 now is the lesson's own freeze and
        // not the pause.
        game.Step(4 * Fps);
        Assert.False(game.Menu.isCounting);
        Assert.Equal(0f, game.Host.Scene.Clock.TimeScale);
        Assert.Equal(frozenAt, game.Now);
        Assert.True(game.Match.GameStarted);
        Assert.Same(lesson, game.Tutorial.activeTutorial);

        game.Tap(1);
        Assert.Equal(1f, game.Host.Scene.Clock.TimeScale);
        // One tap ends the freeze and carries the index from 0 to 2.
        Assert.Equal(2, game.Tutorial.tutorialIndex);
    }

    [Fact]
    public void A_pause_in_slow_motion_resumes_to_the_slow_motion()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.Host.Scene.Clock.TimeScale = 0.3f;
        game.Menu.Pause();
        game.Step();
        game.Menu.Unpause();
        // Half of the count-down has passed, and time still stands at 0; a second pause that saved
        // the current scale would later resume to 0 instead of 0.3.
        game.Step((int)(1.5f * Fps));
        game.Menu.Pause();   // again during the count-down: the first pause's scale is kept
        game.Step();
        game.Menu.Unpause();
        game.Until(() => !game.Menu.isCounting, 4 * Fps, "the count-down to end");
        Assert.Equal(0.3f, game.Host.Scene.Clock.TimeScale);
    }
}
