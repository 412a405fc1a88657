namespace RailFist.Engine.UI;

/// <summary>How an image shows less than all of itself as its fill amount drops (cooldowns, timers).</summary>
public enum ImageFill
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>Grows from the left edge (or the right, with the origin flipped).</summary>
    Horizontal,
    /// <summary>Grows from the bottom edge (or the top, with the origin flipped).</summary>
    Vertical,
    /// <summary>A pie growing from the top, clockwise unless told otherwise.</summary>
    Radial,
}
