/*
 * Loads a replay file, then either has it checked in one call or steps it frame by frame with
 * optional snapshot lines, and ends by writing one JSON verdict to standard output. Messages for a
 * person go to standard error, so a script can parse standard output line by line. The exit code
 * is 2 when the file does not load, 1 when the run does not bear out its claim and 0 when it does.
 */
using System.Text;
using System.Text.Json;
using RailFist.Engine.Hosting;
using RailFist.Game.Replay;

namespace RailFist.Sim;

/// <summary>--replay and --verify-replay: a replay file played headless, and what its run came to as one JSON line.</summary>
public static class SimReplay
{
    /// <summary>The longest run a replay may claim here: six hours at 60 frames a second.</summary>
    public const int MaxFrames = 6 * 3600 * 60;

    public static int Run(SimOptions options, TextWriter stdout, TextWriter stderr)
    {
        var replay = ReplayCodec.TryLoad(options.ReplayFile!, out string? error);
        if (replay == null)
        {
            stderr.WriteLine($"RailFist.Sim: {options.ReplayFile}: {error}");
            // A file that does not load still gets a verdict with the usual members: default
            // outcomes, frame count 0 and the reason under "error".
            stdout.WriteLine(Json(false, error, default, default, 0));
            return 2;
        }
        if (options.VerifyReplay)
        {
            var verdict = ReplayPlayer.Verify(replay, RailFist.Game.GameScene.Build, MaxFrames);
            if (!verdict.Matches) stderr.WriteLine($"RailFist.Sim: {options.ReplayFile}: refused: {verdict.Error}");
            stdout.WriteLine(Json(verdict.Matches, verdict.Error, verdict.Played, verdict.Claimed, verdict.Frames));
            return verdict.Matches ? 0 : 1;
        }

        if (ReplayCodec.Incompatible(replay) is string other)
            stderr.WriteLine($"RailFist.Sim: {options.ReplayFile}: {other}; it is played, but its run may come out otherwise");
        using var player = new ReplayPlayer(replay, RailFist.Game.GameScene.Build);
        var snapshot = new SnapshotWriter(player.Host);
        // The cap of 1,296,000 frames ends a replay that does not finish. Done is then still
        // false, so the run counts as unverified even if its outcome equals the claim.
        while (!player.Done && player.Host.Frame < MaxFrames)
        {
            player.Step();
            if (options.TraceEvery > 0 && player.Host.Frame % options.TraceEvery == 0) stdout.WriteLine(Snapshot(player, snapshot));
        }
        // The last frame gets a line unless the loop just wrote it: tracing every 50 over 120
        // frames gives lines at 50, 100 and 120.
        if (options.TraceEvery > 0 && player.Host.Frame % options.TraceEvery != 0) stdout.WriteLine(Snapshot(player, snapshot));
        var played = player.EndOutcome;
        bool same = player.Done && played == replay.Claimed;
        stdout.WriteLine(Json(same, same ? null : $"the run came to {ReplayPlayer.Describe(played)}; the replay claims {ReplayPlayer.Describe(replay.Claimed)}", played, replay.Claimed, player.Host.Frame));
        return same ? 0 : 1;
    }

    /// <summary>
    /// The snapshot reads the active game, so the player's context is entered for the read and the
    /// caller's put back even if the writer throws.
    /// </summary>
    static string Snapshot(ReplayPlayer player, SnapshotWriter snapshot)
    {
        var previous = EngineContext.Current;
        EngineContext.Enter(player.Context);
        try { return snapshot.Line(); }
        finally { EngineContext.Enter(previous); }
    }

    static string Json(bool verified, string? error, ReplayOutcome played, ReplayOutcome claimed, int frames)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the stream is
        // read only after that.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteBoolean("verified", verified);
            w.WriteNumber("score", played.Score);
            w.WriteNumber("kills", played.Kills);
            w.WriteNumber("belt", played.Belt);
            w.WriteBoolean("endless", played.Endless);
            w.WriteBoolean("won", played.Won);
            w.WriteNumber("frames", frames);
            w.WriteStartObject("claimed");
            w.WriteNumber("score", claimed.Score);
            w.WriteNumber("kills", claimed.Kills);
            w.WriteNumber("belt", claimed.Belt);
            w.WriteBoolean("endless", claimed.Endless);
            w.WriteBoolean("won", claimed.Won);
            w.WriteEndObject();
            if (error != null) w.WriteString("error", error);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
