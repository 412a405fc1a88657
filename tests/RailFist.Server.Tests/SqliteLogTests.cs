using RailFist.Server;

namespace RailFist.Server.Tests;

public class SqliteLogTests
{
    /// <summary>
    /// Steady writes while readers never stop (each page read overlapping the next): the write-ahead log is
    /// still emptied, so it stays near its limit instead of growing with every write.
    /// </summary>
    [Fact]
    public async Task The_log_stays_bounded_while_readers_never_pause()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rf-wal-" + Guid.NewGuid().ToString("N"));
        const long Limit = 256 << 10;
        try
        {
            using var store = new SqliteLeaderboardStore(dir, Limit);
            for (int i = 0; i < 300; i++) await store.SetNameAsync("w" + i, "Walker");
            using var stop = new CancellationTokenSource();
            var readers = Enumerable.Range(0, 4).Select(r => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested) await store.RangeAsync(RankingType.Score, r * 50, 101);
            })).ToArray();
            long largest = 0;
            for (int i = 0; i < 3000; i++)
            {
                await store.UpdateAsync("w" + (i % 300), new Records(i, i % 50, i % 9));
                largest = Math.Max(largest, store.WalSize);
            }
            stop.Cancel();
            await Task.WhenAll(readers);
            // Sixteen writes between two looks at the log, a few pages each, and now and then a look whose
            // checkpoint found a reader it could not wait for: a few hundred KB past the limit. Left to
            // SQLite alone the log never shrinks, and grows past 4 MB (its own checkpoints start at 1000 pages).
            Assert.True(largest < 3 << 20, $"the log grew to {largest} bytes");
            Assert.Equal(2999, (await store.RangeAsync(RankingType.Score, 0, 1))[0].Score);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
