/*
 * Tests the leaderboard from request to displayed row, with ScriptedWeb standing in for the server
 * and recording what was asked. A typical test scripts the replies, opens the tab with OpenTab,
 * steps a few frames so the replies are handled, and then compares the request paths, the rows on
 * Board and the stored preferences. Replies must be scripted before the tab opens, because opening
 * it already sends requests. Row and Page build well-formed replies, Garbage builds broken ones,
 * and WithRecords sets the player's records against those the server is taken to hold.
 */
using System.Globalization;
using System.Text;
using RailFist.Engine.Storage;
using RailFist.Game.Online;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Online;

/// <summary>The leaderboard client in the real scene, its server scripted.</summary>
public sealed class LeaderboardTests
{
    const int Fps = MatchHost.Fps;
    const string Own = ScriptedWeb.Device;

    /// <summary>
    /// Reads the active game's manager on each use, so it follows whichever game the test has
    /// created last.
    /// </summary>
    static LeaderboardsManager Board => GameServices.Active.Leaderboard!;

    /// <summary>
    /// Derives the other fields from the rank so that rows differ and scores fall as ranks rise:
    /// rank 8 gets a coin combo of 8 % 7 = 1 and a score of 99992.
    /// </summary>
    static string Row(string id, int ranking, int belt = 1, string? name = null) =>
        $"{{\"id\":\"{id}\",\"name\":\"{name ?? "Name" + ranking}\",\"beltLevel\":{belt},\"coinCombo\":{ranking % 7},\"score\":{100000 - ranking},\"ranking\":{ranking}}}";

    /// <summary>A page of rows ranked first..last with the own device at <paramref name="ownRank"/>; midPos the row of <paramref name="asked"/>.</summary>
    static string Page(int first, int last, int ownRank, int askedRank)
    {
        var rows = new List<string>();
        // An ownRank outside first..last, such as -1, gives a page without the player's own row.
        for (int r = first; r <= last; r++) rows.Add(Row(r == ownRank ? Own : "dev" + r, r));
        // midPos is the asked row's position in the page, counted from zero: rank 151 on a page
        // starting at 101 gives 50.
        return $"{{\"nameSet\":true,\"playerData\":[{string.Join(",", rows)}],\"generalData\":{{\"nameSet\":true,\"midPos\":{askedRank - first}}}}}";
    }

    /// <summary>
    /// The reply for a device that has not registered a name; it makes the client show the name
    /// dialog.
    /// </summary>
    const string NoName = "{\"nameSet\":false,\"playerData\":[],\"generalData\":{\"nameSet\":false,\"midPos\":0}}";

    /// <summary>The game on its title screen with the menu's leaderboard tab opened as a player opens it.</summary>
    static MatchHost OpenTab(MemoryPrefs? prefs = null)
    {
        var game = new MatchHost(prefs);
        game.WaitForTitle();
        game.Menu.Open();
        // The menu opens on its first tab (it presses that tab itself); the player then picks the leaderboard.
        game.Step(3);
        game.Menu.ChangePanel(3);
        game.Step(3);
        return game;
    }

    /// <summary>
    /// The first three values are the player's own records, the last three what the server is taken
    /// to hold. An upload is due when an own record beats its counterpart.
    /// </summary>
    static MemoryPrefs WithRecords(int highScore, int combo, int belt, int bestScore = 0, int bestCombo = 0, int bestBelt = 0)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        // The stored statistics are one array addressed by StatManager's indices; slots not set
        // here stay 0.
        var stats = new int[13];
        stats[StatManager.HighScore] = highScore;
        stats[StatManager.HighestSoulCombo] = combo;
        new TypedPrefs(prefs).SetIntArray(SaveKeys.StatValues, stats);
        prefs.SetInt(SaveKeys.StoryLevel, belt);
        // The key is made from the server's address, so the held records belong to one server and
        // do not carry over to another.
        new TypedPrefs(prefs).SetIntArray(LeaderboardsManager.UploadedKey(ScriptedWeb.Base), new[] { bestScore, bestCombo, bestBelt });
        return prefs;
    }

    /// <summary>The records the game takes a server to hold, as stored for that server.</summary>
    static (int, int, int) Uploaded(MemoryPrefs prefs, string server = ScriptedWeb.Base)
    {
        var held = new TypedPrefs(prefs).GetIntArray(LeaderboardsManager.UploadedKey(server));
        // Anything but three numbers, including a key never written, reads as no records held.
        return held.Length == 3 ? (held[0], held[1], held[2]) : (0, 0, 0);
    }

    /// <summary>
    /// The own records equal the held ones (500, 3, 2), and equal is not better, so no update
    /// request may appear.
    /// </summary>
    [Fact]
    public void Opening_with_nothing_better_than_the_known_bests_asks_only_for_the_score_page_around_the_player()
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", Page(1, 3, 2, 2));
        using var game = OpenTab(WithRecords(500, 3, 2, 500, 3, 2));
        // The request for the title holder is filtered out, since this test is about the ranking
        // requests and their order.
        var asked = web.Paths.Where(p => !p.StartsWith("/getVantorData.php", StringComparison.Ordinal)).ToArray();
        // The page, then which of its players a replay proved.
        Assert.Equal(new[] { $"/getLeaderboardData.php?isPlayer=true&playerId={Own}&rankingType=score", $"/getVerifiedData.php?ids=dev1,{Own},dev3" }, asked);
        Assert.Equal(3, Board.rankContainers.Count);
        Assert.True(Board.isOpen);
    }

    /// <summary>
    /// The player has 800, 2, 1 and the server is taken to hold 100, 5, 3. Each expected value is
    /// the smaller of sent and answered, but not less than what was held: a reply of score 900,
    /// combo 9 and belt 4 counts as 800, 2 and 1, and the held 5 and 3 then stand. A score reply of
    /// 10 leaves 100, and 500 gives 500.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"beltLevel\":1,\"coinCombo\":2,\"score\":800}]}", 800, 5, 3)]   // what was sent: the score rises
    [InlineData("{\"data\":[{\"beltLevel\":4,\"coinCombo\":9,\"score\":900}]}", 800, 5, 3)]   // more than was sent: only what was sent counts
    [InlineData("{\"data\":[{\"beltLevel\":2147483647,\"coinCombo\":2147483647,\"score\":2147483647}]}", 800, 5, 3)]
    [InlineData("{\"data\":[{\"beltLevel\":1,\"coinCombo\":1,\"score\":10}]}", 100, 5, 3)] // lower than held: nothing changes
    [InlineData("{\"data\":[{\"beltLevel\":1,\"coinCombo\":2,\"score\":500}]}", 500, 5, 3)] // the server kept less than was sent: only that is confirmed
    [InlineData(null, 100, 5, 3)]                                                           // the update fails
    [InlineData("{\"data\":[]}", 100, 5, 3)]                                                // unreadable
    [InlineData("not json", 100, 5, 3)]
    public void A_better_record_is_uploaded_first_and_the_page_is_asked_for_whatever_the_update_answered(string? updateReply, int score, int combo, int belt)
    {
        using var web = new ScriptedWeb();
        web.Answer("/postUpdatedData.php", updateReply);
        web.Answer("/getLeaderboardData.php", Page(1, 3, 2, 2));
        var prefs = WithRecords(800, 2, 1, 100, 5, 3);
        using var game = OpenTab(prefs);
        var asked = web.Paths.Where(p => !p.StartsWith("/getVantorData.php", StringComparison.Ordinal)).ToArray();
        // The count stays at three even when the update fails or cannot be read: a failed upload
        // must not keep the player from seeing the page.
        Assert.Equal(3, asked.Length);
        Assert.Equal($"/postUpdatedData.php?playerId={Own}&score=800&coinCombo=2&belt=1", asked[0]);
        Assert.StartsWith("/getLeaderboardData.php?isPlayer=true", asked[1]);
        Assert.StartsWith("/getVerifiedData.php?ids=", asked[2]);
        // The manager's values and the stored ones must agree, or the next start would compare
        // against other records than this session did.
        Assert.Equal((score, combo, belt), (Board.bestScore, Board.bestCoinCombo, Board.bestBelt));
        Assert.Equal((score, combo, belt), Uploaded(prefs));
    }

    /// <summary>Three rows: dev1 proven at its score and belt, dev2 with no proof, dev3 claiming more than its proof.</summary>
    const string ProofPage = "{\"nameSet\":true,\"playerData\":["
        + "{\"id\":\"dev1\",\"name\":\"Honest\",\"beltLevel\":5,\"coinCombo\":3,\"score\":3000,\"ranking\":1},"
        + "{\"id\":\"dev2\",\"name\":\"Unproven\",\"beltLevel\":4,\"coinCombo\":3,\"score\":2000,\"ranking\":2},"
        + "{\"id\":\"dev3\",\"name\":\"Boaster\",\"beltLevel\":9,\"coinCombo\":3,\"score\":1000,\"ranking\":3}],"
        + "\"generalData\":{\"nameSet\":true,\"midPos\":0}}";

    /// <summary>
    /// dev1 is proven because 3100 covers its shown 3000 and belt 5 equals 5. dev3 falls short on
    /// both counts, 900 against 1000 and 8 against 9. dev2 is missing altogether.
    /// </summary>
    const string Proofs = "{\"verified\":{\"dev1\":{\"score\":3100,\"belt\":5},\"dev3\":{\"score\":900,\"belt\":8}}}";

    /// <summary>
    /// The proofs hold a score and a belt but no soul combo, so ranking type 1 neither asks for
    /// them nor marks a row. Replies with wrong types inside a readable object mark nothing and log
    /// nothing; a missing or unreadable reply logs a line.
    /// </summary>
    [Theory]
    // ranking type (0 belt, 1 soul combo, 2 score), the proven records reply, rows marked, whether the proofs are asked for, a line logged
    [InlineData(2, Proofs, "dev1", true, null)]
    [InlineData(0, Proofs, "dev1", true, null)]
    [InlineData(1, Proofs, "", false, null)]
    [InlineData(2, "{\"verified\":{}}", "", true, null)]
    [InlineData(2, "{\"verified\":{\"dev1\":{\"score\":\"3100\"},\"dev2\":5}}", "", true, null)]
    [InlineData(2, null, "", true, "proven records not read")]
    [InlineData(2, "{\"verified\":[]}", "", true, "unreadable proven records reply")]
    [InlineData(2, "not json", "", true, "unreadable proven records reply")]
    public void Rows_whose_shown_record_a_replay_proved_are_marked_and_only_those(int type, string? reply, string marked, bool asks, string? logged)
    {
        using var web = new ScriptedWeb();
        using var log = new LogCapture();
        web.Answer("/getLeaderboardData.php", ProofPage);
        web.Answer("/getVerifiedData.php", reply);
        using var game = OpenTab();
        // This is the second ranking request, after the one made by opening the tab. Both get the
        // same scripted replies, so a failing proof reply is met twice for type 2.
        Board.UpdateRankings(type);
        game.Step(2);
        int proofRequests = web.Paths.Count(p => p == "/getVerifiedData.php?ids=dev1,dev2,dev3");
        Assert.Equal(asks ? 2 : 1, proofRequests); // the tab opens on the score ranking, which asks too
        // The rows stay whatever becomes of the proofs; a failed proof request costs the marks
        // alone.
        Assert.Equal(3, Board.rankContainers.Count);
        string shown = string.Join(",", Board.rankContainers.Where(r => r.IsVerified).Select(r => r.playerData!.id));
        Assert.Equal(marked, shown);
        // One line is expected for each failed proof request, which makes two here: one from
        // opening the tab and one from the update above.
        if (logged != null) Assert.Equal(asks ? 2 : 1, log.Count(logged));
        else Assert.Equal(0, log.Count("proven records"));
    }

    [Fact]
    public void A_row_laid_again_for_another_page_loses_its_mark()
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", ProofPage);
        web.Answer("/getVerifiedData.php", Proofs);
        using var game = OpenTab();
        Assert.Contains(Board.rankContainers, r => r.IsVerified);
        // With the second proof request failing, no new proof result arrives, so the mark can only
        // go because laying the row clears it.
        web.Answer("/getVerifiedData.php", (string?)null);
        Board.UpdateRankings(2);
        game.Step(2);
        Assert.DoesNotContain(Board.rankContainers, r => r.IsVerified);
    }

    [Fact]
    public void A_device_without_a_name_gets_the_dialog_and_its_rules_before_anything_is_sent()
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", NoName);
        using var game = OpenTab();
        Assert.True(Board.nameContainer!.ActiveSelf);
        Assert.Empty(Board.rankContainers);

        // The length is judged before the letters: "abc" is too short, while "abc1" and the four
        // Chinese characters are long enough and fail on their letters. "abcd" shows that four
        // letters are enough.
        var cases = new (string Typed, string? Error)[]
        {
            ("", LeaderboardsManager.ShortNameLine),
            ("abc", LeaderboardsManager.ShortNameLine),
            ("abc1", LeaderboardsManager.LettersLine),
            ("名字名字", LeaderboardsManager.LettersLine),
            ("abcd", null),
        };
        // The server would accept a name from here on, so a refused name that was sent all the
        // same would show up in the request count.
        web.Answer("/getLeaderboardData.php", Page(1, 3, 2, 2));
        foreach (var (typed, error) in cases)
        {
            // Counted before each attempt, since a refused name must be stopped in the client
            // without a request.
            int before = web.asked.Count;
            Board.nameInputText!.Value = typed;
            Board.RegisterName();
            game.Step();
            if (error != null)
            {
                Assert.Equal(error, Board.nameErrorText!.Value);
                Assert.Equal(before, web.asked.Count);
                Assert.True(Board.nameContainer.ActiveSelf);
            }
            else
            {
                Assert.False(Board.nameContainer.ActiveSelf);
                // The name goes with the page request; the page's proofs are asked for after it.
                Assert.EndsWith("&rankingType=score&name=abcd", web.asked[^2]);
                Assert.Contains("/getVerifiedData.php?ids=", web.asked[^1]);
            }
        }
    }

    /// <summary>
    /// The page holds ranks 101 to 201 with the player at 151 in the middle. Forty rows further the
    /// middle is rank 191 and nothing is asked; the forty-first brings rank 192 and a request for
    /// the page around it.
    /// </summary>
    [Fact]
    public void The_first_page_opens_on_the_player_and_a_scroll_past_forty_ranks_loads_the_page_around_the_middle_row()
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", Page(101, 201, 151, 151));
        using var game = OpenTab();
        Assert.Equal(101, Board.rankContainers.Count);
        var own = Board.rankContainers.Single(r => r.playerData!.id == Own);
        Assert.Same(own, Board.currentMidRankContainer);
        // Less than half a row from the centre means that no other row is nearer to it.
        Assert.True(Board.DistanceFromCentre(own) < Board.itemHeight * 0.5f);

        // The next page runs from 142 to 242 and lacks the player, so from then on the middle row
        // has to be found by the asked rank 192, at position 50.
        web.Answer("/getLeaderboardData.php", Page(142, 242, -1, 192));
        int asked = web.asked.Count;
        Board.ScrollRows(40);
        game.Step(Fps);
        Assert.Equal(asked, web.asked.Count);
        var chosen = Board.rankContainers.Single(r => r.playerData!.ranking == 192);
        // Read before the reload, because loading the new page replaces what the rows show.
        float chosenY = chosen.y;

        Board.ScrollRows(1);
        game.Step(Fps);
        Assert.Equal($"/getLeaderboardData.php?isPlayer=false&playerId=dev192&rankingType=score", web.Paths.Last(p => p.StartsWith("/getLeaderboardData.php", StringComparison.Ordinal)));
        // The new page is laid so that the asked player's row stays where it was.
        var again = Board.rankContainers.Single(r => r.playerData!.ranking == 192);
        Assert.Equal(chosenY, again.y, 3);
        Assert.Same(again, Board.currentMidRankContainer);
        Assert.Equal(142, Board.rankContainers[0].playerData!.ranking);
        // The scroll bounds still cover exactly the rows shown.
        Assert.Equal(again.y + Board.itemHeight * again.index + Board.itemHeight * 0.5f, Board.stopperTop, 3);
    }

    [Fact]
    public void The_mouse_wheel_over_the_list_scrolls_it_and_elsewhere_does_not()
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", Page(101, 201, 151, 151));
        using var game = OpenTab();
        float start = Board.scroll;
        var list = Board.viewport!.ScreenRect;
        // One notch forward moves the list back by three rows. The two notches at (5, 5) lie
        // outside the list and must add nothing, so the total after both is still minus three.
        game.Host.Wheel(1f, new System.Numerics.Vector2(list.X + 20f, list.Y + 400f));
        game.Step(2);
        game.Host.Wheel(-2f, new System.Numerics.Vector2(5f, 5f));
        game.Step(Fps);
        Assert.Equal(start - 3f * Board.itemHeight, Board.scroll, 2);
        game.Host.Wheel(-2f, new System.Numerics.Vector2(list.X + list.Width * 0.5f, list.Y + list.Height * 0.5f));
        game.Step(Fps);
        // Two notches the other way add six rows to the minus three, which leaves the list three
        // rows past its start.
        Assert.Equal(start + 3f * Board.itemHeight, Board.scroll, 2);
    }

    /// <summary>
    /// A tip appears when the holder changes to someone else outside a run. The wording depends on
    /// the former holder: none, another player, or this device. The same holder, the player as the
    /// new holder, or a run in progress gives no tip.
    /// </summary>
    [Theory]
    // stored holder, reply holder, in a run, the tip
    [InlineData(null, "aaaa", false, "#Alpha 已成为 #Vantor !")]
    [InlineData("bbbb", "aaaa", false, "#Alpha 击败 #Bravo 并成为了 #Vantor !")]
    [InlineData(Own, "aaaa", false, "#Alpha 已经夺走了你的头衔 #Vantor !")]
    [InlineData("aaaa", "aaaa", false, null)]
    [InlineData("bbbb", Own, false, null)]
    [InlineData("bbbb", "aaaa", true, null)]
    public void The_title_tip_tells_who_took_the_title_only_outside_a_run_and_the_holder_is_always_stored(string? stored, string holder, bool inRun, string? tip)
    {
        using var web = new ScriptedWeb();
        string Name(string? id) => id switch { "aaaa" => "Alpha", "bbbb" => "Bravo", _ => "Me" };
        var prefs = WithRecords(0, 0, 0);
        // The belt is stored as 16 while the reply says 17, so even when the holder stays the same
        // the final assertion can tell whether the reply was stored.
        if (stored != null) new TypedPrefs(prefs).SetStringArray(SaveKeys.VantorData, new[] { stored, Name(stored), "fist0", "hat0", "16" });
        using var game = new MatchHost(prefs);
        if (inRun) game.StartEndlessRun(); else game.WaitForTitle();
        web.Answer("/getVantorData.php", $"{{\"result\":true,\"deviceId\":\"{holder}\",\"name\":\"{Name(holder)}\",\"weapon\":\"fist0\",\"hat\":\"hat0\",\"beltLevel\":17}}");
        var tips = game.Game.Tips!;
        // The tip box may already hold text, so a case without a tip is checked by the text
        // staying as it was, not by its being empty.
        string before = string.Concat(tips.targetString);
        Board.GetVantorData();
        game.Step(2);
        string shown = string.Concat(tips.targetString);
        // The expected text uses "#" before highlighted words while the box holds colour markup in
        // its place, so both are reduced to plain text before comparing.
        if (tip == null) Assert.Equal(before, shown);
        else Assert.Equal(tip.Replace("#", "", StringComparison.Ordinal), Plain(shown).Trim());
        Assert.Equal(new[] { holder, Name(holder), "fist0", "hat0", "17" }, new TypedPrefs(prefs).GetStringArray(SaveKeys.VantorData));
    }

    /// <summary>A tip's text without the highlight markup the box puts on every "#" word.</summary>
    static string Plain(string marked) => System.Text.RegularExpressions.Regex.Replace(marked, "</?color[^>]*>", "");

    /// <summary>
    /// Belt 0 draws no belt. From 16 on the level is written out in brackets, so 17 shows "(17)".
    /// The second stripe is on for 3 and 15 but off for 1, 16 and 17.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", false)]
    [InlineData(1, true, "", false)]
    [InlineData(3, true, "", true)]
    [InlineData(15, true, "", true)]
    [InlineData(16, true, "(16)", false)]
    [InlineData(17, true, "(17)", false)]
    public void A_row_shows_its_belt_and_past_the_sixteenth_the_level_and_the_title_mark(int belt, bool visibleBelt, string shadow, bool stripe)
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", $"{{\"nameSet\":true,\"playerData\":[{Row("holder", 1, belt, "Alpha")}],\"generalData\":{{\"nameSet\":true,\"midPos\":0}}}}");
        var prefs = WithRecords(0, 0, 0);
        // The row's player is the stored title holder in each case, yet the title is expected
        // beside the name from belt 16 on: being the stored holder is not enough.
        new TypedPrefs(prefs).SetStringArray(SaveKeys.VantorData, new[] { "holder", "Alpha", "fist0", "hat0", "17" });
        using var game = OpenTab(prefs);
        var row = Assert.Single(Board.rankContainers);
        Assert.Equal(visibleBelt, row.belt!.Color.A > 0f);
        Assert.Equal(shadow, row.shadowBelt!.Value);
        Assert.Equal(stripe, row.altBelt!.GameObject.ActiveSelf);
        Assert.Equal(belt >= 16 ? "Alpha Vantor" : "Alpha", row.name!.Value);
        Assert.Equal("1.   ", row.rank!.Value);
    }

    [Fact]
    public void Without_a_server_or_when_it_fails_the_tab_says_so_and_the_game_goes_on()
    {
        // The block disposes the offline game and its web before the second pair is created, so
        // the two do not run side by side.
        using (var offline = new ScriptedWeb(online: false))
        using (var game = OpenTab())
        {
            // Offline means that nothing is sent at all, which differs from the second half, where
            // requests are made and fail.
            Assert.Empty(offline.asked);
            Assert.Equal(LeaderboardsManager.OfflineLine, Board.statusText!.Value);
            game.Menu.Close();
            game.StartEndlessRun();
        }
        // No reply is scripted here, so the requests made by opening the tab fail and the other
        // status line is due.
        using var web = new ScriptedWeb();
        using var failing = OpenTab();
        Assert.Equal(LeaderboardsManager.FailedLine, Board.statusText!.Value);
        // The menu stays on the leaderboard panel although the board itself does not count as
        // open, so the player can read the status line there.
        Assert.Equal(3, failing.Menu.currentPanelIndex);
        Assert.False(Board.isOpen);
        failing.Step(Fps);
        Assert.False(Board.menuCanvas!.GameObject.ActiveSelf);
    }

    /// <summary>Bodies no server of ours sends: each reply type gets every one, and nothing is stored or shown from it.</summary>
    static IEnumerable<byte[]> Garbage()
    {
        // The texts cover empty and cut-off JSON, right fields with wrong types, a number too
        // large to hold, deep nesting and a leading byte order mark.
        foreach (var text in new[]
        {
            "", "null", "[]", "{", "{\"data\":", "\"text\"", "{\"data\":[{\"score\":\"900\"}]}", "{\"data\":[{\"score\":1e999}]}",
            "{\"data\":{\"score\":5}}", "{\"playerData\":[{\"id\":1}],\"generalData\":5}", "{\"nameSet\":true,\"playerData\":null}",
            "{\"result\":\"true\",\"deviceId\":7}", "{\"result\":true,\"deviceId\":\"\"}", "{\"result\":false,\"name\":\"x\"}",
            new string('[', 5000), "{\"a\":" + new string('[', 100) + "}", "\uFEFF{}",
        }) yield return Encoding.UTF8.GetBytes(text);
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var bytes = new byte[rng.Next(1, 400)];
            rng.NextBytes(bytes);
            // Every third body starts like a JSON object, so that a parser has to go past the
            // first byte before it can refuse it.
            if (i % 3 == 0) bytes[0] = (byte)'{';
            yield return bytes;
        }
    }

    [Fact]
    public void Fuzzed_replies_never_crash_the_game_and_nothing_of_them_is_stored()
    {
        using var web = new ScriptedWeb();
        // The held records (100, 5, 3) and the title data below are distinct values, so a broken
        // reply that slipped through would be seen as a change.
        var prefs = WithRecords(800, 2, 1, 100, 5, 3);
        var stored = new[] { "keep", "Keeper", "fist0", "hat0", "9" };
        new TypedPrefs(prefs).SetStringArray(SaveKeys.VantorData, stored);
        using var game = OpenTab(prefs);
        foreach (var body in Garbage())
        {
            // The same body answers three request types, since each has its own reader and a body
            // harmless to one could upset another.
            web.Answer("/postUpdatedData.php", _ => body);
            web.Answer("/getLeaderboardData.php", _ => body);
            web.Answer("/getVantorData.php", _ => body);
            Board.UpdateRankings(1);
            game.Step(2);
            Board.GetVantorData();
            game.Step(2);
            // Checked after each body and not once at the end, so a failure points at the reply
            // that caused it.
            Assert.Empty(Board.rankContainers);
            Assert.False(Board.nameContainer!.ActiveSelf);
            Assert.Equal((100, 5, 3), Uploaded(prefs));
            Assert.Equal(stored, new TypedPrefs(prefs).GetStringArray(SaveKeys.VantorData));
        }
        game.Menu.Close();
        // Starting a run afterwards shows that the game is still usable after the broken replies.
        game.StartEndlessRun();
    }

    /// <summary>
    /// Plain http passes for the loopback addresses and for localhost in any letter case, compared
    /// as a whole name: localhost.example and app.localhost are refused. Other schemes, a private
    /// network address and a base with a query are refused too.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://leaderboard.example", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://LocalHost:5080", true)]
    [InlineData("http://localhost.example:5080", false)]
    [InlineData("http://app.localhost:5080", false)]
    [InlineData("http://10.0.0.7:5080", false)]
    [InlineData("http://leaderboard.example", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("http://127.0.0.1:5080/?x=1", false)]
    [InlineData("not an address", false)]
    public void Only_https_or_plain_http_to_loopback_is_taken_as_a_server(string address, bool taken)
    {
        Assert.Equal(taken, WebAddress.CheckBase(address) != null);
        if (!taken)
        {
            var refused = new HttpWebClient().Get(address, 1000, 1f);
            // Get has to be finished at once for an address it may not ask. The second half
            // excuses addresses that are refused as a base but allowed for a request, as a query
            // can be: && binds tighter than ||, so it needs both a parsed address and IsAllowed.
            Assert.True(refused.IsDone || Uri.TryCreate(address, UriKind.Absolute, out var u) && WebAddress.IsAllowed(u));
        }
    }

    [Fact]
    public void Query_values_are_escaped()
    {
        using var web = new ScriptedWeb();
        // Set before the tab opens, because opening it sends the id. Unescaped, the "&" and "="
        // would split it into further parameters; escaped they become %26 and %3D, and the space
        // %20.
        OnlineSettings.DeviceId = "a&b=c d";
        web.Answer("/getLeaderboardData.php", NoName);
        using var game = OpenTab();
        Assert.Contains("playerId=a%26b%3Dc%20d&rankingType=score", web.asked.Last(a => a.Contains("getLeaderboardData", StringComparison.Ordinal)));
    }
}
