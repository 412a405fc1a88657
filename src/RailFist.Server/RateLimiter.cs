using System.Collections.Concurrent;

namespace RailFist.Server;

/// <summary>
/// Fixed windows per key (a device id, an address): at most <c>limit</c> requests in each window.
/// Keys of past windows are swept as new windows begin, so memory stays bounded by the traffic of one window.
/// Given shared counters (a store that several servers use), the counts live there, so servers behind one
/// balancer enforce one limit; while the store cannot count, each server counts on its own.
/// </summary>
public sealed class RateLimiter
{
    readonly int limit;
    readonly long windowTicks;
    readonly Func<long> now, sharedNow;
    readonly ConcurrentDictionary<string, (long Window, int Count)> counts = new();
    readonly ISharedCounters? shared;
    readonly string bucket;
    long sweptWindow;

    /// <param name="limit">Requests allowed per window; 0 or less: no limit.</param>
    /// <param name="shared">Where the counts are kept for every server, or null: in this process.</param>
    /// <param name="bucket">This limit's name among the shared counts.</param>
    public RateLimiter(int limit, TimeSpan window, Func<long>? now = null, ISharedCounters? shared = null, string bucket = "")
    {
        this.limit = limit;
        this.shared = shared;
        this.bucket = bucket;
        windowTicks = Math.Max(1, window.Ticks);
        this.now = now ?? (() => Environment.TickCount64 * TimeSpan.TicksPerMillisecond);
        // Shared windows are numbered by the wall clock, which servers on different machines agree on
        // (the tick count starts at each machine's boot).
        sharedNow = now ?? (() => DateTime.UtcNow.Ticks);
    }

    public async ValueTask<bool> AllowAsync(string key)
    {
        if (limit <= 0) return true;
        if (shared == null) return Allow(key);
        long w = sharedNow() / windowTicks;
        try { return await shared.CountAsync(bucket + ":" + key, w, TimeSpan.FromTicks(windowTicks * 2)).ConfigureAwait(false) <= limit; }
        catch (StoreUnavailableException) { return Allow(key); }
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
