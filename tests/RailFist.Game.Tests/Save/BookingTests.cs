/*
 * Checks when and how earnings are written to the preference store. Commits listens to the store
 * while one action runs and collects the key sets written together, which shows whether a booking
 * was one write or several. Other tests play short scripted runs and read the store back at the
 * killing blow, after the reset, or at a save point in the middle of a run. The last theory starts
 * counters at the largest int and adds to them.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Save;

/// <summary>What a player earns reaches the store in one piece, at the moment it is earned, and no counter wraps.</summary>
public sealed class BookingTests
{
    /// <summary>The sets of keys that reached the store together while <paramref name="action"/> ran.</summary>
    static List<HashSet<string>> Commits(MemoryPrefs prefs, Action action)
    {
        // Each entry is a copy of one commit's keys. The handler is removed even if the action
        // throws, so later commits do not end up in this list.
        var commits = new List<HashSet<string>>();
        void Record(IReadOnlySet<string> keys) => commits.Add(new HashSet<string>(keys, StringComparer.Ordinal));
        prefs.Committed += Record;
        try { action(); }
        finally { prefs.Committed -= Record; }
        return commits;
    }

    /// <summary>
    /// A store whose last gift was taken two days before the test clock's start, with three gifts
    /// counted. The extra setup runs last, so it can replace these values.
    /// </summary>
    static MemoryPrefs GiftReady(int coins, Action<MemoryPrefs>? more = null) => Store(coins, 0, p =>
    {
        p.SetInt(SaveKeys.FreeGiftCount, 3);
        p.SetString(SaveKeys.LastGiftTime, SaveKeys.FormatTime(Launch.AddDays(-2)));
        more?.Invoke(p);
    });

    /// <summary>
    /// Index of the first mission that has no weapon category and is not complete yet. It reads the
    /// active game's missions, so a game must already be running.
    /// </summary>
    static int FirstBuyableMission()
    {
        var missions = GameServices.Active.Missions!.missions!;
        for (int i = 0; i < missions.Length; i++)
            if (Mission.WeaponCategory(missions[i].type).Length == 0 && !missions[i].IsComplete()) return i;
        throw new Xunit.Sdk.XunitException("no mission that souls can buy");
    }

    /// <summary>
    /// The second text lists the keys that have to arrive in a single commit. A commit may hold
    /// more keys than these, but the same keys spread over two commits fail.
    /// </summary>
    [Theory]
    [InlineData("item for souls", "statValues coins gotItemCount isvikingOwned")]
    [InlineData("free gift", "freeGiftCount lastGiftTime statValues coins")]
    [InlineData("reward video", "coins statValues")]
    [InlineData("exam retry", "coins BeltExam")]
    [InlineData("mission bought", "coins missionTypes missionValues")]
    [InlineData("run end", "statValues gameOverCount coins lastTipIndex missionTypes missionValues")]
    public void Each_booking_reaches_the_store_as_one_write(string booking, string keys)
    {
        var prefs = GiftReady(1000, p =>
        {
            // Only the exam case needs a story level and a pending belt exam in the store, and
            // they must be there before the game loads it.
            if (booking == "exam retry") { p.SetInt(SaveKeys.StoryLevel, 2); p.SetInt(SaveKeys.BeltExam, 1); }
        });
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        List<HashSet<string>> commits;
        switch (booking)
        {
            // Each case first brings the game to the point where the booking is possible and
            // records only the booking itself, so commits from the setup cannot satisfy the check.
            case "mission bought":
                game.StartEndlessRun();
                commits = Commits(prefs, () => game.Game.Missions!.BuyMission(FirstBuyableMission()));
                break;
            case "run end":
                game.StartEndlessRun();
                commits = Commits(prefs, () => LoseRunInProgress(game));
                break;
            case "exam retry":
                game.WaitForTitle();
                game.Match.StartGame();
                game.Step(Fps);
                game.Match.GameOver(true);
                WaitForGameOverScreen(game);
                commits = Commits(prefs, () => Retry.OnRetryPressed());
                Assert.True(game.Match.GameStarted, "the retry started the exam");
                break;
            default:
                LoseRun(game);
                commits = Commits(prefs, () =>
                {
                    // These three bookings start from the state after a lost run, and the name
                    // picks which one is triggered.
                    if (booking == "item for souls") Items.SoulScene.Offers.OnBuyItemPressed();
                    else if (booking == "free gift") Items.SoulScene.Offers.OnClaimPressed();
                    else AdVideo.Watched();
                });
                break;
        }
        var expected = keys.Split(' ');
        Assert.True(commits.Exists(c => c.IsSupersetOf(expected)),
            $"{booking}: no single write holds {keys}; the writes were: {string.Join(" | ", commits.Select(c => string.Join(" ", c.Order(StringComparer.Ordinal))))}");
        // The souls written are the wallet's after the booking, not a balance before its price or its gain.
        Assert.Equal(Wallet.Balance, prefs.GetInt(SaveKeys.Coins, -1));
    }

    [Fact]
    public void A_run_is_booked_at_the_killing_blow_and_the_reset_adds_nothing()
    {
        var prefs = Store(coins: 10);
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.StartEndlessRun();
        game.ClearField();
        game.Place(1, 2f);
        game.Tap(1);
        game.FinishDash();
        game.Until(() => game.Npcs.rightNpcs.Count == 0, 3 * Fps, "the victim gone");
        // The score is taken while the run is still going, to compare with the stored high score
        // after the blow.
        int point = game.Endless.point;
        Pickups.Collected();

        game.ClearField();
        // An enemy placed close on the other side is left untapped, so its blow ends the run.
        game.Place(-1, 0.3f);
        game.Until(() => !game.Match.GameStarted, 5 * Fps, "the blow");
        // Seconds before the reset: a window closed or a process killed now keeps the whole run.
        Assert.NotEqual(RunFlow.State.gameOver, game.Match.CurrentState);
        // Called right after the blow and again after the reset: the same exact values both times
        // prove that the run is booked at once and not twice. The 11 souls are the 10 at the start
        // plus the one picked up.
        void Booked()
        {
            var stats = new TypedPrefs(prefs).GetIntArray(SaveKeys.StatValues);
            Assert.Equal(1, stats[StatManager.EnemiesKilled]);
            Assert.Equal(1, stats[StatManager.Deaths]);
            Assert.Equal(point, stats[StatManager.HighScore]);
            Assert.Equal(1, stats[StatManager.SoulsCollected]);
            Assert.Equal(1, prefs.GetInt(SaveKeys.GameOverCount, 0));
            Assert.Equal(11, prefs.GetInt(SaveKeys.Coins, 0));
        }
        Booked();
        WaitForGameOverScreen(game);
        Booked();
        // The statistics in memory must agree with the stored ones, or a later write could count
        // the run again.
        Assert.Equal(1, game.Stats.Value(StatManager.Deaths));
        Assert.Equal(1, game.Stats.Value(StatManager.EnemiesKilled));
    }

    [Fact]
    public void A_save_point_mid_run_keeps_the_souls_picked_up_and_a_bought_mission_but_no_partial_one_run_progress()
    {
        var typed = new[] { 0, 19, 1 };   // souls collected, enemies in one run, enemies in all
        var prefs = Store(coins: 250, more: p =>
        {
            new TypedPrefs(p).SetIntArray(SaveKeys.MissionTypes, typed);
            // Starting progress for the three types above, in the same order. One kill should
            // bring the second from 0 to 1 in memory and the third from 3 to 4.
            new TypedPrefs(p).SetIntArray(SaveKeys.MissionValues, new[] { 1, 0, 3 });
        });
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.StartEndlessRun();
        game.ClearField();
        game.Place(1, 2f);
        game.Tap(1);
        game.FinishDash();
        game.Until(() => game.Npcs.rightNpcs.Count == 0, 3 * Fps, "the victim gone");
        Pickups.Collected();
        var missions = game.Game.Missions!;
        Assert.Equal(1, missions.missions![1].currentValue);
        missions.BuyMission(0);
        // 250 souls and one pickup make 251, and the purchase takes 200, which leaves 51. The
        // purchase writes this itself, before any save point.
        Assert.Equal(51, prefs.GetInt(SaveKeys.Coins, 0));
        Assert.True(missions.missions[0].IsComplete());
        Pickups.Collected();

        SavePoint.Save(game.Host.Scene);
        // The pickup after the purchase brings the stored balance from 51 to 52 once the save
        // point has run.
        Assert.Equal(52, prefs.GetInt(SaveKeys.Coins, 0));
        var values = new TypedPrefs(prefs).GetIntArray(SaveKeys.MissionValues);
        Assert.Equal(missions.missions[0].targetValue, values[0]);
        Assert.Equal(0, values[1]);   // a one-run mission waits for the run's end
        Assert.Equal(4, values[2]);   // a lifetime one counts the kill, as the statistics do
    }

    /// <summary>
    /// One more added to 2147483647 would wrap to a negative number in plain int arithmetic, so
    /// each case starts a counter there, triggers a gain and expects the same value back.
    /// </summary>
    [Theory]
    [InlineData("pickup")]
    [InlineData("run end")]
    [InlineData("statistic")]
    [InlineData("free gift")]
    public void A_counter_at_the_largest_int_stays_there(string counter)
    {
        const int max = int.MaxValue;
        var prefs = GiftReady(counter == "pickup" ? max : 0, p =>
        {
            if (counter == "run end") p.SetInt(SaveKeys.GameOverCount, max);
            // All statistics start at the limit, so whichever of them the lost run raises is put
            // to the test.
            if (counter == "statistic") new TypedPrefs(p).SetIntArray(SaveKeys.StatValues, Enumerable.Repeat(max, SaveKeys.StatCount).ToArray());
            if (counter == "free gift") p.SetInt(SaveKeys.FreeGiftCount, max);
        });
        if (counter == "free gift") prefs.SetString(SaveKeys.LastGiftTime, SaveKeys.FormatTime(Launch.AddDays(-2)));
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        // A pickup needs a run in progress and a save point, not a lost run, so this case ends
        // here. It checks both the wallet and the stored value.
        if (counter == "pickup")
        {
            game.StartEndlessRun();
            Pickups.Collected();
            Assert.Equal(max, Wallet.Balance);
            SavePoint.Save(game.Host.Scene);
            Assert.Equal(max, prefs.GetInt(SaveKeys.Coins, 0));
            return;
        }
        LoseRun(game);
        // The gift is claimed after the lost run, from the screen that offers it.
        if (counter == "free gift") ClaimGift(game);
        switch (counter)
        {
            case "run end": Assert.Equal(max, prefs.GetInt(SaveKeys.GameOverCount, 0)); break;
            case "free gift": Assert.Equal(max, prefs.GetInt(SaveKeys.FreeGiftCount, 0)); break;
            default:
                var stats = new TypedPrefs(prefs).GetIntArray(SaveKeys.StatValues);
                Assert.Equal(max, stats[StatManager.Deaths]);
                Assert.All(stats, v => Assert.True(v >= 0, "no statistic wraps negative"));
                break;
        }
    }
}
