namespace RailFist.Desktop.Art;

/// <summary>Where a picture sits in an atlas page, in pixels from the page's top-left corner.</summary>
public readonly record struct AtlasEntry(string Name, int Page, int X, int Y, int Width, int Height, float Scale);

/// <summary>One atlas texture: premultiplied RGBA, rows from the top.</summary>
public sealed record AtlasPage(int Width, int Height, byte[] Rgba);

public sealed class TextureAtlas(IReadOnlyList<AtlasPage> pages, IReadOnlyDictionary<string, AtlasEntry> entries)
{
    public IReadOnlyList<AtlasPage> Pages { get; } = pages;
    public IReadOnlyDictionary<string, AtlasEntry> Entries { get; } = entries;
    public bool TryGet(string name, out AtlasEntry entry) => Entries.TryGetValue(name, out entry);
}

/// <summary>Where every picture goes: the pages' sizes and each picture's place, with no pixels yet (see <see cref="AtlasPacker.Layout"/>).</summary>
public sealed record AtlasLayout(IReadOnlyList<(int Width, int Height)> Pages, IReadOnlyDictionary<string, AtlasEntry> Entries, int Padding);

/// <summary>
/// Packs many small pictures into a few large pages (fewer texture switches while drawing), shelf by
/// shelf, tallest first, each picture at the end of the first shelf with room for it. Each picture's edge pixels are repeated into its padding so linear filtering
/// never pulls in a neighbour. A picture too large for a page gets a page of its own.
/// </summary>
public static class AtlasPacker
{
    /// <summary>The pages with every picture copied in (pixels the pictures leave free are clear).</summary>
    public static TextureAtlas Pack(IReadOnlyList<RasterImage> images, int pageSize = 2048, int padding = 2)
    {
        var layout = Layout(images, pageSize, padding);
        var pages = new AtlasPage[layout.Pages.Count];
        for (int i = 0; i < pages.Length; i++) pages[i] = new AtlasPage(layout.Pages[i].Width, layout.Pages[i].Height, new byte[layout.Pages[i].Width * layout.Pages[i].Height * 4]);
        // The pictures never overlap, so they can be copied in side by side.
        Parallel.ForEach(images, image =>
        {
            var e = layout.Entries[image.Name];
            var page = pages[e.Page];
            Blit(image, page.Rgba, page.Width * 4, e.X - padding, e.Y - padding, padding);
        });
        return new TextureAtlas(pages, layout.Entries);
    }

    /// <summary>
    /// Where each picture goes, from the pictures' sizes alone: the pages can then be filled one picture
    /// at a time (see <see cref="Padded"/>) without ever holding a page's pixels.
    /// </summary>
    public static AtlasLayout Layout(IReadOnlyList<RasterImage> images, int pageSize = 2048, int padding = 2)
    {
        var order = images.OrderByDescending(i => i.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var pages = new List<(int Width, int Height)>();
        var entries = new Dictionary<string, AtlasEntry>(StringComparer.OrdinalIgnoreCase);
        var placed = new List<(RasterImage Image, int X, int Y)>();
        // The page's shelves: where each starts, how tall it is and how far along it is filled.
        var shelves = new List<(int Y, int Height, int End)>();
        int usedHeight = 0;

        void FinishPage()
        {
            if (placed.Count == 0) return;
            foreach (var (image, px, py) in placed)
                entries[image.Name] = new AtlasEntry(image.Name, pages.Count, px + padding, py + padding, image.Width, image.Height, image.Scale);
            pages.Add((pageSize, usedHeight));
            placed.Clear();
            shelves.Clear();
            usedHeight = 0;
        }

        foreach (var image in order)
        {
            int w = image.Width + 2 * padding, h = image.Height + 2 * padding;
            if (w > pageSize || h > pageSize)
            {
                // Too large to share: a page of its own, exactly its size.
                entries[image.Name] = new AtlasEntry(image.Name, pages.Count, padding, padding, image.Width, image.Height, image.Scale);
                pages.Add((w, h));
                continue;
            }
            // The first shelf of the page with room left at its end takes it (every shelf so far is at
            // least as tall, the tallest pictures coming first); else a new shelf below the last one.
            int shelf = shelves.FindIndex(s => s.End + w <= pageSize);
            if (shelf < 0)
            {
                int top = shelves.Count > 0 ? shelves[^1].Y + shelves[^1].Height : 0;
                if (top + h > pageSize) { FinishPage(); top = 0; }
                shelves.Add((top, h, 0));
                shelf = shelves.Count - 1;
            }
            var (y, height, x) = shelves[shelf];
            placed.Add((image, x, y));
            shelves[shelf] = (y, height, x + w);
            usedHeight = Math.Max(usedHeight, y + h);
        }
        FinishPage();
        return new AtlasLayout(pages, entries, padding);
    }

    /// <summary>
    /// The rectangles of a page that no picture nor its padding covers (x, y, width, height): with the
    /// pictures' padded rectangles they tile the page exactly, so clearing them and filling the pictures
    /// sets every pixel of the page once.
    /// </summary>
    public static List<(int X, int Y, int Width, int Height)> Gaps(AtlasLayout layout, int page)
    {
        int p = layout.Padding, pageWidth = layout.Pages[page].Width;
        var gaps = new List<(int X, int Y, int Width, int Height)>();
        // Pictures are laid in shelves from the left edge, each shelf as tall as its tallest picture.
        foreach (var shelf in layout.Entries.Values.Where(e => e.Page == page).GroupBy(e => e.Y - p))
        {
            int top = shelf.Key, height = shelf.Max(e => e.Height + 2 * p), end = 0;
            foreach (var e in shelf.OrderBy(e => e.X))
            {
                int w = e.Width + 2 * p, h = e.Height + 2 * p;
                if (h < height) gaps.Add((e.X - p, top + h, w, height - h));
                end = Math.Max(end, e.X - p + w);
            }
            if (end < pageWidth) gaps.Add((end, top, pageWidth - end, height));
        }
        return gaps;
    }

    /// <summary>
    /// The picture with its padding, as it sits in its page: (width + 2 padding) by (height + 2 padding)
    /// pixels, rows from the top, in <paramref name="buffer"/> (grown when too small); returns the byte count.
    /// </summary>
    public static int Padded(RasterImage image, int padding, ref byte[] buffer)
    {
        int w = image.Width + 2 * padding, h = image.Height + 2 * padding, bytes = w * h * 4;
        if (buffer.Length < bytes) buffer = GC.AllocateUninitializedArray<byte>(bytes);
        Blit(image, buffer, w * 4, 0, 0, padding);
        return bytes;
    }

    /// <summary>Copies the picture into <paramref name="dst"/> (rows <paramref name="stride"/> bytes apart) with its padded corner at (left, top).</summary>
    static void Blit(RasterImage image, Span<byte> dst, int stride, int left, int top, int padding)
    {
        int w = image.Width, rowBytes = (w + 2 * padding) * 4;
        var src = image.Rgba.AsSpan();
        for (int row = 0; row < image.Height; row++)
        {
            var line = dst.Slice((top + padding + row) * stride + left * 4, rowBytes);
            src.Slice(row * w * 4, w * 4).CopyTo(line.Slice(padding * 4));
            // The edge pixels repeated into the padding at both ends.
            for (int p = 0; p < padding; p++)
            {
                line.Slice(padding * 4, 4).CopyTo(line.Slice(p * 4));
                line.Slice((padding + w - 1) * 4, 4).CopyTo(line.Slice((padding + w + p) * 4));
            }
        }
        // The first and last rows repeated into the padding above and below.
        var first = dst.Slice((top + padding) * stride + left * 4, rowBytes);
        var last = dst.Slice((top + padding + image.Height - 1) * stride + left * 4, rowBytes);
        for (int p = 0; p < padding; p++)
        {
            first.CopyTo(dst.Slice((top + p) * stride + left * 4, rowBytes));
            last.CopyTo(dst.Slice((top + padding + image.Height + p) * stride + left * 4, rowBytes));
        }
    }
}
