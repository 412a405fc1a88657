/*
 * Checks when the ad manager lets a keyed request through and how it treats game time and
 * follow-up actions around an ad. Tests add a rule under a key with AdGame.Key, call ShowAD, then
 * step frames, because on an ad channel a request reaches the SDK a frame later at the earliest.
 * Results are read from the recorded SDK calls, the test ad host's open ads and the scene's time
 * scale.
 */
using RailFist.Engine.Input;
using RailFist.Engine.UI;
using RailFist.Game.Ads;

namespace RailFist.Game.Tests.Ads;

public sealed class AdScheduleTests
{
    const int Fps = AdGame.Fps;

    [Fact]
    public void Without_a_channel_the_action_runs_at_once_and_nothing_reaches_the_sdk()
    {
        using var log = new LogCapture();
        using var game = new AdGame("NONE");
        int granted = 0;
        game.Ads.ShowAD("video", () => granted++);
        // No frame has been stepped yet, so the action must have run inside ShowAD itself.
        Assert.Equal(1, granted);
        game.Ads.ShowAD("close");
        game.Step(Fps);
        Assert.Equal(1, granted);
        Assert.Empty(game.Sdk.Calls);
        Assert.Null(game.Stand.AdShowing);
        Assert.Equal(1f, game.TimeScale);
    }

    /// <summary>
    /// With interval 2, two requests are passed over between shows: 1, 4, 7 when the first may
    /// show, or 3, 6, 9 when it may not. Without isFirst, request 1 is held back even where the
    /// interval is 0 or switched off. With stopInterval the spacing is served once, so after 1 and
    /// 4 every request shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2, false, "1,4,7")]
    [InlineData(false, true, 2, false, "3,6,9")]
    [InlineData(false, true, 0, false, "2,3,4,5,6,7,8,9")]
    [InlineData(false, false, 5, false, "2,3,4,5,6,7,8,9")]
    [InlineData(true, true, 2, true, "1,4,5,6,7,8,9")]
    public void The_first_request_rule_and_count_spacing_pick_the_requests_that_show(bool isFirst, bool isInterval, int interval, bool stopInterval, string expected)
    {
        using var game = new AdGame();
        game.Key("spaced", new AdKeyRule { isFirst = isFirst, isInterval = isInterval, interval = interval, stopInterval = stopInterval, showAdType = ShowAdType.showNativePatch, param = 3 });
        var shown = new List<int>();
        for (int n = 1; n <= 9; n++)
        {
            int before = game.Calls("showNativePatch");
            game.Ads.ShowAD("spaced");
            game.Step();
            // Comparing the count from before the request ties a new call to request n; the step
            // between is needed for the call to go out.
            if (game.Calls("showNativePatch") > before) shown.Add(n);
        }
        Assert.Equal(expected, string.Join(",", shown));
    }

    [Fact]
    public void A_cooldown_keeps_requests_back_and_stands_still_while_game_time_does()
    {
        using var log = new LogCapture();
        using var game = new AdGame();
        game.Key("cd", new AdKeyRule { isCD = true, CDTime = 5, showAdType = ShowAdType.showNativePatch, param = 3 });
        game.Ads.ShowAD("cd");
        game.Step();
        Assert.Equal(1, game.Calls("showNativePatch"));

        game.Seconds(2f);
        // Two of the five seconds have gone, so this request is refused and only logged.
        game.Ads.ShowAD("cd");
        game.Step();
        Assert.Equal(1, game.Calls("showNativePatch"));
        Assert.True(log.Contains("nux:::存在间隔剩余间隔"));

        game.TimeScale = 0f;
        float left = game.Ads.CDTimePool["cd"];
        // Ten seconds of frames at time scale 0 must leave the roughly three remaining seconds
        // untouched.
        game.Seconds(10f);
        Assert.Equal(left, game.Ads.CDTimePool["cd"]);
        game.TimeScale = 1f;
        // The extra tenth of a second steps clear of the cooldown's exact end.
        game.Seconds(left + 0.1f);
        game.Ads.ShowAD("cd");
        game.Step();
        Assert.Equal(2, game.Calls("showNativePatch"));
    }

    [Fact]
    public void A_delayed_request_waits_game_seconds_never_less_than_a_frame()
    {
        using var game = new AdGame();
        game.Key("late", new AdKeyRule { delayTime = 2, showAdType = ShowAdType.showNativePatch, param = 3 });
        game.Key("now", new AdKeyRule { showAdType = ShowAdType.showNativePatch, param = 3 });
        game.Ads.ShowAD("now");
        // Even a rule without a delay does not show inside the call; the next frame brings it.
        Assert.Equal(0, game.Calls("showNativePatch"));
        game.Step();
        Assert.Equal(1, game.Calls("showNativePatch"));

        game.Ads.ShowAD("late");
        game.TimeScale = 0f;
        game.Seconds(5f);
        game.TimeScale = 1f;
        // The five seconds at time scale 0 count for nothing, so 1.9 game seconds is still short
        // of the delay of 2, and 0.2 more passes it.
        game.Seconds(1.9f);
        Assert.Equal(1, game.Calls("showNativePatch"));
        game.Seconds(0.2f);
        Assert.Equal(2, game.Calls("showNativePatch"));
    }

    /// <summary>
    /// A null last column means there is no ad for the player to close: small ads do not hold the
    /// game, slot 9 opens nothing, and the cooling request is refused. Time must come back by
    /// itself in those rows.
    /// </summary>
    public static TheoryData<string, ShowAdType, int, bool, TestAdHost.Kind?> PausingAds => new()
    {
        // key, format, slot, held in a cooldown, the ad the player closes
        { "patch", ShowAdType.showNativePatch, 3, false, null },
        { "banner", ShowAdType.showBanner, 5, false, null },
        { "plain", ShowAdType.showInterstitialAd, 4, false, TestAdHost.Kind.Interstitial },
        { "native", ShowAdType.showNativeInterstitialAd, 2, false, TestAdHost.Kind.NativeInterstitial },
        { "video", ShowAdType.showRewardVideo, 1, false, TestAdHost.Kind.RewardVideo },
        { "missing", ShowAdType.showNativeInterstitialAd, 9, false, null },
        { "cooling", ShowAdType.showInterstitialAd, 4, true, null },
    };

    [Theory]
    [MemberData(nameof(PausingAds))]
    public void Game_time_comes_back_to_the_remembered_scale_after_every_ad(string key, ShowAdType type, int slot, bool inCooldown, TestAdHost.Kind? closed)
    {
        using var log = new LogCapture();
        using var game = new AdGame();
        string name = "pause-" + key;
        game.Key(name, new AdKeyRule { isPause = true, isCD = inCooldown, CDTime = 30, showAdType = type, param = slot });
        // The first request starts the 30-second cooldown that refuses the one under test. Its ad
        // is closed and two frames stepped so that its own pause is over before the scale is set
        // below.
        if (inCooldown)
        {
            game.Ads.ShowAD(name);
            game.Step();
            game.Stand.CloseByPlayer(TestAdHost.Kind.Interstitial);
            game.Step(2);
        }
        // Half speed rather than 1, so that a restore to a fixed normal speed would fail.
        game.TimeScale = 0.5f;
        game.Ads.ShowAD(name);
        game.Step();
        if (closed is TestAdHost.Kind kind)
        {
            Assert.True(game.Stand.IsShowing(kind));
            // Game time has to stay stopped for as long as the ad is open, not just on its first
            // frame.
            game.Step(Fps);
            Assert.Equal(0f, game.TimeScale);
            game.Stand.CloseByPlayer(kind);
        }
        game.Step(2);
        Assert.Equal(0.5f, game.TimeScale);
        // A remembered scale left behind could be mistaken for that of a later pause.
        Assert.Null(game.Ads.rememberedTimeScale);
        Assert.True(log.Contains("nux:::游戏恢复 : timeScale = 0.5"));
    }

    /// <summary>
    /// Closing a plain interstitial does not run the action, while closing a native one does. For
    /// slot 8 nothing is closed, and the action still runs within the four frames stepped.
    /// </summary>
    [Theory]
    [InlineData(ShowAdType.showInterstitialAd, 4, TestAdHost.Kind.Interstitial, false)]
    [InlineData(ShowAdType.showNativeInterstitialAd, 2, TestAdHost.Kind.NativeInterstitial, true)]
    [InlineData(ShowAdType.showNativeInterstitialAd, 8, null, true)]
    public void An_ads_action_runs_only_where_the_sdk_reports_it(ShowAdType type, int slot, TestAdHost.Kind? closed, bool runs)
    {
        using var game = new AdGame();
        game.Key("after", new AdKeyRule { showAdType = type, param = slot });
        int followed = 0;
        game.Ads.ShowAD("after", () => followed++);
        game.Step();
        if (closed is TestAdHost.Kind kind) game.Stand.CloseByPlayer(kind);
        game.Step(3);
        Assert.Equal(runs ? 1 : 0, followed);
    }

    [Fact]
    public void The_reward_video_counts_down_pays_once_at_the_end_and_a_skip_pays_nothing()
    {
        using var game = new AdGame();
        int paid = 0;
        game.Ads.ShowAD("video", () => paid++);
        game.Step();
        Assert.Equal("rewardVideo", game.Stand.AdShowing);
        Assert.Equal(0f, game.TimeScale);
        // The video counts down although game time stands at 0. Stopping a second before the end
        // leaves about 1 second, and the next 1.2 carry it just past the end.
        game.Seconds(game.Stand.videoSeconds - 1f);
        Assert.Equal(0, paid);
        Assert.InRange(game.Stand.VideoSecondsLeft, 0.5f, 1.5f);
        game.Seconds(1.2f);
        Assert.Equal(1, paid);
        // The reward is paid at the end of the countdown, while the ad is still open; closing it
        // afterwards must not pay again.
        Assert.Equal("rewardVideo", game.Stand.AdShowing);
        game.Host.PressKey(Key.Escape);
        game.Step(3);
        Assert.False(game.Stand.IsShowing(TestAdHost.Kind.RewardVideo));
        Assert.Equal(1, paid);
        Assert.Equal(1f, game.TimeScale);

        game.Ads.ShowAD("video", () => paid++);
        game.Seconds(3f);
        game.Stand.CloseByPlayer(TestAdHost.Kind.RewardVideo);
        // Waits out a full video length after the skip, to show that no abandoned countdown pays
        // later.
        game.Seconds(game.Stand.videoSeconds);
        Assert.Equal(1, paid);
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Set_banner_id_with_the_same_id_shows_again_without_closing_and_another_id_closes_first()
    {
        using var game = new AdGame();
        // The added rule lands at index 1 of the list, which is the id passed to SetBannerId
        // below.
        game.Ads.bannerParam.Add(new AdKeyRule { showAdType = ShowAdType.showBanner, param = 5 });
        int id = game.Ads.bannerId;
        // Building the scene already made SDK calls; clearing them leaves only those of the step
        // being tested.
        game.Sdk.Calls.Clear();
        game.Ads.SetBannerId(id);
        Assert.Equal(new[] { "showNativeBanner" }, game.Sdk.Calls.Select(c => c.Method));

        game.Sdk.Calls.Clear();
        game.Ads.SetBannerId(1);
        // The old banner is closed by its own format before the new one is shown in another, so
        // the order of the two calls matters.
        Assert.Equal(new[] { "closeNativeBanner", "showBanner" }, game.Sdk.Calls.Select(c => c.Method));
        game.Sdk.Calls.Clear();
        game.Ads.ShowBannerAble = false;
        // Switching banners off closes with the current rule's format, now the plain banner.
        Assert.Equal(new[] { "closeBanner" }, game.Sdk.Calls.Select(c => c.Method));
        Assert.Equal(ShowAdType.showBanner, game.Ads.bannerParam[1]!.showAdType);
        game.Step(2);
        Assert.Null(game.Stand.AdShowing);
    }

    [Fact]
    public void A_small_ads_close_mark_takes_a_touch_but_never_the_keyboard_focus()
    {
        using var game = new AdGame();
        var start = game.Host.Scene.Objects.First(o => o.Name == "StartButton").GetComponent<RailFist.Engine.UI.Button>()!;
        Assert.True(game.Host.Until(() => start.IsEffectivelyInteractable, 5 * Fps), "the title");
        game.Step(Fps / 2);
        Assert.Equal("nativeBanner", game.Stand.AdShowing);
        var ui = game.Host.Scene.Ui.Input;
        ui.Focused = start;
        game.Host.PressKey(Key.Tab);
        game.Step();
        // Tab from the start button must land on the next menu button and pass over the ad's close
        // mark.
        Assert.Equal("VideoButton", ui.Focused!.Name);

        var closed = new List<string>();
        game.Bridge.NativeBannerCloseCallBack += p => closed.Add(p);
        var mark = game.Host.Scene.Objects.First(o => o.Name == "Native banner").Transform.Find("Close")!.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!;
        // Remembered so that the touch on the mark can be shown not to have also started a run.
        bool wasInRun = game.Host.Scene.FindComponent<RailFist.Game.Match.RunFlow>()!.GameStarted;
        game.Host.Touch(mark.ScreenRect.Center);
        game.Step(2);
        Assert.Null(game.Stand.AdShowing);
        Assert.Equal(new[] { "0" }, closed);
        Assert.Equal(wasInRun, game.Host.Scene.FindComponent<RailFist.Game.Match.RunFlow>()!.GameStarted);
    }

    [Fact]
    public void The_back_key_goes_to_the_sdk_but_closes_a_full_screen_ad_instead()
    {
        using var game = new AdGame();
        game.Host.PressKey(Key.Backspace);
        game.Step();
        Assert.Equal(1, game.Calls("onQuitGame"));
        game.Key("full", new AdKeyRule { showAdType = ShowAdType.showInterstitialAd, param = 4 });
        game.Ads.ShowAD("full");
        game.Step();
        game.Host.PressKey(Key.Escape);
        game.Step(2);
        // The count stays at 1 from the earlier press: with a full-screen ad open, the key closes
        // the ad and is not passed on to the SDK.
        Assert.Equal(1, game.Calls("onQuitGame"));
        Assert.False(game.Stand.IsShowing(TestAdHost.Kind.Interstitial));
    }
}
