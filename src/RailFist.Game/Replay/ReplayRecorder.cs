using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game.Match;

namespace RailFist.Game.Replay;

/// <summary>
/// Records the session as it is played: the start when the scene is built, then every frame's input
/// into one buffer made ahead (nothing is allocated in play). When a run ends, the session up to that
/// frame is a replay of it: the keeper writes it out on its own thread (the best endless run, the last
/// won exam of each belt) and keeps the last one for the game-over screen.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder
{

    /// <summary>True while a replay is being played: the game it plays records nothing and keeps nothing.</summary>
    public static bool Off
    {
        get => HostParts.Current.ReplayOff;
        set => HostParts.Current.ReplayOff = value;
    }

    readonly Replay start;
    readonly ReplayKeeper keeper;
    const int StartCapacity = 64 * 1024;
    byte[] events = new byte[StartCapacity];
    int length, lastFrame, shownWidth, shownHeight;
    bool inRun, full;
    int runStart;

    ReplayRecorder(Replay start, ReplayKeeper keeper)
    {
        this.start = start;
        this.keeper = keeper;
    }

    public ReplayKeeper Keeper => keeper;

    /// <summary>Bytes of input recorded since launch.</summary>
    public int Length => length;

    /// <summary>
    /// Starts recording the scene about to be built, from the stored values as they are now. The rules'
    /// generator is set back to its seed's start, where a replay starts it too.
    /// </summary>
    public static void Install(Scene scene)
    {
        if (Off) return;
        Rng.Seed(Rng.CurrentSeed);
        var clock = HostPlatform.Clock;
        var start = new Replay
        {
            GameVersion = Replay.ThisVersion,
            Architecture = Replay.ThisArchitecture,
            ScreenWidth = scene.Input.ScreenWidth,
            ScreenHeight = scene.Input.ScreenHeight,
            Seed = Rng.CurrentSeed,
            WallStartTicks = (clock is SessionWallClock session ? session.Start : clock.Now).Ticks,
            Prefs = ReplayStart.ReadPrefs(Prefs.Current),
        };
        var recorder = new ReplayRecorder(start, new ReplayKeeper(HostPlatform.DataDir, StartCapacity));
        recorder.shownWidth = start.ScreenWidth;
        recorder.shownHeight = start.ScreenHeight;
        scene.InputRecorder = recorder;
        scene.Game.Recorder = recorder;
    }

    /// <summary>Who plays besides the input (the automatic player acts on the game directly); set by the host before the first frame.</summary>
    public void SetPilot(ReplayPilot pilot, int seed, float lessonDelay)
    {
        start.Pilot = pilot;
        start.PilotSeed = seed;
        start.PilotLessonDelay = lessonDelay;
    }

    /// <summary>The frame rate the host steps the rules at (the window steps them at a fixed rate too).</summary>
    public void SetFps(float fps) => start.Fps = fps;

    public void Record(InputFrame frame, int frameNumber)
    {
        WatchRun(frameNumber);
        if (full) return;
        if (frame.ScreenWidth != shownWidth || frame.ScreenHeight != shownHeight)
        {
            shownWidth = frame.ScreenWidth;
            shownHeight = frame.ScreenHeight;
            Add(frameNumber, ReplayEvents.Screen, n: shownWidth, m: shownHeight);
        }
        for (int i = 0; i < frame.TouchesBegan.Count; i++) Add(frameNumber, ReplayEvents.Touch, frame.TouchesBegan[i].X, frame.TouchesBegan[i].Y);
        for (int i = 0; i < frame.KeysDown.Count; i++)
            if (frame.KeysDown[i] != Key.None) Add(frameNumber, ReplayEvents.KeyDown, n: (int)frame.KeysDown[i]);
        if (frame.Wheel != 0f && float.IsFinite(frame.Wheel))
            Add(frameNumber, ReplayEvents.Wheel, frame.Wheel, frame.Pointer?.X ?? 0f, frame.Pointer?.Y ?? 0f);
    }

    /// <summary>The window gained or lost the focus before <paramref name="frameNumber"/> runs.</summary>
    public void RecordFocus(bool active, int frameNumber)
    {
        if (!full) Add(frameNumber, ReplayEvents.Focus, n: active ? 1 : 0);
    }

    void Add(int frameNumber, byte kind, float a = 0f, float b = 0f, float c = 0f, int n = 0, int m = 0)
    {
        if (length + ReplayEvents.MaxEventBytes > events.Length)
        {
            if (events.Length >= ReplayCodec.MaxEventBytes)
            {
                // The buffer is bounded (32 MiB of input, days of play): past it the session's later runs keep no replay.
                full = true;
                Log.Warning("replay: the session's input outgrew its buffer; its later runs are not recorded");
                return;
            }
            Array.Resize(ref events, Math.Min(events.Length * 2, ReplayCodec.MaxEventBytes));
        }
        length += ReplayEvents.Write(events.AsSpan(length), frameNumber - lastFrame, kind, a, b, c, n, m);
        lastFrame = frameNumber;
    }

    /// <summary>Notices, before a frame runs, that the run began or ended in the frame before it.</summary>
    void WatchRun(int frameNumber)
    {
        var match = GameServices.Active.Run;
        if (match == null) return;
        if (!inRun && match.GameStarted && match.CurrentState == RunFlow.State.gameStarted)
        {
            inRun = true;
            runStart = frameNumber - 1;
        }
        else if (inRun && match.CurrentState == RunFlow.State.gameOver)
        {
            inRun = false;
            if (!full) keeper.RunEnded(start, events, length, runStart, frameNumber - 1, ReplayStart.Outcome());
        }
    }
}
