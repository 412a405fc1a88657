using RailFist.Engine.Core;

namespace RailFist.Engine.Rendering;

/// <summary>
/// Something the host draws in the world. While enabled and active it sits in the scene's
/// <see cref="RenderList"/>, so the host never searches the scene for what to draw.
/// </summary>
public abstract class Renderer : Component
{
    internal bool InRenderList;

    /// <summary>Among renderers at the same depth, higher orders are drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Shines by itself (the sky, the moon, lit windows, embers): the ambient colour does not darken it.</summary>
    public bool Unlit { get; set; }

    /// <summary>Hangs in the sky beyond the fog (the sky, the sun, the stars): the fog colour does not cover it.</summary>
    public bool IgnoresFog { get; set; }

    /// <summary>
    /// Lies so far off that it hardly moves on the screen (the sky, the sun and moon, the stars, the
    /// clouds, the mountain ranges): a host may keep what such renderers draw in a picture of its own
    /// and show that picture again for as long as nothing in it visibly changes.
    /// </summary>
    public bool Far { get; set; }

    /// <summary>Belongs to a figure on a canvas, which the UI draws: the world pass leaves it out.</summary>
    public bool DrawnByUi { get; set; }

    /// <summary>World depth the draw order uses: larger z is farther away and drawn first.</summary>
    public virtual float Depth => Transform.Position.Z;

    // Sealed so a subclass cannot forget the registration; it gets the two hooks below instead.
    protected sealed override void OnEnable()
    {
        Scene.Graphics.RenderList.Add(this);
        OnRendererEnable();
    }

    protected sealed override void OnDisable()
    {
        Scene.Graphics.RenderList.Remove(this);
        OnRendererDisable();
    }

    protected virtual void OnRendererEnable() { }
    protected virtual void OnRendererDisable() { }
}
