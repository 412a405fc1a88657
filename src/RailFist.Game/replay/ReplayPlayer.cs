using RailFist.Engine.Hosting;
using RailFist.Engine.Input;
using RailFist.Engine.Mathematics;
using RailFist.Game.Match;
using RailFist.Game.Tools;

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
    readonly ReplayEvents.Event[] events;
    readonly AutoPilot? pilot;
    int next;
    bool inRun, ended;
    int runStart = -1, runEnd = -1;
    ReplayOutcome endOutcome;

    public ReplayPlayer(Replay replay, Action<RailFist.Engine.Core.Scene>? build = null)
    {
        this.replay = replay;
        var list = new List<ReplayEvents.Event>();
        int at = 0, frame = 0;
        while (ReplayEvents.TryRead(replay.Events, ref at, frame, out var e)) { list.Add(e); frame = e.Frame; }
        events = list.ToArray();

        var previous = EngineContext.Current;
        Context = EngineContext.Enter(new EngineContext());
        try
        {
            ReplayRecorder.Off = true;
            Rng.Seed(replay.Seed);
            var clock = new SessionWallClock(new DateTime(replay.WallStartTicks), () => Host?.Scene.Clock.RealTimeExact ?? 0.0);
            Host = new HeadlessHost(build ?? GameScene.Build, new HeadlessOptions
            {
                ScreenWidth = replay.ScreenWidth,
                ScreenHeight = replay.ScreenHeight,
                FramesPerSecond = replay.Fps,
                Prefs = ReplayStart.Store(replay),
                WallClock = clock,
            });
            Host.FrameInput = Feed;
            if (replay.Pilot != ReplayPilot.None)
                pilot = new AutoPilot { LessonTapDelay = replay.PilotLessonDelay, Human = replay.Pilot == ReplayPilot.Human ? new HumanPilot(replay.PilotSeed) : null };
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
    public bool Done => ended || Host.Frame > replay.EndFrame + 1;

    /// <summary>The frame the replayed run began in, once it has.</summary>
    public int RunStart => runStart;

    /// <summary>Plays one frame.</summary>
    public void Step()
    {
        var previous = EngineContext.Current;
        EngineContext.Enter(Context);
        try
        {
            int frame = Host.Frame + 1;
            // The window's focus changes come before the frame's update, as do the automatic player's own moves.
            for (int i = next; i < events.Length && events[i].Frame <= frame; i++)
                if (events[i].Kind == ReplayEvents.Focus && events[i].Frame == frame) SessionFocus.Changed(Host.Scene, events[i].N == 1);
            pilot?.Decide();
            Host.Step();
        }
        finally
        {
            EngineContext.Enter(previous);
        }
    }

    void Feed(InputFrame frame, int frameNumber)
    {
        Watch(frameNumber);
        while (next < events.Length && events[next].Frame < frameNumber) next++;
        for (; next < events.Length && events[next].Frame == frameNumber; next++)
            if (events[next].Kind != ReplayEvents.Focus) ReplayEvents.Apply(events[next], frame);
    }

    /// <summary>The recorder's own watch, at the same moment (before a frame runs): when the run began, when it ended.</summary>
    void Watch(int frameNumber)
    {
        var match = SceneManager.instance;
        if (match == null || ended) return;
        if (!inRun && match.gameStarted && match.currentState == SceneManager.State.gameStarted)
        {
            inRun = true;
            runStart = frameNumber - 1;
        }
        else if (inRun && match.currentState == SceneManager.State.gameOver)
        {
            inRun = false;
            // A session may hold earlier runs: only the one the replay claims ends it.
            if (frameNumber - 1 >= replay.EndFrame || runStart >= replay.RunStartFrame)
            {
                ended = true;
                runEnd = frameNumber - 1;
                endOutcome = ReplayStart.Outcome();
            }
        }
    }

    /// <summary>What the run came to when it ended (default before).</summary>
    public ReplayOutcome EndOutcome => endOutcome;

    /// <summary>What the run shows now.</summary>
    public ReplayOutcome Outcome()
    {
        var previous = EngineContext.Current;
        EngineContext.Enter(Context);
        try { return ReplayStart.Outcome(); }
        finally { EngineContext.Enter(previous); }
    }

    /// <summary>
    /// Plays the whole replay and compares what the run came to with what the file claims. At most
    /// <paramref name="maxFrames"/> are played; <paramref name="stop"/> (asked every thousand frames) ends it early.
    /// </summary>
    public static ReplayVerdict Verify(Replay replay, int maxFrames, Func<bool>? stop = null)
    {
        if (ReplayCodec.Incompatible(replay) is string other) return new(false, other, default, replay.Claimed, 0);
        if (replay.EndFrame > maxFrames) return new(false, $"the replay runs {replay.EndFrame} frames, more than the {maxFrames} played", default, replay.Claimed, 0);
        using var player = new ReplayPlayer(replay);
        while (!player.Done)
        {
            if (player.Host.Frame % 1000 == 0 && stop?.Invoke() == true)
                return new(false, $"stopped after {player.Host.Frame} frames: the replay took too long to play", default, replay.Claimed, player.Host.Frame);
            player.Step();
        }
        var played = player.ended ? player.endOutcome : player.Outcome();
        string? error = null;
        if (player.runEnd < 0) error = $"no run ended by frame {replay.EndFrame}, where the replay says it did";
        else if (player.runEnd != replay.EndFrame) error = $"the run ended at frame {player.runEnd}; the replay says {replay.EndFrame}";
        else if (player.runStart != replay.RunStartFrame) error = $"the run began at frame {player.runStart}; the replay says {replay.RunStartFrame}";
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
