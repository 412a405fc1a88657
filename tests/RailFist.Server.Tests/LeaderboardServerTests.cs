/*
 * Plays the leaderboard protocol over HTTP on every supplied store, so that all of them give the
 * same order, pages, names, records and title. Post sends a device's records and Page asks for a
 * ranking page, registering a name on the way if one is given; both require status 200. Tests that
 * expect a refusal call s.Get themselves. A player appears in a ranking only once it has a name,
 * so the set-up posts records first and then names the player.
 */
using System.Text.Json;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>The leaderboard protocol as the game speaks it, on each store.</summary>
public class LeaderboardServerTests
{
    /// <summary>
    /// The body serves as the failure message, so a refused post shows the server's answer.
    /// </summary>
    static async Task Post(TestServer s, string id, int score, int combo, int belt)
    {
        var (status, body) = await s.Get($"/postUpdatedData.php?playerId={id}&score={score}&coinCombo={combo}&belt={belt}");
        Assert.True(status == 200, body);
    }

    /// <summary>
    /// With a name the same request also registers it; null leaves the parameter out. The name goes
    /// into the query unescaped, so callers pass plain letters. The document is not disposed,
    /// because the returned element still reads from it.
    /// </summary>
    static async Task<JsonElement> Page(TestServer s, string id, string type, bool isPlayer = true, string? name = null)
    {
        var (status, body) = await s.Get($"/getLeaderboardData.php?isPlayer={(isPlayer ? "true" : "false")}&playerId={id}&rankingType={type}" + (name != null ? "&name=" + name : ""));
        Assert.True(status == 200, body);
        return JsonDocument.Parse(body).RootElement;
    }

    /// <summary>
    /// Keeps the order of the rows in the reply, so callers can compare it with an expected
    /// ranking.
    /// </summary>
    static string[] Ids(JsonElement page) => page.GetProperty("playerData").EnumerateArray().Select(r => r.GetProperty("id").GetString()!).ToArray();

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Each_ranking_orders_by_its_record_highest_first_with_ties_by_device_id(string store)
    {
        await using var s = await TestServer.Start(store);
        // id, score, combo, belt
        var players = new (string Id, int Score, int Combo, int Belt)[]
        {
            ("aa", 300, 5, 1), ("bb", 900, 2, 4), ("cc", 300, 9, 4), ("dd", 50, 9, 7), ("ee", 0, 0, 0),
        };
        foreach (var p in players)
        {
            await Post(s, p.Id, p.Score, p.Combo, p.Belt);
            await Page(s, p.Id, "score", name: "Name" + p.Id);
        }
        // Each ranking contains a tie that the id must settle: aa before cc at score 300, cc
        // before dd at combo 9, and bb before cc at belt 4.
        var cases = new (string Type, string[] Order)[]
        {
            ("score", new[] { "bb", "aa", "cc", "dd", "ee" }),
            ("coinCombo", new[] { "cc", "dd", "aa", "bb", "ee" }),
            ("beltLevel", new[] { "dd", "bb", "cc", "aa", "ee" }),
        };
        foreach (var (type, order) in cases)
        {
            // Asks as ee, which is last in all three rankings. Its midPos is therefore 4, counted
            // from zero, while ranking counts from 1.
            var page = await Page(s, "ee", type);
            Assert.Equal(order, Ids(page));
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, page.GetProperty("playerData").EnumerateArray().Select(r => r.GetProperty("ranking").GetInt32()));
            Assert.Equal(4, page.GetProperty("generalData").GetProperty("midPos").GetInt32());
        }
        var row = (await Page(s, "aa", "score")).GetProperty("playerData")[1];
        Assert.Equal(("Nameaa", 1, 5, 300), (row.GetProperty("name").GetString(), row.GetProperty("beltLevel").GetInt32(), row.GetProperty("coinCombo").GetInt32(), row.GetProperty("score").GetInt32()));
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_page_holds_the_asked_player_in_its_middle_and_stays_full_at_the_ends(string store)
    {
        // An odd size leaves ten rows on each side of the asked player.
        await using var s = await TestServer.Start(store, o => o.PageSize = 21);
        // 60 named players, p00 highest.
        for (int i = 0; i < 60; i++)
        {
            // Scores fall by 10 from 10000, so there are no ties and the number in the id is also
            // the zero-based position in the ranking.
            string id = "p" + i.ToString("00");
            await Post(s, id, 10_000 - i * 10, 0, 0);
            await Page(s, id, "score", name: "Player" + (char)('a' + i % 26) + (char)('a' + i / 26));
        }
        // asked player, isPlayer, first id of the page, midPos
        var cases = new (string Id, bool IsPlayer, string First, int MidPos)[]
        {
            ("p30", true, "p20", 10),
            ("p30", false, "p20", 10),
            ("p03", true, "p00", 3),
            ("p58", false, "p39", 19),
            ("unknown", false, "p00", 0),
        };
        // p30 gets positions 20 to 40 and sits at 10. p03 would start at -7, so its page starts at
        // 0 and it sits at 3. p58 would run past position 59, so its page starts at 60 - 21 = 39
        // and it sits at 19. An unknown id gets the top page with midPos 0.
        foreach (var (id, isPlayer, first, mid) in cases)
        {
            var page = await Page(s, id, "score", isPlayer);
            var ids = Ids(page);
            Assert.Equal(21, ids.Length);
            Assert.Equal(first, ids[0]);
            Assert.Equal(mid, page.GetProperty("generalData").GetProperty("midPos").GetInt32());
            if (id != "unknown") Assert.Equal(id, ids[mid]);
        }
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_name_is_registered_through_the_page_request_only_when_the_game_would_allow_it(string store)
    {
        await using var s = await TestServer.Start(store);
        // Records without a name: the device is known to the server but has no rank yet, which the
        // store reports as -1.
        await Post(s, "dev1", 100, 1, 1);
        var unnamed = await Page(s, "dev1", "score");
        Assert.False(unnamed.GetProperty("generalData").GetProperty("nameSet").GetBoolean());
        Assert.Empty(Ids(unnamed));
        Assert.Equal(-1, await s.Store.RankOfAsync("dev1", RankingType.Score));

        // Covers three letters, a digit, an empty name, seventeen letters, a space, four
        // characters outside the Latin alphabet and a name given twice.
        foreach (var bad in new[] { "abc", "abc1", "", "abcdefghijklmnopq", "ab%20cd", "%E5%90%8D%E5%AD%97%E5%90%8D%E5%AD%97", "abcd&name=efgh" })
        {
            var (status, _) = await s.Get($"/getLeaderboardData.php?isPlayer=true&playerId=dev1&rankingType=score&name={bad}");
            Assert.True(status == 400, bad);
        }
        // The name itself is acceptable here. It is refused because isPlayer=false asks about
        // another player, and such a request may not set a name.
        var (other, _) = await s.Get("/getLeaderboardData.php?isPlayer=false&playerId=dev1&rankingType=score&name=Abcd");
        Assert.Equal(400, other);
        Assert.Null(await s.Store.GetNameAsync("dev1"));

        // Four and sixteen letters are the shortest and longest names allowed. The second pass
        // also shows that a name can be replaced.
        foreach (var good in new[] { "abcd", "Abcdefghijklmnop" })
        {
            var named = await Page(s, "dev1", "score", name: good);
            Assert.True(named.GetProperty("generalData").GetProperty("nameSet").GetBoolean());
            Assert.Equal(good, named.GetProperty("playerData")[0].GetProperty("name").GetString());
        }
        // Another player's page never reports the asker as unnamed.
        Assert.True((await Page(s, "nobody", "score", isPlayer: false)).GetProperty("generalData").GetProperty("nameSet").GetBoolean());
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Records_only_rise_and_the_reply_carries_what_is_held(string store)
    {
        await using var s = await TestServer.Start(store);
        // sent (score, combo, belt), held afterwards
        var steps = new ((int, int, int) Sent, (int, int, int) Held)[]
        {
            ((500, 4, 2), (500, 4, 2)),
            ((100, 9, 1), (500, 9, 2)),
            ((0, 0, 0), (500, 9, 2)),
            ((700, 1, 5), (700, 9, 5)),
        };
        // The steps build on each other, and each record rises by itself: (100, 9, 1) sent against
        // (500, 4, 2) lifts only the combo and gives (500, 9, 2).
        foreach (var (sent, held) in steps)
        {
            var (status, body) = await s.Get($"/postUpdatedData.php?playerId=dev1&score={sent.Item1}&coinCombo={sent.Item2}&belt={sent.Item3}");
            Assert.Equal(200, status);
            var d = JsonDocument.Parse(body).RootElement.GetProperty("data")[0];
            Assert.Equal(held, (d.GetProperty("score").GetInt32(), d.GetProperty("coinCombo").GetInt32(), d.GetProperty("beltLevel").GetInt32()));
        }
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task The_title_passes_only_to_a_named_player_who_beats_the_holder_by_belt_then_score(string store)
    {
        await using var s = await TestServer.Start(store);
        // With no holder the server still answers in JSON, with result false.
        var (_, none) = await s.Get("/getVantorData.php");
        Assert.False(JsonDocument.Parse(none).RootElement.GetProperty("result").GetBoolean());

        // step: who posts what (or registers a name), then who holds the title
        var steps = new (string Id, int Score, int Belt, string? Name, string? Holder)[]
        {
            ("aaaa", 100, 0, "Alpha", null),    // no belt yet: no holder
            ("aaaa", 100, 2, null, "aaaa"),
            ("bbbb", 50, 2, "Bravo", "aaaa"),   // same belt, lower score
            ("bbbb", 100, 2, null, "aaaa"),     // a tie keeps the holder
            ("bbbb", 101, 2, null, "bbbb"),
            ("cccc", 0, 9, null, "bbbb"),       // unnamed players hold nothing
            ("cccc", 0, 9, "Charlie", "cccc"),
            ("aaaa", 5000, 8, null, "cccc"),
        };
        // The steps share one store, so their order matters. At belt 2, bbbb needs 101 to pass the
        // 100 of aaaa, and at the end a score of 5000 with belt 8 does not beat belt 9.
        foreach (var (id, score, belt, name, holder) in steps)
        {
            await Post(s, id, score, 0, belt);
            // Naming comes after the post and can move the title by itself: cccc already holds
            // belt 9 when "Charlie" is registered, and its repeated post raises nothing.
            if (name != null) await Page(s, id, "beltLevel", name: name);
            var (status, body) = await s.Get("/getVantorData.php");
            Assert.Equal(200, status);
            var t = JsonDocument.Parse(body).RootElement;
            if (holder == null) Assert.False(t.GetProperty("result").GetBoolean());
            else
            {
                Assert.True(t.GetProperty("result").GetBoolean());
                Assert.Equal(holder, t.GetProperty("deviceId").GetString());
            }
        }
        var last = JsonDocument.Parse((await s.Get("/getVantorData.php")).Body).RootElement;
        // No request in this test sends a weapon or a hat, so fist0 and hat0 are what the server
        // answers without them.
        Assert.Equal(("Charlie", 9, "fist0", "hat0"), (last.GetProperty("name").GetString(), last.GetProperty("beltLevel").GetInt32(), last.GetProperty("weapon").GetString(), last.GetProperty("hat").GetString()));
    }
}
