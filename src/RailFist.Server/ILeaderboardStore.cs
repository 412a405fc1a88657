namespace RailFist.Server;

/// <summary>One player's three records as the server holds them.</summary>
public readonly record struct Records(int Score, int CoinCombo, int BeltLevel);

/// <summary>One row of a ranking page.</summary>
public sealed record RankRow(string Id, string Name, int BeltLevel, int CoinCombo, int Score, int Ranking);

/// <summary>The holder of the title, when one exists.</summary>
public sealed record TitleHolder(string Id, string Name, int BeltLevel, int Score);

/// <summary>The three rankings.</summary>
public enum RankingType { BeltLevel, CoinCombo, Score }

/// <summary>
/// Where the leaderboard lives. Every implementation keeps the same rules, so the server tests run
/// unchanged on each: records only ever rise (each is the greater of the held and the sent value);
/// only named players are ranked; a ranking orders by its value, highest first, ties by device id
/// (ordinal, ascending); the title goes to a named player with a belt who beats the holder by belt
/// level, or by score at an equal belt level.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    /// <summary>Raises the held records to the sent ones where higher and returns what is now held.</summary>
    Records Update(string id, Records sent);

    /// <summary>Gives a device its display name, making the player (with no records yet) if new.</summary>
    void SetName(string id, string name);

    /// <summary>The name of a device, or null when it has none (or is unknown).</summary>
    string? GetName(string id);

    /// <summary>The 0-based place of a named device in a ranking, or −1 when it is not ranked.</summary>
    long RankOf(string id, RankingType type);

    /// <summary>Named players in the ranking.</summary>
    long RankedCount();

    /// <summary>Up to <paramref name="count"/> rows from the 0-based place <paramref name="start"/>.</summary>
    IReadOnlyList<RankRow> Range(RankingType type, long start, int count);

    /// <summary>The title holder, or null while nobody holds it.</summary>
    TitleHolder? Title();

    /// <summary>Counts a promotion's reported action (0 ended unseen-through, 1 tapped).</summary>
    void CountAction(int adAppId, int actionType);

    /// <summary>How often a promotion's action was reported.</summary>
    long ActionCount(int adAppId, int actionType);
}
