/*
 * Checks the device keys on every store that TestServer.Stores supplies: the first accepted
 * contact binds a key to a device id, and later changes need that key. The requests go over HTTP,
 * and the outcome is then read straight from s.Store, so a refusal must show both in the reply and
 * in unchanged data. s.Get sends the key the helper holds for the id, while s.GetWithKey sends
 * exactly the key it is given, or none for null. FailingStore wraps a real store so that one test
 * can make record updates fail after the key has been bound.
 */
using System.Text.Json;
using RailFist.Game.Online;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>A device id is bound to a key of its own on first contact; nobody else changes its records or name.</summary>
public class DeviceKeyTests
{
    const string Victim = "victim01", Attacker = "attacker01";
    /// <summary>
    /// Each value lies above what the victim holds in these tests. Records only rise, so a lower
    /// value would leave the store unchanged even if the request were accepted.
    /// </summary>
    const string Rewrite = "/postUpdatedData.php?playerId=victim01&score=100000000&coinCombo=100000&belt=100";
    /// <summary>
    /// The name is six plain letters, which the name rule accepts, so the key is the only ground
    /// for refusing it.
    /// </summary>
    const string Rename = "/getLeaderboardData.php?isPlayer=true&playerId=victim01&rankingType=score&name=Hacked";

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Records_and_name_of_a_device_change_only_with_its_key(string store)
    {
        await using var s = await TestServer.Start(store);
        // Both devices send belt 2, so the score decides the title: 500 beats 10 and the victim
        // holds it. The hostile requests therefore have a title to take as well as a record and a
        // name.
        foreach (var (id, name, score) in new[] { (Victim, "Victim", 500), (Attacker, "Mallory", 10) })
        {
            // This first contact binds the key. The naming request below succeeds only because
            // s.Get then sends that key along.
            Assert.Equal(200, (await s.Get($"/postUpdatedData.php?playerId={id}&score={score}&coinCombo=3&belt=2")).Status);
            Assert.Equal(200, (await s.Get($"/getLeaderboardData.php?isPlayer=true&playerId={id}&rankingType=score&name={name}")).Status);
        }
        string victimKey = s.KeyOf(Victim)!, attackerKey = s.KeyOf(Attacker)!;
        Assert.NotEqual(victimKey, attackerKey);
        // Taken after both devices are set up and before any hostile request, so it is the state
        // that must survive all of them.
        string before = await HostileRequestTests.Snapshot(s.Store);
        Assert.Equal(Victim, (await s.Store.TitleAsync())?.Id);

        // request, the key it claims, the refusal's reason
        var hostile = new (string Query, string? Key, string Why)[]
        {
            (Rewrite, null, "mismatch"),
            (Rename, null, "mismatch"),
            (Rewrite, attackerKey, "mismatch"),
            (Rename, attackerKey, "mismatch"),
            (Rewrite, victimKey + "x", "mismatch"),
            (Rename, victimKey.ToUpperInvariant(), "mismatch"),
            (Rewrite, "", "mismatch"),
            ("/getLeaderboardData.php?isPlayer=true&playerId=victim01&rankingType=score", null, "mismatch"),
        };
        // The rows go from no key, through another device's valid key, to near misses of the right
        // one: a character appended, the case changed, an empty string. The last row carries no
        // name and is refused all the same, because isPlayer=true by itself claims to be the
        // device.
        foreach (var (query, key, why) in hostile)
        {
            var reply = await s.GetWithKey(query, key);
            Assert.True(reply.Status == 403, $"{reply.Status} for {query} with key '{key}'");
            Assert.Equal(why, reply.Refused);
            // A refusal must not carry a key, or a refused caller could use it on the next
            // request.
            Assert.Null(reply.Issued);
        }
        // Compared once after the whole loop, so a change made by any of the rows shows here.
        Assert.Equal(before, await HostileRequestTests.Snapshot(s.Store));
        Assert.Equal("Victim", await s.Store.GetNameAsync(Victim));
        Assert.Equal(Victim, (await s.Store.TitleAsync())?.Id);

        // Anyone may still look at the victim's page, and the victim's own key still works.
        Assert.Equal(200, (await s.GetWithKey("/getLeaderboardData.php?isPlayer=false&playerId=victim01&rankingType=score", null)).Status);
        // 600 is above the held 500, so the reply can show 600 only if this update was really
        // taken.
        var own = await s.GetWithKey("/postUpdatedData.php?playerId=victim01&score=600&coinCombo=3&belt=2", victimKey);
        Assert.Equal(200, own.Status);
        Assert.Equal(600, JsonDocument.Parse(own.Body).RootElement.GetProperty("data")[0].GetProperty("score").GetInt32());
        Assert.Equal(200, (await s.GetWithKey("/getLeaderboardData.php?isPlayer=true&playerId=victim01&rankingType=score&name=Renamed", victimKey)).Status);
        Assert.Equal("Renamed", await s.Store.GetNameAsync(Victim));
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_key_is_handed_out_once_and_a_claim_for_an_unknown_device_binds_nothing(string store)
    {
        await using var s = await TestServer.Start(store);
        // The same query goes out four times below and only the key differs, so each change of
        // outcome comes from the key and from what is already bound.
        const string first = "/postUpdatedData.php?playerId=fresh01&score=5&coinCombo=0&belt=0";

        // A key sent for an id that has none is answered with "unknown", not "mismatch", and is
        // not adopted. If it were bound, the keyless request that follows would be refused instead
        // of receiving a key.
        var claimed = await s.GetWithKey(first, "made-up-key");
        Assert.Equal((403, "unknown"), (claimed.Status, claimed.Refused));
        Assert.Null(await s.Store.DeviceKeyHashAsync("fresh01"));

        var bound = await s.GetWithKey(first, null);
        Assert.Equal(200, bound.Status);
        Assert.False(string.IsNullOrEmpty(bound.Issued));
        // The store answers with the hash of the key, so the issued text has to be hashed before
        // the two can be compared.
        Assert.Equal(DeviceKeys.Hash(bound.Issued!), await s.Store.DeviceKeyHashAsync("fresh01"));

        // From here the id is bound: a request without a key gets 403 and no second key, and the
        // right key gets 200 without being issued again.
        var again = await s.GetWithKey(first, null);
        Assert.Equal((403, (string?)null), (again.Status, again.Issued));
        var keyed = await s.GetWithKey(first, bound.Issued);
        Assert.Equal((200, (string?)null), (keyed.Status, keyed.Issued));

        // The page request binds too: a fresh install's first contact is its look at the board.
        var look = await s.GetWithKey("/getLeaderboardData.php?isPlayer=true&playerId=fresh02&rankingType=score", null);
        Assert.Equal(200, look.Status);
        Assert.NotNull(look.Issued);
        // Binding returns false when the id already has a key, so the first binding stands.
        Assert.False(await s.Store.BindDeviceKeyAsync("fresh02", "other"));
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Nobody_else_spends_a_devices_limit(string store)
    {
        // With a limit of 3, the victim's first post uses one request and leaves two. Six requests
        // by others follow; if even one of them counted, the victim's own statuses would reach 429
        // sooner than 200, 200, 429.
        await using var s = await TestServer.Start(store, o => o.DeviceLimit = 3);
        Assert.Equal(200, (await s.Get("/postUpdatedData.php?playerId=victim01&score=5&coinCombo=0&belt=0")).Status);
        // others' requests about the victim, then the victim's own statuses
        var cases = new (string Query, int Status)[]
        {
            (Rewrite, 403),
            (Rename, 403),
            (Rewrite, 403),
            ("/getLeaderboardData.php?isPlayer=false&playerId=victim01&rankingType=score", 200),
            ("/getLeaderboardData.php?isPlayer=false&playerId=victim01&rankingType=coinCombo", 200),
            ("/getLeaderboardData.php?isPlayer=false&playerId=victim01&rankingType=beltLevel", 200),
        };
        // Sent without a key, so none of these pass as the victim. The three views succeed because
        // isPlayer=false needs no key.
        foreach (var (query, status) in cases) Assert.Equal(status, (await s.GetWithKey(query, null)).Status);
        var own = new List<int>();
        for (int i = 0; i < 3; i++) own.Add((await s.Get("/postUpdatedData.php?playerId=victim01&score=6&coinCombo=0&belt=0")).Status);
        Assert.Equal(new[] { 200, 200, 429 }, own);
    }

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task A_key_bound_just_before_the_store_failed_still_reaches_the_game(string store)
    {
        FailingStore? failing = null;
        // The wrap callback runs while the server starts and stores the wrapper in the captured
        // variable, so failing is set only once Start has returned.
        await using var s = await TestServer.Start(store, wrap: inner => failing = new FailingStore(inner));
        // Only UpdateAsync is affected. The key is still bound through the inner store, and the
        // same request then fails when it updates the records.
        failing!.FailUpdates = true;
        // The game's own web client: the key comes with the 503 and the device keeps it.
        var request = new HttpWebClient().Get(s.BaseAddress + "/postUpdatedData.php?playerId=unlucky1&score=9&coinCombo=0&belt=0", 4096, 10f);
        // Polls for roughly ten seconds at most. Running out of turns does not fail here; the
        // assertions below do that.
        for (int i = 0; i < 1000 && !request.IsDone; i++) await Task.Delay(10);
        Assert.Equal("HTTP 503", request.Error);
        Assert.NotNull(request.IssuedKey);
        failing.FailUpdates = false;
        // The device is already bound, so a retry without a key would be refused with 403. Only
        // the key that came with the 503 lets the device go on.
        var retry = await s.GetWithKey("/postUpdatedData.php?playerId=unlucky1&score=9&coinCombo=0&belt=0", request.IssuedKey);
        Assert.Equal(200, retry.Status);
    }
}

/// <summary>A store whose updates fail on demand, as a store that drops away between two calls of one request.</summary>
public sealed class FailingStore(ILeaderboardStore inner) : ILeaderboardStore
{
    public ILeaderboardStore Inner => inner;
    /// <summary>
    /// Read on each update, so a test can switch failure on and off between requests; it starts as
    /// false and lets updates through.
    /// </summary>
    public bool FailUpdates { get; set; }

    /// <summary>
    /// Throws before the inner store is called, so a failed update writes nothing.
    /// </summary>
    public Task<Records> UpdateAsync(string id, Records sent) => FailUpdates ? throw new StoreUnavailableException("failing on purpose") : inner.UpdateAsync(id, sent);
    public Task SetNameAsync(string id, string name) => inner.SetNameAsync(id, name);
    public Task<string?> GetNameAsync(string id) => inner.GetNameAsync(id);
    public Task<long> RankOfAsync(string id, RankingType type) => inner.RankOfAsync(id, type);
    public Task<long> RankedCountAsync() => inner.RankedCountAsync();
    public Task<IReadOnlyList<RankRow>> RangeAsync(RankingType type, long start, int count) => inner.RangeAsync(type, start, count);
    public Task<TitleHolder?> TitleAsync() => inner.TitleAsync();
    public Task CountActionAsync(int adAppId, int actionType) => inner.CountActionAsync(adAppId, actionType);
    public Task<long> ActionCountAsync(int adAppId, int actionType) => inner.ActionCountAsync(adAppId, actionType);
    public Task<string?> DeviceKeyHashAsync(string id) => inner.DeviceKeyHashAsync(id);
    /// <summary>
    /// Passes through even while FailUpdates is set, which is what makes a key bound just before a
    /// failure possible.
    /// </summary>
    public Task<bool> BindDeviceKeyAsync(string id, string keyHash) => inner.BindDeviceKeyAsync(id, keyHash);
    /// <summary>
    /// The wrapper owns the store it is given and disposes it with itself.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
