namespace RailFist.Server;

/// <summary>One player's three records as the server holds them.</summary>
public readonly record struct Records(int Score, int CoinCombo, int BeltLevel);

/// <summary>One row of a ranking page.</summary>
public sealed record RankRow(string Id, string Name, int BeltLevel, int CoinCombo, int Score, int Ranking);

/// <summary>The holder of the title, when one exists.</summary>
public sealed record TitleHolder(string Id, string Name, int BeltLevel, int Score);

/// <summary>The three rankings.</summary>
public enum RankingType { BeltLevel, CoinCombo, Score }

/// <summary>The store cannot be reached or did not answer in time; the request is answered 503 and nothing is lost.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Where the leaderboard lives. Every implementation keeps the same rules, so the server tests run
/// unchanged on each: records only ever rise (each is the greater of the held and the sent value);
/// only named players are ranked; a ranking orders by its value, highest first, ties by device id
/// (ordinal, ascending); the title goes to a named player with a belt who beats the holder by belt
/// level, or by score at an equal belt level. A device id is bound to the hash of its key at most once.
/// A store that cannot answer throws <see cref="StoreUnavailableException"/>.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    /// <summary>Raises the held records to the sent ones where higher and returns what is now held.</summary>
    Task<Records> UpdateAsync(string id, Records sent);

    /// <summary>Gives a device its display name, making the player (with no records yet) if new.</summary>
    Task SetNameAsync(string id, string name);

    /// <summary>The name of a device, or null when it has none (or is unknown).</summary>
    Task<string?> GetNameAsync(string id);

    /// <summary>The 0-based place of a named device in a ranking, or −1 when it is not ranked.</summary>
    Task<long> RankOfAsync(string id, RankingType type);

    /// <summary>Named players in the ranking.</summary>
    Task<long> RankedCountAsync();

    /// <summary>Up to <paramref name="count"/> rows from the 0-based place <paramref name="start"/>.</summary>
    Task<IReadOnlyList<RankRow>> RangeAsync(RankingType type, long start, int count);

    /// <summary>The title holder, or null while nobody holds it.</summary>
    Task<TitleHolder?> TitleAsync();

    /// <summary>Counts a promotion's reported action (0 ended unseen-through, 1 tapped).</summary>
    Task CountActionAsync(int adAppId, int actionType);

    /// <summary>How often a promotion's action was reported.</summary>
    Task<long> ActionCountAsync(int adAppId, int actionType);

    /// <summary>The hash of the key a device id is bound to, or null while it is bound to none.</summary>
    Task<string?> DeviceKeyHashAsync(string id);

    /// <summary>Binds a device id to a key's hash unless it is bound already; true when this call bound it.</summary>
    Task<bool> BindDeviceKeyAsync(string id, string keyHash);

    /// <summary>A page of <paramref name="size"/> rows around a player (see <see cref="Pages"/>); a store that can answers it in one call.</summary>
    Task<Page> PageAroundAsync(string id, RankingType type, int size) => Pages.StepwiseAsync(this, id, type, size);
}

/// <summary>Request counts kept in the store, so that every server on it enforces one limit.</summary>
public interface ISharedCounters
{
    /// <summary>Counts one request of <paramref name="bucket"/> in window number <paramref name="window"/>, forgotten after <paramref name="life"/>; the count so far.</summary>
    Task<long> CountAsync(string bucket, long window, TimeSpan life);
}
