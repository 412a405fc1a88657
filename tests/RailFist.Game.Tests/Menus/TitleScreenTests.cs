using RailFist.Engine.Input;
using RailFist.Game.Menus;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Menus.ScreenSteps;
using State = RailFist.Game.Match.SceneManager.State;

namespace RailFist.Game.Tests.Menus;

public class TitleScreenTests
{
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
    public void EnterSpaceOrConfirmOnTheTitle_StartOneRun(Key[] first, Key[] next)
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Step();
        foreach (var key in first) game.Host.PressKey(key);
        game.Step();
        foreach (var key in next) game.Host.PressKey(key);
        game.Step();

        Assert.True(game.Match.gameStarted);
        Assert.Equal(State.gameStarted, game.Match.currentState);
        // A second start would have passed through the state change again.
        Assert.Equal(State.trainArrived, game.Match.previousState);
    }

    [Fact]
    public void SpaceBeforeTheTitleOpens_StartsNothing()
    {
        using var game = new MatchHost();
        game.Host.PressKey(Key.Space);
        game.Step();
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.False(game.Match.gameStarted);
        game.WaitForTitle();
        Assert.False(game.Match.gameStarted);
    }

    [Fact]
    public void TheLogoGoesOneFrameAfterTheRunStarts_NotInTheSameFrame()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Step();
        var logo = Layer._logoParent!;
        Assert.True(logo.ActiveSelf);

        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.True(game.Match.gameStarted);
        Assert.True(logo.ActiveSelf);
        game.Step();
        Assert.False(logo.ActiveSelf);
    }

    [Fact]
    public void TabMovesTheFocusAcrossTheControls_TheMenuCoversThemUntilItCloses()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Step(MatchHost.Fps / 2);
        var ui = game.Host.Scene.Ui.Input;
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
        Assert.True(MenuManager.instance!.isOpen);
        foreach (var key in new[] { Key.Enter, Key.Space, Key.Confirm })
        {
            game.Host.PressKey(key);
            game.Step();
        }
        Assert.False(game.Match.gameStarted);

        MenuManager.instance.Close();
        game.Step();
        Assert.Same(Layer.startButton, ui.Focused);
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.True(game.Match.gameStarted);
    }
}
