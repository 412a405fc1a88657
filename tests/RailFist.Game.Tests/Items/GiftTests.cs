/*
 * Checks the free gift offered on the game over screen: how long the wait between gifts is, how
 * the countdown text is worded and how much a claim pays. The whole-game tests seed a store in
 * memory, start a game on a ManualWallClock and move that clock by hand, so hours of waiting take
 * no real time. They then reach the offers through the static SoulScene.Offers, which means a game
 * has to be built first. Steps after a clock move let the game see the new time, while direct
 * CheckForFreeGift calls recompute the wait and its text at once.
 */
using RailFist.Engine.Platform;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Items;

public class GiftTests
{
    /// <summary>A store with gifts claimed and the stored time of the last claim.</summary>
    static RailFist.Engine.Storage.MemoryPrefs GiftStore(int claimed, string lastGift) => Store(more: p =>
    {
        // The number of claims picks the next wait, so a test chooses the wait it wants through
        // this value: 3 gives thirty minutes, 4 an hour, 6 six hours.
        p.SetInt(SaveKeys.FreeGiftCount, claimed);
        p.SetString(SaveKeys.LastGiftTime, lastGift);
    });

    /// <summary>
    /// Follows one store through three gifts. The amounts 200, 200 and 240 must add up to the 640
    /// coins stored at the end, and the waits between them come from the claim count going from 0
    /// to 1 to 2.
    /// </summary>
    [Fact]
    public void A_fresh_store_gives_two_hundred_then_two_hundred_after_three_minutes_then_two_hundred_forty_after_six_more()
    {
        var clock = new ManualWallClock(Launch);
        var prefs = Store();
        using var game = NewGame(prefs, clock);
        game.WaitForTitle();
        clock.Advance(TimeSpan.FromSeconds(70));
        LoseRun(game);
        Assert.True(SoulScene.Offers.willShowGift);
        Assert.Equal(200, ClaimGift(game));
        Assert.Equal(1, game.Stats.Value(11));

        // The next wait is three minutes, counted down by the started minute.
        clock.Advance(TimeSpan.FromSeconds(30));
        game.Step();
        Assert.Equal("免费礼物0小时3分", SoulScene.Offers.giftNotReady!.Value);
        Assert.False(SoulScene.Offers.giftClaim!.ActiveSelf);
        // Now 2:30 has gone and 30 seconds are left, shown as 1. After 29 seconds more a single
        // second is left and the text still says 1, so it does not reach 0 before the gift is due.
        clock.Advance(TimeSpan.FromMinutes(2));
        game.Step();
        Assert.Equal("免费礼物0小时1分", SoulScene.Offers.giftNotReady.Value);
        clock.Advance(TimeSpan.FromSeconds(29));
        game.Step();
        Assert.Equal("免费礼物0小时1分", SoulScene.Offers.giftNotReady.Value);
        // Goes back to 2:30 after the claim and then adds 36 seconds, which lands at 3:06, just
        // past the wait.
        clock.Advance(TimeSpan.FromSeconds(-29));
        clock.Advance(TimeSpan.FromMinutes(0.6));
        game.Step();
        Assert.Equal(200, ClaimGift(game));

        // The second wait is six minutes: 5.9 is still too early, and 0.2 more makes 6.1.
        clock.Advance(TimeSpan.FromMinutes(5.9));
        game.Step();
        Assert.False(SoulScene.Offers.CheckForFreeGift());
        clock.Advance(TimeSpan.FromMinutes(0.2));
        game.Step();
        Assert.Equal(240, ClaimGift(game));
        Assert.Equal(640, prefs.GetInt(SaveKeys.Coins, 0));
        Assert.Equal(3, prefs.GetInt(SaveKeys.FreeGiftCount, 0));
        // The stored time is that of the last claim, since the next wait is measured from it after
        // a restart.
        Assert.Equal(SaveKeys.FormatTime(clock.Now), prefs.GetString(SaveKeys.LastGiftTime, ""));
    }

    /// <summary>
    /// The first gift has no wait. The wait stops growing at 360 minutes from the sixth claim on,
    /// and the row with 40 claims checks that a large count stays at that limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(3, 30)]
    [InlineData(4, 60)]
    [InlineData(5, 180)]
    [InlineData(6, 360)]
    [InlineData(40, 360)]
    public void The_wait_grows_with_the_gifts_claimed(int claimed, int minutes) => Assert.Equal(minutes, RailFist.Game.Offers.GameOverOffers.WaitMinutes(claimed));

    /// <summary>
    /// With 5 claims the wait is 10800 seconds. After 9 seconds 10791 are left, 180 started
    /// minutes, shown as 3 hours 0 minutes. After 60 exactly 179 minutes are left and nothing is
    /// rounded up. After 3599 the remaining 7201 seconds are 121 started minutes, and after 3601
    /// the 7199 left are 120.
    /// </summary>
    [Theory]
    [InlineData(5, 9, "免费礼物3小时0分")]
    [InlineData(5, 60, "免费礼物2小时59分")]
    [InlineData(5, 3599, "免费礼物2小时1分")]
    [InlineData(5, 3601, "免费礼物2小时0分")]
    [InlineData(3, 1790, "免费礼物0小时1分")]
    public void The_count_down_counts_started_minutes_carried_into_hours(int claimed, int secondsGone, string shown)
    {
        var clock = new ManualWallClock(Launch);
        var prefs = GiftStore(claimed, SaveKeys.FormatTime(Launch));
        using var game = NewGame(prefs, clock);
        game.WaitForTitle();
        clock.Advance(TimeSpan.FromSeconds(secondsGone));
        Assert.False(SoulScene.Offers.CheckForFreeGift());
        Assert.Equal(shown, SoulScene.Offers.giftNotReady!.Value);
    }

    [Fact]
    public void After_six_gifts_the_next_waits_six_hours_and_gives_between_eighty_and_two_thousand()
    {
        var clock = new ManualWallClock(Launch);
        var prefs = GiftStore(6, SaveKeys.FormatTime(Launch));
        using var game = NewGame(prefs, clock);
        LoseRun(game);
        // The clock has not moved since the stored claim, so the full six hours are shown.
        Assert.Equal("免费礼物6小时0分", SoulScene.Offers.giftNotReady!.Value);
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // One minute more than the six hour wait, counted from the previous claim, so each
            // round finds a gift ready.
            clock.Advance(TimeSpan.FromMinutes(361));
            game.Step();
            Assert.Contains("小时", SoulScene.Offers.giftNotReady.Value);
            int gift = ClaimGift(game);
            Assert.InRange(gift, 80, 2000);
            Assert.Equal(0, gift % 20);
            seen.Add(gift);
        }
        // Twelve draws need to give just two different amounts, which keeps the test steady
        // without fixing the random sequence.
        Assert.True(seen.Distinct().Count() > 1, "the gift is drawn, not fixed");
    }

    /// <summary>
    /// A stored time far ahead would otherwise keep the gift away until that date. Replacing it
    /// with the present costs the player at most one normal wait, here thirty minutes for 3 claims.
    /// </summary>
    [Theory]
    [InlineData("not a time")]
    [InlineData("2026-03-15T09:30:00")]
    [InlineData("2099-01-01T00:00:00")]
    public void A_stored_gift_time_that_cannot_be_read_or_lies_ahead_counts_as_a_gift_claimed_now(string stored)
    {
        var clock = new ManualWallClock(Launch);
        var prefs = GiftStore(3, stored);
        // Opened before the game, because the line it looks for is logged while the game starts
        // and reads the store.
        using var log = new LogCapture();
        using var game = NewGame(prefs, clock);
        game.WaitForTitle();
        Assert.Equal(Launch, SoulScene.Offers.lastGiftTime);
        Assert.Equal(SaveKeys.FormatTime(Launch), prefs.GetString(SaveKeys.LastGiftTime, ""));
        Assert.True(log.Contains("counting a gift claimed now"));
        Assert.False(SoulScene.Offers.CheckForFreeGift());
        Assert.Equal("免费礼物0小时30分", SoulScene.Offers.giftNotReady!.Value);
        clock.Advance(TimeSpan.FromMinutes(31));
        Assert.True(SoulScene.Offers.CheckForFreeGift());
    }

    /// <summary>
    /// Five hours back puts the last claim in the future, and plain subtraction would leave six
    /// hours to wait. The remaining time is held to the full wait for 4 claims, one hour.
    /// </summary>
    [Fact]
    public void A_clock_turned_back_while_running_does_not_hold_the_gift_longer_than_its_wait()
    {
        var clock = new ManualWallClock(Launch);
        var prefs = GiftStore(4, SaveKeys.FormatTime(Launch));
        using var game = NewGame(prefs, clock);
        game.WaitForTitle();
        clock.Advance(TimeSpan.FromHours(-5));
        Assert.False(SoulScene.Offers.CheckForFreeGift());
        Assert.Equal("免费礼物1小时0分", SoulScene.Offers.giftNotReady!.Value);
    }

    /// <summary>
    /// With no gift claimed the wait is zero, and two days pass as well, so time cannot be what
    /// refuses these claims. The first press fails because no run is lost yet, the second because a
    /// reward has begun on the game over screen.
    /// </summary>
    [Fact]
    public void A_claim_during_a_reward_or_outside_the_game_over_screen_does_nothing()
    {
        var clock = new ManualWallClock(Launch.AddDays(-2));
        var prefs = Store();
        using var game = NewGame(prefs, clock);
        clock.Advance(TimeSpan.FromDays(2));
        game.WaitForTitle();
        SoulScene.Offers.OnClaimPressed();
        Assert.Equal(0, Wallet.Balance);
        LoseRun(game);
        game.Match.EnterReward();
        SoulScene.Offers.OnClaimPressed();
        Assert.Equal(0, Wallet.Balance);
        Assert.Equal(0, SoulScene.Offers.freeGiftCount);
    }

    /// <summary>
    /// Every game over counts the gift's wait down; a run lost a minute later shows the new minute without
    /// a string made for it (the headless game allocates nothing in play).
    /// </summary>
    [Fact]
    public void The_gift_countdown_changes_its_minute_without_allocating()
    {
        var clock = new ManualWallClock(Launch);
        var prefs = GiftStore(4, SaveKeys.FormatTime(Launch));
        using var game = NewGame(prefs, clock);
        game.WaitForTitle();
        Assert.False(SoulScene.Offers.CheckForFreeGift());
        // The two checks before the measurement, at 60 and 59 minutes, let one-time work such as
        // compiling the methods happen first.
        clock.Advance(TimeSpan.FromMinutes(1));
        SoulScene.Offers.CheckForFreeGift();

        // Moves on to 58 minutes, so the measured check has to change the text and not merely find
        // it unchanged.
        clock.Advance(TimeSpan.FromMinutes(1));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(SoulScene.Offers.CheckForFreeGift());
        // Taken before the text is compared, so that whatever reading and comparing it allocates
        // is not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("免费礼物0小时58分", SoulScene.Offers.giftNotReady!.Value);
        Assert.Equal(0, bytes);
    }
}
