/*
 * Checks that confirmed records and device keys are kept apart per server address. The board tests
 * script a web client, start a game on prepared prefs, call UpdateRankings and step frames so the
 * replies are handled, then compare the requests sent with what was stored. Prefs can outlive a
 * game, which lets one test restart against a second server. The last test works on the key file
 * alone, in a temporary directory.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Online;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Online;

/// <summary>What the game keeps per leaderboard server: the key the server bound this device to, and the records it confirmed.</summary>
public sealed class ServerKeyTests
{
    /// <summary>
    /// Differs from the scripted base only in its port. The scripted web client strips any loopback
    /// origin before matching, so the same answers serve both servers.
    /// </summary>
    const string Other = "http://127.0.0.1:5998";
    static LeaderboardsManager Board => GameServices.Active.Leaderboard!;

    /// <summary>
    /// Score and combo go into the statistics array, while the belt is stored separately as the
    /// story level.
    /// </summary>
    static MemoryPrefs Records(int score, int combo, int belt)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        var stats = new int[13];
        stats[RailFist.Game.Story.StatManager.HighScore] = score;
        stats[RailFist.Game.Story.StatManager.HighestSoulCombo] = combo;
        new TypedPrefs(prefs).SetIntArray(SaveKeys.StatValues, stats);
        prefs.SetInt(SaveKeys.StoryLevel, belt);
        return prefs;
    }

    static MatchHost Title(MemoryPrefs prefs)
    {
        var game = new MatchHost(prefs);
        game.WaitForTitle();
        return game;
    }

    /// <summary>
    /// Only the uploads, so page fetches do not disturb the counts.
    /// </summary>
    static string[] Updates(ScriptedWeb web) => web.Paths.Where(p => p.StartsWith("/postUpdatedData.php", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Records_confirmed_by_one_server_are_still_uploaded_to_the_next()
    {
        using var web = new ScriptedWeb();
        web.Answer("/postUpdatedData.php", "{\"data\":[{\"beltLevel\":1,\"coinCombo\":2,\"score\":800}]}");
        web.Answer("/getLeaderboardData.php", "{\"nameSet\":true,\"playerData\":[],\"generalData\":{\"nameSet\":true,\"midPos\":0}}");
        var prefs = Records(800, 2, 1);
        using (var game = Title(prefs))
        {
            // The first call uploads and stores what the reply confirms; the second finds nothing
            // newer than that.
            Board.UpdateRankings(2);
            game.Step(2);
            Board.UpdateRankings(2);
            game.Step(2);
        }
        // The first server confirmed them once; asked again, only the page is fetched.
        Assert.Single(Updates(web));
        // Stored in the order score, combo, belt, under a key made from the server's address.
        Assert.Equal(new[] { 800, 2, 1 }, new TypedPrefs(prefs).GetIntArray(LeaderboardsManager.UploadedKey(ScriptedWeb.Base)));

        OnlineSettings.UseServer(Other);
        using (var game = Title(prefs))
        {
            // The first server's confirmation is still in these prefs, but the new address has
            // none, so the board starts from zero and uploads again.
            Assert.Equal((0, 0, 0), (Board.bestScore, Board.bestCoinCombo, Board.bestBelt));
            Board.UpdateRankings(2);
            game.Step(2);
        }
        // One upload for each server, as the web client has recorded both games.
        Assert.Equal(2, Updates(web).Length);
        Assert.StartsWith(Other + "/postUpdatedData.php", web.asked.Last(a => a.Contains("postUpdatedData", StringComparison.Ordinal)));
        Assert.Equal(new[] { 800, 2, 1 }, new TypedPrefs(prefs).GetIntArray(LeaderboardsManager.UploadedKey(Other)));
    }

    [Fact]
    public void The_key_a_server_hands_out_goes_with_every_request_that_speaks_as_the_device_and_only_to_that_server()
    {
        using var web = new ScriptedWeb();
        web.Answer("/postUpdatedData.php", "{\"data\":[{\"beltLevel\":0,\"coinCombo\":0,\"score\":300}]}");
        web.Answer("/getLeaderboardData.php", "{\"nameSet\":true,\"playerData\":[],\"generalData\":{\"nameSet\":true,\"midPos\":0}}");
        // Handed out with the first answered device request that carries no key.
        web.keyToIssue = "key-of-the-first";
        using var game = Title(Records(300, 0, 0));
        Board.UpdateRankings(2);
        game.Step(2);
        Assert.Equal("key-of-the-first", OnlineSettings.ServerKeys.Get(ScriptedWeb.Base));
        // Marks where the keyless first contact ends, so only later requests are compared below.
        int first = web.asked.Count;
        Board.UpdateRankings(1);
        game.Step(2);
        Board.GetVantorData();
        game.Step(2);
        // request, the key sent with it
        var sent = web.Paths.Zip(web.keysSent).Skip(first).Select(p => (p.First.Split('?')[0], p.Second)).ToArray();
        // The record of 300 is already confirmed, so just the page is fetched, with the key. The
        // title holder request does not speak as the device and carries none.
        Assert.Equal(new[] { ("/getLeaderboardData.php", (string?)"key-of-the-first"), ("/getVantorData.php", null) }, sent);
        Assert.Null(OnlineSettings.ServerKeys.Get(Other));
    }

    [Theory]
    // the refusal's reason, whether the key is kept
    [InlineData("unknown", false)]
    [InlineData("mismatch", true)]
    public void A_server_that_no_longer_knows_the_device_makes_it_drop_its_key_and_a_mismatch_keeps_it(string reason, bool kept)
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", "{\"nameSet\":true,\"playerData\":[],\"generalData\":{\"nameSet\":true,\"midPos\":0}}");
        // Has to follow the web client's constructor, which resets the online settings.
        OnlineSettings.ServerKeys.Set(ScriptedWeb.Base, "old-key");
        // A device request with a key is now refused before the answers are looked up, so the page
        // scripted above is not served to it.
        web.refuseKey = reason;
        using var game = Title(Records(0, 0, 0));
        Board.UpdateRankings(2);
        game.Step(2);
        Assert.Equal(kept ? "old-key" : null, OnlineSettings.ServerKeys.Get(ScriptedWeb.Base));
        // Both reasons leave the same failure line; they differ only in what happens to the key.
        Assert.Equal(LeaderboardsManager.FailedLine, Board.Status);
    }

    [Fact]
    public void The_keys_file_keeps_one_key_per_server_for_the_owner_only_and_keeps_lines_it_cannot_read()
    {
        var dir = Directory.CreateTempSubdirectory("rf-keys-");
        try
        {
            string path = Path.Combine(dir.FullName, ServerKeyFile.FileName);
            // A key line is the key, a space, then the server address; the other line has no such
            // form.
            File.WriteAllLines(path, new[] { "not a key line at all", "abc_DEF-123 " + ScriptedWeb.Base });
            var keys = new ServerKeyFile(dir.FullName);
            Assert.Equal("abc_DEF-123", keys.Get(ScriptedWeb.Base));
            keys.Set(Other, "second");
            keys.Set(ScriptedWeb.Base, "first");
            // A key holding a space and a line break would not fit on one line; it is not stored,
            // and reads back as null below.
            keys.Set("https://board.example", "bad key\nwith a line");
            // A new instance has to read the file, so this proves what was written and not what
            // the first one remembers.
            var again = new ServerKeyFile(dir.FullName);
            // server, the key read back
            var cases = new (string Server, string? Key)[] { (ScriptedWeb.Base, "first"), (Other, "second"), ("https://board.example", null) };
            foreach (var (server, key) in cases) Assert.Equal(key, again.Get(server));
            Assert.Contains("not a key line at all", File.ReadAllLines(path));
            // Unix file modes are not supported on Windows, hence the condition.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // Setting null removes the server's key, checked again through a fresh instance.
            again.Set(Other, null);
            Assert.Null(new ServerKeyFile(dir.FullName).Get(Other));
        }
        finally { dir.Delete(true); }
    }
}
