/*
 * Opens the title at several window sizes and measures its layout, first in canvas units for the
 * buttons and the hint, then in pixels wherever the 3D scene or the window is involved. The one
 * test goes through the logo, the bottom row and the title banner in turn, and last opens the menu
 * to see the banner fade. The Rect helper finds a named element and returns its visible box, and
 * Gap gives the signed distance between two boxes.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Tests.Menus;

/// <summary>
/// The title screen at window shapes a player meets: the logo clears the fighter's head, the bottom
/// row's buttons do not cover each other nor the tap hint, and a title holder's banner keeps clear of
/// the logo and leaves with the title when the menu opens over it.
/// </summary>
public class TitleLayoutTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void The_title_clears_the_fighters_head_and_its_buttons_stay_apart(int width, int height)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs, ScreenWidth = width, ScreenHeight = height });
        // With catching switched off, an exception thrown in a component fails the test instead of
        // being swallowed.
        host.Scene.CatchComponentErrors = false;
        Assert.True(host.Until(() => host.Game.Run!.CurrentState == RunFlow.State.trainArrived, 240));
        host.Step(30);

        var logo = host.Scene.FindComponent<LogoFit>()!;
        Assert.True(logo.IsActiveAndEnabled, "the title shows its logo");
        var badge = Rect(logo.Transform, "Belt");
        var plate = Rect(logo.Transform, "Plate");
        // The badge is measured in canvas units and the head in pixels, so the badge is multiplied
        // by this factor: a foot at 600 units with a factor of 1.5 lies at 900 pixels.
        float scale = logo.group!.Canvas!.ScaleFactor;
        // The head's transform is not its top; headTop is the height added in world space before
        // projecting to the screen.
        var crown = host.Scene.MainCamera!.WorldToScreenPoint(host.Game.Fighter!.head!.Transform.Position + new Vector3(0f, logo.headTop, 0f));
        Assert.True(badge.Y * scale > crown.Y, $"badge foot {badge.Y * scale}px, head {crown.Y}px");
        Assert.True(plate.Y > badge.YMax, "the badge hangs under the plate");

        // Climbs to the topmost transform, because the buttons and the hint searched for below
        // need not lie under the bottom row itself.
        var root = host.Scene.FindComponent<BottomRowFit>()!.Transform;
        while (root.Parent != null) root = root.Parent;
        var start = Rect(root, "StartButton");
        foreach (var other in new[] { "ItemButton", "MenuButton", "VideoButton" })
        {
            var r = Rect(root, other);
            // Compares the horizontal extent alone, so buttons may not share a column even at
            // different heights.
            Assert.True(start.XMax <= r.X || r.XMax <= start.X, $"the start button {start} covers {other} {r}");
        }

        var hint = root.FindDeep("Hint")!.GameObject.GetComponent<Label>()!;
        var line = hint.RectTransform.Rect;
        // The text is taken as centred in its label, which gives its drawn box without the label's
        // spare room.
        var text = new RailFist.Engine.Mathematics.Rect(line.Center.X - hint.PreferredWidth / 2f, line.Center.Y - hint.PreferredHeight / 2f, hint.PreferredWidth, hint.PreferredHeight);
        foreach (var small in new[] { "PrivacyButton", "AgeButton" })
        {
            var r = Rect(root, small);
            Assert.True(Gap(text, r) >= 8f, $"the tap hint {text} runs under {small} {r}");
        }

        var tip = host.Game.Tips!;
        tip.Open("#Rikamo 已成为 #Vantor !", true, 5f);
        host.Step(20);
        // ScreenRect is compared with the window's width and height, and the logo's parts below
        // are read the same way, so no scale factor is applied here.
        var banner = tip.container!.ScreenRect;
        var screen = new RailFist.Engine.Mathematics.Rect(0f, 0f, width, height);
        Assert.True(banner.X >= 0f && banner.XMax <= width && banner.Y >= 0f && banner.YMax <= height, $"the banner {banner} is on the screen {screen}");
        foreach (var part in new[] { "Plate", "Belt" })
        {
            var r = logo.Transform.FindDeep(part)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Gap(banner, r) >= 16f, $"the banner {banner} touches the logo's {part} {r}");
        }
        Assert.True(tip.textBox!.EffectiveColor.A > 0.9f, "the banner shows");
        host.Game.Menu!.Open();
        host.Step(60);
        // Exactly 0 is expected: a banner still fading after sixty frames would show over the
        // menu. The text and its background are checked apart because each has its own colour.
        Assert.Equal(0f, tip.textBox.EffectiveColor.A);
        Assert.Equal(0f, tip.container.GameObject.GetComponent<Image>()!.EffectiveColor.A);
    }

    /// <summary>The space between two rects (negative when they overlap).</summary>
    static float Gap(RailFist.Engine.Mathematics.Rect a, RailFist.Engine.Mathematics.Rect b) =>
        MathF.Max(MathF.Max(b.X - a.XMax, a.X - b.XMax), MathF.Max(b.Y - a.YMax, a.Y - b.YMax));

    /// <summary>
    /// The method shares its name with the rectangle type, which is why that type is written out in
    /// full in this class.
    /// </summary>
    static RailFist.Engine.Mathematics.Rect Rect(Transform under, string name)
    {
        var t = under.FindDeep(name) ?? throw new Xunit.Sdk.XunitException("no " + name);
        var rect = t.GameObject.GetComponent<RectTransform>()!;
        // A button's group is a full-screen frame: measure its plate.
        if (rect.Rect.Height >= 1000f && t.FindDeep("Button") is { } b) rect = b.GameObject.GetComponent<RectTransform>()!;
        return rect.Rect;
    }
}
