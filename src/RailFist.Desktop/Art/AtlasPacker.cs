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

/// <summary>
/// Packs many small pictures into a few large pages (fewer texture switches while drawing), shelf by
/// shelf, tallest first. Each picture's edge pixels are repeated into its padding so linear filtering
/// never pulls in a neighbour. A picture too large for a page gets a page of its own.
/// </summary>
public static class AtlasPacker
{
    public static TextureAtlas Pack(IReadOnlyList<RasterImage> images, int pageSize = 2048, int padding = 2)
    {
        var order = images.OrderByDescending(i => i.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var pages = new List<AtlasPage>();
        var entries = new Dictionary<string, AtlasEntry>(StringComparer.OrdinalIgnoreCase);
        var placed = new List<(RasterImage Image, int X, int Y)>();
        int x = 0, y = 0, shelfHeight = 0, usedHeight = 0;

        void FinishPage()
        {
            if (placed.Count == 0) return;
            var page = new AtlasPage(pageSize, usedHeight, new byte[pageSize * usedHeight * 4]);
            // The pictures never overlap, so they can be copied in side by side.
            Parallel.ForEach(placed, p => Blit(p.Image, page, p.X, p.Y, padding));
            foreach (var (image, px, py) in placed)
                entries[image.Name] = new AtlasEntry(image.Name, pages.Count, px + padding, py + padding, image.Width, image.Height, image.Scale);
            pages.Add(page);
            placed.Clear();
            x = y = shelfHeight = usedHeight = 0;
        }

        foreach (var image in order)
        {
            int w = image.Width + 2 * padding, h = image.Height + 2 * padding;
            if (w > pageSize || h > pageSize)
            {
                // Too large to share: a page of its own, exactly its size.
                var own = new AtlasPage(w, h, new byte[w * h * 4]);
                Blit(image, own, 0, 0, padding);
                entries[image.Name] = new AtlasEntry(image.Name, pages.Count, padding, padding, image.Width, image.Height, image.Scale);
                pages.Add(own);
                continue;
            }
            if (x + w > pageSize) { x = 0; y += shelfHeight; shelfHeight = 0; }
            if (y + h > pageSize) FinishPage();
            placed.Add((image, x, y));
            x += w;
            shelfHeight = Math.Max(shelfHeight, h);
            usedHeight = Math.Max(usedHeight, y + h);
        }
        FinishPage();
        return new TextureAtlas(pages, entries);
    }

    static void Blit(RasterImage image, AtlasPage page, int left, int top, int padding)
    {
        int w = image.Width, stride = page.Width * 4, rowBytes = (w + 2 * padding) * 4;
        var src = image.Rgba.AsSpan();
        var dst = page.Rgba.AsSpan();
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
