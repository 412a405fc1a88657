using System.Diagnostics;

namespace RailFist.Server;

/// <summary>
/// Fills a store with made-up players for load measurements: player N is "fill" + N (7 digits), named, with
/// records drawn from a fixed seed, and bound to the key "key-" + its id, so a load client can speak as any
/// of them. Such keys are known to anyone who reads this: fill only boards made for measuring.
/// </summary>
public static class BoardFiller
{
    public static string Id(int n) => "fill" + n.ToString("D7", System.Globalization.CultureInfo.InvariantCulture);
    public static string Key(string id) => "key-" + id;

    static string Name(int n)
    {
        Span<char> s = stackalloc char[8];
        uint x = (uint)n * 2654435761u;
        for (int i = 0; i < s.Length; i++) { s[i] = (char)((i == 0 ? 'A' : 'a') + (int)(x % 26)); x = x / 26 + (uint)(i * 7919 + n); }
        return new string(s);
    }

    public static async Task FillAsync(ILeaderboardStore store, int count, TextWriter log)
    {
        var rng = new Random(12345);
        var clock = Stopwatch.StartNew();
        const int Batch = 5000;
        for (int from = 0; from < count; from += Batch)
        {
            var players = new List<(string Id, string Name, Records Records, string KeyHash)>(Batch);
            for (int n = from; n < Math.Min(count, from + Batch); n++)
            {
                string id = Id(n);
                int belt = rng.Next(0, 17), score = rng.Next(0, 2_000_000), combo = rng.Next(0, 500);
                players.Add((id, Name(n), new Records(score, combo, belt), DeviceKeys.Hash(Key(id))));
            }
            switch (store)
            {
                case RedisLeaderboardStore redis: await redis.FillAsync(players); break;
                case SqliteLeaderboardStore sqlite: sqlite.Fill(players); break;
                default: throw new ArgumentException("this store cannot be filled in bulk");
            }
            if ((from / Batch) % 20 == 19) log.WriteLine($"filled {from + players.Count} players in {clock.Elapsed.TotalSeconds:F0} s");
        }
        log.WriteLine($"filled {count} players in {clock.Elapsed.TotalSeconds:F1} s");
    }
}
