using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Replay;

/// <summary>What playing a replay again came to.</summary>
public sealed record ReplayVerdict(bool Matches, string? Error, ReplayOutcome Played, ReplayOutcome Claimed, int Frames);

/// <summary>
/// Plays a replay in a game of its own (its own services, the replay's stored values in memory, no data
/// folder, nothing recorded): the session from its launch, the same input at the same frames, the same
/// automatic player when one played, up to the frame the run ended in.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    readonly Replay replay;
    readonly ReplayFeed feed;

    /// <summary>Plays <paramref name="replay"/> in a scene made by <paramref name="build"/> (the game's, from the program that plays it).</summary>
    public ReplayPlayer(Replay replay, Action<RailFist.Engine.Core.Scene> build)
    {
        this.replay = replay;
        feed = new ReplayFeed(replay);
        var previous = EngineContext.Current;
        Context = EngineContext.Enter(new EngineContext());
        try
        {
            ReplayRecorder.Off = true;
            Rng.Seed(replay.Seed);
            var clock = new SessionWallClock(new DateTime(replay.WallStartTicks), () => Host?.Scene.Clock.RealTimeExact ?? 0.0);
            Host = new HeadlessHost(build, new HeadlessOptions
            {
                ScreenWidth = replay.ScreenWidth,
                ScreenHeight = replay.ScreenHeight,
                FramesPerSecond = replay.Fps,
                Prefs = ReplayStart.Store(replay),
                WallClock = clock,
            });
            Host.FrameInput = feed.Fill;
        }
        finally
        {
            EngineContext.Enter(previous);
        }
    }

    public Replay Replay => replay;
    public EngineContext Context { get; }
    public HeadlessHost Host { get; }

    /// <summary>The run has ended (or the game has played past the frame the replay claims it did).</summary>
    public bool Done => feed.Ended || Host.Frame > replay.EndFrame + 1;

    /// <summary>What the run came to when it ended (default before).</summary>
    public ReplayOutcome EndOutcome => feed.EndOutcome;

    /// <summary>Plays one frame.</summary>
    public void Step()
    {
        var previous = EngineContext.Current;
        EngineContext.Enter(Context);
        try
        {
            feed.BeforeFrame(Host.Scene);
            Host.Step();
        }
        finally
        {
            EngineContext.Enter(previous);
        }
    }

    /// <summary>What the run shows now.</summary>
    public ReplayOutcome Outcome()
    {
        var previous = EngineContext.Current;
        EngineContext.Enter(Context);
        try { return ReplayStart.Outcome(); }
        finally { EngineContext.Enter(previous); }
    }

    /// <summary>
    /// Plays the whole replay in a scene made by <paramref name="build"/> and compares what the run came to with what
    /// the file claims. At most <paramref name="maxFrames"/> are played; <paramref name="stop"/> (asked every thousand
    /// frames) ends it early.
    /// </summary>
    public static ReplayVerdict Verify(Replay replay, Action<RailFist.Engine.Core.Scene> build, int maxFrames, Func<bool>? stop = null)
    {
        if (ReplayCodec.Incompatible(replay) is string other) return new(false, other, default, replay.Claimed, 0);
        if (replay.EndFrame > maxFrames) return new(false, $"the replay runs {replay.EndFrame} frames, more than the {maxFrames} played", default, replay.Claimed, 0);
        using var player = new ReplayPlayer(replay, build);
        while (!player.Done)
        {
            if (player.Host.Frame % 1000 == 0 && stop?.Invoke() == true)
                return new(false, $"stopped after {player.Host.Frame} frames: the replay took too long to play", default, replay.Claimed, player.Host.Frame);
            player.Step();
        }
        var feed = player.feed;
        var played = feed.Ended ? feed.EndOutcome : player.Outcome();
        string? error = null;
        if (!feed.Ended) error = $"no run ended by frame {replay.EndFrame}, where the replay says it did";
        else if (feed.RunEnd != replay.EndFrame) error = $"the run ended at frame {feed.RunEnd}; the replay says {replay.EndFrame}";
        else if (feed.RunStart != replay.RunStartFrame) error = $"the run began at frame {feed.RunStart}; the replay says {replay.RunStartFrame}";
        else if (played != replay.Claimed) error = $"the run came to {Describe(played)}; the replay claims {Describe(replay.Claimed)}";
        return new(error == null, error, played, replay.Claimed, player.Host.Frame);
    }

    public static string Describe(ReplayOutcome o) =>
        $"{(o.Endless ? "an endless run" : o.Won ? "a won belt exam" : "a lost belt exam")} of score {o.Score}, {o.Kills} kills, belt {o.Belt}";

    public void Dispose()
    {
        var previous = EngineContext.Current;
        EngineContext.Enter(Context);
        try { Host.Dispose(); }
        finally { EngineContext.Enter(previous); }
    }
}
