using System.Diagnostics;
using System.Threading.Channels;
using RailFist.Game.Replay;

namespace RailFist.Server;

/// <summary>The limits a replay's check is held to, so no upload can make the server do unbounded work.</summary>
public sealed record ReplayLimits
{
    /// <summary>Bytes of one upload (our replays are a few hundred).</summary>
    public int MaxBytes { get; init; } = 64 * 1024;
    /// <summary>Frames one replay may run: two hours of play at 60 a second.</summary>
    public int MaxFrames { get; init; } = 2 * 3600 * 60;
    /// <summary>Time one replay may take to play; past it the replay is refused.</summary>
    public TimeSpan MaxTime { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>Replays waiting at once; more are turned away until some are played.</summary>
    public int MaxQueued { get; init; } = 32;
    /// <summary>Replays one device may have waiting at once.</summary>
    public int MaxQueuedPerDevice { get; init; } = 2;
}

/// <summary>
/// Plays uploaded replays one at a time on a thread of its own, each in a game of its own, and marks
/// each verified or refused in the ledger. The queue is bounded; a full one refuses the upload at once.
/// </summary>
public sealed class ReplayQueue : IDisposable
{
    readonly Channel<(long Ticket, string Id, byte[] Bytes)> waiting;
    readonly ReplayLedger ledger;
    readonly ReplayLimits limits;
    readonly Thread worker;
    readonly CancellationTokenSource stopping = new();
    readonly Dictionary<string, int> perDevice = new();

    public ReplayQueue(ReplayLedger ledger, ReplayLimits limits)
    {
        this.ledger = ledger;
        this.limits = limits;
        waiting = Channel.CreateBounded<(long, string, byte[])>(new BoundedChannelOptions(limits.MaxQueued) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        worker = new Thread(Work) { IsBackground = true, Name = "replay checks" };
        worker.Start();
    }

    public ReplayLimits Limits => limits;

    /// <summary>Takes a replay to play: its ticket, or null with why it was turned away.</summary>
    public long? Offer(string id, byte[] bytes, out string? why)
    {
        why = null;
        if (bytes.Length > limits.MaxBytes) { why = $"a replay is at most {limits.MaxBytes} bytes"; return null; }
        lock (perDevice)
        {
            perDevice.TryGetValue(id, out int held);
            if (held >= limits.MaxQueuedPerDevice) { why = "this device has replays waiting already"; return null; }
            long ticket = ledger.Add(id, bytes.Length);
            if (!waiting.Writer.TryWrite((ticket, id, bytes)))
            {
                ledger.Mark(ticket, false, "the server is busy playing replays; send it again later", default);
                why = "busy";
                return null;
            }
            perDevice[id] = held + 1;
            return ticket;
        }
    }

    /// <summary>Plays one replay within the limits: whether it proves what it claims, and why not.</summary>
    public static ReplayVerdict Check(byte[] bytes, ReplayLimits limits, CancellationToken stop = default)
    {
        var replay = ReplayCodec.TryRead(bytes, out string? error);
        if (replay == null) return new ReplayVerdict(false, error, default, default, 0);
        var clock = Stopwatch.StartNew();
        return ReplayPlayer.Verify(replay, RailFist.Game.GameScene.Build, limits.MaxFrames, () => clock.Elapsed > limits.MaxTime || stop.IsCancellationRequested);
    }

    void Work()
    {
        var reader = waiting.Reader;
        try
        {
            while (reader.WaitToReadAsync(stopping.Token).AsTask().GetAwaiter().GetResult())
            {
                while (reader.TryRead(out var job))
                {
                    ReplayVerdict verdict;
                    try { verdict = Check(job.Bytes, limits, stopping.Token); }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // A replay that breaks the game is refused, and the game's fault is left in the log.
                        verdict = new ReplayVerdict(false, "the replay could not be played: " + e.GetType().Name, default, default, 0);
                        Console.Error.WriteLine($"replay {job.Ticket} of {job.Id}: {e}");
                    }
                    ledger.Mark(job.Ticket, verdict.Matches, verdict.Error, verdict.Played);
                    lock (perDevice)
                    {
                        if (perDevice.TryGetValue(job.Id, out int held) && held > 1) perDevice[job.Id] = held - 1;
                        else perDevice.Remove(job.Id);
                    }
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    public void Dispose()
    {
        stopping.Cancel();
        waiting.Writer.TryComplete();
        worker.Join(TimeSpan.FromSeconds(5));
        stopping.Dispose();
    }
}
