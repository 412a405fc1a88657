using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// Keeps the tip box clear of what shares the top of the screen. During a run and on the game-over
/// screen it stands high in the middle, and rises (or, with no room above, steps aside) to stay off a
/// speech bubble that grows up towards it, so a master's name never touches his line. While the title
/// screen shows it stands beside the logo's card, a gap from it, its text made smaller where the room
/// there is narrow; where even that is too narrow it hangs under the logo in the right-hand corner, small.
/// It fades away while the main menu is over the title, as the title's own layer does.
/// </summary>
public sealed class TipPlacement : Component
{
    public const float Y = 0.86f, RunX = 0.5f, TitleX = 0.82f;
    /// <summary>The least space kept between the tip box and the logo, a speech bubble or the screen's edge.</summary>
    public const float Clearance = 24f, EdgeMargin = 24f;
    /// <summary>The smallest the text may be made to fit beside the logo, as a share of its own size.</summary>
    public const float MinTitleScale = 0.7f;

    /// <summary>The box's label, whose size is brought down beside a narrow logo.</summary>
    public Label? text;
    /// <summary>The box's own group, faded under the main menu (the tip box's fade is its parent's).</summary>
    public PanelGroup? menuFade;

    RectTransform? plate, logoPlate, logoBadge;
    float fontSize;

    protected override void Awake() => plate = GameObject.GetComponent<RectTransform>();

    protected override void LateUpdate() => Refresh();

    /// <summary>Places the box for this frame; the speech bubble calls it again once it has moved, so the box never trails it by a frame.</summary>
    public void Refresh()
    {
        if (plate == null) return;
        if (fontSize == 0f && text != null) fontSize = text.FontSize;
        var match = this.Game.Run!;
        bool title = match.CurrentState == RunFlow.State.trainArrived;
        if (menuFade != null)
        {
            var menu = this.Game.MenuView!.MenuCanvas;
            float over = menu != null && menu.GameObject.ActiveInHierarchy ? menu.Alpha : 0f;
            menuFade.Alpha = 1f - Math.Clamp(over, 0f, 1f);
        }
        var canvas = plate.Canvas;
        if (canvas == null || !(canvas.ScaleFactor > 0f)) return;
        if (logoPlate == null && this.Game.TitleLogo?.Logo is { } logo)
        {
            logoPlate = logo.Transform.FindDeep("Plate")?.GameObject.GetComponent<RectTransform>();
            logoBadge = logo.Transform.FindDeep("Belt")?.GameObject.GetComponent<RectTransform>();
        }
        if (title && logoPlate != null && logoPlate.GameObject.ActiveInHierarchy) BesideLogo(canvas);
        else ClearOfBubble(canvas);
    }

    /// <summary>The box's size on its canvas at a text scale (its size rule: twice the text plus a margin, drawn at half).</summary>
    Vector2 SizeAt(float scale)
    {
        var full = plate!.Rect;
        if (text == null || !(text.FontSize > 0f)) return new Vector2(full.Width, full.Height);
        float k = scale * fontSize / text.FontSize;
        float half = plate.Transform.LocalScale.X;
        return new Vector2(
            MathF.Max(2f * MathF.Floor(text.PreferredWidth * k) + 180f, TypingBox.minContainerSize) * half,
            MathF.Max(2f * MathF.Floor(text.PreferredHeight * k) + 180f, TypingBox.minContainerSize) * half);
    }

    void BesideLogo(Canvas canvas)
    {
        var size = canvas.Size;
        // On the tip box's canvas: every reference canvas shares the screen's scale.
        var logo = Of(logoPlate!, canvas);
        float left = logo.XMax + Clearance, right = size.X - EdgeMargin;
        var full = SizeAt(1f);
        float scale = Math.Clamp((right - left) / full.X, 0f, 1f);
        if (scale >= MinTitleScale)
        {
            var box = SizeAt(scale);
            float x = MathF.Max(left + box.X / 2f, MathF.Min(TitleX * size.X, right - box.X / 2f));
            float y = Math.Clamp(logo.Center.Y, box.Y / 2f, size.Y - EdgeMargin - box.Y / 2f);
            Place(Vector2.Zero, new Vector2(x, y), scale);
            return;
        }
        // No room beside it: under the logo and its badge, in the right-hand corner.
        var under = logoBadge != null && logoBadge.GameObject.ActiveInHierarchy ? Rect.FromCorners(
            Vector2.Min(logo.Min, Of(logoBadge, canvas).Min), Vector2.Max(logo.Max, Of(logoBadge, canvas).Max)) : logo;
        // At its smallest, to cover as little of the fight on the roof below as it can.
        scale = MinTitleScale;
        var fit = SizeAt(scale);
        Place(Vector2.Zero, new Vector2(size.X - EdgeMargin - fit.X / 2f, under.Y - Clearance - fit.Y / 2f), scale);
    }

    void ClearOfBubble(Canvas canvas)
    {
        var size = canvas.Size;
        var box = SizeAt(1f);
        var at = new Vector2(RunX * size.X, Y * size.Y);
        var dialog = this.Game.Dialog;
        if (dialog?.container is { } bubble && dialog.canvas is { } group && group.GameObject.ActiveInHierarchy)
        {
            var speech = Of(bubble, canvas);
            bool across = at.X - box.X / 2f < speech.XMax + Clearance && at.X + box.X / 2f > speech.X - Clearance;
            if (across && at.Y - box.Y / 2f < speech.YMax + Clearance)
            {
                float top = size.Y - EdgeMargin - box.Y / 2f;
                at.Y = MathF.Max(at.Y, MathF.Min(speech.YMax + Clearance + box.Y / 2f, top));
                if (at.Y - box.Y / 2f < speech.YMax + Clearance)
                {
                    // No room above the bubble: to the side of it with more room.
                    float leftRoom = speech.X - Clearance - EdgeMargin, rightRoom = size.X - EdgeMargin - speech.XMax - Clearance;
                    at.X = leftRoom >= rightRoom ? MathF.Min(at.X, speech.X - Clearance - box.X / 2f) : MathF.Max(at.X, speech.XMax + Clearance + box.X / 2f);
                }
                Place(Vector2.Zero, at, 1f);
                return;
            }
        }
        Place(new Vector2(RunX, Y), Vector2.Zero, 1f);
    }

    /// <summary>A rect of another canvas in this one's units (all reference canvases share the screen's scale).</summary>
    static Rect Of(RectTransform rect, Canvas canvas)
    {
        var screen = rect.ScreenRect;
        float k = 1f / canvas.ScaleFactor;
        return new Rect(screen.X * k, screen.Y * k, screen.Width * k, screen.Height * k);
    }

    /// <summary>Anchors the box at a share of the canvas, or at the bottom left with its centre at <paramref name="centre"/>.</summary>
    void Place(Vector2 anchor, Vector2 centre, float scale)
    {
        if (plate!.AnchorMin != anchor) plate.SetAnchor(anchor);
        if (plate.AnchoredPosition != centre) plate.AnchoredPosition = centre;
        if (text != null && fontSize > 0f && text.FontSize != fontSize * scale) text.FontSize = fontSize * scale;
    }
}
