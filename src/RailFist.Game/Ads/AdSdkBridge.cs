/*
 * Translates between typed ad calls and the name-and-arguments form of the SDK. Each outgoing
 * method goes through Call, which drops the call when no SDK is set rather than keeping it for
 * later, so sdk has to be assigned before AdManager registers its units. Incoming messages enter
 * at SendMessage, which hands closes, failures and completions to a handler of their own. Each
 * handler parses the JSON through Read, raises the event of the ad's format if there is one, and
 * raises AdEnded last.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Logging;

namespace RailFist.Game.Ads;

/// <summary>
/// The param of these delegates is the slot number as text; AdManager parses it to find the waiting
/// action.
/// </summary>
public delegate void RewardCompleteCallBackDelegate(string param);
public delegate void NativeBannerCloseCallBackDelegate(string param);
public delegate void NativeInterstitialCloseCallBackDelegate(string param);
public delegate void NativePatchCloseCallBackDelegate(string param);

/// <summary>
/// The one place the game talks to the publisher's SDK. Outgoing, each ad action is a named method
/// call on <see cref="sdk"/>; without one every call does nothing. Incoming, the SDK sends messages
/// with a JSON text to the object "SDKManager", and the interesting ones become four events.
/// </summary>
public sealed class AdSdkBridge : Component
{
    public const string ObjectName = "SDKManager";
    /// <summary>
    /// These codes are compared as text with the type in a callback. A type that matches none of
    /// them raises only AdEnded.
    /// </summary>
    public const string RewardCode = "40";
    public const string NativeBannerCode = "60";
    public const string NativeInterstitialCode = "61";
    public const string LoadFailedToast = "广告加载失败";

    /// <summary>The SDK on the other side; null where none exists.</summary>
    public IAdSdk? sdk;

    public event RewardCompleteCallBackDelegate? RewardCompleteCallBack;
    public event NativeBannerCloseCallBackDelegate? NativeBannerCloseCallBack;
    public event NativeInterstitialCloseCallBackDelegate? NativeInterstitialCloseCallBack;
    public event NativePatchCloseCallBackDelegate? NativePatchCloseCallBack;

    /// <summary>Every readable close, failure or completion (message, type, param), whatever its code: an ad left the screen or never came.</summary>
    public event Action<string, string, string>? AdEnded;

    protected override void Awake()
    {
        GameObject.Name = ObjectName;
        // Only a bridge in the same scene makes this one give way; one left from another scene is
        // replaced as the game's current bridge.
        if (this.Game.AdBridge is { } other && other != this && other.Scene == Scene)
        {
            GameObject.Destroy();
            return;
        }
        this.Game.AdBridge = this;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this bridge, so a destroyed duplicate or a
        // replaced bridge does not unset the current one.
        if (this.Game.AdBridge == this) this.Game.AdBridge = null;
    }

    // ---- outgoing ----

    public void InitBanner(string adId, string openId, int param, int limit) => Call("initBanner", adId, openId, param, limit);
    public void ShowBanner(int param) => Call("showBanner", param);
    public void CloseBanner(int param) => Call("closeBanner", param);
    public void InitInterstitialAd(string adId, string openId, int param, int limit) => Call("initInterstitialAd", adId, openId, param, limit);
    public void ShowInterstitialAd(int param) => Call("showInterstitialAd", param);
    public void InitRewardVideo(string adId, string openId, int param, int limit) => Call("initRewardVideo", adId, openId, param, limit);
    public void ShowRewardVideo(int param) => Call("showRewardVideo", param);
    public void InitNativeBanner(string adId, string openId, int param, int limit) => Call("initNativeBanner", adId, openId, param, limit);
    public void ShowNativeBanner(int param) => Call("showNativeBanner", param);
    public void CloseNativeBanner(int param) => Call("closeNativeBanner", param);
    public void InitNativePatch(string adId, string openId, int param, int limit) => Call("initNativePatch", adId, openId, param, limit);
    public void ShowNativePatch(int param) => Call("showNativePatch", param);
    public void CloseNativePatch(int param) => Call("closeNativePatch", param);
    public void InitNativeInterstitialAd(string adId, string openId, int param, int limit) => Call("initNativeInterstitialAd", adId, openId, param, limit);
    public void ShowNativeInterstitialAd(int param) => Call("showNativeInterstitialAd", param);
    public void CloseNativeInterstitialAd(int param) => Call("closeNativeInterstitialAd", param);
    public void OnQuitGame() => Call("onQuitGame");
    public void ShowToast(string msg) => Call("showToast", msg);

    /// <summary>
    /// The method name and the order of the arguments are the contract with the SDK; the compiler
    /// checks neither, so a change in one of the calls above must be matched on the other side.
    /// </summary>
    void Call(string method, params object[] args) => sdk?.Call(method, args);

    // ---- incoming ----

    /// <summary>A message from the SDK, by name; the argument is the JSON text of a <see cref="SdkCallbackInfo"/> where it has one.</summary>
    public void SendMessage(string message, string? argument = null)
    {
        switch (message)
        {
            // Known messages that need no action, listed so that they do not reach the warning for
            // unknown ones.
            case "onAdReady" or "onAdShow" or "onAdClick": break;
            case "onAdClose": OnAdClose(argument); break;
            case "onAdFailed": OnAdFailed(argument); break;
            case "onAdComplete": OnAdComplete(argument); break;
            default: Log.Warning($"ad sdk: unknown message '{message}' ignored"); break;
        }
    }

    public void OnAdClose(string? json)
    {
        var info = Read("onAdClose", json);
        if (info == null) return;
        // Native banners and native patches share this code, so a close raises both events and the
        // slot in param is what tells them apart.
        if (info.type == NativeBannerCode)
        {
            NativePatchCloseCallBack?.Invoke(info.param);
            NativeBannerCloseCallBack?.Invoke(info.param);
        }
        else if (info.type == NativeInterstitialCode) NativeInterstitialCloseCallBack?.Invoke(info.param);
        // Raised after the format's own event, so a waiting action runs while AdManager still
        // holds game time stopped; the scale returns afterwards.
        AdEnded?.Invoke("onAdClose", info.type, info.param);
    }

    public void OnAdFailed(string? json)
    {
        var info = Read("onAdFailed", json);
        if (info == null) return;
        // A failed reward video only shows the toast and grants nothing. A failed native
        // interstitial counts as closed, so the action waiting for it still runs.
        if (info.type == RewardCode) ShowToast(LoadFailedToast);
        else if (info.type == NativeInterstitialCode) NativeInterstitialCloseCallBack?.Invoke(info.param);
        AdEnded?.Invoke("onAdFailed", info.type, info.param);
    }

    public void OnAdComplete(string? json)
    {
        var info = Read("onAdComplete", json);
        if (info == null) return;
        // The only place that raises the reward event: a reward video that is closed without a
        // completion message pays nothing.
        if (info.type == RewardCode) RewardCompleteCallBack?.Invoke(info.param);
        AdEnded?.Invoke("onAdComplete", info.type, info.param);
    }

    /// <summary>
    /// Gives null for text that cannot be parsed, after logging why; the handlers then return
    /// without raising any event.
    /// </summary>
    static SdkCallbackInfo? Read(string message, string? json)
    {
        var info = SdkCallbackInfo.Parse(json, out var error);
        if (info == null) Log.Warning($"ad sdk: {message} with an unreadable argument ({error}) ignored");
        return info;
    }
}
