using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Tweens;

namespace RailFist.Engine.UI;

/// <summary>A drawn UI element (text, image, raw image). It fills its rect transform's rect.</summary>
public abstract class Graphic : Component, IFadeable
{
    RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches stop here. An image with a clear colour still catches them, which is how invisible hit areas are made.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button puts on its graphic for hover, press and disabled; white otherwise.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => UiTree.FindCanvas(Transform);

    /// <summary>The product of the panel groups' alphas above this element.</summary>
    public float GroupAlpha => UiTree.StateOf(Transform).Alpha;

    /// <summary>The colour to draw with: colour × state tint, alpha × group alpha.</summary>
    public Color EffectiveColor => Effective(GroupAlpha);

    public Rect ScreenRect => RectTransform.ScreenRect;

    internal Color Effective(float groupAlpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    protected override void Awake() => _ = RectTransform;
}
