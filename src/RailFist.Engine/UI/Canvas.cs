using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Layouts are written at the reference resolution (1920×1080); the
/// canvas scales them to the screen, matching the width (0), the height (1) or a blend in between.
/// Matching the height keeps a landscape layout's text the same size on wider screens, which then
/// simply show more room at the sides. Canvases are drawn after the world, lowest sort order first.
/// </summary>
public sealed class Canvas : Component
{
    Vector2 referenceResolution = new(1920f, 1080f);
    float match = 1f;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"{Name}: reference resolution {value} is not usable; keeping {referenceResolution}");
                return;
            }
            referenceResolution = value;
        }
    }

    /// <summary>0 matches the width, 1 the height; values in between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"{Name}: match {value} is not usable; using 1"); value = 1f; }
            match = Mathf.Clamp01(value);
        }
    }

    /// <summary>Higher orders are drawn later and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Its labels keep the size they were given whatever the scene's text scale.</summary>
    public bool FixedText { get; set; }

    public Vector2 ScreenSize => new(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            float logW = MathF.Log2(screen.X / referenceResolution.X);
            float logH = MathF.Log2(screen.Y / referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas's size in reference pixels (the screen divided by the scale).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public Rect ScreenRect => new(0f, 0f, ScreenSize.X, ScreenSize.Y);

    internal RectFrame RootFrame => RectFrame.Root(Size);

    protected override void OnEnable() => Scene.Ui.AddCanvas(this);
    protected override void OnDisable() => Scene.Ui.RemoveCanvas(this);
}
