/*
 * Feeds the SDK bridge the JSON messages an ad SDK sends back and checks which close, reward and
 * toast reactions follow. Each test builds a whole game through AdGame, whose recording SDK notes
 * outgoing calls, so both the bridge's events and the toasts it asks for can be read. Reward
 * actions wait in the ad manager by slot until a matching completion message arrives.
 */
using RailFist.Game.Ads;

namespace RailFist.Game.Tests.Ads;

public sealed class AdBridgeTests
{
    /// <summary>
    /// Pastes both values in as JSON strings without escaping, so neither may hold a quote or
    /// backslash.
    /// </summary>
    static string Info(string type, string param) => "{\"type\":\"" + type + "\",\"param\":\"" + param + "\",\"msg\":\"m\"}";

    /// <summary>
    /// The same message means different things by code: a close with 60 raises patch and then
    /// banner, while 61 raises interstitial for a close and a failure alike. Code 40 rewards only
    /// on completion, and its failure gives a toast and no event.
    /// </summary>
    [Theory]
    [InlineData("onAdClose", "60", "patch 3,banner 3", false)]
    [InlineData("onAdClose", "61", "interstitial 3", false)]
    [InlineData("onAdFailed", "61", "interstitial 3", false)]
    [InlineData("onAdComplete", "40", "reward 3", false)]
    [InlineData("onAdFailed", "40", "", true)]
    [InlineData("onAdComplete", "61", "", false)]
    [InlineData("onAdClose", "40", "", false)]
    [InlineData("onAdShow", "40", "", false)]
    public void Each_message_and_code_raises_its_events_in_order(string message, string type, string expected, bool toast)
    {
        using var game = new AdGame();
        var raised = new List<string>();
        var bridge = game.Bridge;
        bridge.NativePatchCloseCallBack += p => raised.Add("patch " + p);
        bridge.NativeBannerCloseCallBack += p => raised.Add("banner " + p);
        bridge.NativeInterstitialCloseCallBack += p => raised.Add("interstitial " + p);
        bridge.RewardCompleteCallBack += p => raised.Add("reward " + p);
        bridge.SendMessage(message, Info(type, "3"));
        Assert.Equal(expected, string.Join(",", raised));
        Assert.Equal(toast, game.Sdk.Calls.Any(c => c.Method == "showToast" && (string)c.Args[0] == AdSdkBridge.LoadFailedToast));
    }

    [Fact]
    public void The_completion_message_pays_the_action_of_its_slot_once()
    {
        using var game = new AdGame();
        int three = 0, four = 0;
        game.Ads.ShowRewardVideo(3, () => three++);
        game.Ads.ShowRewardVideo(4, () => four++);
        game.Bridge.SendMessage("onAdComplete", Info("40", "3"));
        // A repeat for slot 3 finds its action already spent, so the count stays at 1.
        game.Bridge.SendMessage("onAdComplete", Info("40", "3"));
        game.Bridge.SendMessage("onAdClose", Info("40", "4"));
        game.Bridge.SendMessage("onAdFailed", Info("40", "4"));
        Assert.Equal((1, 0), (three, four));
        // Neither a close nor a failure uses up slot 4's action; it stays waiting for a
        // completion.
        Assert.True(game.Ads.rewardCompleteDict.ContainsKey(4));
    }

    /// <summary>
    /// Covers missing text, broken JSON, JSON of the wrong shape, and params that are no number or
    /// too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("\"40\"")]
    [InlineData("{\"type\":\"40\",\"param\":\"seven\"}")]
    [InlineData("{\"type\":\"40\",\"param\":\"99999999999999\"}")]
    [InlineData("{\"type\":[40],\"param\":\"1\"}")]
    public void A_message_that_cannot_be_read_is_logged_and_ignored(string? argument)
    {
        using var log = new LogCapture();
        using var game = new AdGame();
        int paid = 0;
        game.Ads.ShowRewardVideo(1, () => paid++);
        foreach (var message in new[] { "onAdComplete", "onAdClose", "onAdFailed" }) game.Bridge.SendMessage(message, argument);
        game.Bridge.SendMessage("onSomethingNew", argument);
        game.Step(2);
        Assert.Equal(0, paid);
        Assert.True(log.Contains("ad sdk:") || log.Contains("ads:"));
        // A number where text is expected still carries its code.
        game.Bridge.SendMessage("onAdComplete", "{\"type\":40,\"param\":1}");
        // Slot 1's action outlived all the bad messages, so this readable one pays it.
        Assert.Equal(1, paid);
    }
}
