using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The heads-up belt under the score plate: while a belt exam is set (and through it) the belt to be
/// won, on a soft glow, its stripe shown on the dark belts. The match shows, hides and colours it.
/// </summary>
static class HudBeltBuilder
{
    public static readonly Vector2 Size = new(156f, 108f);
    /// <summary>The score plate's height and the gap under it.</summary>
    const float Below = 196f + 18f;

    public static void Build(GameObject scoreGroup, RunFlow match)
    {
        var anchor = new Vector2(0f, 1f);
        var glowRect = RectTransform.Create("BeltGlow", scoreGroup.Transform);
        glowRect.SetAnchor(anchor);
        glowRect.Pivot = new Vector2(0.5f, 0.5f);
        glowRect.SizeDelta = new Vector2(230f, 200f);
        glowRect.AnchoredPosition = new Vector2(UiStyle.Margin + Size.X / 2f, -UiStyle.Margin - Below - Size.Y / 2f);
        var glow = glowRect.GameObject.AddComponent<Image>();
        glow.Picture = "ui/radial";
        glow.Color = new Color(1f, 0.8f, 0.28f, 0.3f);
        glow.RaycastTarget = false;

        var beltRect = RectTransform.Create("Belt", scoreGroup.Transform);
        beltRect.SetAnchor(anchor);
        beltRect.Pivot = new Vector2(0.5f, 0.5f);
        beltRect.SizeDelta = Size;
        beltRect.AnchoredPosition = glowRect.AnchoredPosition;
        var belt = beltRect.GameObject.AddComponent<Image>();
        belt.Picture = ItemCatalogue.BeltPicture;
        belt.RaycastTarget = false;

        var stripeRect = RectTransform.Create("Stripe", beltRect.Transform);
        stripeRect.Stretch();
        var stripe = stripeRect.GameObject.AddComponent<Image>();
        stripe.Picture = "Items/Belt/rewardStripe";
        stripe.Color = ItemCatalogue.StripeColor;
        stripe.RaycastTarget = false;

        var edgeRect = RectTransform.Create("Edge", beltRect.Transform);
        edgeRect.Stretch();
        var edge = edgeRect.GameObject.AddComponent<Image>();
        edge.Picture = "Items/Belt/rewardEdge";
        edge.RaycastTarget = false;

        match.AttachBelt(belt, stripe, glowRect.GameObject);
    }
}
