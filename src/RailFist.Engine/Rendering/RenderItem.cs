namespace RailFist.Engine.Rendering;

/// <summary>One entry of the render list: a renderer with the depth and order it was sorted by this frame.</summary>
public readonly struct RenderItem
{
    internal RenderItem(Renderer renderer, float depth, int sortingOrder, long order)
    {
        Renderer = renderer;
        Depth = depth;
        SortingOrder = sortingOrder;
        Order = order;
    }

    public Renderer Renderer { get; }
    public float Depth { get; }
    public int SortingOrder { get; }
    internal long Order { get; }

    /// <summary>True when this item is drawn before <paramref name="other"/>: farther first, then lower sorting order, then older.</summary>
    internal bool DrawsBefore(in RenderItem other)
    {
        if (Depth != other.Depth) return Depth > other.Depth;
        if (SortingOrder != other.SortingOrder) return SortingOrder < other.SortingOrder;
        return Order < other.Order;
    }
}
