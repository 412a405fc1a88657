using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Offers;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Items;

/// <summary>The game with a wall clock the test moves, and the situations the soul tests keep needing.</summary>
public static class SoulScene
{
    public const int Fps = MatchHost.Fps;
    public static readonly DateTime Launch = new(2026, 3, 14, 9, 30, 0);

    public static MemoryPrefs Store(int coins = 0, int level = 0, Action<MemoryPrefs>? more = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        prefs.SetInt(SaveKeys.Coins, coins);
        prefs.SetInt(SaveKeys.StoryLevel, level);
        more?.Invoke(prefs);
        return prefs;
    }

    public static MatchHost NewGame(MemoryPrefs prefs, ManualWallClock clock, string? dataDir = null) =>
        new(prefs, clock: clock, dataDir: dataDir);

    public static SoulWallet Wallet => GameServices.Active.Souls!;
    public static SoulPickups Pickups => GameServices.Active.Pickups!;
    public static GameOverOffers Offers => GameServices.Active.Offers!;
    public static ExamRetry Retry => GameServices.Active.Retry!;

    /// <summary>The runs ends the way a player's does: an enemy reaches the fighter. Returns once the game-over screen is up.</summary>
    public static void LoseRun(MatchHost game)
    {
        game.StartEndlessRun();
        LoseRunInProgress(game);
    }

    public static void LoseRunInProgress(MatchHost game)
    {
        game.ClearField();
        game.Place(-1, 0.3f);
        WaitForGameOverScreen(game);
    }

    public static void WaitForGameOverScreen(MatchHost game)
    {
        game.Until(() => game.Match.CurrentState == RunFlow.State.gameOver && !game.Match.GameStarted
            && game.Game.Screens!.isOpenGameOver && !game.Match.GettingItem
            && game.Game.Screens!.gameOverRight!.Alpha >= 1f, 12 * Fps,
            $"the game-over screen (state {game.Match.CurrentState}, open {game.Game.Screens!.isOpenGameOver}, reward {game.Match.GettingItem}, panel {game.Game.Reveal!.GotItemOpen}, column {game.Game.Screens!.gameOverRight!.Alpha})");
        game.Step(2);
    }

    /// <summary>Waits for the reward panel to show and taps its close control, as a player does.</summary>
    public static void CloseRewardPanel(MatchHost game)
    {
        game.Until(() => game.Game.Reveal!.GotItemOpen && game.Game.Reveal!.gotItem!.Alpha >= 1f, 10 * Fps, "the reward panel");
        var close = game.Game.Reveal!.gotItemClose!;
        Assert.True(close.IsEffectivelyInteractable, "the panel's control can be pressed");
        close.Press();
    }

    /// <summary>Presses the free gift's claim control and waits for the game-over screen to come back; returns the souls it gave.</summary>
    public static int ClaimGift(MatchHost game)
    {
        int before = Wallet.Balance;
        Assert.True(Offers.giftClaim!.ActiveInHierarchy, $"the claim control shows (claim {Offers.giftClaim.ActiveSelf}, row {Offers.giftObject!.ActiveSelf}, rows {Offers.giftObject.Transform.Parent!.GameObject.ActiveSelf}, text {Offers.giftNotReady!.Value}, since {Offers.lastGiftTime})");
        Offers.giftClaim.GetComponent<RailFist.Engine.UI.Button>()!.Press();
        Assert.Equal(RunFlow.State.gotItem, game.Match.CurrentState);
        CloseRewardPanel(game);
        WaitForGameOverScreen(game);
        return Wallet.Balance - before;
    }
}
