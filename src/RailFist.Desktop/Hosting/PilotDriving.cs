using System.Numerics;
using RailFist.Game.Replay;
using RailFist.Game.Tools;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The game playing itself in the window (--autoplay, --autoplay-human, --demo): before each rule step
/// the pilot decides, and its tap goes in with that step's input as a touch on that half of the window.
/// In the window the pilot reads each lesson's hint for a moment before it taps, as a player would.
/// </summary>
public sealed class PilotDriving
{
    /// <summary>How long the pilot reads a lesson's hint before it taps, in seconds.</summary>
    public const double LessonTapDelay = 0.8;

    readonly bool human;
    AutoPilot pilot;

    PilotDriving(bool human)
    {
        this.human = human;
        pilot = NewPilot();
    }

    /// <summary>The driving the options ask for (null: a person plays).</summary>
    public static PilotDriving? For(DesktopOptions options) =>
        options.AutoPlay || options.Demo ? new PilotDriving(options.AutoPlayHuman) : null;

    AutoPilot NewPilot() => new() { LessonTapDelay = LessonTapDelay, Human = human ? new HumanPilot(1) : null };

    /// <summary>A fresh session gets a fresh pilot, so its own replays hold what it did from the start.</summary>
    public void Restart() => pilot = NewPilot();

    /// <summary>Tells the session's replay recorder who played it.</summary>
    public void Announce(ReplayRecorder? recorder) =>
        recorder?.SetPilot(pilot.Human != null ? ReplayPilot.Human : ReplayPilot.Auto, 1, (float)pilot.LessonTapDelay);

    /// <summary>Before a step: the pilot's tap, if it taps, as a touch on the middle of that half of a window this size.</summary>
    public bool Tap(int width, int height, out Vector2 at)
    {
        int side = pilot.Decide();
        at = side < 0 ? new Vector2(width * 0.25f, height * 0.5f) : new Vector2(width * 0.75f, height * 0.5f);
        return side != 0;
    }
}
