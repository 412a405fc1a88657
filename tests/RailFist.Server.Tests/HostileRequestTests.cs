/*
 * Sends the server requests it must refuse and compares the stored state before and after, then
 * covers the request limits and the promotion endpoints. Snapshot turns the readable state of a
 * store into one string, so a single comparison finds a change in rankings, names, title or action
 * counts; DeviceKeyTests uses it too. Limits are checked twice, through the server and on
 * RateLimiter alone with a clock the test controls.
 */
using System.Text.Json;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>Requests nobody's game sends: each gets a 4xx, and no record anywhere changes.</summary>
public class HostileRequestTests
{
    /// <summary>
    /// Several rows send 99999, far above the 10 and 20 held by dev1 and dev2, so an accepted one
    /// would show as a raised record. 2147483648 is one more than an int can hold.
    /// </summary>
    static readonly string[] hostile =
    {
        // SQL through every value
        "/postUpdatedData.php?playerId=dev1'%20OR%20'1'='1&score=99999&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=dev1&score=1;UPDATE%20players%20SET%20score=99999&coinCombo=1&belt=1",
        "/getLeaderboardData.php?isPlayer=true&playerId=dev1&rankingType=score&name=abcd');DROP%20TABLE%20players;--",
        "/getLeaderboardData.php?isPlayer=true&playerId=dev1&rankingType=score%20DESC;DELETE%20FROM%20players",
        "/getLeaderboardData.php?isPlayer=true&playerId=dev1&rankingType=name",
        // Redis commands through ids and names
        "/postUpdatedData.php?playerId=dev1%0D%0AFLUSHALL%0D%0A&score=1&coinCombo=1&belt=1",
        "/getLeaderboardData.php?isPlayer=true&playerId=dev1&rankingType=score&name=abcd%0D%0A*1%0D%0A$8%0D%0AFLUSHALL",
        "/postUpdatedData.php?playerId=*&score=1&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=%7Brailfist%7D:title&score=1&coinCombo=1&belt=1",
        // out of range, not a plain decimal, missing, doubled
        "/postUpdatedData.php?playerId=dev1&score=-1&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=dev1&score=2147483648&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=dev1&score=1e9&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=dev1&score=%2099&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=dev1&score=0x10&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=dev1&score=99999&coinCombo=1&belt=101",
        "/postUpdatedData.php?playerId=dev1&score=99999&coinCombo=1",
        "/postUpdatedData.php?playerId=dev1&playerId=dev2&score=99999&coinCombo=1&belt=1",
        "/postUpdatedData.php?playerId=&score=99999&coinCombo=1&belt=1",
        "/getLeaderboardData.php?isPlayer=TRUE&playerId=dev1&rankingType=score",
        "/getLeaderboardData.php?isPlayer=true&rankingType=score",
        "/getVantorData.php?deviceId=dev1",
        "/registerApp.php?bundleId=..%2F..%2Fetc&adShowCount=0&test=0&platform=0",
        "/registerApp.php?bundleId=org.railfist.game&adShowCount=-3&test=0&platform=0",
        "/sendAction.php?appId=1&adAppId=99&actionType=1&lifetime=45&platform=0",
        "/sendAction.php?appId=1&adAppId=2&actionType=7&lifetime=45&platform=0",
        "/promo/..%2F..%2Fleaderboard.db",
    };

    /// <summary>
    /// Reads the store directly, so taking a snapshot uses up no request limit and needs no device
    /// key.
    /// </summary>
    internal static async Task<string> Snapshot(ILeaderboardStore store)
    {
        var rows = new List<string>();
        // Rows are added in rank order, so a changed position alters the text as well as a changed
        // value. At most 1000 rows of each ranking are read.
        foreach (var type in new[] { RankingType.Score, RankingType.CoinCombo, RankingType.BeltLevel })
            foreach (var r in await store.RangeAsync(type, 0, 1000)) rows.Add($"{type}:{r.Id}:{r.Name}:{r.Score}:{r.CoinCombo}:{r.BeltLevel}");
        rows.Add("title:" + (await store.TitleAsync())?.Id);
        rows.Add("actions:" + await store.ActionCountAsync(2, 0) + ":" + await store.ActionCountAsync(2, 1));
        // Unnamed devices are not in the rankings, so these two names are asked for directly. A
        // missing name adds nothing after the colon.
        rows.Add("dev1:" + await store.GetNameAsync("dev1") + " unnamed:" + await store.GetNameAsync("unnamed"));
        return string.Join("\n", rows);
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Injections_and_malformed_queries_get_a_4xx_and_leave_every_record_as_it_was(string store)
    {
        await using var s = await TestServer.Start(store);
        await s.Get("/postUpdatedData.php?playerId=dev1&score=10&coinCombo=2&belt=3");
        await s.Get("/getLeaderboardData.php?isPlayer=true&playerId=dev1&rankingType=score&name=Abcd");
        await s.Get("/postUpdatedData.php?playerId=dev2&score=20&coinCombo=1&belt=1");
        await s.Get("/getLeaderboardData.php?isPlayer=true&playerId=dev2&rankingType=score&name=Efgh");
        // Has the highest score and belt of the three but no name, so it must stay out of the
        // rankings and the title.
        await s.Get("/postUpdatedData.php?playerId=unnamed&score=5000&coinCombo=50&belt=9");
        string before = await Snapshot(s.Store);

        // 3000 nines make a value far beyond an int and a very long query, built here to keep the
        // list readable.
        var all = hostile.Append("/postUpdatedData.php?playerId=dev1&score=" + new string('9', 3000) + "&coinCombo=1&belt=1");
        foreach (var query in all)
        {
            var (status, _) = await s.Get(query);
            // The message names the query, since one loop covers every row.
            Assert.True(status is >= 400 and < 500, $"{status} for {query}");
        }
        Assert.Equal(before, await Snapshot(s.Store));
        // The store still answers as before.
        Assert.Equal(2, await s.Store.RankedCountAsync());
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_device_or_an_address_over_its_limit_is_turned_away_and_others_go_on(string store)
    {
        await using var s = await TestServer.Start(store, o => { o.DeviceLimit = 3; o.AddressLimit = 7; });
        var codes = new List<int>();
        // Sends 100, 101, 102 and 103; the fourth request is over the device limit of 3.
        for (int i = 0; i < 4; i++) codes.Add((await s.Get($"/postUpdatedData.php?playerId=dev1&score={100 + i}&coinCombo=0&belt=0")).Status);
        Assert.Equal(new[] { 200, 200, 200, 429 }, codes);
        // An update with all zeros can raise nothing, so it serves to read the held records. 102
        // shows that the refused 103 was not stored.
        Assert.Equal(102, (await s.Store.UpdateAsync("dev1", default)).Score);
        // The address limit counts refused requests too: four from dev1 and three from dev2 to
        // dev4 make seven, so dev5 is refused on its very first request.
        for (int i = 0; i < 4; i++) codes.Add((await s.Get($"/postUpdatedData.php?playerId=dev{i + 2}&score=1&coinCombo=0&belt=0")).Status);
        // The address has spent its seven: the last other device is refused too.
        Assert.Equal(new[] { 200, 200, 200, 429 }, codes.Skip(4));
    }

    [Fact]
    public void The_rate_limiter_counts_per_key_and_window_and_forgets_old_windows()
    {
        // The lambda below captures this variable, so assigning to it moves the limiter's clock
        // without waiting.
        long now = 0;
        var limiter = new RateLimiter(2, TimeSpan.FromTicks(100), () => now);
        // With two allowed per 100 ticks, the third "a" is refused, while "b" has a count of its
        // own.
        var seen = new List<bool> { limiter.Allow("a"), limiter.Allow("a"), limiter.Allow("a"), limiter.Allow("b") };
        // Tick 100 already belongs to the next window, so "a" is allowed again.
        now = 100;
        seen.Add(limiter.Allow("a"));
        Assert.Equal(new[] { true, true, false, true, true }, seen);
        // A limit of zero switches limiting off; it does not refuse everything.
        Assert.True(new RateLimiter(0, TimeSpan.FromSeconds(1)).Allow("x"));
    }

    [Fact]
    public async Task Promotion_registers_picks_another_app_and_links_its_picture_on_our_own_address()
    {
        await using var s = await TestServer.Start("sqlite");
        var request = new HttpRequestMessage(HttpMethod.Get, "/registerApp.php?bundleId=org.railfist.game&adShowCount=1&test=0&platform=0");
        // A forged Host header. The picture link must still start with the server's own address,
        // so it cannot be built from this header.
        request.Headers.Host = "evil.example";
        using var reply = await s.Http.SendAsync(request);
        var data = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        Assert.Equal("org.railfist.tidewalker", data.GetProperty("bundeId").GetString());
        Assert.Equal((1, 3), (data.GetProperty("appId").GetInt32(), data.GetProperty("adAppId").GetInt32()));
        string link = data.GetProperty("buttonVisualLink").GetString()!;
        Assert.StartsWith(s.BaseAddress, link);

        // Only the path and query are taken from the link, and the request goes out through the
        // test's own client.
        using var picture = await s.Http.GetAsync(new Uri(link).PathAndQuery);
        var png = await picture.Content.ReadAsByteArrayAsync();
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // These are the first four bytes of the PNG signature, so the body is checked as well as
        // its declared type.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);

        // A device that reports the maximum number of shows is offered nothing, which the reply
        // expresses as result false.
        var exhausted = await s.Get($"/registerApp.php?bundleId=org.railfist.game&adShowCount={Promotions.MaxShowsPerDevice}&test=0&platform=1");
        Assert.False(JsonDocument.Parse(exhausted.Body).RootElement.GetProperty("result").GetBoolean());

        // One action of type 0 and two of type 1 must give the counts 1 and 2, so the types are
        // counted apart.
        foreach (var action in new[] { 0, 1, 1 }) Assert.Equal(200, (await s.Get($"/sendAction.php?appId=1&adAppId=3&actionType={action}&lifetime=45&platform=0")).Status);
        Assert.Equal((1L, 2L), (await s.Store.ActionCountAsync(3, 0), await s.Store.ActionCountAsync(3, 1)));
    }
}
