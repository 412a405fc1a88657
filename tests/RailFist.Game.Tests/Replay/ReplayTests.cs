/*
 * Records one run and checks what replays of it may claim. RecordedRun plays the run once, and
 * xUnit shares that fixture between the tests of the class, so a test that changes a replay or its
 * bytes works on a copy. The tests cover three layers: ReplayCodec refuses files it cannot read,
 * ReplayPlayer.Verify plays a readable replay again and compares the result with its claims, and
 * SimProgram reports the outcome as an exit code.
 */
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game.Replay;
using RailFist.Game.Save;
using RailFist.Game.Tools;
using RailFist.Sim;

namespace RailFist.Game.Tests.Replay;

/// <summary>One endless run played by the human-like pilot in the headless host, recorded as it is played.</summary>
public sealed class RecordedRun
{
    public RecordedRun()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        prefs.SetInt(SaveKeys.Coins, 40);
        prefs.SetString(SaveKeys.CurrentWeapon, "fist0");
        // A new context is entered before seeding and building, so the recording starts from its
        // own engine state and from seed 9.
        var context = EngineContext.Enter(new EngineContext());
        Rng.Seed(9);
        using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs });
        var recorder = host.Game.Recorder!;
        // The recorder is told the same kind of pilot and the same seed, 9, that the AutoPlayer
        // below is given.
        recorder.SetPilot(ReplayPilot.Human, 9, 0f);
        var player = new AutoPlayer(host, new HumanPilot(9));
        for (int i = 0; i < 20000 && recorder.Keeper.RunsKept == 0; i++)
        {
            player.BeforeFrame();
            host.Step();
        }
        // Flush must succeed before LastRun is read, since the count of kept runs alone does not
        // show that the keeper has finished its work.
        Assert.True(recorder.Keeper.Flush(TimeSpan.FromSeconds(10)));
        Bytes = recorder.Keeper.LastRun!;
        Replay = ReplayCodec.TryRead(Bytes, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // Keeps the context reachable until the run has been read; otherwise the collector may
        // treat the local as dead after its last use.
        GC.KeepAlive(context);
    }

    public byte[] Bytes { get; }
    public RailFist.Game.Replay.Replay Replay { get; }
}

/// <summary>A replay plays its run again to the same end, and anything changed in it is refused with the reason.</summary>
public sealed class ReplayTests : IClassFixture<RecordedRun>
{
    readonly RecordedRun run;

    public ReplayTests(RecordedRun run) => this.run = run;

    /// <summary>
    /// Writing and reading back gives a separate object, so a test can change it without altering
    /// the fixture the other tests share.
    /// </summary>
    static RailFist.Game.Replay.Replay Copy(RailFist.Game.Replay.Replay r) => ReplayCodec.TryRead(ReplayCodec.Write(r), out _)!;

    [Fact]
    public void A_recorded_run_plays_again_to_the_same_score_kills_and_belt_and_is_small()
    {
        var r = run.Replay;
        Assert.True(r.Claimed.Endless);
        Assert.True(r.Claimed.Kills > 0, "the pilot fought");
        Assert.InRange(run.Bytes.Length, 1, 4096);
        // The 40 coins set before recording must be in the replay, because it plays again from the
        // preferences it carries and not from those of the machine.
        Assert.Contains(r.Prefs, p => p.Key == SaveKeys.Coins && p.Int == 40);

        var verdict = ReplayPlayer.Verify(r, GameScene.Build, 1_000_000);
        Assert.True(verdict.Matches, verdict.Error);
        Assert.Equal(r.Claimed, verdict.Played);
    }

    /// <summary>The first touch of the run, moved to the other half of the screen.</summary>
    static RailFist.Game.Replay.Replay MoveATap(RailFist.Game.Replay.Replay original)
    {
        var r = Copy(original);
        var list = new List<ReplayEvents.Event>();
        // Events are stored with the frames passed since the event before, so the reader needs the
        // previous frame to give absolute ones.
        int at = 0, frame = 0;
        while (ReplayEvents.TryRead(r.Events, ref at, frame, out var e)) { list.Add(e); frame = e.Frame; }
        // Takes the first touch more than 60 frames after the run's start, which leaves the taps
        // before and just after it as they were.
        int moved = list.FindIndex(e => e.Kind == ReplayEvents.Touch && e.Frame > r.RunStartFrame + 60);
        Assert.True(moved >= 0, "the run has a tap to move");
        var m = list[moved];
        // Mirrors the tap across the middle of the screen: at a quarter of the width it lands at
        // three quarters, and the hero is told to strike the other way.
        m.A = r.ScreenWidth - m.A;
        list[moved] = m;
        // The 64 spare bytes leave room if the changed position takes more bytes to write; the
        // unused end is cut off below.
        var bytes = new byte[r.Events.Length + 64];
        int length = 0;
        frame = 0;
        foreach (var e in list)
        {
            // Frames go back to differences: events at frames 100 and 130 are written as 100 and
            // 30. The running frame must follow each event, or later ones would drift.
            length += ReplayEvents.Write(bytes.AsSpan(length), e.Frame - frame, e.Kind, e.A, e.B, e.C, e.N, e.M);
            frame = e.Frame;
        }
        r.Events = bytes[..length];
        return r;
    }

    /// <summary>
    /// Pairs a change to make with a fragment of the error that Verify must give for it; the first
    /// text is also the key of the switch in the test.
    /// </summary>
    public static TheoryData<string, string> Tamperings => new()
    {
        { "a tap moved to the other side", "the run" },
        { "another seed", "the run" },
        { "a higher score claimed", "the replay claims an endless run of score" },
        { "more kills claimed", "the replay claims" },
        { "a later end claimed", "the replay says" },
        { "another version", "this is version" },
        { "another machine kind", "this machine is" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_replay_is_refused_with_the_reason(string tampering, string reason)
    {
        var r = tampering == "a tap moved to the other side" ? MoveATap(run.Replay) : Copy(run.Replay);
        switch (tampering)
        {
            case "another seed": r.Seed++; break;
            case "a higher score claimed": r.Claimed = r.Claimed with { Score = r.Claimed.Score + 100 }; break;
            case "more kills claimed": r.Claimed = r.Claimed with { Kills = r.Claimed.Kills + 1 }; break;
            case "a later end claimed": r.EndFrame += 30; break;
            case "another version": r.GameVersion = "0.0-elsewhere"; break;
            case "another machine kind": r.Architecture = "sparc"; break;
        }
        // Written again whole, as someone who changed it would: only playing it shows the change.
        var again = ReplayCodec.TryRead(ReplayCodec.Write(r), out var error);
        // The changed replay must still decode, which proves that the refusal comes from Verify
        // and not from the codec.
        Assert.True(again != null, error);
        var verdict = ReplayPlayer.Verify(again!, GameScene.Build, 1_000_000);
        Assert.False(verdict.Matches);
        Assert.Contains(reason, verdict.Error);
    }

    /// <summary>
    /// Pairs a kind of damage with a fragment of the codec's error. Format 9 must be named as such
    /// although its checksum no longer fits, so the format has to be judged before the checksum.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "cut short", "damaged or cut" },
        { "a byte changed", "damaged or cut" },
        { "empty", "not a replay file" },
        { "another format", "a replay of format 9" },
        { "not a replay", "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_whole_with_the_reason(string broken, string reason)
    {
        // Flip and Set change the array in place, so they are given a copy; otherwise the shared
        // recording would be damaged for other tests.
        byte[] bytes = run.Bytes.ToArray();
        bytes = broken switch
        {
            "cut short" => bytes[..^10],
            "a byte changed" => Flip(bytes, bytes.Length / 2),
            "empty" => [],
            "another format" => Set(bytes, 4, 9),
            _ => "PNG\r\n this is no replay at all"u8.ToArray(),
        };
        Assert.Null(ReplayCodec.TryRead(bytes, out var error));
        Assert.Contains(reason, error);

        static byte[] Flip(byte[] b, int at) { b[at] ^= 0x20; return b; }
        static byte[] Set(byte[] b, int at, byte v) { b[at] = v; return b; }
    }

    /// <summary>
    /// A matching checksum takes the random bytes past the damage check and into the decoding
    /// itself, which must answer null with an error for each of the 200 bodies. The fixed seed 3
    /// makes a failing trial repeatable.
    /// </summary>
    [Fact]
    public void Garbage_behind_a_good_checksum_is_refused_and_never_throws()
    {
        var random = new RngState(3);
        for (int trial = 0; trial < 200; trial++)
        {
            // Five bytes are the least a body has: four for the mark and one for the format
            // version. The checksum adds four more behind it.
            var body = new byte[5 + random.Int(0, 300)];
            "RFRP"u8.CopyTo(body);
            body[4] = ReplayCodec.FormatVersion;
            for (int i = 5; i < body.Length; i++) body[i] = (byte)random.Int(0, 255);
            var bytes = body.Concat(BitConverter.GetBytes(Crc32Of(body))).ToArray();
            Assert.Null(ReplayCodec.TryRead(bytes, out var error));
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    /// <summary>
    /// Standard reflected CRC-32, bit by bit: it starts from all ones, folds in each byte from its
    /// lowest bit and inverts the result. The ASCII text 123456789 gives 0xCBF43926. It has to
    /// agree with the codec's own checksum, or the garbage would be refused too early to test the
    /// decoding.
    /// </summary>
    static uint Crc32Of(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void The_runner_proves_a_replay_with_exit_0_and_refuses_a_claimed_higher_score_with_exit_1()
    {
        string dir = Path.Combine(Path.GetTempPath(), "railfist-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string good = Path.Combine(dir, "good.rfr"), greedy = Path.Combine(dir, "greedy.rfr"), cut = Path.Combine(dir, "cut.rfr");
            File.WriteAllBytes(good, run.Bytes);
            var r = Copy(run.Replay);
            // The added 100 keeps the claim too high even for a score of zero; a score of 50
            // becomes 600.
            r.Claimed = r.Claimed with { Score = r.Claimed.Score * 10 + 100 };
            File.WriteAllBytes(greedy, ReplayCodec.Write(r));
            File.WriteAllBytes(cut, run.Bytes[..(run.Bytes.Length / 2)]);

            // Exit code 0 means proved, 1 means played but not as claimed, and 2 means the file
            // could not be read.
            foreach (var (file, code, says) in new[] { (good, 0, "\"verified\":true"), (greedy, 1, "\"verified\":false"), (cut, 2, "damaged or cut") })
            {
                var output = new StringWriter();
                var errors = new StringWriter();
                Assert.Equal(code, SimProgram.Run(["--verify-replay", file], output, errors));
                // Both writers are searched together, so the test does not fix which of them
                // carries the message.
                Assert.Contains(says, output.ToString() + errors.ToString());
            }
            var shown = new StringWriter();
            SimProgram.Run(["--verify-replay", good], shown, new StringWriter());
            Assert.Contains($"\"score\":{run.Replay.Claimed.Score},\"kills\":{run.Replay.Claimed.Kills}", shown.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
