using System.Globalization;
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Ui;

namespace RailFist.Game.Ads;

/// <summary>
/// Our own stand-in for the publisher's SDK, so the whole ad schedule can be seen and tested off the
/// phone: it takes the bridge's calls, shows test ads drawn here (banners, a patch, interstitials and a
/// skippable reward video with its count-down) and answers as the SDK would, with "onAdShow",
/// "onAdClose", "onAdFailed" and "onAdComplete" sent to "SDKManager" on the next frame. A show for a
/// slot that was never registered fails. Full-screen ads take every touch and key while they show;
/// Escape (or Back) skips or closes them.
/// </summary>
public sealed class TestAdHost : Component, IAdSdk, IInputProcessor
{
    public const int SortOrder = 1000;
    /// <summary>The stand-in's code for a plain banner and a plain interstitial, which the game does not listen for.</summary>
    public const string PlainBannerCode = "20", PlainInterstitialCode = "30";
    public const string SkipCaption = "跳过", CloseCaption = "关闭";

    /// <summary>The count-down of the reward video, in real seconds.</summary>
    public float videoSeconds = 15f;
    /// <summary>How long a toast stays, in real seconds.</summary>
    public float toastSeconds = 2.5f;

    /// <summary>Ads put on screen since start.</summary>
    public int adShowCount;
    public string? lastToast;
    /// <summary>The unit names registered, in order, as the SDK received them.</summary>
    public readonly List<string> unitNames = new();

    public enum Kind { Banner, NativeBanner, NativePatch, Interstitial, NativeInterstitial, RewardVideo }

    /// <summary>The names the snapshot uses, index by <see cref="Kind"/>.</summary>
    static readonly string[] kindNames = { "banner", "nativeBanner", "nativePatch", "interstitial", "nativeInterstitial", "rewardVideo" };

    sealed class AdView
    {
        public GameObject root = null!;
        public int slot;
        public bool showing;
        public Button? close;
        /// <summary>The close mark of a small ad: it takes touches but never the keyboard focus, so the screens under it keep their Tab order.</summary>
        public RectTransform? mark;
        public Label? caption;
    }

    readonly AdView[] views = new AdView[kindNames.Length];
    /// <summary>Where the channel's data asks each native format to go (the style in its unit's name).</summary>
    readonly string[] styles = new string[kindNames.Length];
    readonly HashSet<int>[] registered = new HashSet<int>[kindNames.Length];
    readonly List<(string Message, string Argument)> outbox = new();
    readonly List<(string Message, string Argument)> sending = new();
    float videoLeft;
    bool videoDone;
    int shownSecond = -1;
    Label? videoCount;
    GameObject? toast;
    Label? toastText;
    float toastUntil;

    /// <summary>The kind of ad on top of the screen, or null.</summary>
    public string? AdShowing
    {
        get
        {
            for (int i = views.Length - 1; i >= 0; i--) if (views[i] != null && views[i].showing) return kindNames[i];
            return null;
        }
    }

    public bool IsShowing(Kind kind) => views[(int)kind].showing;
    public Button? CloseButtonOf(Kind kind) => views[(int)kind].close;
    public float VideoSecondsLeft => videoLeft;

    protected override void Awake()
    {
        this.Game.AdHost = this;
        for (int i = 0; i < registered.Length; i++) registered[i] = new HashSet<int>();
        Build();
    }

    protected override void OnEnable()
    {
        // The UI takes its touches and focus keys first; an ad covers the menus and the fight.
        Scene.AddInputProcessor(this, InputLayer.Overlays);
    }

    protected override void OnDisable() => Scene.RemoveInputProcessor(this);

    protected override void OnDestroy()
    {
        Scene.RemoveInputProcessor(this);
        if (this.Game.AdHost == this) this.Game.AdHost = null;
    }

    // ---- the bridge's calls ----

    public void Call(string method, object[] args)
    {
        switch (method)
        {
            case "initBanner": Register(Kind.Banner, method, args); break;
            case "initNativeBanner": Register(Kind.NativeBanner, method, args); break;
            case "initNativePatch": Register(Kind.NativePatch, method, args); break;
            case "initInterstitialAd": Register(Kind.Interstitial, method, args); break;
            case "initNativeInterstitialAd": Register(Kind.NativeInterstitial, method, args); break;
            case "initRewardVideo": Register(Kind.RewardVideo, method, args); break;
            case "showBanner": Show(Kind.Banner, method, args); break;
            case "showNativeBanner": Show(Kind.NativeBanner, method, args); break;
            case "showNativePatch": Show(Kind.NativePatch, method, args); break;
            case "showInterstitialAd": Show(Kind.Interstitial, method, args); break;
            case "showNativeInterstitialAd": Show(Kind.NativeInterstitial, method, args); break;
            case "showRewardVideo": Show(Kind.RewardVideo, method, args); break;
            case "closeBanner": Hide(Kind.Banner, method, args); break;
            case "closeNativeBanner": Hide(Kind.NativeBanner, method, args); break;
            case "closeNativePatch": Hide(Kind.NativePatch, method, args); break;
            case "closeNativeInterstitialAd": Hide(Kind.NativeInterstitial, method, args); break;
            case "showToast": Toast(args.Length == 1 && args[0] is string msg ? msg : ""); break;
            case "onQuitGame": Log.Info("test ads: the back key goes to the store's exit flow on a phone; nothing here"); break;
            default: Log.Warning($"test ads: no method '{method}'"); break;
        }
    }

    void Register(Kind kind, string method, object[] args)
    {
        if (args.Length != 4 || args[0] is not string || args[1] is not string || args[2] is not int slot || args[3] is not int)
        {
            Log.Warning($"test ads: {method} takes (adId, openId, param, limit); ignored");
            return;
        }
        registered[(int)kind].Add(slot);
        unitNames.Add((string)args[0]);
        if (kind is Kind.NativeBanner or Kind.NativePatch) styles[(int)kind] = StyleOf((string)args[0], kind == Kind.NativeBanner ? "NativeBanner" : "NativePatch");
    }

    /// <summary>The style of a native unit: the part of its name between the format's prefix and the "_" before its id.</summary>
    public static string StyleOf(string unitName, string prefix)
    {
        if (!unitName.StartsWith(prefix, StringComparison.Ordinal)) return "";
        int end = unitName.IndexOf('_', prefix.Length);
        return end < 0 ? "" : unitName[prefix.Length..end];
    }

    public string StyleOf(Kind kind) => styles[(int)kind] ?? "";

    static bool SlotOf(string method, object[] args, out int slot)
    {
        slot = 0;
        if (args.Length == 1 && args[0] is int s) { slot = s; return true; }
        Log.Warning($"test ads: {method} takes (param); ignored");
        return false;
    }

    void Show(Kind kind, string method, object[] args)
    {
        if (!SlotOf(method, args, out int slot)) return;
        // Plain interstitials need no unit registered first; every other format does.
        if (kind != Kind.Interstitial && !registered[(int)kind].Contains(slot))
        {
            Log.Info($"test ads: {method}({slot}) for a slot never registered: failed");
            Send("onAdFailed", CodeOf(kind), slot);
            return;
        }
        var view = views[(int)kind];
        view.slot = slot;
        view.showing = true;
        view.root.SetActive(true);
        adShowCount++;
        ShareBannerPlace(kind);
        if (kind == Kind.RewardVideo)
        {
            videoLeft = videoSeconds;
            videoDone = false;
            shownSecond = -1;
            UpdateVideo(0f);
        }
        if (view.close != null && IsFullScreen(kind)) Scene.Ui.Input.Focused = view.close;
        Outbox("onAdShow", "");
    }

    void Hide(Kind kind, string method, object[] args)
    {
        if (!SlotOf(method, args, out _)) return;
        HideView(kind);
    }

    void HideView(Kind kind)
    {
        var view = views[(int)kind];
        view.showing = false;
        view.root.SetActive(false);
        if (view.close != null && Scene.Ui.Input.Focused == view.close) Scene.Ui.Input.Focused = null;
    }

    /// <summary>The two banner formats share one place: the one shown last takes it, the other steps aside.</summary>
    void ShareBannerPlace(Kind shown)
    {
        var other = shown == Kind.Banner ? Kind.NativeBanner : shown == Kind.NativeBanner ? Kind.Banner : (Kind?)null;
        if (other is Kind o && IsShowing(o)) HideView(o);
    }

    /// <summary>The player closes an ad (or skips the video): it leaves and the SDK says so.</summary>
    public void CloseByPlayer(Kind kind)
    {
        var view = views[(int)kind];
        if (!view.showing) return;
        HideView(kind);
        Send("onAdClose", CodeOf(kind), view.slot);
    }

    /// <summary>For the autopilot: closes a full-screen ad the way a player would (the video only once it has paid); true while one was up.</summary>
    public bool DismissAsAPlayer()
    {
        if (IsShowing(Kind.RewardVideo))
        {
            if (videoDone) CloseByPlayer(Kind.RewardVideo);
            return true;
        }
        if (IsShowing(Kind.NativeInterstitial)) { CloseByPlayer(Kind.NativeInterstitial); return true; }
        if (IsShowing(Kind.Interstitial)) { CloseByPlayer(Kind.Interstitial); return true; }
        return false;
    }

    static string CodeOf(Kind kind) => kind switch
    {
        Kind.RewardVideo => AdSdkBridge.RewardCode,
        Kind.NativeBanner or Kind.NativePatch => AdSdkBridge.NativeBannerCode,
        Kind.NativeInterstitial => AdSdkBridge.NativeInterstitialCode,
        Kind.Banner => PlainBannerCode,
        _ => PlainInterstitialCode,
    };

    static bool IsFullScreen(Kind kind) => kind is Kind.Interstitial or Kind.NativeInterstitial or Kind.RewardVideo;

    bool FullScreenShowing() => views[(int)Kind.Interstitial].showing || views[(int)Kind.NativeInterstitial].showing || views[(int)Kind.RewardVideo].showing;

    void Send(string message, string type, int slot) =>
        Outbox(message, "{\"type\":\"" + type + "\",\"param\":\"" + slot.ToString(CultureInfo.InvariantCulture) + "\",\"msg\":\"test\"}");

    /// <summary>The SDK answers later, never inside the call that asked.</summary>
    void Outbox(string message, string argument) => outbox.Add((message, argument));

    void Toast(string msg)
    {
        lastToast = msg;
        if (toast == null || toastText == null) return;
        toastText.Value = msg;
        toast.SetActive(true);
        toastUntil = Scene.Clock.RealTime + toastSeconds;
    }

    // ---- every frame ----

    public void ProcessInput(InputState input)
    {
        // The UI has already taken a touch on a small ad's close mark; here it closes the ad.
        for (int i = 0; i < input.TouchCount; i++)
        {
            ref var touch = ref input.GetTouch(i);
            if (!touch.TakenByUi) continue;
            for (int k = 0; k < views.Length; k++)
            {
                var mark = views[k].mark;
                if (views[k].showing && mark != null && mark.ScreenRect.Contains(touch.Position)) CloseByPlayer((Kind)k);
            }
        }
        if (!FullScreenShowing()) return;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back))
        {
            if (IsShowing(Kind.RewardVideo)) CloseByPlayer(Kind.RewardVideo);
            else if (IsShowing(Kind.NativeInterstitial)) CloseByPlayer(Kind.NativeInterstitial);
            else CloseByPlayer(Kind.Interstitial);
        }
        // Nothing under a full-screen ad hears a key: no dash, no pause, no start.
        for (var key = Key.Left; key <= Key.Back; key++) input.UseKey(key);
    }

    protected override void Update()
    {
        if (outbox.Count > 0)
        {
            sending.Clear();
            sending.AddRange(outbox);
            outbox.Clear();
            // The stand-in is made on the bridge's own object, so the bridge is there while it runs.
            var bridge = this.Game.AdBridge!;
            foreach (var (message, argument) in sending)
                bridge.SendMessage(message, argument.Length == 0 ? null : argument);
        }
        if (IsShowing(Kind.RewardVideo) && !videoDone) UpdateVideo(Scene.Clock.RealDeltaTime);
        PlaceSmallAds();
        if (toast != null && toast.ActiveSelf && Scene.Clock.RealTime >= toastUntil) toast.SetActive(false);
    }

    void UpdateVideo(float dt)
    {
        var view = views[(int)Kind.RewardVideo];
        videoLeft = MathF.Max(0f, videoLeft - dt);
        if (videoLeft <= 0f)
        {
            videoDone = true;
            if (videoCount != null) videoCount.Value = "奖励已发放";
            if (view.caption != null) view.caption.Value = CloseCaption;
            Send("onAdComplete", AdSdkBridge.RewardCode, view.slot);
            return;
        }
        int second = (int)MathF.Ceiling(videoLeft);
        if (second == shownSecond) return;
        shownSecond = second;
        if (videoCount != null) videoCount.Value = second.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励";
        if (view.caption != null) view.caption.Value = SkipCaption;
    }

    /// <summary>
    /// Keeps the small ads off the fight on the roof. While the screen's bottom row of controls is
    /// gone (a run, and the fall that ends it) a banner whose data asks for the bottom sits on the
    /// bottom edge under the train and a patch that asks for a corner goes to the bottom right corner;
    /// in the fall that ends the run, with the camera closing in on the roof, both go to the top corners. On the title and the game-over screen they keep their
    /// places between the screen's controls. A unit whose data asks for no such place keeps its place.
    /// </summary>
    void PlaceSmallAds()
    {
        // The bottom row of controls (the menu button among them) shows on the title and game-over screens only.
        var row = this.Game.Screens?.menuButton;
        var match = this.Game.Run;
        bool bare = row != null ? !row.ActiveInHierarchy : match?.GameStarted == true;
        bool fighting = bare && match != null && match.CurrentState == Match.RunFlow.State.gameStarted && match.GameStarted;
        foreach (var kind in smallKinds)
        {
            var view = views[(int)kind];
            if (!view.showing) continue;
            var rect = view.root.GetComponent<RectTransform>()!;
            string style = kind == Kind.Banner ? "Bottom" : StyleOf(kind);
            // In the fall that ends a run the camera closes in on the roof: there is no room under it, so the
            // small ads go to the top corners, over the fallen fighter.
            bool falling = bare && !fighting;
            Vector2 anchor, position;
            if (kind == Kind.NativePatch)
            {
                bool corner = style == "Corner";
                (anchor, position) = fighting && corner ? (new Vector2(1f, 0f), new Vector2(-UiStyle.Margin, RunEdge))
                    : falling && corner ? (new Vector2(1f, 1f), new Vector2(-UiStyle.Margin, -UiStyle.Margin))
                    : (new Vector2(0.5f, 1f), new Vector2(0f, -40f));
            }
            else
            {
                bool bottom = style == "Bottom";
                (anchor, position) = fighting && bottom ? (new Vector2(0f, 0f), new Vector2(UiStyle.Margin, RunEdge))
                    : falling && bottom ? (new Vector2(0f, 1f), new Vector2(UiStyle.Margin, -UiStyle.Margin))
                    : (new Vector2(0f, 0f), new Vector2(UiStyle.Margin, bannerBottom));
            }
            if (rect.AnchorMin == anchor && rect.AnchoredPosition == position) continue;
            rect.SetAnchor(anchor);
            rect.Pivot = anchor;
            rect.AnchoredPosition = position;
        }
    }

    static readonly Kind[] smallKinds = { Kind.Banner, Kind.NativeBanner, Kind.NativePatch };

    /// <summary>From the screen's bottom edge to a small ad during a run.</summary>
    public const float RunEdge = 24f;

    // ---- the pictures ----

    void Build()
    {
        var canvasObject = new GameObject(Scene, "Test ads", Transform);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var root = canvasObject.Transform;

        views[(int)Kind.Banner] = Strip(root, "Banner", "ads/banner", "横幅广告", closable: false);
        views[(int)Kind.NativeBanner] = Strip(root, "Native banner", "ads/banner", "原生横幅", closable: true);
        views[(int)Kind.NativePatch] = Patch(root);
        views[(int)Kind.Interstitial] = Interstitial(root, "Interstitial", "插屏广告", Kind.Interstitial);
        views[(int)Kind.NativeInterstitial] = Interstitial(root, "Native interstitial", "原生插屏", Kind.NativeInterstitial);
        views[(int)Kind.RewardVideo] = Video(root);
        foreach (var v in views) v.root.SetActive(false);

        var note = UiStyle.PlateAt(root, "Toast", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 96f), UiStyle.DeepPlate);
        toastText = UiStyle.Label(note.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, 40f, TextAnchor.MiddleCenter, TextFont.Body, 520f);
        toast = note.GameObject;
        toast.SetActive(false);
    }

    const float bannerWidth = 660f, bannerHeight = 104f, bannerBottom = UiStyle.Margin + 120f + UiStyle.Gap;

    /// <summary>A banner in the lower left, above the menu buttons and clear of the tap hint (during a run on the bottom edge, see <see cref="PlaceSmallAds"/>).</summary>
    AdView Strip(Transform root, string name, string picture, string label, bool closable)
    {
        var view = new AdView();
        var rect = RectTransform.Create(name, root);
        rect.SetAnchor(new Vector2(0f, 0f));
        rect.Pivot = new Vector2(0f, 0f);
        rect.SizeDelta = new Vector2(bannerWidth, bannerHeight);
        rect.AnchoredPosition = new Vector2(UiStyle.Margin, bannerBottom);
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = picture;
        Headline(rect.Transform, "灯会夜游", new Vector2(0.56f, 0.5f), 38f, 200f);
        Tag(rect.Transform, label);
        if (closable) view.mark = Mark(rect.Transform);
        view.root = rect.GameObject;
        return view;
    }

    /// <summary>The patch: a card at the top middle, between the score and the game-over photo (during a run in a bottom corner, see <see cref="PlaceSmallAds"/>).</summary>
    AdView Patch(Transform root)
    {
        var view = new AdView();
        var rect = RectTransform.Create("Native patch", root);
        rect.SetAnchor(new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(380f, 290f);
        rect.AnchoredPosition = new Vector2(0f, -40f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = "ads/patch";
        Headline(rect.Transform, "热汤面馆", new Vector2(0.36f, 0.84f), 34f, 260f);
        Tag(rect.Transform, "原生贴片");
        view.mark = Mark(rect.Transform);
        view.root = rect.GameObject;
        return view;
    }

    AdView Interstitial(Transform root, string name, string label, Kind kind)
    {
        var view = new AdView();
        var cover = Shade(root, name);
        var rect = RectTransform.Create("Card", cover.Transform);
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(1040f, 650f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = "ads/interstitial";
        Headline(rect.Transform, "山间民宿 · 测试广告", new Vector2(0.5f, 0.86f), 56f, 800f);
        Tag(rect.Transform, label);
        view.close = Cross(rect.Transform, kind, 64f);
        view.root = cover.GameObject;
        return view;
    }

    AdView Video(Transform root)
    {
        var view = new AdView();
        var cover = Shade(root, "Reward video");
        cover.GameObject.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.94f);
        var rect = RectTransform.Create("Film", cover.Transform);
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(1600f, 900f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = "ads/video";
        Headline(rect.Transform, "夜泊江船 · 测试视频", new Vector2(0.25f, 0.88f), 52f, 700f);
        Tag(rect.Transform, "奖励视频");
        var plate = UiStyle.PlateAt(rect.Transform, "Count", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(560f, 92f), UiStyle.DeepPlate);
        videoCount = UiStyle.Label(plate.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, 40f, TextAnchor.MiddleCenter, TextFont.Body, 520f);
        var button = UiStyle.ButtonAt(rect.Transform, "Skip", new Vector2(1f, 0f), new Vector2(-150f, 70f), new Vector2(240f, 96f), SkipCaption, 40f);
        button.Clicked += () => CloseByPlayer(Kind.RewardVideo);
        view.close = button;
        view.caption = button.GameObject.GetComponentInChildren<Label>();
        view.root = cover.GameObject;
        return view;
    }

    /// <summary>A full-screen dim that takes every touch, so nothing under it is tapped.</summary>
    static RectTransform Shade(Transform root, string name)
    {
        var cover = RectTransform.Create(name, root);
        cover.Stretch();
        var shade = cover.GameObject.AddComponent<Image>();
        shade.Color = UiStyle.Shade;
        shade.RaycastTarget = true;
        return cover;
    }

    /// <summary>The small "广告" mark every ad carries, with what kind of test ad it is.</summary>
    static void Tag(Transform parent, string label)
    {
        var plate = UiStyle.PlateAt(parent, "Tag", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(8f, 8f), new Vector2(230f, 44f), new Color(0f, 0f, 0f, 0.6f));
        var text = UiStyle.Label(plate.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, 26f, TextAnchor.MiddleCenter, TextFont.Body, 220f);
        text.Value = "广告 · " + label;
    }

    static void Headline(Transform parent, string value, Vector2 anchor, float size, float width)
    {
        var text = UiStyle.Label(parent, "Headline", anchor, Vector2.Zero, size, TextAnchor.MiddleCenter, TextFont.Display, width);
        text.Value = value;
    }

    static RectTransform Mark(Transform parent)
    {
        const float size = 48f;
        var plate = UiStyle.PlateAt(parent, "Close", new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-size * 0.5f - 6f, -size * 0.5f - 6f),
            new Vector2(size, size), UiStyle.ButtonPlate);
        plate.Picture = "ui/button";
        plate.RaycastTarget = true;
        UiStyle.Label(plate.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.7f, TextAnchor.MiddleCenter, TextFont.Display, size).Value = "×";
        return plate.RectTransform;
    }

    Button Cross(Transform parent, Kind kind, float size)
    {
        var button = UiStyle.ButtonAt(parent, "Close", new Vector2(1f, 1f), new Vector2(-size * 0.5f - 6f, -size * 0.5f - 6f), new Vector2(size, size), "×", size * 0.7f);
        button.Clicked += () => CloseByPlayer(kind);
        return button;
    }
}
