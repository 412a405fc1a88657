/*
 * Turns keyed ad requests from the game into calls on the SDK bridge and routes the SDK's answers
 * back to the waiting actions. Awake takes the channel's data, finds a bridge, subscribes to its
 * events and only then registers the ad units. A request runs from ShowAD, which counts skips per
 * key, through the wait in Delayed to RequestAd, which handles pause and cooldown before calling
 * the bridge. Answers come back as events carrying a slot number, under which the action was
 * stored. Update counts the cooldowns down and asks again for the current banner.
 */
using System.Collections;
using System.Globalization;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Resources;
using RailFist.Engine.Storage;
using RailFist.Engine.Timing;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;

namespace RailFist.Game.Ads;

/// <summary>
/// The ad scheduler. Game code asks for an ad by key ("close", "game", "show", "video"); the channel's
/// data decides whether the request is shown now, skipped, delayed or kept back by a cooldown, in which
/// format, and whether game time stops while it shows. Channel NONE shows nothing and runs the
/// request's action at once, so builds without ads grant rewards immediately.
/// </summary>
public sealed class AdManager : Component, IRunAds, IMenuAds
{
    /// <summary>
    /// The names AdsBuilder registers its templates under; registration has to come before Awake,
    /// which instantiates them.
    /// </summary>
    public const string BridgeTemplate = "NUXAdBridge";
    public const string ToolsTemplate = "NUXTools";
    const string logPrefix = "nux:::";

    /// <summary>The channel data; null takes the one named by the stored "adChannel" at creation.</summary>
    public AdChannelConfig? config;

    public Channel channel;
    /// <summary>
    /// One table per channel, but Apply fills only those of the channel in use; TableOf and UnitsOf
    /// pick the matching list.
    /// </summary>
    public readonly List<ShowAdParam> hwShowAd = new(), oppoShowAd = new(), vivoShowAd = new(), xmShowAd = new();
    public readonly List<AdData?> hwAdParams = new(), xmAdParams = new(), oppoAdParams = new(), vivoAdParams = new();
    public bool isTest;
    /// <summary>
    /// Waiting actions by slot number. A slot holds one action, so a newer request for the same
    /// slot replaces the older one.
    /// </summary>
    public readonly Dictionary<int, Action?> rewardCompleteDict = new();
    public readonly Dictionary<int, Action?> nativeInterstitialCloseDict = new();
    /// <summary>
    /// Gates both the scene's banner in OnSceneLoaded and the periodic refresh in Update.
    /// </summary>
    public bool isRefresh;
    bool showBannerAble;
    public List<AdKeyRule?> bannerParam = new();
    /// <summary>
    /// Seconds between banner refreshes. Zero or less means no refresh.
    /// </summary>
    public float setBannerIntervalTime;
    public float timer;
    /// <summary>
    /// Index into bannerParam. Out of range yields no rule, and RequestAd then only logs.
    /// </summary>
    public int bannerId;
    /// <summary>
    /// Requests still to be skipped, by key. A missing entry means no spaced show or skipped first
    /// request has happened yet, so the request goes through.
    /// </summary>
    public readonly Dictionary<string, int> intervalPool = new();
    /// <summary>
    /// Working copies by key. ShowAD and RequestAd switch isFirst, isInterval and isCD on these, so
    /// such changes last as long as this component.
    /// </summary>
    public readonly Dictionary<string, AdKeyRule> adParamPool = new();
    /// <summary>
    /// Seconds of cooldown left, by key. Entries stay at 0 once run out, because their presence
    /// tells RequestAd that a cooldown was started before.
    /// </summary>
    public readonly Dictionary<string, float> CDTimePool = new();
    public bool nuxTools;
    public bool isLog;
    public List<SceneBanner> sceneBanners = new();

    /// <summary>The time scale an ad that stops game time replaced; null while none is held.</summary>
    public float? rememberedTimeScale;

    /// <summary>The cooldown keys in a list of their own, so the per-frame countdown walks them without touching the map's enumerator.</summary>
    readonly List<string> cdKeys = new();
    /// <summary>
    /// Stays null in a duplicate manager or when no bridge is found, hence the null checks at each
    /// use.
    /// </summary>
    AdSdkBridge? bridge;

    /// <summary>
    /// Setting this acts even when the value is unchanged: true restarts the refresh timer and
    /// requests the current banner, false sends the matching close for it.
    /// </summary>
    public bool ShowBannerAble
    {
        get => showBannerAble;
        set
        {
            showBannerAble = value;
            var banner = BannerAt(bannerId);
            if (value)
            {
                timer = 0f;
                L("请求的下标" + bannerId);
                RequestAd(banner, banner?.param ?? 0, null);
                return;
            }
            AdKeyRule? close = null;
            if (banner != null)
            {
                // The close request is made on a copy, as writing the close format into the shared
                // rule would make the next show a close.
                close = banner.Copy();
                close.showAdType = banner.showAdType == ShowAdType.showNativeBanner ? ShowAdType.closeNativeBanner : ShowAdType.closeBanner;
            }
            L("请求的下标" + bannerId);
            RequestAd(close, banner?.param ?? 0, null);
        }
    }

    protected override void Awake()
    {
        // A second manager in the same scene removes itself before it subscribes or registers
        // anything, so units are not registered twice.
        if (this.Game.Ads is { } other && other != this && other.Scene == Scene)
        {
            GameObject.Destroy();
            return;
        }
        Apply(config ?? AdChannelConfig.Load(Prefs.GetString(SaveKeys.AdChannel, AdChannelConfig.NoneName)));

        var bridgeObject = ContentStore.Instantiate(BridgeTemplate);
        // Falls back to the bridge that has announced itself on the game when the template gives
        // none.
        bridge = bridgeObject?.GetComponent<AdSdkBridge>() ?? this.Game.AdBridge;
        if (nuxTools) ContentStore.Instantiate(ToolsTemplate);
        if (bridge != null)
        {
            bridge.RewardCompleteCallBack += RewardVideo;
            bridge.NativeInterstitialCloseCallBack += NativeInterstitialClose;
            bridge.NativeBannerCloseCallBack += NativeBannerClose;
            bridge.NativePatchCloseCallBack += NativePatchClose;
            bridge.AdEnded += OnAdEnded;
        }
        else Log.Warning("ads: no SDK bridge; ads only log");
        RegisterUnits();
    }

    /// <summary>The scene is loaded once the first frame runs: its banner, if the channel names one.</summary>
    protected override void Start() => OnSceneLoaded(Scene.Name);

    protected override void OnDestroy()
    {
        // Mirrors the subscriptions in Awake. A bridge can outlive this component and would
        // otherwise keep calling it.
        if (bridge != null)
        {
            bridge.RewardCompleteCallBack -= RewardVideo;
            bridge.NativeInterstitialCloseCallBack -= NativeInterstitialClose;
            bridge.NativeBannerCloseCallBack -= NativeBannerClose;
            bridge.NativePatchCloseCallBack -= NativePatchClose;
            bridge.AdEnded -= OnAdEnded;
        }
    }

    /// <summary>Takes a channel's data as this build's.</summary>
    void Apply(AdChannelConfig data)
    {
        config = data;
        channel = data.channel;
        isTest = data.isTest;
        isRefresh = data.isRefresh;
        isLog = data.isLog;
        nuxTools = data.nuxTools;
        bannerId = data.bannerId;
        bannerParam = new List<AdKeyRule?>(data.bannerParam);
        sceneBanners = new List<SceneBanner>(data.sceneBanners);
        var table = TableOf(channel);
        var units = UnitsOf(channel);
        table?.AddRange(data.showAd);
        units?.AddRange(data.adParams);
        Log.Info($"ads: channel {data.name} ({channel})");
    }

    /// <summary>
    /// Null for a channel without a table, NONE included; callers take that as nothing to do.
    /// </summary>
    List<ShowAdParam>? TableOf(Channel c) => c switch
    {
        Channel.OPPO => oppoShowAd,
        Channel.VIVO => vivoShowAd,
        Channel.XIAOMI => xmShowAd,
        Channel.HUAWEI => hwShowAd,
        _ => null,
    };

    List<AdData?>? UnitsOf(Channel c) => c switch
    {
        Channel.OPPO => oppoAdParams,
        Channel.VIVO => vivoAdParams,
        Channel.XIAOMI => xmAdParams,
        Channel.HUAWEI => hwAdParams,
        _ => null,
    };

    // ---- registration ----

    void RegisterUnits()
    {
        var units = UnitsOf(channel);
        if (units == null) return;
        foreach (var unit in units)
        {
            if (unit == null) { L("error !!!!!! 广告参数为丢失"); continue; }
            string id = channel == Channel.HUAWEI && isTest ? unit.testAdId : unit.adId;
            InitAd(unit.adType, id, unit.openId, unit.param, unit.limit, unit.style);
        }
    }

    /// <summary>
    /// Native formats carry their style inside the unit name: style "2" with id "abc" registers a
    /// native banner as "NativeBanner2_abc". The other formats pass the id unchanged and ignore the
    /// style.
    /// </summary>
    public void InitAd(InitAdType adType, string adId, string openId, int param, int limit, string style)
    {
        if (bridge == null) return;
        switch (adType)
        {
            case InitAdType.initBanner: bridge.InitBanner(adId, openId, param, limit); break;
            case InitAdType.initNativeBanner: bridge.InitNativeBanner("NativeBanner" + style + "_" + adId, openId, param, limit); break;
            case InitAdType.initNativeInterstitialAd: bridge.InitNativeInterstitialAd("NativeStyle" + style + "_" + adId, openId, param, limit); break;
            case InitAdType.initRewardVideo: bridge.InitRewardVideo(adId, openId, param, limit); break;
            case InitAdType.initNativePatch: bridge.InitNativePatch("NativePatch" + style + "_" + adId, openId, param, limit); break;
            default: Log.Warning($"ads: unit {adId} has no known format ({(int)adType}); not registered"); break;
        }
    }

    public void ShowToast(string msg) => bridge?.ShowToast(msg);

    // ---- requests by key ----

    void IMenuAds.ShowAD(string key, Action? callBack) => ShowAD(key, callBack);

    /// <summary>
    /// Decides in order: channel, first-request skip, spacing, then the delayed request. The
    /// cooldown is checked only later, in RequestAd. A request skipped here drops its callBack, and
    /// of those that go on, only reward videos and native interstitials keep it.
    /// </summary>
    public void ShowAD(string key, Action? callBack = null)
    {
        if (channel == Channel.NONE)
        {
            callBack?.Invoke();
            L("广告调用 : → ", key);
            return;
        }
        var table = TableOf(channel);
        if (key == null || table == null) { L("error!!!!! 广告请求丢失"); return; }
        // The first use of a key copies the first table row with that key; later requests read the
        // pooled copy, so changing the row afterwards has no effect.
        if (!adParamPool.TryGetValue(key, out var d))
        {
            ShowAdParam? row = null;
            for (int i = 0; i < table.Count; i++)
                if (table[i] != null && table[i].key == key) { row = table[i]; break; }
            if (row == null) { L("error!!!!! 未找到对应key的广告"); return; }
            if (row.showAdParam == null) { L("error!!!!! 广告请求丢失"); return; }
            d = row.showAdParam.Copy();
            d.key = key;
            adParamPool[key] = d;
        }

        // Skips one request and then sets the flag, so this branch runs once per key. With
        // interval 3 it leaves 2 to skip: requests 1, 2 and 3 are skipped and request 4 shows.
        if (!d.isFirst)
        {
            L("首次不弹出 , 下次调用弹出");
            d.isFirst = true;
            if (d.isInterval)
            {
                L("存在间隔 , 间隔次数 - 1");
                // The skipped first request is one of the spaced ones; with no spacing left the next request shows.
                if (!intervalPool.ContainsKey(key)) intervalPool[key] = Math.Max(0, d.interval - 1);
            }
            if (d.isCD)
            {
                L("存在时间间隔 ，开启计时");
                // The countdown starts although nothing was shown, so RequestAd also refuses later
                // requests until CDTime has passed.
                SetCooldown(key, d.CDTime);
            }
            return;
        }

        if (!d.isInterval)
        {
            StartCoroutine(Delayed(d, callBack));
            return;
        }
        // With interval 2 and isFirst true, request 1 finds no entry and shows, 2 and 3 are
        // skipped, and 4 shows.
        if (intervalPool.TryGetValue(key, out int left))
        {
            if (left > 0)
            {
                L("存在间隔 , 间隔次数 - 1");
                intervalPool[key] = left - 1;
                return;
            }
            L("无间隔 , 间隔次数 - 1");
            // Reached only when an entry exists, so the very first show does not end the spacing.
            // In the example above it ends with request 4, and from request 5 on nothing is
            // skipped.
            if (d.stopInterval) d.isInterval = false;
        }
        StartCoroutine(Delayed(d, callBack));
        // Counted from the decision, not from the show: a request that the cooldown later refuses
        // still starts a new round of skips.
        intervalPool[key] = Math.Max(0, d.interval);
    }

    IEnumerator Delayed(AdKeyRule d, Action? callBack)
    {
        // A wait of game seconds: it never ends before the next frame and stands still while game time does.
        yield return new WaitForSeconds(d.delayTime);
        // The cooldown is judged after the wait, by the time left then, not by the time left when
        // the game asked.
        RequestAd(d, d.param, callBack);
    }

    /// <summary>Performs one ad action now: the pause, the cooldown, then the format's bridge call.</summary>
    public void RequestAd(AdKeyRule? adShow, int param, Action? callBack)
    {
        if (adShow == null) { L("error !!!!!! 广告请求丢失"); return; }
        // Comes before the cooldown check, so each way out below has to resume or leave that to
        // OnAdEnded.
        if (adShow.isPause) PauseGame();
        if (adShow.isCD)
        {
            string key = adShow.key ?? "";
            if (CDTimePool.TryGetValue(key, out float left) && left > 0f)
            {
                L("存在间隔剩余间隔" + left.ToString("0.##", CultureInfo.InvariantCulture) + "秒");
                // Nothing will show and no end will be reported, so the pause taken above is given
                // back here.
                ResumeGame();
                return;
            }
            L("无间隔 ，弹出 ，开始计时");
            // Read before SetCooldown adds the key. With stopCDTime and CDTime 30, the first show
            // starts 30 seconds, requests in that time are refused, and the next one shows and
            // turns the cooldown off for good. If ShowAD skipped a first request, the entry
            // already exists and the first show turns it off.
            bool had = CDTimePool.ContainsKey(key);
            SetCooldown(key, adShow.CDTime);
            if (had && adShow.stopCDTime) adShow.isCD = false;
        }

        var b = bridge;
        switch (adShow.showAdType)
        {
            case ShowAdType.showBanner:
                if (adShow.bannerIntervalTime != 0) setBannerIntervalTime = adShow.bannerIntervalTime;
                b?.ShowBanner(param);
                break;
            case ShowAdType.closeBanner: b?.CloseBanner(param); break;
            case ShowAdType.showNativeBanner:
                if (adShow.bannerIntervalTime != 0) setBannerIntervalTime = adShow.bannerIntervalTime;
                b?.ShowNativeBanner(param);
                break;
            case ShowAdType.closeNativeBanner: b?.CloseNativeBanner(param); break;
            case ShowAdType.showInterstitialAd: b?.ShowInterstitialAd(param); break;
            case ShowAdType.showRewardVideo: ShowRewardVideo(param, callBack); break;
            case ShowAdType.showNativeInterstitialAd:
                // Stored before the call, so a close reported during the call already finds its
                // action.
                nativeInterstitialCloseDict[param] = callBack;
                b?.ShowNativeInterstitialAd(param);
                break;
            case ShowAdType.showSplashAd: break;
            case ShowAdType.showNativePatch: b?.ShowNativePatch(param); break;
            case ShowAdType.closeNativePatch: b?.CloseNativePatch(param); break;
            default: Log.Warning($"ads: key {adShow.key} has no known format ({(int)adShow.showAdType})"); break;
        }
        // Only the full-screen formats report that they have gone; anything else lets the game run on at once.
        if (!TakesTheScreen(adShow.showAdType) || b?.sdk == null) ResumeGame();
    }

    /// <summary>
    /// With an SDK present, a format listed here gets its game time back only through the bridge's
    /// AdEnded event.
    /// </summary>
    static bool TakesTheScreen(ShowAdType type) =>
        type is ShowAdType.showInterstitialAd or ShowAdType.showRewardVideo or ShowAdType.showNativeInterstitialAd;

    /// <summary>
    /// The action waits under its slot until RewardVideo receives a completion for it; a close or
    /// failure does not run it.
    /// </summary>
    public void ShowRewardVideo(int param, Action? callBack)
    {
        bridge?.ShowRewardVideo(param);
        rewardCompleteDict[param] = callBack;
    }

    // ---- game time while an ad shows ----

    void PauseGame()
    {
        // A second pausing ad while one is held must not remember the stopped scale as the one to return to.
        rememberedTimeScale ??= Scene.Clock.TimeScale;
        Scene.Clock.TimeScale = 0f;
        L("游戏暂停 : timeScale = " + Scene.Clock.TimeScale.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Does nothing when no pause is held, so it can be called on paths that never paused and again
    /// after an earlier resume.
    /// </summary>
    void ResumeGame()
    {
        if (rememberedTimeScale is not float scale) return;
        rememberedTimeScale = null;
        Scene.Clock.TimeScale = scale;
        L("游戏恢复 : timeScale = " + scale.ToString(CultureInfo.InvariantCulture));
    }

    void OnAdEnded(string message, string type, string param) => ResumeGame();

    // ---- banners ----

    AdKeyRule? BannerAt(int id) => id >= 0 && id < bannerParam.Count ? bannerParam[id] : null;

    public void SetBannerId(int id)
    {
        // The old banner must be closed while bannerId still points at it, because the setter
        // reads bannerId. The same id is not closed, only requested again.
        if (id != bannerId) ShowBannerAble = false;
        bannerId = id;
        L("当前banner下标" + id);
        ShowBannerAble = true;
    }

    public void OnSceneLoaded(string sceneName)
    {
        if (!isRefresh) return;
        foreach (var banner in sceneBanners)
        {
            // No break after a match: if several entries name the scene, they are applied in turn
            // and the last one stays.
            if (banner.sceneName != sceneName) continue;
            SetBannerId(banner.bannerId);
            // Set after SetBannerId, whose request may put the banner rule's own period here; the
            // scene's value wins, and 0 turns the refresh off.
            setBannerIntervalTime = banner.interval;
        }
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Scene.Clock.DeltaTime;
        for (int i = 0; i < cdKeys.Count; i++)
        {
            var key = cdKeys[i];
            // Clamped at 0 so that a finished cooldown reads as exactly none left. The lookup
            // relies on SetCooldown having put each listed key in the map.
            CDTimePool[key] = MathF.Max(0f, CDTimePool[key] - dt);
        }

        var input = Scene.Input;
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Escape)) bridge?.OnQuitGame();

        timer += dt;
        // A period of 0 would ask for the banner every frame: refreshing waits for a real period.
        if (isRefresh && setBannerIntervalTime > 0f && timer >= setBannerIntervalTime)
        {
            // Restarts even while the banner is hidden, so periods keep passing without a request.
            timer = 0f;
            if (showBannerAble)
            {
                L("请求的下标" + bannerId);
                var banner = BannerAt(bannerId);
                RequestAd(banner, banner?.param ?? 0, null);
            }
        }
    }

    /// <summary>
    /// The one place that adds a key to both the map and cdKeys, which keeps them in step and each
    /// key listed once. A running cooldown is overwritten, not extended.
    /// </summary>
    void SetCooldown(string key, float seconds)
    {
        if (!CDTimePool.ContainsKey(key)) cdKeys.Add(key);
        CDTimePool[key] = seconds;
    }

    // ---- the SDK's answers ----

    public void RewardVideo(string param)
    {
        if (!Slot(param, "reward", out int slot)) return;
        // Taken out before it runs: a repeated completion grants nothing more, and an action that
        // requests the same slot again keeps its new entry.
        if (!rewardCompleteDict.Remove(slot, out var action)) return;
        action?.Invoke();
    }

    /// <summary>
    /// The bridge raises this for a failed native interstitial as well as a closed one, so the
    /// waiting action runs either way.
    /// </summary>
    public void NativeInterstitialClose(string param)
    {
        if (!Slot(param, "interstitial close", out int slot)) return;
        if (nativeInterstitialCloseDict.Remove(slot, out var action)) action?.Invoke();
    }

    /// <summary>
    /// Nothing waits for a banner or patch to close; the held game time is handled by OnAdEnded.
    /// </summary>
    public void NativeBannerClose(string param) { }

    public void NativePatchClose(string param) { }

    /// <summary>
    /// Accepts whole numbers only, in the invariant format: "7" gives 7, while "" or "abc" is
    /// logged and leaves the stored actions untouched.
    /// </summary>
    static bool Slot(string param, string what, out int slot)
    {
        if (int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out slot)) return true;
        Log.Warning($"ads: {what} for slot '{param}', not a number; ignored");
        return false;
    }

    void L(string line)
    {
        if (isLog) Log.Info(logPrefix + line);
    }

    // The line is put together only when it is written: most channels keep no log.
    void L(string line, string detail)
    {
        if (isLog) Log.Info(logPrefix + line + detail);
    }

    void IRunAds.ShowAD(string key, Action? callBack) => ShowAD(key, callBack);
}
