using Microsoft.Extensions.Logging;

namespace RailFist.Server;

/// <summary>
/// One log line for a failing store, not one per request: the first failure is logged, then at most one
/// line every ten seconds with the count of failures in between, and one line once the store has answered
/// for two seconds without a failure (a store failing in part, as a cluster while one node fails over,
/// answers some requests and refuses others: that is one outage, not a line per turn).
/// </summary>
public sealed class StoreFailures(ILogger log, Func<long>? clock = null)
{
    readonly object gate = new();
    readonly Func<long> now = clock ?? (() => Environment.TickCount64);
    long lastLogged = long.MinValue / 2, lastFailure = long.MinValue / 2;
    int unlogged;
    bool failing;

    public void Failed(string message)
    {
        lock (gate)
        {
            failing = true;
            long t = now();
            lastFailure = t;
            if (t - lastLogged < 10_000) { unlogged++; return; }
            log.LogError("store unavailable, answering 503: {Message}{More}", message, unlogged > 0 ? $" (and {unlogged} more failed requests)" : "");
            lastLogged = t;
            unlogged = 0;
        }
    }

    public void Answered()
    {
        if (!failing) return;
        lock (gate)
        {
            if (!failing || now() - lastFailure < 2000) return;
            failing = false;
            log.LogWarning("store answers again{More}", unlogged > 0 ? $" ({unlogged} failed requests since the last line)" : "");
            unlogged = 0;
            lastLogged = long.MinValue / 2;
        }
    }
}
