/*
 * Builds a hidden caption strip along the foot of the HUD canvas and hands its root, its value
 * labels and the layer's photo image to the screenshot manager. The value labels get no text here,
 * so the strip is complete only once they are filled and the root is activated.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>The caption laid over the game-over photo while it is taken: the game's name, the belt, the score and the best soul combo.</summary>
static class PhotoCaptionBuilder
{
    public static void Build(Transform hudCanvas, ScreenshotManager photo, HudLayer layer)
    {
        var caption = UiStyle.Group(hudCanvas, "PhotoCaption");
        var group = caption.GameObject.GetComponent<PanelGroup>()!;
        // The strip lies over the HUD, so it must not take touches meant for controls beneath it.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var size = new Vector2(1240f, 120f);
        var plate = UiStyle.PlateAt(caption.Transform, "Plate", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UiStyle.Margin), size, UiStyle.DeepPlate);
        var name = UiStyle.Label(plate.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding, 0f), UiStyle.HeadingSize * 0.8f,
            TextAnchor.MiddleLeft, TextFont.Display, 320f);
        name.Value = "铁拳列车";
        name.Color = UiStyle.Accent;
        // Columns start 270 apart and values get 260, leaving a gap of 10; the last ends at 970 +
        // 260 = 1230, inside the 1240 plate.
        photo.beltText = Column(plate.Transform, "Belt", "腰带", 430f);
        photo.scoreText = Column(plate.Transform, "Score", "得分", 700f);
        photo.coinComboText = Column(plate.Transform, "Combo", "灵魂连击", 970f);
        photo.screenshotItems = caption.GameObject;
        photo.ssThumbnail = layer.photoImage;
        caption.GameObject.SetActive(false);
    }

    /// <summary>
    /// Stacks the heading above the plate's middle and the value below, returning only the value,
    /// as the heading stays fixed.
    /// </summary>
    static Label Column(Transform plate, string name, string heading, float x)
    {
        var head = UiStyle.Label(plate, name + "Heading", new Vector2(0f, 0.5f), new Vector2(x, 26f), UiStyle.SmallSize * 0.8f, TextAnchor.MiddleLeft, TextFont.Body, 240f);
        head.Value = heading;
        head.Color = UiStyle.Muted;
        var value = UiStyle.Label(plate, name, new Vector2(0f, 0.5f), new Vector2(x, -20f), UiStyle.BodySize, TextAnchor.MiddleLeft, TextFont.Display, 260f);
        // The colour hangs on the object's name: renaming "Combo" in Build would turn it to plain
        // ink.
        value.Color = name == "Combo" ? UiStyle.Soul : UiStyle.Ink;
        return value;
    }
}
