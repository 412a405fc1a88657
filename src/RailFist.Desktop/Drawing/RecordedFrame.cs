using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// A frame's world laid out ahead of drawing, so it can be laid out while the previous frame is still
/// being filled: the backdrop's painting when it is due, and the frame's own list, each replayed later.
/// </summary>
sealed class RecordedFrame
{
    int frame = -1;
    DrawTarget target;

    /// <summary>The backdrop's painting (replayed only when <see cref="PaintDue"/>).</summary>
    public WorldDrawList Backdrop { get; } = new();

    /// <summary>The frame's world.</summary>
    public WorldDrawList World { get; } = new();

    /// <summary>Whether the backdrop's painting is still to be replayed, and onto what colour.</summary>
    public bool PaintDue { get; set; }

    public XColor PaintBackground { get; private set; }

    /// <summary>Notes that both lists were recorded for frame <paramref name="frameCount"/> into this target.</summary>
    public void Recorded(int frameCount, DrawTarget into, bool paintDue, XColor background)
    {
        frame = frameCount;
        target = into;
        PaintDue = paintDue;
        PaintBackground = background;
    }

    /// <summary>Whether the lists hold frame <paramref name="frameCount"/> for a target of this size.</summary>
    public bool Holds(int frameCount, int width, int height) => frame == frameCount && target.Width == width && target.Height == height;

    /// <summary>The frame's list was drawn: a later draw lays out anew.</summary>
    public void Drawn() => frame = -1;
}
