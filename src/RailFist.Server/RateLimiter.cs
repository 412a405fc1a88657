using System.Collections.Concurrent;

namespace RailFist.Server;

/// <summary>
/// Fixed windows per key (a device id, an address): at most <c>limit</c> requests in each window.
/// Keys of past windows are swept as new windows begin, so memory stays bounded by the traffic of one window.
/// </summary>
public sealed class RateLimiter
{
    readonly int limit;
    readonly long windowTicks;
    readonly Func<long> now;
    readonly ConcurrentDictionary<string, (long Window, int Count)> counts = new();
    long sweptWindow;

    /// <param name="limit">Requests allowed per window; 0 or less: no limit.</param>
    public RateLimiter(int limit, TimeSpan window, Func<long>? now = null)
    {
        this.limit = limit;
        windowTicks = Math.Max(1, window.Ticks);
        this.now = now ?? (() => Environment.TickCount64 * TimeSpan.TicksPerMillisecond);
    }

    public bool Allow(string key)
    {
        if (limit <= 0) return true;
        long w = now() / windowTicks;
        if (Interlocked.Exchange(ref sweptWindow, w) != w)
            foreach (var kv in counts) if (kv.Value.Window < w) counts.TryRemove(kv);
        var entry = counts.AddOrUpdate(key, _ => (w, 1), (_, old) => old.Window == w ? (w, old.Count + 1) : (w, 1));
        return entry.Count <= limit;
    }
}
