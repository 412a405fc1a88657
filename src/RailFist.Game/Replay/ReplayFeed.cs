using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Game.Match;
using RailFist.Game.Tools;

namespace RailFist.Game.Replay;

/// <summary>
/// Hands a scene a replay's input frame by frame, in the order the recording host had it: the window's
/// focus changes and the automatic player's own moves before the frame, then its input. It watches for
/// the run's start and end at the moment the recorder did (before a frame runs), and keeps what the run
/// came to when it ended. Any host can play through it: the headless one and the window.
/// </summary>
public sealed class ReplayFeed
{
    readonly Replay replay;
    readonly ReplayEvents.Event[] events;
    readonly AutoPilot? pilot;
    int next;
    bool inRun;

    public ReplayFeed(Replay replay)
    {
        this.replay = replay;
        var list = new List<ReplayEvents.Event>();
        int at = 0, frame = 0;
        while (ReplayEvents.TryRead(replay.Events, ref at, frame, out var e)) { list.Add(e); frame = e.Frame; }
        events = list.ToArray();
        if (replay.Pilot != ReplayPilot.None)
            pilot = new AutoPilot { LessonTapDelay = replay.PilotLessonDelay, Human = replay.Pilot == ReplayPilot.Human ? new HumanPilot(replay.PilotSeed) : null };
    }

    public Replay Replay => replay;
    public bool Ended { get; private set; }
    public int RunStart { get; private set; } = -1;
    public int RunEnd { get; private set; } = -1;
    /// <summary>What the run came to when it ended (default before).</summary>
    public ReplayOutcome EndOutcome { get; private set; }

    /// <summary>Before a frame of <paramref name="scene"/> runs: the focus changes recorded for it, then the automatic player.</summary>
    public void BeforeFrame(Scene scene)
    {
        int frame = scene.Clock.FrameCount + 1;
        for (int i = next; i < events.Length && events[i].Frame <= frame; i++)
            if (events[i].Kind == ReplayEvents.Focus && events[i].Frame == frame) SessionFocus.Changed(scene, events[i].N == 1);
        pilot?.Decide();
    }

    /// <summary>Adds the input recorded for frame <paramref name="frameNumber"/>; call it just before the frame runs.</summary>
    public void Fill(InputFrame frame, int frameNumber)
    {
        Watch(frameNumber);
        while (next < events.Length && events[next].Frame < frameNumber) next++;
        for (; next < events.Length && events[next].Frame == frameNumber; next++)
            if (events[next].Kind != ReplayEvents.Focus) ReplayEvents.Apply(events[next], frame);
    }

    void Watch(int frameNumber)
    {
        var match = GameServices.Active.Run;
        if (match == null || Ended) return;
        if (!inRun && match.GameStarted && match.CurrentState == RunFlow.State.gameStarted)
        {
            inRun = true;
            RunStart = frameNumber - 1;
        }
        else if (inRun && match.CurrentState == RunFlow.State.gameOver)
        {
            inRun = false;
            // A session may hold earlier runs: only the one the replay claims ends it.
            if (frameNumber - 1 >= replay.EndFrame || RunStart >= replay.RunStartFrame)
            {
                Ended = true;
                RunEnd = frameNumber - 1;
                EndOutcome = ReplayStart.Outcome();
            }
        }
    }
}
