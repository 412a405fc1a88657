/*
 * Tests replay checking from the upload to the verdict, on one real recorded run that the tests
 * share. UploadedRun plays and records that run; Post uploads bytes with the device's key, and
 * Played polls the returned ticket until the background queue has decided. The first two tests go
 * through the HTTP server, for verdicts and for uploads turned away at the door. The last two call
 * ReplayQueue directly, because they need limits small enough to reach quickly.
 */
using System.Net.Http;
using System.Text.Json;
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Replay;
using RailFist.Game.Save;
using RailFist.Game.Tools;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>An endless run played headless by the game's pilot and recorded, as a device would upload it.</summary>
public sealed class UploadedRun
{
    /// <summary>
    /// The preferences are filled, the engine context entered and the generator seeded before the
    /// host is built, since building it may already use them. The fixed seed 21 is used for the
    /// generator, the recorder's pilot entry and the pilot itself.
    /// </summary>
    public UploadedRun()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        EngineContext.Enter(new EngineContext());
        Rng.Seed(21);
        using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs });
        var recorder = host.Game.Recorder!;
        // Played like a person, so the run ends within a minute or so.
        recorder.SetPilot(ReplayPilot.Human, 21, 0f);
        var pilot = new AutoPilot { Human = new HumanPilot(21) };
        // Stops as soon as the recorder has kept one run; the bound of 20000 steps keeps a pilot
        // that never loses from looping for ever.
        for (int i = 0; i < 20000 && recorder.Keeper.RunsKept == 0; i++)
        {
            int side = pilot.Decide();
            // Zero means no tap in this step.
            if (side != 0) host.Tap(side);
            host.Step();
        }
        // The keeper must finish its pending work before LastRun is read.
        Assert.True(recorder.Keeper.Flush(TimeSpan.FromSeconds(10)));
        Bytes = recorder.Keeper.LastRun ?? throw new Xunit.Sdk.XunitException("no run ended");
        Replay = ReplayCodec.TryRead(Bytes, out _)!;
    }

    public byte[] Bytes { get; }
    public Replay Replay { get; }
}

/// <summary>The server plays an uploaded replay and marks it verified or refused; what it may cost is bounded.</summary>
public sealed class ReplayVerificationTests : IClassFixture<UploadedRun>
{
    /// <summary>
    /// The test framework builds the fixture once for the class, so the run is played once. The
    /// tests share its bytes and must not change them.
    /// </summary>
    readonly UploadedRun run;

    public ReplayVerificationTests(UploadedRun run) => this.run = run;

    /// <summary>An upload as the game sends it: the device has sent its records first (which bound its id to a key), and sends that key along.</summary>
    static async Task<(int Status, string Body)> Post(TestServer s, string path, byte[] body, bool asTheDevice = true)
    {
        // Takes everything after playerId= (9 characters) as the id, so it has to be the last
        // parameter of the path.
        int at = path.IndexOf("playerId=", StringComparison.Ordinal);
        string? id = at < 0 ? null : Uri.UnescapeDataString(path[(at + 9)..]);
        // Sends the records only for a well-formed id that has no key yet. An id such as bad%20id
        // is decoded to one with a space, skips this step and is posted without a key.
        if (asTheDevice && id != null && RequestRules.IsDeviceId(id) && s.KeyOf(id) == null)
            await s.Get($"/postUpdatedData.php?playerId={id}&score=0&coinCombo=0&belt=0");
        using var content = new ByteArrayContent(body);
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        if (asTheDevice && id != null && s.KeyOf(id) is { } key) request.Headers.Add(DeviceKeys.Header, key);
        using var reply = await s.Http.SendAsync(request);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>The mark of a ticket once it is played (the queue plays replays in the background).</summary>
    static async Task<JsonElement> Played(TestServer s, string id, long ticket)
    {
        // At most 400 polls with 50 ms between them, so about 20 seconds plus the requests
        // themselves.
        for (int i = 0; i < 400; i++)
        {
            var (_, body) = await s.Get($"/replayStatus.php?playerId={id}&ticket={ticket}");
            var mark = JsonDocument.Parse(body).RootElement;
            // Returns on any state but pending, so the caller has to check which one it got.
            if (mark.GetProperty("state").GetString() != ReplayLedger.Pending) return mark;
            await Task.Delay(50);
        }
        throw new Xunit.Sdk.XunitException("the replay was not played");
    }

    /// <summary>
    /// Decodes a fresh copy, raises only the claimed score and encodes it again. The result is a
    /// well-formed replay whose inputs do not lead to the score it claims, and the shared run stays
    /// untouched.
    /// </summary>
    byte[] Claiming(int extraScore)
    {
        var r = ReplayCodec.TryRead(run.Bytes, out _)!;
        r.Claimed = r.Claimed with { Score = r.Claimed.Score + extraScore };
        return ReplayCodec.Write(r);
    }

    [Fact]
    public async Task A_true_replay_is_verified_and_a_changed_one_refused_with_the_reason()
    {
        await using var s = await TestServer.Start("sqlite");
        // The three cases are the run as recorded, a claim 5000 points too high, and the file
        // without its last 7 bytes.
        var cases = new (string Id, byte[] Bytes, string State, string? Reason)[]
        {
            ("honest1", run.Bytes, ReplayLedger.Verified, null),
            ("greedy1", Claiming(5000), ReplayLedger.Refused, "the replay claims"),
            ("cutter1", run.Bytes[..(run.Bytes.Length - 7)], ReplayLedger.Refused, "damaged or cut"),
        };
        foreach (var (id, bytes, state, reason) in cases)
        {
            var (status, body) = await Post(s, $"/uploadReplay.php?playerId={id}", bytes);
            // Even the changed and the cut replay are accepted with 200 and a ticket; the refusal
            // shows only in the mark.
            Assert.True(status == 200, body);
            long ticket = JsonDocument.Parse(body).RootElement.GetProperty("ticket").GetInt64();
            var mark = await Played(s, id, ticket);
            Assert.Equal(state, mark.GetProperty("state").GetString());
            if (reason != null) Assert.Contains(reason, mark.GetProperty("reason").GetString());
        }

        // The board's rows: only the honest device's record is proven, at the score its replay reached.
        var (_, proven) = await s.Get("/getVerifiedData.php?ids=honest1,greedy1,cutter1,nobody");
        var verified = JsonDocument.Parse(proven).RootElement.GetProperty("verified");
        Assert.Equal(run.Replay.Claimed.Score, verified.GetProperty("honest1").GetProperty("score").GetInt32());
        // Refused and unknown ids are left out of the answer instead of being listed as
        // unverified.
        Assert.False(verified.TryGetProperty("greedy1", out _));
        Assert.False(verified.TryGetProperty("cutter1", out _));

        // The proven board lists named players only.
        Assert.Contains("\"rows\":[]", (await s.Get("/getVerifiedLeaderboard.php?rankingType=score")).Body);
        await s.Store.SetNameAsync("honest1", "Honest");
        Assert.Contains("\"name\":\"Honest\"", (await s.Get("/getVerifiedLeaderboard.php?rankingType=score")).Body);
    }

    [Fact]
    public async Task An_upload_past_the_limits_is_turned_away_before_it_is_played()
    {
        await using var s = await TestServer.Start("sqlite");
        // The first body is 65,537 bytes, one more than 64 KiB. Post gives big1 and empty1 a
        // proper key first, so they are refused for their size and not for a missing key.
        var cases = new (string Path, byte[] Body, int Status)[]
        {
            ("/uploadReplay.php?playerId=big1", new byte[64 * 1024 + 1], 413),
            ("/uploadReplay.php?playerId=empty1", [], 400),
            ("/uploadReplay.php?playerId=bad%20id", run.Bytes, 400),
            ("/uploadReplay.php", run.Bytes, 400),
        };
        foreach (var (path, body, status) in cases) Assert.Equal(status, (await Post(s, path, body)).Status);
        Assert.Contains("\"state\":\"none\"", (await s.Get("/replayStatus.php?playerId=big1")).Body);

        // Only the device an id is bound to may have runs proven under it: no key, or another's, is refused.
        await s.Get("/postUpdatedData.php?playerId=victim1&score=10&coinCombo=0&belt=0");
        await s.Get("/postUpdatedData.php?playerId=other1&score=10&coinCombo=0&belt=0");
        foreach (string? key in new[] { null, s.KeyOf("other1"), "made-up" })
        {
            // Built by hand because Post would send the victim's own key.
            using var request = new HttpRequestMessage(HttpMethod.Post, "/uploadReplay.php?playerId=victim1") { Content = new ByteArrayContent(run.Bytes) };
            if (key != null) request.Headers.Add(DeviceKeys.Header, key);
            using var reply = await s.Http.SendAsync(request);
            Assert.Equal(403, (int)reply.StatusCode);
        }
        // This id has sent no records, so no key is bound to it, and the upload must not bind one.
        Assert.Equal(403, (await Post(s, "/uploadReplay.php?playerId=unbound1", run.Bytes, asTheDevice: false)).Status);
        // The refused uploads must leave no mark on the victim's id.
        Assert.Contains("\"state\":\"none\"", (await s.Get("/replayStatus.php?playerId=victim1")).Body);
    }

    [Theory]
    [InlineData("frames", "more than the 100 played")]
    [InlineData("time", "took too long")]
    public void A_replay_longer_than_its_limits_is_refused_without_playing_it_out(string limit, string reason)
    {
        // Each case tightens one limit and leaves the other at its default, so the reason shows
        // which one stopped the replay. A time limit of zero is used up at once.
        var limits = limit == "frames" ? new ReplayLimits { MaxFrames = 100 } : new ReplayLimits { MaxTime = TimeSpan.Zero };
        var verdict = ReplayQueue.Check(run.Bytes, limits);
        Assert.False(verdict.Matches);
        Assert.Contains(reason, verdict.Error);
        // Shows that the replay was cut short: the frame case may play 100, and the time case must
        // also stop within 1000.
        Assert.True(verdict.Frames <= 1000);
    }

    [Fact]
    public void A_device_may_have_only_a_few_replays_waiting()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rf-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The queue is declared after the ledger and so is disposed before it, and both are
            // closed before the finally block deletes their folder.
            using var ledger = new ReplayLedger(dir);
            using var queue = new ReplayQueue(ledger, new ReplayLimits { MaxQueuedPerDevice = 2 });
            var taken = new List<long?>();
            string? why = null;
            // Offer returns a ticket, or null when it refuses. Each call overwrites the reason, so
            // after the loop it belongs to the third offer.
            for (int i = 0; i < 3; i++) taken.Add(queue.Offer("eager1", run.Bytes, out why));
            // The third comes while the first two wait (each takes a good part of a second to play).
            Assert.NotNull(taken[0]);
            Assert.NotNull(taken[1]);
            Assert.Null(taken[2]);
            Assert.Contains("waiting already", why);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
