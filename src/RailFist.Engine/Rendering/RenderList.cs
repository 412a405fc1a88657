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

    /// <summary>What to draw this frame, in order. Valid from the end of LateUpdate until the next frame.</summary>
    public ReadOnlySpan<RenderItem> Items => items.AsSpan(0, count);

    public int Count => count;

    internal void Add(Renderer renderer)
    {
        if (renderer.InRenderList) return;
        renderer.InRenderList = true;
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
            return;
        }
    }

    /// <summary>Refreshes every depth and sorts. The scene calls this after LateUpdate.</summary>
    public void Build()
    {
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
