using RailFist.Engine.Logging;
using RailFist.Game.Save;

namespace RailFist.Desktop.Hosting;

/// <summary>The window's side of the settings page: the display options (kept by <see cref="WindowDisplay"/>), the bindings, the pad's rumble and the frame cap.</summary>
public sealed partial class DesktopGame
{
    readonly FrameCap frameCap = new();

    /// <summary>The display options the settings page shows (see <see cref="WindowDisplay"/>), and the pad's rumble.</summary>
    void StartDisplayOptions()
    {
        displays.StartOptions();
        PadRumble.Current = new PadRumble { Rumble = (strength, seconds) => mapper.Rumble(strength, seconds, scene?.Clock.RealTimeExact ?? 0) };
    }

    void WaitForFrameCap() => frameCap.Wait(window.FrameCap);

    /// <summary>The player's bindings go to the mapper before it reads the keys.</summary>
    void BeforePoll()
    {
        if (GameSettings.Current is { } settings) mapper.Use(settings.Keyboard, settings.Pad);
    }

    void AfterPoll()
    {
        if (GameSettings.Current is { } settings) settings.PadLastUsed = mapper.PadLastUsed;
        mapper.EndRumble(scene?.Clock.RealTimeExact ?? 0);
    }
}

/// <summary>Holds each frame back until its share of a second under the cap has passed.</summary>
public sealed class FrameCap
{
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    double last = double.NegativeInfinity;

    /// <summary>Seconds still to wait before a frame at <paramref name="now"/>, after one at <paramref name="last"/>, under <paramref name="cap"/> frames a second (0: none).</summary>
    public static double WaitFor(double now, double last, int cap) => cap <= 0 ? 0 : Math.Max(0, last + 1.0 / cap - now);

    public void Wait(int cap)
    {
        double wait = WaitFor(clock.Elapsed.TotalSeconds, last, cap);
        // Sleep through most of the wait, then spin the last moment: a sleep overshoots by a millisecond or more.
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (cap > 0 && WaitFor(clock.Elapsed.TotalSeconds, last, cap) > 0) Thread.SpinWait(64);
        double now = clock.Elapsed.TotalSeconds;
        // After a long stall the next frame does not try to catch up.
        last = cap > 0 && now - last < 2.0 / cap ? last + 1.0 / cap : now;
    }
}
