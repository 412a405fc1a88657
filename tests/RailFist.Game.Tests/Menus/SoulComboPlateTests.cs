/*
 * Measures the plate behind the soul combo line in an endless run. Setting comboCount and stepping
 * two frames shows or hides the line, and the plate has to follow it, lie under it and cover the
 * drawn text. The colour helpers then blend the plate over sample skies and compute the WCAG
 * contrast ratio of the text against the result.
 */
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Tests.Match;
using RailFist.Game.Ui;

namespace RailFist.Game.Tests.Menus;

/// <summary>The soul combo line shows over the open sky: it rides on a plate that keeps it readable from noon to night.</summary>
public class SoulComboPlateTests
{
    [Fact]
    public void The_combo_line_shows_on_a_dark_plate_that_covers_it_and_leaves_with_it()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        var souls = game.Game.Pickups!;
        var text = souls.comboText!;
        // The plate is found by name beside the label, so renaming the text object without its
        // plate breaks this lookup.
        var keeper = text.Transform.Parent!.FindDeep(text.Name + "Plate")?.GameObject.GetComponent<LabelPlate>();
        Assert.NotNull(keeper);
        Assert.Same(text, keeper.label);
        var plate = keeper.plate!;

        souls.comboCount = 12;
        game.Step(2);
        Assert.True(text.IsActiveAndEnabled);
        Assert.True(plate.IsActiveAndEnabled, "the plate shows with the line");
        // Siblings are drawn in index order, so the lower index lies underneath.
        Assert.True(plate.Transform.GetSiblingIndex() < text.Transform.GetSiblingIndex(), "the plate is drawn under the line");
        var box = text.RectTransform.Rect;
        // The preferred size is the extent of the text itself; the label's own box may be larger
        // or smaller. The text is taken as centred in that box.
        float half = text.PreferredWidth / 2f, textHeight = text.PreferredHeight;
        var cover = plate.RectTransform.Rect;
        Assert.True(cover.X <= box.Center.X - half && cover.XMax >= box.Center.X + half, $"plate {cover} under the text {box.Center.X - half}..{box.Center.X + half}");
        Assert.True(cover.Y <= box.Center.Y - textHeight / 2f && cover.YMax >= box.Center.Y + textHeight / 2f, $"plate {cover} under a text {textHeight} high");

        // The plate over the brightest and the darkest sky any hour brings.
        foreach (var sky in new[] { Color.White, Color.Black, new Color(0.55f, 0.78f, 0.95f, 1f) })
        {
            var behind = Over(plate.Color, sky);
            float ratio = Contrast(text.Color, behind);
            Assert.True(ratio >= 4.5f, $"the line reads at {ratio:0.00}:1 over the sky {sky}");
        }

        souls.comboCount = 0;
        game.Step(2);
        Assert.False(text.IsActiveAndEnabled);
        Assert.False(plate.IsActiveAndEnabled, "the plate leaves with the line");
    }

    /// <summary>
    /// Blends a translucent colour over an opaque one: black at alpha 0.6 over white gives 0.4 in
    /// each channel.
    /// </summary>
    static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A), 1f);

    /// <summary>
    /// Runs from 1 for equal colours to 21 for white on black, which is 1.05 / 0.05. The order of
    /// the arguments does not matter.
    /// </summary>
    static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve, since luminance has to be summed from linear light.
    /// </summary>
    static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
