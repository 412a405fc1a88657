namespace RailFist.Server;

/// <summary>A ranking page and the index, within it, of the player it was asked around.</summary>
public sealed record Page(IReadOnlyList<RankRow> Rows, int MidPos);

/// <summary>
/// How a page is chosen: <c>size</c> rows with the asked-for player in the middle (half the rest above,
/// half below), moved down at the top of the ranking and up at its end so that it stays full. A player
/// not in the ranking gets the top page, its midPos 0.
/// </summary>
public static class Pages
{
    public static Task<Page> AroundAsync(ILeaderboardStore store, string id, RankingType type, int size) => store.PageAroundAsync(id, type, size);

    /// <summary>The page from the store's rank, count and range, one call after another.</summary>
    public static async Task<Page> StepwiseAsync(ILeaderboardStore store, string id, RankingType type, int size)
    {
        long rank = await store.RankOfAsync(id, type);
        if (rank < 0) return new Page(await store.RangeAsync(type, 0, size), 0);
        long total = await store.RankedCountAsync();
        long start = Math.Clamp(rank - (size - 1) / 2, 0, Math.Max(0, total - size));
        var rows = await store.RangeAsync(type, start, size);
        return new Page(rows, (int)(rank - start));
    }
}
