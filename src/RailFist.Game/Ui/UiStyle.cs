using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;


namespace RailFist.Game.Ui;

/// <summary>
/// The one look of every screen: the reference canvas is 1920×1080, every screen keeps the same outer
/// margin, a small set of type sizes and a small palette. Light text with a shadow on dark, translucent
/// plates reads over every sky, from noon to night. Every panel wears one skin, black-red lacquer with a
/// gilt hairline and notched corners (<see cref="Lacquer"/>): a plate asked for in a panel tint
/// (<see cref="Plate"/>, <see cref="DeepPlate"/>, <see cref="Window"/>) is drawn with it.
/// </summary>
static class UiStyle
{
    // ---- spacing (canvas units of the 1920×1080 reference) ----
    /// <summary>Distance from the screen edges to anything placed along them.</summary>
    public const float Margin = 60f;
    /// <summary>Space between two controls or two blocks of a panel.</summary>
    public const float Gap = 24f;
    /// <summary>Inner padding of a plate.</summary>
    public const float Padding = 36f;

    // ---- type sizes ----
    public const float TitleSize = 120f;
    public const float HeadingSize = 72f;
    public const float ButtonSize = 56f;
    public const float BodySize = 44f;
    public const float SmallSize = 34f;

    // ---- palette ----
    /// <summary>Text on plates and over the sky.</summary>
    public static readonly Color Ink = new(0.97f, 0.96f, 0.93f, 1f);
    /// <summary>Secondary text: captions, hints, inactive tabs.</summary>
    public static readonly Color Muted = new(0.97f, 0.96f, 0.93f, 0.62f);
    /// <summary>The game's accent: the highlighted words, the primary button, the score.</summary>
    public static readonly Color Accent = new(0.74f, 1f, 0f, 1f);
    /// <summary>A warm second accent for rewards and records.</summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.28f, 1f);
    /// <summary>The pale blue of souls: their glyph and counts.</summary>
    public static readonly Color Soul = new(0.62f, 0.9f, 1f, 1f);
    /// <summary>The translucent dark plate under every panel (the lacquer's black-red, where it is drawn as a flat colour).</summary>
    public static readonly Color Plate = new(0.07f, 0.03f, 0.025f, 0.72f);
    /// <summary>A plate that carries text over busy parts of the fight (the train's lit windows).</summary>
    public static readonly Color DeepPlate = new(0.07f, 0.03f, 0.025f, 0.9f);
    /// <summary>A window that covers what lies under it.</summary>
    public static readonly Color Window = new(0.1f, 0.04f, 0.035f, 1f);
    /// <summary>A plate that must read as a control: a warm dark red-brown that sits on the lacquer.</summary>
    public static readonly Color ButtonPlate = new(0.25f, 0.15f, 0.12f, 0.92f);
    /// <summary>The gilt of the lacquer's hairline, for rules and marks drawn on a panel.</summary>
    public static readonly Color Gilt = new(0.83f, 0.67f, 0.33f, 1f);

    /// <summary>The panels' skin, drawn in its own colours: tinted white, with the panel's opacity.</summary>
    public const string Lacquer = "ui/lacquer";

    /// <summary>Whether a plate of this colour is a panel, and so wears the lacquer skin.</summary>
    public static bool IsPanelTint(Color color) => color == Plate || color == DeepPlate || color == Window;

    /// <summary>
    /// Dresses an image as a panel: the lacquer picture, nine-sliced, at the opacity of the panel tint it
    /// was given (the skin carries its own colours, so the tint's colour itself is not used).
    /// </summary>
    public static void Skin(Image image, Color tint)
    {
        image.Picture = Lacquer;
        image.Sliced = true;
        image.Color = new Color(1f, 1f, 1f, tint.A);
    }
    /// <summary>The primary action's plate.</summary>
    public static readonly Color PrimaryPlate = new(0.72f, 0.1f, 0.08f, 0.95f);
    /// <summary>The tint of a control with the keyboard focus: it lights up well over its plate colour.</summary>
    public static readonly Color FocusTint = new(2.1f, 2.1f, 2.1f, 1f);
    /// <summary>The tint of a control under the mouse.</summary>
    public static readonly Color HoverTint = new(1.5f, 1.5f, 1.5f, 1f);
    /// <summary>The shade laid over the fight behind a full-screen panel.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    /// <summary>A full-screen group that fades as one.</summary>
    public static RectTransform Group(Transform parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        rect.GameObject.AddComponent<PanelGroup>();
        return rect;
    }

    /// <summary>
    /// A plate of the given size, anchored at <paramref name="anchor"/>: in a panel tint (the default) the
    /// lacquer skin, in any other colour a plain rounded plate ("ui/plate") of that colour.
    /// </summary>
    public static Image PlateAt(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color? color = null)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(anchor);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = "ui/plate";
        image.Sliced = true;
        image.Color = color ?? Plate;
        if (IsPanelTint(image.Color)) Skin(image, image.Color);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label; its pivot follows its alignment so the position is where the text sits.</summary>
    public static Label Label(Transform parent, string name, Vector2 anchor, Vector2 position, float size,
        TextAnchor align = TextAnchor.MiddleCenter, TextFont font = TextFont.Body, float width = 1400f)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(anchor);
        rect.Pivot = align switch
        {
            TextAnchor.UpperLeft => new Vector2(0f, 1f),
            TextAnchor.UpperCenter => new Vector2(0.5f, 1f),
            TextAnchor.UpperRight => new Vector2(1f, 1f),
            TextAnchor.MiddleLeft => new Vector2(0f, 0.5f),
            TextAnchor.MiddleRight => new Vector2(1f, 0.5f),
            TextAnchor.LowerLeft => new Vector2(0f, 0f),
            TextAnchor.LowerCenter => new Vector2(0.5f, 0f),
            TextAnchor.LowerRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
        rect.SizeDelta = new Vector2(width, size * 1.4f);
        rect.AnchoredPosition = position;
        var text = rect.GameObject.AddComponent<Label>();
        text.FontSize = size;
        text.Font = font;
        text.Alignment = align;
        text.Color = Ink;
        text.Shadow = true;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a plate that takes touches and keyboard focus, with a centred caption.</summary>
    public static Button ButtonAt(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        float textSize = ButtonSize, bool primary = false)
    {
        var button = ControlAt(parent, name, anchor, position, size, primary ? PrimaryPlate : ButtonPlate);
        var label = Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, textSize, TextAnchor.MiddleCenter, TextFont.Display, size.X);
        label.Value = caption;
        return button;
    }

    /// <summary>A bare control: a centred plate of the given colour that takes touches and keyboard focus and answers with the tap; its content is the caller's.</summary>
    public static Button ControlAt(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color plateColor)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(anchor);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var plate = rect.GameObject.AddComponent<Image>();
        plate.Picture = "ui/button";
        plate.Sliced = true;
        plate.Color = plateColor;
        var button = rect.GameObject.AddComponent<Button>();
        // Focus must show at a glance with keys or a gamepad: a clear brightening, not a faint tint.
        button.SelectedColor = FocusTint;
        button.HighlightedColor = HoverTint;
        Clicks(button);
        return button;
    }

    /// <summary>A flat-coloured image that takes no touches.</summary>
    public static Image Flat(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Every control of the screens tells its scene's <see cref="UiPresses"/> when it is pressed (the tap sounds).</summary>
    public static void Clicks(Button button) => button.Clicked += () => UiPresses.Of(button.Scene).Press();
}
