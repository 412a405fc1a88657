using System.Text.Json;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>A device id is bound to a key of its own on first contact; nobody else changes its records or name.</summary>
public class DeviceKeyTests
{
    const string Victim = "victim01", Attacker = "attacker01";
    const string Rewrite = "/postUpdatedData.php?playerId=victim01&score=100000000&coinCombo=100000&belt=100";
    const string Rename = "/getLeaderboardData.php?isPlayer=true&playerId=victim01&rankingType=score&name=Hacked";

    [Theory, MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task Records_and_name_of_a_device_change_only_with_its_key(string store)
    {
        await using var s = await TestServer.Start(store);
        foreach (var (id, name, score) in new[] { (Victim, "Victim", 500), (Attacker, "Mallory", 10) })
        {
            Assert.Equal(200, (await s.Get($"/postUpdatedData.php?playerId={id}&score={score}&coinCombo=3&belt=2")).Status);
            Assert.Equal(200, (await s.Get($"/getLeaderboardData.php?isPlayer=true&playerId={id}&rankingType=score&name={name}")).Status);
        }
        string victimKey = s.KeyOf(Victim)!, attackerKey = s.KeyOf(Attacker)!;
        Assert.NotEqual(victimKey, attackerKey);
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
        foreach (var (query, key, why) in hostile)
        {
            var reply = await s.GetWithKey(query, key);
            Assert.True(reply.Status == 403, $"{reply.Status} for {query} with key '{key}'");
            Assert.Equal(why, reply.Refused);
            Assert.Null(reply.Issued);
        }
        Assert.Equal(before, await HostileRequestTests.Snapshot(s.Store));
        Assert.Equal("Victim", await s.Store.GetNameAsync(Victim));
        Assert.Equal(Victim, (await s.Store.TitleAsync())?.Id);

        // Anyone may still look at the victim's page, and the victim's own key still works.
        Assert.Equal(200, (await s.GetWithKey("/getLeaderboardData.php?isPlayer=false&playerId=victim01&rankingType=score", null)).Status);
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
        const string first = "/postUpdatedData.php?playerId=fresh01&score=5&coinCombo=0&belt=0";

        var claimed = await s.GetWithKey(first, "made-up-key");
        Assert.Equal((403, "unknown"), (claimed.Status, claimed.Refused));
        Assert.Null(await s.Store.DeviceKeyHashAsync("fresh01"));

        var bound = await s.GetWithKey(first, null);
        Assert.Equal(200, bound.Status);
        Assert.False(string.IsNullOrEmpty(bound.Issued));
        Assert.Equal(DeviceKeys.Hash(bound.Issued!), await s.Store.DeviceKeyHashAsync("fresh01"));

        var again = await s.GetWithKey(first, null);
        Assert.Equal((403, (string?)null), (again.Status, again.Issued));
        var keyed = await s.GetWithKey(first, bound.Issued);
        Assert.Equal((200, (string?)null), (keyed.Status, keyed.Issued));

        // The page request binds too: a fresh install's first contact is its look at the board.
        var look = await s.GetWithKey("/getLeaderboardData.php?isPlayer=true&playerId=fresh02&rankingType=score", null);
        Assert.Equal(200, look.Status);
        Assert.NotNull(look.Issued);
        Assert.False(await s.Store.BindDeviceKeyAsync("fresh02", "other"));
    }
}
