using RailFist.Server;

namespace RailFist.Server.Tests;

public class RankIndexTests
{
    /// <summary>
    /// Against a list sorted the slow way: many players moving up and down, many equal records (ties by id),
    /// blocks split as they fill: every place and every page agrees.
    /// </summary>
    [Theory]
    [InlineData(50, 3, 400)]        // few records: long runs of ties
    [InlineData(3000, 1000, 9000)]  // past several block splits
    [InlineData(1, 1, 5)]
    public void Places_and_pages_agree_with_a_plain_sort(int players, int values, int moves)
    {
        var rng = new Random(players);
        var index = new RankIndex();
        var held = new Dictionary<string, int>();
        for (int i = 0; i < players / 2; i++) held["p" + i] = rng.Next(values);
        index.Load(held.Select(p => (p.Key, p.Value)));
        for (int m = 0; m < moves; m++)
        {
            string id = "p" + rng.Next(players);
            int value = rng.Next(values);
            index.Set(id, value);
            held[id] = value;
        }
        var order = held.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key).ToList();
        Assert.Equal(order.Count, index.Count);
        for (int i = 0; i < order.Count; i++) Assert.Equal(i, index.RankOf(order[i]));
        Assert.Equal(-1, index.RankOf("nobody"));
        foreach (int start in new[] { 0, 1, order.Count / 2, Math.Max(0, order.Count - 3), order.Count, order.Count + 5 })
            Assert.Equal(order.Skip(start).Take(101), index.Range(start, 101));
    }
}
