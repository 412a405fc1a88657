using System.Runtime.InteropServices;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The first SIGTERM, SIGINT (Ctrl+C) or SIGHUP asks the loop to close the window at its next update,
/// as the close button does, so the closing save point runs; a second one ends the program at once.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile string? received;

    /// <summary>The signal that asked the window to close (null: none yet).</summary>
    public string? Received => received;

    public void Catch()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (received != null) return;
                    received = context.Signal.ToString();
                    context.Cancel = true;
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"window: {signal} is not caught ({e.Message}); it ends the game without its closing save");
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
