using BenchmarkDotNet.Attributes;
using RailFist.Server;

namespace RailFist.Benchmarks;

/// <summary>
/// The leaderboard's ranked page on the embedded store, a small version of scripts/load: a board of
/// 100,000 players (filled as the load tools fill one), a page of 101 rows around a player anywhere in
/// it, and an update that moves a player. scripts/load measures the same through HTTP at 1,000,000.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    const int Players = 100_000;
    string dir = "";
    SqliteLeaderboardStore store = null!;
    readonly Random rng = new(7);

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "rf-bench-" + Guid.NewGuid().ToString("N"));
        store = new SqliteLeaderboardStore(dir);
        BoardFiller.FillAsync(store, Players, TextWriter.Null).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public Task<Page> PageAroundAPlayer() => Pages.AroundAsync(store, BoardFiller.Id(rng.Next(Players)), RankingType.Score, 101);

    [Benchmark]
    public Task<Records> UpdateThatMovesAPlayer() => store.UpdateAsync(BoardFiller.Id(rng.Next(Players)), new Records(rng.Next(2_000_000), 0, 0));
}
