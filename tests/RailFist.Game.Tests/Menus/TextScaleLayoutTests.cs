/*
 * Runs the game at larger text scales and measures where text and buttons land on the title, in a
 * run and on the game-over screen. One test walks through the three screens in that order on the
 * same HUD canvas, calling CheckLines on each. TextBox works out the area the glyphs take, PlateOf
 * the visible part of a button, and Gap turns two rectangles into one signed distance that the
 * assertions compare with a minimum.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using Rect = RailFist.Engine.Mathematics.Rect;

namespace RailFist.Game.Tests.Menus;

/// <summary>
/// Larger text on the title, in a run and on the game-over screen, at the window shapes players meet:
/// every shown line stays inside the screen and clear of every other shown line, and the title's start
/// button and tap hint keep clear of the buttons beside them.
/// </summary>
public class TextScaleLayoutTests
{
    /// <summary>
    /// Four window sizes by two text scales give eight cases.
    /// </summary>
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1920, 1080), (1680, 1050), (1024, 768), (2560, 1080) })
            foreach (int scale in new[] { 125, 150 })
                data.Add(w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Larger_text_keeps_the_screens_lines_apart_and_on_the_screen(int width, int height, int scale)
    {
        // The preferences are filled before the host is built, so the scene starts with the text
        // scale already in place.
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        prefs.SetInt(SaveKeys.TextScale, scale);
        using var game = new MatchHost(prefs, width: width, height: height);
        game.WaitForTitle();
        game.Step(30);
        var hud = HudCanvas(game);
        // The preference holds a percentage and the UI a factor: 125 becomes 1.25.
        Assert.Equal(scale / 100f, game.Host.Scene.Ui.TextScale);
        var hint = hud.Transform.FindDeep("Hint")!.GameObject.GetComponent<Label>()!;
        Assert.True(hint.DrawnSize > hint.FontSize, "the tap hint is drawn larger");
        CheckLines(hud, "the title");

        var start = PlateOf(hud.Transform, "StartButton");
        foreach (var other in new[] { "ItemButton", "MenuButton", "VideoButton" })
        {
            var r = PlateOf(hud.Transform, other);
            Assert.True(Gap(start, r) >= 0f, $"the start button {start} covers {other} {r}");
        }
        // The text's own box is measured, not the label's rectangle, because the label may reach
        // past its text.
        var text = TextBox(hint);
        foreach (var small in new[] { "PrivacyButton", "AgeButton" })
        {
            var r = PlateOf(hud.Transform, small);
            Assert.True(Gap(text, r) >= 8f, $"the tap hint {text} runs under {small} {r}");
        }

        game.StartEndlessRun();
        game.Step(60);
        CheckLines(hud, "a run's heads-up");

        // The field is emptied first so that the one enemy placed close by is what ends the run.
        game.ClearField();
        game.Place(1, 0.3f);
        game.Until(() => game.Match.CurrentState == RunFlow.State.gameOver, 5 * MatchHost.Fps, "the game over");
        game.Until(() => ScreenSteps.Layer.isOpenGameOver, 3 * MatchHost.Fps, "the game-over screen");
        // The screen reports itself open before this point; two more seconds run before its layout
        // is measured.
        game.Step(2 * MatchHost.Fps);
        CheckLines(hud, "the game-over screen");
        foreach (var button in new[] { "StartButton", "MenuButton", "ItemButton" })
        {
            var under = PlateOf(hud.Transform, button);
            foreach (var bar in new[] { "TopBar", "MidBar", "BotBar" })
            {
                var plate = hud.Transform.FindDeep(bar)!.Find("Plate")!.GameObject.GetComponent<RectTransform>()!.Rect;
                Assert.True(Gap(plate, under) >= 0f, $"the game-over {bar} {plate} runs into {button} {under}");
                Assert.True(plate.Y >= 0f, $"the game-over {bar} {plate} leaves the screen");
            }
        }
        var score = hud.Transform.FindDeep("Score")!.Find("Plate")!.GameObject.GetComponent<RectTransform>()!.Rect;
        var top = hud.Transform.FindDeep("TopBar")!.Find("Plate")!.GameObject.GetComponent<RectTransform>()!.Rect;
        Assert.True(Gap(score, top) >= 0f, $"the score plate {score} runs into the first bar {top}");
    }

    /// <summary>
    /// Reaches the HUD canvas through the component that fits the bottom row, so the lookup does
    /// not depend on the canvas's name.
    /// </summary>
    static Canvas HudCanvas(MatchHost game) =>
        game.Host.Scene.FindComponent<BottomRowFit>()!.GameObject.GetComponent<RectTransform>()!.Canvas!;

    /// <summary>Every line that shows on the canvas lies inside it and off every other line.</summary>
    internal static void CheckLines(Canvas canvas, string screen)
    {
        var size = canvas.Size;
        var shown = new List<(string Name, Rect Box)>();
        var labels = new List<Label>();
        canvas.GameObject.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            // Inactive, nearly transparent and blank labels are skipped, since they may share a
            // place with a shown line without disturbing it.
            if (!label.IsActiveAndEnabled || label.EffectiveColor.A < 0.05f || label.PlainChars.Trim().Length == 0) continue;
            var box = TextBox(label);
            // Half a canvas unit is allowed on each side for rounding.
            Assert.True(box.X >= -0.5f && box.XMax <= size.X + 0.5f && box.Y >= -0.5f && box.YMax <= size.Y + 0.5f,
                $"{screen}: {Path(label)} \"{label.PlainText}\" {box} leaves the screen {size}");
            shown.Add((Path(label) + " \"" + label.PlainText + "\"", box));
        }
        // Starting at i + 1 compares each pair once and no line with itself. A gap of exactly 0,
        // boxes that touch, passes.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.True(Gap(shown[i].Box, shown[j].Box) >= 0f, $"{screen}: {shown[i].Name} {shown[i].Box} overlaps {shown[j].Name} {shown[j].Box}");
    }

    /// <summary>Where a label's text is drawn, in canvas units.</summary>
    internal static Rect TextBox(Label label)
    {
        var r = label.RectTransform.Rect;
        // A scaled parent (the menu window fitted to a narrow screen) draws the text scaled with it.
        float scale = 1f;
        // Multiplies the scales from the label up to the root. Only X is read, so the result holds
        // for parents scaled evenly on both axes.
        for (var t = label.Transform; t != null; t = t.Parent) scale *= t.LocalScale.X;
        float w = label.PreferredWidth * scale, h = label.PreferredHeight * scale;
        // The alignment is read as a three by three grid: the remainder picks left, centre or
        // right, the quotient top, middle or bottom. Value 5 gives 5 % 3 = 2 and 5 / 3 = 1, so
        // right and middle: in a box from 100 to 400 a text 100 wide starts at 100 + 200 * 1 =
        // 300. Reordering the enum would break this.
        int a = (int)label.Alignment;
        float x = r.X + (r.Width - w) * ((a % 3) * 0.5f);
        int v = a / 3;
        // Y grows upwards, so a text at the top starts one text height below YMax.
        float y = v == 0 ? r.YMax - h : v == 1 ? r.Center.Y - h / 2f : r.Y;
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// Names a label with up to two of its ancestors, so that a failure tells apart labels sharing
    /// a name.
    /// </summary>
    static string Path(Component c)
    {
        var t = c.Transform;
        string name = t.GameObject.Name;
        for (int i = 0; i < 2 && t.Parent != null; i++) { t = t.Parent; name = t.GameObject.Name + "/" + name; }
        return name;
    }

    /// <summary>
    /// The distance along the axis that separates the boxes more, negative only when they overlap
    /// on both. Boxes 5 apart sideways that share 4 units of height give max(5, -4) = 5.
    /// </summary>
    internal static float Gap(Rect a, Rect b) => MathF.Max(MathF.Max(b.X - a.XMax, a.X - b.XMax), MathF.Max(b.Y - a.YMax, a.Y - b.YMax));

    static Rect PlateOf(Transform under, string name)
    {
        var t = under.FindDeep(name) ?? throw new Xunit.Sdk.XunitException("no " + name);
        var rect = t.GameObject.GetComponent<RectTransform>()!;
        // A rectangle this tall is the group's frame and not the button, so the child named Button
        // is measured if there is one.
        if (rect.Rect.Height >= 700f && t.FindDeep("Button") is { } b) rect = b.GameObject.GetComponent<RectTransform>()!;
        return rect.Rect;
    }
}
