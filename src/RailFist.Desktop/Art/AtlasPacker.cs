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
            foreach (var (image, px, py) in placed)
            {
                Blit(image, page, px, py, padding);
                entries[image.Name] = new AtlasEntry(image.Name, pages.Count, px + padding, py + padding, image.Width, image.Height, image.Scale);
            }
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
        int w = image.Width + 2 * padding, h = image.Height + 2 * padding;
        for (int row = 0; row < h; row++)
        {
            int sy = Math.Clamp(row - padding, 0, image.Height - 1);
            for (int col = 0; col < w; col++)
            {
                int sx = Math.Clamp(col - padding, 0, image.Width - 1);
                int s = (sy * image.Width + sx) * 4;
                int d = ((top + row) * page.Width + left + col) * 4;
                page.Rgba[d] = image.Rgba[s];
                page.Rgba[d + 1] = image.Rgba[s + 1];
                page.Rgba[d + 2] = image.Rgba[s + 2];
                page.Rgba[d + 3] = image.Rgba[s + 3];
            }
        }
    }
}
