using Microsoft.Extensions.Logging;

namespace RailFist.Server;

/// <summary>
/// One log line for a failing store, not one per request: the first failure is logged, then at most one
/// line every ten seconds with the count of failures in between, and one line when the store answers again.
/// </summary>
public sealed class StoreFailures(ILogger log)
{
    readonly object gate = new();
    long lastLogged = long.MinValue / 2;
    int unlogged;
    bool failing;

    public void Failed(string message)
    {
        lock (gate)
        {
            failing = true;
            long now = Environment.TickCount64;
            if (now - lastLogged < 10_000) { unlogged++; return; }
            log.LogError("store unavailable, answering 503: {Message}{More}", message, unlogged > 0 ? $" (and {unlogged} more failed requests)" : "");
            lastLogged = now;
            unlogged = 0;
        }
    }

    public void Answered()
    {
        if (!failing) return;
        lock (gate)
        {
            if (!failing) return;
            failing = false;
            log.LogWarning("store answers again{More}", unlogged > 0 ? $" ({unlogged} failed requests since the last line)" : "");
            unlogged = 0;
            lastLogged = long.MinValue / 2;
        }
    }
}
