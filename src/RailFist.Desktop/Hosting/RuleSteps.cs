using RailFist.Engine.Input;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The rules run at a fixed rate in the window too, as in the headless host: a run is then its start and
/// its input, and plays the same anywhere. Real time is counted up and spent in whole steps; a window
/// synchronised to a display of the same rate takes one step a frame (a little early or late still
/// counts as one), and after a stall at most a few steps run, the rest of the stall is let go.
/// Input that came while no step ran waits for the next one.
/// </summary>
public sealed class RuleSteps
{
    public const int MaxStepsAtOnce = 6;
    /// <summary>How early a frame may come and still count as a whole step (a display's jitter).</summary>
    const double slack = 0.002;

    readonly InputFrame pending = new();
    double carry;

    public RuleSteps(float fps) => Step = 1f / fps;

    public float Step { get; }

    /// <summary>The input the next step gets: what came since the last step.</summary>
    public InputFrame Pending => pending;

    /// <summary>Adds this update's input (the window's keys, clicks, wheel, typing, a held press, the raw key for a binding) to what the next step gets.</summary>
    public void Collect(InputFrame polled)
    {
        pending.TouchesBegan.AddRange(polled.TouchesBegan);
        pending.KeysDown.AddRange(polled.KeysDown);
        pending.KeysHeld.Clear();
        foreach (var k in polled.KeysHeld) pending.KeysHeld.Add(k);
        pending.Wheel += polled.Wheel;
        if (polled.TypedText.Length > 0) pending.TypedText += polled.TypedText;
        pending.Pointer = polled.Pointer;
        // A held press is a state (the latest counts); the first key or button that went down waits for a binding row.
        pending.Held = polled.Held;
        if (pending.RawKey.Length == 0) pending.RawKey = polled.RawKey;
        if (pending.RawButton.Length == 0) pending.RawButton = polled.RawButton;
        pending.ScreenWidth = polled.ScreenWidth;
        pending.ScreenHeight = polled.ScreenHeight;
    }

    /// <summary>Whole steps due after <paramref name="elapsed"/> real seconds (at least one when <paramref name="first"/>).</summary>
    public int Due(double elapsed, bool first = false)
    {
        carry += Math.Max(0.0, elapsed);
        int n = (int)((carry + slack) / Step);
        if (first && n == 0) n = 1;
        if (n > MaxStepsAtOnce)
        {
            n = MaxStepsAtOnce;
            carry = 0;
        }
        else carry -= n * (double)Step;
        return n;
    }

    /// <summary>The pending input was handed to a step.</summary>
    public void Taken() => pending.ClearEvents();
}
