using System.Numerics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.UI;

/// <summary>
/// Draws a skeletal figure on a canvas: the parts of the <see cref="SkeletonRendererBase"/> on the same
/// object and the sprites hung in its bones and slots (hats, weapons), placed relative to the figure's
/// own transform, with the figure's origin at the pivot of this element's rect and
/// <see cref="UnitsToCanvas"/> canvas units per figure unit. The world pass leaves these renderers out;
/// the UI draws them in the canvas order, faded like any graphic.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    SkeletonRendererBase? figure;
    SpriteRenderer[]? sprites;

    public SkeletonGraphic() => RaycastTarget = false;

    /// <summary>Canvas units per figure unit.</summary>
    public float UnitsToCanvas { get; set; } = 100f;

    /// <summary>The figure drawn: the skeleton renderer on this object unless set.</summary>
    public SkeletonRendererBase? Figure
    {
        get
        {
            if (figure == null)
            {
                figure = GameObject.GetComponent<SkeletonRendererBase>();
                if (figure != null) figure.DrawnByUi = true;
            }
            return figure;
        }
        set
        {
            figure = value;
            if (value != null) value.DrawnByUi = true;
        }
    }

    /// <summary>The number of parts the figure draws.</summary>
    public int PartCount => Figure?.PartCount ?? 0;

    /// <summary>The sprites under the figure, in hierarchy order; collected once, or again after <see cref="RefreshSprites"/>.</summary>
    public ReadOnlySpan<SpriteRenderer> Sprites
    {
        get
        {
            if (sprites == null)
            {
                var found = new List<SpriteRenderer>();
                GameObject.GetComponentsInChildren(found, includeInactive: true);
                sprites = found.ToArray();
                foreach (var s in sprites) s.DrawnByUi = true;
            }
            return sprites;
        }
    }

    /// <summary>Looks for the figure's sprites again (after items were hung on it).</summary>
    public void RefreshSprites() => sprites = null;

    /// <summary>
    /// The matrix that takes the figure's world matrices into its own space, origin at the element's
    /// pivot: where the element sits in the world is removed, its scale is kept (a negative x scale
    /// mirrors the figure). Computed once per draw and applied to every part.
    /// </summary>
    public bool LocalSpace(out Matrix4x4 toLocal)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) { toLocal = default; return false; }
        toLocal = inverse * Matrix4x4.CreateScale(Transform.LocalScale);
        return true;
    }

    /// <summary>Part <paramref name="index"/> taken into the figure's own space by <paramref name="toLocal"/> (see <see cref="LocalSpace"/>).</summary>
    public bool GetLocalPart(int index, in Matrix4x4 toLocal, out DrawablePart part)
    {
        var f = Figure;
        if (f == null || index < 0 || index >= f.PartCount) { part = default; return false; }
        f.GetPart(index, out part);
        part.World *= toLocal;
        return true;
    }

    /// <summary>A world matrix of something on the figure, in the figure's own space.</summary>
    public bool ToLocal(ref Matrix4x4 world)
    {
        if (!LocalSpace(out var toLocal)) return false;
        world *= toLocal;
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        _ = Figure;
    }
}
