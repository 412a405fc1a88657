namespace RailFist.Desktop.Hosting;

/// <summary>Files being written off the main thread (screenshots, the picture cache): the window waits for them when it closes.</summary>
public sealed class BackgroundWrites
{
    readonly List<Task> pending = new();

    public void Add(Task write)
    {
        lock (pending) pending.Add(write);
    }

    /// <summary>Waits for every write started so far, at most <paramref name="timeout"/> in all.</summary>
    public void WaitAll(TimeSpan timeout)
    {
        Task[] writes;
        lock (pending) writes = pending.ToArray();
        Task.WaitAll(writes, timeout);
    }
}
