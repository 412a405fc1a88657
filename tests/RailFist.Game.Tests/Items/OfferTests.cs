/*
 * Plays whole games over a store in memory to check what souls buy on the game-over screen, what a
 * failed exam's retry costs, what the reward video pays and when a run's souls are stored. Each
 * test fills the store, starts the game on a clock set to Launch, ends a run or waits for the
 * title, then presses the real buttons. Results are read from the wallet, the statistics and the
 * store. After a purchase the reward panel has to be closed and the game-over screen awaited
 * before the next press.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Items;

public class OfferTests
{
    /// <summary>A store whose gift was just claimed, so only the item area is in question.</summary>
    static RailFist.Engine.Storage.MemoryPrefs GiftJustClaimed(int coins, int level = 0, int gameOvers = 0) => Store(coins, level, p =>
    {
        p.SetInt(SaveKeys.FreeGiftCount, 3);
        // The gift time equals the start of the games' manual clock, so no time has passed since
        // the last gift.
        p.SetString(SaveKeys.LastGiftTime, SaveKeys.FormatTime(Launch));
        p.SetInt(SaveKeys.GameOverCount, gameOvers);
    });

    /// <summary>
    /// The item costs 200 and the text names 200 minus the coins: 150 leaves 50 missing, 199 leaves
    /// 1. Exactly 200 is enough, and that row has no text to compare.
    /// </summary>
    [Theory]
    [InlineData(150, false, "还差50灵魂")]
    [InlineData(199, false, "还差1灵魂")]
    [InlineData(200, true, null)]
    public void The_item_area_names_the_souls_missing_or_offers_the_item(int coins, bool offered, string? missing)
    {
        using var game = NewGame(GiftJustClaimed(coins), new ManualWallClock(Launch));
        LoseRun(game);
        Assert.True(SoulScene.Offers.itemObject!.ActiveInHierarchy);
        Assert.Equal(offered, SoulScene.Offers.itemClaim!.ActiveSelf);
        Assert.Equal(!offered, SoulScene.Offers.itemNotReady!.GameObject.ActiveSelf);
        if (missing != null) Assert.Equal(missing, SoulScene.Offers.itemNotReady.Value);
        Assert.False(Retry.offerObject!.ActiveSelf);
    }

    [Fact]
    public void Taking_the_item_costs_two_hundred_and_gives_the_offered_items_in_turn()
    {
        // 650 pays for three items and leaves 50: 450, 250, 50.
        var prefs = GiftJustClaimed(650);
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        LoseRun(game);
        var catalogue = game.Game.Catalogue!;
        foreach (var (left, id) in new[] { (450, "viking"), (250, "sword1h0"), (50, "dagger2") })
        {
            SoulScene.Offers.itemClaim!.GetComponent<Button>()!.Press();
            Assert.Equal(left, prefs.GetInt(SaveKeys.Coins, 0));
            // The id alone does not tell the kind. When the weapons lack it, w is null and the
            // hats are asked instead.
            bool weapon = catalogue.weaponsById.TryGetValue(id, out var w);
            Assert.True(weapon ? w!.isOwned || w.IsOwned() : catalogue.hatsById[id].isOwned, id + " is given");
            CloseRewardPanel(game);
            WaitForGameOverScreen(game);
            if (left < 200) break;
        }
        Assert.Equal(3, prefs.GetInt(SaveKeys.GotItemCount, 0));
        // Three purchases of 200 add up to 600 in this statistic.
        Assert.Equal(600, game.Stats.Value(10));
        Assert.Equal("还差150灵魂", SoulScene.Offers.itemNotReady!.Value);
        // Winning the viking hat must not change which hat is the default.
        Assert.Equal("hat0", catalogue.DefaultHat.id);
    }

    /// <summary>
    /// Three ways to disturb the catch: a strike already waiting in the input queue, another clip
    /// set over the running one, and a time scale of 0.
    /// </summary>
    public enum CatchTrouble { StrikeQueued, ClipReplaced, FigureHeld }

    [Theory]
    [InlineData(CatchTrouble.StrikeQueued)]
    [InlineData(CatchTrouble.ClipReplaced)]
    [InlineData(CatchTrouble.FigureHeld)]
    public void A_claimed_item_always_reaches_its_panel_and_the_game_over_screen_comes_back(CatchTrouble trouble)
    {
        using var game = NewGame(GiftJustClaimed(200), new ManualWallClock(Launch));
        LoseRun(game);
        var items = game.Game.Loadout!;
        var figure = game.Fighter.skeletonAnimation!;
        // The demonstration fight behind the screen queues its strikes; one may wait as the claim is pressed.
        if (trouble == CatchTrouble.StrikeQueued) game.Fighter.inputQueue.Enqueue(RailFist.Game.Core.Side.Right);
        // A queued strike has to be waiting before this press. The other two troubles come after
        // it, because they act on a catch that has already begun.
        SoulScene.Offers.itemClaim!.GetComponent<Button>()!.Press();
        Assert.Equal(RunFlow.State.gotItem, game.Match.CurrentState);
        if (trouble == CatchTrouble.ClipReplaced) figure.SetAnimation(items.GetIdleString(), true);
        if (trouble == CatchTrouble.FigureHeld) game.Host.Scene.Clock.TimeScale = 0f;

        // The limit is the catch's own timeout plus two frames, so the panel must open even when
        // the animation never reports the catch.
        game.Until(() => game.Game.Reveal!.GotItemOpen, (int)(RewardReveal.CatchTimeout * Fps) + 2, "the catch, or its end without the event");
        Assert.False(game.Game.Reveal!.IsCatching);
        Assert.Equal("viking", items.currentHat.id);
        CloseRewardPanel(game);
        WaitForGameOverScreen(game);
        Assert.False(game.Match.GettingItem);
        // A catch that left its state behind would show here, as the next run must still start.
        game.Match.StartGame();
        Assert.True(game.Match.GameStarted);
    }

    /// <summary>
    /// The prices fit 50 souls a level, held between 200 and 600: level 5 costs 250 and level 11
    /// costs 550, while level 1 is raised to 200 and level 15 is cut from 750 to 600.
    /// </summary>
    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 200)]
    [InlineData(5, 250)]
    [InlineData(11, 550)]
    [InlineData(12, 600)]
    [InlineData(15, 600)]
    public void A_failed_exam_offers_its_retry_with_the_price_and_the_belt_at_stake(int level, int price)
    {
        // The stored BeltExam flag makes StartGame begin an exam and not an endless run, which the
        // test confirms before losing it.
        using var game = NewGame(Store(coins: 1000, level: level, p => p.SetInt(SaveKeys.BeltExam, 1)), new ManualWallClock(Launch));
        game.WaitForTitle();
        game.Match.StartGame();
        Assert.False(game.Match.IsEndless);
        game.Step(Fps);
        game.Match.GameOver(true);
        WaitForGameOverScreen(game);
        Assert.True(SoulScene.Offers.itemObject!.ActiveInHierarchy);
        Assert.True(Retry.offerObject!.ActiveInHierarchy);
        Assert.Equal("消耗" + price + "灵魂再试一次", Retry.priceText!.Value);
        Assert.False(SoulScene.Offers.itemClaim!.ActiveSelf);
        Assert.False(SoulScene.Offers.itemNotReady!.GameObject.ActiveSelf);
        // The level picks the belt colour, and even indexes also show the second image: levels 2
        // and 12 do, 5 and 11 do not.
        int index = Math.Min(level, 15);
        Assert.Equal(MatchItems.BeltColors[index], Retry.beltImage!.Color);
        Assert.Equal(index % 2 == 0, Retry.beltAltImage!.GameObject.ActiveSelf);

        // The button is looked up from the price text towards its parents. Its press pays and
        // starts the exam again at once, so level 5 leaves 750 of 1000.
        Retry.priceText.GameObject.GetComponentInParent<Button>()!.Press();
        Assert.Equal(1000 - price, Wallet.Balance);
        Assert.True(game.Match.GameStarted);
        Assert.False(game.Match.IsEndless);
    }

    [Fact]
    public void A_retry_without_the_souls_opens_the_menus_shop_tab()
    {
        // 120 souls are fewer than the lowest retry price of 200, so the press must lead to the
        // shop, start no run and take nothing.
        var prefs = Store(coins: 120, level: 4, p => p.SetInt(SaveKeys.BeltExam, 1));
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.WaitForTitle();
        game.Match.StartGame();
        game.Step(Fps);
        game.Match.GameOver(true);
        WaitForGameOverScreen(game);
        Retry.OnRetryPressed();
        game.Step(Fps);
        Assert.True(game.Menu.isOpen);
        Assert.Equal(MenuManager.ShopPanel, game.Menu.currentPanelIndex);
        Assert.False(game.Match.GameStarted);
        Assert.Equal(120, prefs.GetInt(SaveKeys.Coins, 0));
    }

    [Fact]
    public void The_reward_video_without_an_ad_channel_pays_two_hundred_at_once()
    {
        var prefs = Store(coins: 30);
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        using var log = new LogCapture();
        game.WaitForTitle();
        game.Step(Fps);
        var video = game.Game.Screens!.videoBtn!.GetComponent<Button>()!;
        Assert.True(video.IsEffectivelyInteractable);
        video.Press();
        // 30 plus 200 is in the wallet and in the store straight after the press, with no frame
        // stepped between.
        Assert.Equal(230, Wallet.Balance);
        Assert.Equal(230, prefs.GetInt(SaveKeys.Coins, 0));
        Assert.Equal(1, game.Stats.Value(11));
        Assert.True(log.Contains("执行"));
        Assert.True(game.Match.GettingItem);
        CloseRewardPanel(game);
        game.Until(() => !MatchItems.GotItemOpen && game.Match.CurrentState == RunFlow.State.trainArrived, 5 * Fps, "the title back");
    }

    [Fact]
    public void Souls_picked_up_in_a_run_are_stored_when_it_ends()
    {
        var prefs = GiftJustClaimed(7);
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.StartEndlessRun();
        // Souls earned this way change the wallet but not the store, which still reads 7 until the
        // run ends.
        Wallet.Earn(3, false);
        Assert.Equal(7, prefs.GetInt(SaveKeys.Coins, 0));
        game.ClearField();
        // The field is emptied first, so this one close opponent is there to strike the blow that
        // ends the run.
        game.Place(-1, 0.3f);
        game.Until(() => !game.Match.GameStarted, Fps, "the killing blow");
        game.Step();
        // Kept from the killing blow on, before the scene resets.
        Assert.Equal(10, prefs.GetInt(SaveKeys.Coins, 0));
        WaitForGameOverScreen(game);
        // Read a second time because the reset must neither book the three souls again nor put
        // back the old count.
        Assert.Equal(10, prefs.GetInt(SaveKeys.Coins, 0));
        Assert.Equal(1, prefs.GetInt(SaveKeys.GameOverCount, 0));
    }
}
