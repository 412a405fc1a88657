using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;

namespace RailFist.Engine.Hosting;

public sealed class HeadlessOptions
{
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    public float FramesPerSecond { get; init; } = 60f;
    public IPrefs? Prefs { get; init; }
    public IWallClock? WallClock { get; init; }
    public string? DataDir { get; init; }
}

/// <summary>
/// Runs a scene with a fixed time step and scripted input, without a window: the tests and the Sim
/// program play the game through it the way a player would (step, tap, look).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly InputFrame frame = new();
    readonly List<(double Time, Vector2 Position)> scriptedTouches = new();
    readonly List<(double Time, Key Key)> scriptedKeys = new();
    readonly List<Vector2> touchesNextFrame = new();
    readonly List<Key> keysNextFrame = new();

    public HeadlessHost(Action<Scene> build, HeadlessOptions? options = null)
    {
        // The host runs in the game of the flow that builds it (a test's own); Step enters it again.
        Context = EngineContext.Current;
        Options = options ?? new HeadlessOptions();
        StepSeconds = 1f / Options.FramesPerSecond;
        frame.ScreenWidth = Options.ScreenWidth;
        frame.ScreenHeight = Options.ScreenHeight;
        if (Options.Prefs != null) Prefs.Current = Options.Prefs;
        WallClock = Options.WallClock ?? new SystemWallClock();
        HostPlatform.Clock = WallClock;
        HostPlatform.DataDir = Options.DataDir;
        // No sound from an earlier host may show up in this one's record.
        Audio.SoundHub.Reset();
        Scene = new Scene();
        Scene.Input.SetScreen(Options.ScreenWidth, Options.ScreenHeight);
        build(Scene);
    }

    public HeadlessOptions Options { get; }
    /// <summary>The services and managers of this host's game.</summary>
    public EngineContext Context { get; }
    public Scene Scene { get; }
    public IWallClock WallClock { get; }
    public float StepSeconds { get; }
    public int Frame => Scene.Clock.FrameCount;
    public int ScreenWidth => frame.ScreenWidth;
    public int ScreenHeight => frame.ScreenHeight;

    /// <summary>Adds to a frame's input just before it runs (a replay's recorded events), given the frame's number.</summary>
    public Action<InputFrame, int>? FrameInput { get; set; }

    /// <summary>The screen size the following frames report (a window resized).</summary>
    public void SetScreenSize(int width, int height)
    {
        frame.ScreenWidth = Math.Max(1, width);
        frame.ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Runs after each frame's end-of-frame routines (the Sim prints its snapshot here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one or more frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames. Returns whether it held.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    /// <summary>Steps for a number of real seconds.</summary>
    public void StepSecondsOf(float seconds) => Step((int)MathF.Ceiling(seconds / StepSeconds - 1e-4f));

    /// <summary>A touch in the middle of the left (−1) or right (+1) half of the screen, in the next frame.</summary>
    public void Tap(int side) => touchesNextFrame.Add(SidePoint(side));

    /// <summary>A touch at a screen pixel (origin bottom left) in the next frame.</summary>
    public void Touch(Vector2 position) => touchesNextFrame.Add(position);

    public void PressKey(Key key) => keysNextFrame.Add(key);

    /// <summary>A keyboard key by the desktop's name (for binding), in the next frame.</summary>
    public void PressRawKey(string name) => rawKeyNextFrame = name;

    /// <summary>A pad button by the desktop's name (for binding), in the next frame.</summary>
    public void PressRawButton(string name) => rawButtonNextFrame = name;

    string rawKeyNextFrame = "", rawButtonNextFrame = "";

    /// <summary>The mouse at a screen pixel turning its wheel by some notches (positive: up), in the next frame.</summary>
    public void Wheel(float notches, Vector2 at)
    {
        wheelNextFrame += notches;
        frame.Pointer = at;
    }

    float wheelNextFrame;

    /// <summary>Holds a press down at a screen pixel from the next frame on (a drag moves it frame by frame); null lets go.</summary>
    public void Hold(Vector2? at) => frame.Held = at;

    /// <summary>A touch that begins at real time <paramref name="time"/>.</summary>
    public void ScheduleTouch(double time, Vector2 position) => scriptedTouches.Add((time, position));
    public void ScheduleTap(double time, int side) => scriptedTouches.Add((time, SidePoint(side)));
    public void ScheduleKey(double time, Key key) => scriptedKeys.Add((time, key));

    public Vector2 SidePoint(int side) =>
        new(side < 0 ? frame.ScreenWidth * 0.25f : frame.ScreenWidth * 0.75f, frame.ScreenHeight * 0.5f);

    void StepOnce()
    {
        EngineContext.Enter(Context);
        // A scripted event at time T arrives in the first frame whose clock reaches T.
        double frameTime = Scene.Clock.RealTimeExact + StepSeconds;
        frame.ClearEvents();
        frame.TouchesBegan.AddRange(touchesNextFrame);
        frame.KeysDown.AddRange(keysNextFrame);
        touchesNextFrame.Clear();
        keysNextFrame.Clear();
        frame.Wheel = wheelNextFrame;
        wheelNextFrame = 0f;
        frame.RawKey = rawKeyNextFrame;
        frame.RawButton = rawButtonNextFrame;
        rawKeyNextFrame = rawButtonNextFrame = "";
        for (int i = 0; i < scriptedTouches.Count; i++)
            if (scriptedTouches[i].Time <= frameTime + 1e-6) { frame.TouchesBegan.Add(scriptedTouches[i].Position); scriptedTouches.RemoveAt(i--); }
        for (int i = 0; i < scriptedKeys.Count; i++)
            if (scriptedKeys[i].Time <= frameTime + 1e-6) { frame.KeysDown.Add(scriptedKeys[i].Key); scriptedKeys.RemoveAt(i--); }

        FrameInput?.Invoke(frame, Scene.Clock.FrameCount + 1);
        Scene.RunFrame(StepSeconds, frame);
        Scene.RunEndOfFrame();
        FrameEnded?.Invoke();
    }

    public void Dispose()
    {
        EngineContext.Enter(Context);
        Scene.Dispose();
        Audio.SoundHub.Reset();
    }
}
