/*
 * Drives the title screen by key presses and checks when a run starts and where the focus goes. A
 * pressed key is handled in the next Step, so the tests press, step and then read the state, and
 * the number of steps between presses is part of what is tested. The focus test relies on the
 * start button holding the focus whenever the title is uncovered.
 */
using RailFist.Engine.Input;
using RailFist.Engine.UI;
using RailFist.Game.Menus;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Menus.ScreenSteps;
using State = RailFist.Game.Match.RunFlow.State;

namespace RailFist.Game.Tests.Menus;

public class TitleScreenTests
{
    /// <summary>
    /// The first keys are pressed together within one frame, the second set one frame later, so
    /// both a double press at once and a late repeat are covered.
    /// </summary>
    public static TheoryData<Key[], Key[]> StartKeys => new()
    {
        { new[] { Key.Enter }, Array.Empty<Key>() },
        { new[] { Key.Space }, Array.Empty<Key>() },
        { new[] { Key.Confirm }, Array.Empty<Key>() },
        { new[] { Key.Enter, Key.Space }, Array.Empty<Key>() },
        { new[] { Key.Space }, new[] { Key.Space } },
        { new[] { Key.Space }, new[] { Key.Enter } },
    };

    [Theory]
    [MemberData(nameof(StartKeys))]
    public void Enter_space_or_confirm_on_the_title_start_one_run(Key[] first, Key[] next)
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Step();
        foreach (var key in first) game.Host.PressKey(key);
        game.Step();
        foreach (var key in next) game.Host.PressKey(key);
        game.Step();

        Assert.True(game.Match.GameStarted);
        Assert.Equal(State.gameStarted, game.Match.CurrentState);
        // A second start would have passed through the state change again.
        Assert.Equal(State.trainArrived, game.Match.PreviousState);
    }

    [Fact]
    public void Space_before_the_title_opens_starts_nothing()
    {
        using var game = new MatchHost();
        game.Host.PressKey(Key.Space);
        game.Step();
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.False(game.Match.GameStarted);
        // Waiting for the title here shows that the early presses were dropped and not kept until
        // it opened.
        game.WaitForTitle();
        Assert.False(game.Match.GameStarted);
    }

    [Fact]
    public void The_logo_goes_one_frame_after_the_run_starts_not_in_the_same_frame()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Step();
        var logo = Layer.logoParent!;
        Assert.True(logo.ActiveSelf);

        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.True(game.Match.GameStarted);
        // The logo is still up in the frame in which the run starts and goes in the next; merging
        // the two steps would lose that distinction.
        Assert.True(logo.ActiveSelf);
        game.Step();
        Assert.False(logo.ActiveSelf);
    }

    [Fact]
    public void Tab_moves_the_focus_across_the_controls_the_menu_covers_them_until_it_closes()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Step(MatchHost.Fps / 2);
        var ui = game.Host.Scene.Ui.Input;
        // Enter acts on the focused control, so this starting point decides what the key presses
        // below do.
        Assert.Same(Layer.startButton, ui.Focused);

        // Start, the reward video, then round to the left-hand controls: the menu first.
        game.Host.PressKey(Key.Tab);
        game.Step();
        Assert.Equal("VideoButton", ui.Focused!.Name);
        game.Host.PressKey(Key.Down);
        game.Step();
        Assert.Equal("MenuButton", ui.Focused!.Transform.Parent!.Name);

        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.True(game.Game.Menu!.isOpen);
        // These keys start a run on the bare title; while the menu is open none of them may reach
        // the start button beneath it.
        foreach (var key in new[] { Key.Enter, Key.Space, Key.Confirm })
        {
            game.Host.PressKey(key);
            game.Step();
        }
        Assert.False(game.Match.GameStarted);

        game.Game.Menu!.Close();
        game.Step();
        // Closing the menu has to hand the focus back to the start button, otherwise the Enter
        // below would not start the run.
        Assert.Same(Layer.startButton, ui.Focused);
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.True(game.Match.GameStarted);
    }
}
