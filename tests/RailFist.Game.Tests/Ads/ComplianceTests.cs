/*
 * Checks the notice panels for privacy and age advice, and the buttons that are bound to a store
 * channel. Panel tests open a notice through the scene's ComplianceNotices and measure its scale,
 * look and text layout under several channels and screen sizes. Button tests attach a NoticeButton
 * with Bound, step frames so that it sets itself up, and count the ad calls that follow.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Ads;

namespace RailFist.Game.Tests.Ads;

public sealed class ComplianceTests
{
    /// <summary>
    /// The expected values fit 1 - 1920 / longer side: 1280 gives -0.5, 3840 gives 0.5, and the
    /// upright 1080 by 1920 gives 0. The canvas gets 0 in place of a negative result.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0f)]
    [InlineData(1280, 720, -0.5f, 0f)]
    [InlineData(3840, 2160, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0f, 0f)]
    public void The_tools_scaler_matches_the_width_up_to_1920_pixels(int width, int height, float computed, float used)
    {
        using var game = new AdGame("NONE", width, height);
        Assert.Equal(computed, game.Tools.scalerMatch, 4);
        Assert.Equal(used, game.Tools.GameObject.GetComponent<Canvas>()!.MatchWidthOrHeight, 4);
    }

    [Fact]
    public void The_privacy_button_opens_one_panel_shown_again_at_full_scale()
    {
        using var game = new AdGame();
        var button = game.Host.Scene.Objects.First(o => o.Name == "PrivacyButton").GetComponent<Button>()!;
        // The title's buttons do not take a press at once, so the test waits up to five seconds
        // for them.
        Assert.True(game.Host.Until(() => button.IsEffectivelyInteractable, 5 * AdGame.Fps), "the title's buttons");
        button.Press();
        game.Step();
        var first = game.Tools.privacyPolicyObj!;
        Assert.True(game.Tools.IsOpen(first));
        first.close!.GameObject.GetComponent<Button>()!.Press();
        Assert.False(game.Tools.IsOpen(first));
        // Shrinks the closed panel so that opening it again has to put the scale back; otherwise a
        // reused panel would come up small.
        first.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);

        button.Press();
        game.Step();
        Assert.Same(first, game.Tools.privacyPolicyObj);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.True(game.Tools.IsOpen(first));
    }

    [Theory]
    [InlineData("TEST", "ads/panelDark", true)]
    [InlineData("HUAWEI", "ads/panelLight", false)]
    [InlineData("NONE", "ads/panelDark", true)]
    public void A_panel_takes_its_channels_look_and_grows_to_most_of_the_screens_height(string channel, string picture, bool white)
    {
        using var game = new AdGame(channel);
        game.Tools.ShowAgeAppropriateTips();
        var panel = game.Tools.AgeAppropriateTipsObj!;
        Assert.Equal(picture, panel.panel!.Picture);
        Assert.Equal(white ? Color.White : Color.Black, panel.content!.Color);
        Assert.StartsWith("适龄提示", panel.content.Value);
        float height = panel.panel.RectTransform.SizeDelta.Y * panel.panel.Transform.LocalScale.Y;
        // The drawn height is the size times the scale, and must come to 0.85 × 1080 = 918 units.
        Assert.Equal(0.85f * 1080f, height, 1);
        var margins = panel.content.RectTransform;
        // The text's size is given as minus the sum of opposite margins, so margins of 40 and 60
        // would make it -100.
        Assert.Equal(-(panel.config!.left + panel.config.right), margins.SizeDelta.X);
        Assert.Equal(-(panel.config.top + panel.config.bottom), margins.SizeDelta.Y);
    }

    [Theory]
    [InlineData("TEST", 1920, 1080)]
    [InlineData("VIVO", 1280, 720)]
    [InlineData("XIAOMI", 2560, 1080)]
    public void Each_panels_text_wraps_inside_its_frame(string channel, int width, int height)
    {
        using var game = new AdGame(channel, width, height);
        game.Tools.ShowPrivacyPolicy();
        game.Tools.ShowAgeAppropriateTips();
        game.Step();
        foreach (var panel in new[] { game.Tools.privacyPolicyObj!, game.Tools.AgeAppropriateTipsObj! })
        {
            // The privacy text is measured against its mask, the age advice against its own
            // rectangle.
            var frame = (panel is PrivacyPolicyPanel policy ? policy.maskView! : panel.content!.RectTransform).Rect;
            var lines = panel.content!.Lines.ToArray();
            // Rules out an empty or unwrapped text, which could pass the width and height checks
            // without proving anything.
            Assert.True(lines.Length > 4, $"{panel.Name}: {lines.Length} lines");
            // Half a unit of slack absorbs rounding in the measured widths.
            Assert.All(lines, l => Assert.True(l.Width <= frame.Width + 0.5f, $"{panel.Name}: a line of {l.Width} in {frame.Width}"));
            Assert.True(panel.content.PreferredHeight <= frame.Height, $"{panel.Name}: {panel.content.PreferredHeight} high in {frame.Height}");
        }
    }

    /// <summary>
    /// The fields are set before the component is added, so they are in place when it starts.
    /// Callers must step at least one frame before they look at the result.
    /// </summary>
    static NoticeButton Bound(AdGame game, Channel channel, bool isActive, BtnType type, string key = "")
    {
        var parent = game.Host.Scene.Find("Test ads")!.Transform;
        var rect = RectTransform.Create("Bound", parent);
        return rect.GameObject.AddComponent(new NoticeButton { channel = channel, isActive = isActive, btnType = type, key = key });
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_button_for_another_store_is_shown_by_its_flag_and_does_nothing(bool isActive, bool visible)
    {
        using var game = new AdGame();
        game.Key("vivo-only", new AdKeyRule { showAdType = ShowAdType.showNativePatch, param = 3 });
        var button = Bound(game, Channel.VIVO, isActive, BtnType.AD_CLICK_EVENT, "vivo-only");
        game.Step();
        Assert.Equal(visible, button.GameObject.ActiveSelf);
        // The flag decides only whether it is seen; even a visible one gets no Button, so there is
        // nothing to press.
        Assert.Null(button.GameObject.GetComponent<Button>());
        Assert.Equal(0, game.Calls("showNativePatch"));
    }

    [Fact]
    public void An_accompanying_button_asks_for_its_ad_each_time_it_is_shown()
    {
        using var game = new AdGame();
        game.Key("along", new AdKeyRule { showAdType = ShowAdType.showNativePatch, param = 3 });
        var button = Bound(game, Channel.NONE, true, BtnType.ACCOMPANYING, "along");
        game.Step(2);
        // Two frames give one call, so the request belongs to being shown and is not repeated
        // while the button stays up.
        Assert.Equal(1, game.Calls("showNativePatch"));
        button.GameObject.SetActive(false);
        game.Step();
        button.GameObject.SetActive(true);
        game.Step(2);
        Assert.Equal(2, game.Calls("showNativePatch"));
        Assert.NotNull(button.GameObject.GetComponent<Button>());
    }

    [Fact]
    public void A_click_button_chains_its_second_key_when_the_first_ads_action_runs()
    {
        using var game = new AdGame();
        // A native interstitial is used because its action runs when it is closed; a plain one
        // would never start the second key.
        game.Key("first", new AdKeyRule { showAdType = ShowAdType.showNativeInterstitialAd, param = 2 });
        game.Key("second", new AdKeyRule { showAdType = ShowAdType.showNativePatch, param = 3 });
        var button = Bound(game, Channel.OPPO, true, BtnType.AD_CLICK_EVENT, "first");
        button.callBack = "second";
        game.Step();
        button.GameObject.GetComponent<Button>()!.Press();
        game.Step(2);
        // The second ad must wait while the first is still open.
        Assert.Equal(0, game.Calls("showNativePatch"));
        game.Stand.CloseByPlayer(TestAdHost.Kind.NativeInterstitial);
        // Leaves frames for the close to be reported and for the chained request, which itself
        // waits at least one.
        game.Step(3);
        Assert.Equal(1, game.Calls("showNativePatch"));
    }
}
