using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Game.Replay;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// A replay played in the window: the recorded input goes to the scene, the player's keys steer the
/// playback (Space pauses, Up plays at twice the speed, Right skips the session before the run and then
/// the run to its end, Escape ends the replay).
/// </summary>
public sealed class WindowReplay
{
    /// <summary>Steps a skip runs between two drawn frames (the rules run some 30,000 a second).</summary>
    const int skipStepsPerFrame = 1500;

    readonly ReplayFeed feed;
    readonly InputFrame frame = new();
    bool paused, skipping;
    int speed = 1, skipTo;

    public WindowReplay(Replay replay)
    {
        feed = new ReplayFeed(replay);
        frame.ScreenWidth = replay.ScreenWidth;
        frame.ScreenHeight = replay.ScreenHeight;
    }

    public ReplayBanner? Banner { get; set; }
    /// <summary>Called around each step (the window ends the last step's frame before the next runs).</summary>
    public Action? BeforeStep { get; init; }
    public Action? AfterStep { get; init; }
    public bool Ended => feed.Ended;
    public bool Quit { get; private set; }

    /// <summary>One window update: the playback keys of <paramref name="keys"/>, then the steps due.</summary>
    public void Update(Scene scene, InputFrame keys, int dueSteps)
    {
        foreach (var key in keys.KeysDown)
        {
            switch (key)
            {
                case Key.Space or Key.P: paused = !paused; break;
                case Key.Up: speed = speed == 1 ? 2 : 1; break;
                case Key.Right or Key.Enter or Key.D:
                    int now = scene.Clock.FrameCount;
                    skipTo = now < feed.Replay.RunStartFrame ? feed.Replay.RunStartFrame : feed.Replay.EndFrame + 1;
                    skipping = !feed.Ended;
                    paused = false;
                    break;
                case Key.Escape or Key.Back: Quit = true; break;
            }
        }
        if (skipping)
        {
            for (int i = 0; i < skipStepsPerFrame && scene.Clock.FrameCount < skipTo && !feed.Ended; i++) StepOnce(scene);
            if (scene.Clock.FrameCount >= skipTo || feed.Ended) skipping = false;
        }
        else if (!paused)
        {
            for (int i = 0; i < dueSteps * speed; i++) StepOnce(scene);
        }
        Banner?.Show(paused, speed, skipping, feed.Ended ? feed.EndOutcome : null);
    }

    void StepOnce(Scene scene)
    {
        BeforeStep?.Invoke();
        // Past the run's end the scene goes on (the game-over screen) with no input.
        if (!feed.Ended) feed.BeforeFrame(scene);
        frame.ClearEvents();
        if (!feed.Ended) feed.Fill(frame, scene.Clock.FrameCount + 1);
        scene.RunFrame(1f / feed.Replay.Fps, frame);
        AfterStep?.Invoke();
    }
}
