namespace RailFist.Server;

/// <summary>
/// One ranking held in memory in order (record highest first, equal records by device id, ordinal), so a
/// player's place and the ids at a place are found without counting rows: the entries sit in sorted blocks
/// of a few hundred, a place is the sizes of the blocks before plus a search within one. Safe for many
/// readers and writers at once.
/// </summary>
public sealed class RankIndex
{
    readonly record struct Entry(int Value, string Id);

    static int Compare(Entry a, Entry b)
    {
        int c = b.Value.CompareTo(a.Value);
        return c != 0 ? c : string.CompareOrdinal(a.Id, b.Id);
    }

    sealed class ByRank : IComparer<Entry>
    {
        public static readonly ByRank Instance = new();
        public int Compare(Entry a, Entry b) => RankIndex.Compare(a, b);
    }

    const int BlockSize = 512;
    readonly List<List<Entry>> blocks = new();
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    public long Count
    {
        get { lock (gate) return values.Count; }
    }

    /// <summary>Replaces everything with <paramref name="players"/> (at start, from the database).</summary>
    public void Load(IEnumerable<(string Id, int Value)> players)
    {
        var all = players.Select(p => new Entry(p.Value, p.Id)).ToList();
        all.Sort(ByRank.Instance);
        lock (gate)
        {
            blocks.Clear();
            values.Clear();
            for (int i = 0; i < all.Count; i += BlockSize)
                blocks.Add(all.GetRange(i, Math.Min(BlockSize, all.Count - i)));
            foreach (var e in all) values[e.Id] = e.Value;
        }
    }

    /// <summary>Puts <paramref name="id"/> at <paramref name="value"/> (where it was, it moves).</summary>
    public void Set(string id, int value)
    {
        lock (gate)
        {
            if (values.TryGetValue(id, out int old))
            {
                if (old == value) return;
                var gone = new Entry(old, id);
                int b = BlockOf(gone);
                var block = blocks[b];
                block.RemoveAt(block.BinarySearch(gone, ByRank.Instance));
                if (block.Count == 0) blocks.RemoveAt(b);
            }
            values[id] = value;
            var e = new Entry(value, id);
            if (blocks.Count == 0) { blocks.Add(new List<Entry>(BlockSize) { e }); return; }
            int at = BlockOf(e);
            var into = blocks[at];
            int i = into.BinarySearch(e, ByRank.Instance);
            into.Insert(i < 0 ? ~i : i, e);
            if (into.Count >= 2 * BlockSize)
            {
                var half = into.GetRange(BlockSize, into.Count - BlockSize);
                into.RemoveRange(BlockSize, into.Count - BlockSize);
                blocks.Insert(at + 1, half);
            }
        }
    }

    /// <summary>The block an entry belongs in: the last whose first entry is not after it (or the first).</summary>
    int BlockOf(Entry e)
    {
        int lo = 0, hi = blocks.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Compare(blocks[mid][0], e) <= 0) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The 0-based place of <paramref name="id"/>, or −1 when it is not in the ranking.</summary>
    public long RankOf(string id)
    {
        lock (gate)
        {
            if (!values.TryGetValue(id, out int value)) return -1;
            var e = new Entry(value, id);
            int b = BlockOf(e);
            long before = 0;
            for (int i = 0; i < b; i++) before += blocks[i].Count;
            return before + blocks[b].BinarySearch(e, ByRank.Instance);
        }
    }

    /// <summary>The ids from the 0-based place <paramref name="start"/>, at most <paramref name="count"/>.</summary>
    public List<string> Range(long start, int count)
    {
        var ids = new List<string>(Math.Max(0, count));
        lock (gate)
        {
            long skipped = 0;
            foreach (var block in blocks)
            {
                if (ids.Count >= count) break;
                if (skipped + block.Count <= start) { skipped += block.Count; continue; }
                for (int i = (int)Math.Max(0, start - skipped); i < block.Count && ids.Count < count; i++) ids.Add(block[i].Id);
                skipped += block.Count;
            }
        }
        return ids;
    }
}
