namespace RailFist.Engine.Rendering;

/// <summary>
/// Every enabled renderer of a scene in draw order: far to near (larger z first), then by sorting
/// order, then by creation order, so equal keys never flicker. Renderers join when enabled and leave
/// when disabled; the scene re-sorts before each draw without allocating.
/// </summary>
public sealed class RenderList
{
    RenderItem[] items = new RenderItem[64];
    int count;
    bool stale = true;

    /// <summary>What to draw this frame, in order; sorted when first asked for after a frame (a host that draws nothing pays nothing).</summary>
    public ReadOnlySpan<RenderItem> Items
    {
        get
        {
            if (stale) Build();
            return items.AsSpan(0, count);
        }
    }

    public int Count => count;

    /// <summary>The frame has moved things: the order is sorted again when next asked for.</summary>
    internal void Invalidate() => stale = true;

    internal void Add(Renderer renderer)
    {
        if (renderer.InRenderList) return;
        renderer.InRenderList = true;
        stale = true;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = new RenderItem(renderer, renderer.Depth, renderer.SortingOrder, renderer.Order);
    }

    internal void Remove(Renderer renderer)
    {
        if (!renderer.InRenderList) return;
        renderer.InRenderList = false;
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(items[i].Renderer, renderer)) continue;
            // Shifting keeps last frame's order, which keeps the next sort cheap.
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = default;
            stale = true;
            return;
        }
    }

    /// <summary>Refreshes every depth and sorts (the hosts call this before they draw).</summary>
    public void Build()
    {
        stale = false;
        for (int i = 0; i < count; i++)
        {
            var r = items[i].Renderer;
            items[i] = new RenderItem(r, r.Depth, r.SortingOrder, r.Order);
        }
        // Insertion sort: the order barely changes from one frame to the next, so this is close to
        // linear, it is stable, and unlike the library sorts it allocates nothing.
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && item.DrawsBefore(items[j]))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
