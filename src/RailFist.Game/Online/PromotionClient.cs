/*
 * Registers the game with the promotion server, loads the offered picture and runs the button that
 * shows it. The static calls find or build one PromotionClient in the active scene and hand over
 * to its instance methods, which mostly just set flags. StartRoutine does the waiting work: it
 * asks for an offer, PromotionOffer.From reads the reply, PromotionPicture decodes the download,
 * and LayOut places the button. Update turns the flags into fading, pulsing, taps and the end of
 * the visible time. Show may come before the picture is ready, because showWhenLoaded carries the
 * wish until loading ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Engine.Timing;
using RailFist.Engine.UI;
using RailFist.Game.Save;

namespace RailFist.Game.Online;

/// <summary>The promotion the server chose: which app, where its button sits, how it pulses and how long it may show.</summary>
public sealed class PromotionOffer
{
    /// <summary>
    /// The strings are never null after From, since a missing one reads as "". The key "bundeId" is
    /// spelt in the reply as it is here, so it must not be tidied in From.
    /// </summary>
    public string bundeId = "", appleId = "", buttonVisualLink = "";
    public int appId, adAppId, verticalOrientation, horizontalOrientation, offsetX, offsetY;
    public int relativeScreenSizeX, relativeScreenSizeY, adSizeX, adSizeY, cooldown, lifeTime;
    public float scaleAnimationMinScale, scaleAnimationMaxScale, scaleAnimationSpeed;

    /// <summary>The reply's promotion, or null when the reply is unreadable or says there is none.</summary>
    public static PromotionOffer? From(byte[] body, out bool result)
    {
        // The out value tells the two null cases apart for the log: true with a null return means
        // the server said yes but sent no usable data, false means a refusal or an unparsable
        // body.
        result = false;
        if (Replies.Parse(body) is not { } root) return null;
        JsonElement? r = root;
        result = r.Bool("result");
        if (!result || r.Obj("data") is not { } data) return null;
        JsonElement? d = data;
        // Numbers from the network are held to ranges the layout and timers can work with: a
        // verticalOrientation of 7 becomes 1, an adSizeX of 9000 becomes 4096 and a lifeTime of -5
        // becomes 0.
        return new PromotionOffer
        {
            bundeId = d.Str("bundeId") ?? "", appleId = d.Str("appleId") ?? "", buttonVisualLink = d.Str("buttonVisualLink") ?? "",
            appId = d.Int("appId"), adAppId = d.Int("adAppId"),
            verticalOrientation = Math.Clamp(d.Int("verticalOrientation"), -1, 1), horizontalOrientation = Math.Clamp(d.Int("horizontalOrientation"), -1, 1),
            offsetX = d.Int("offsetX"), offsetY = d.Int("offsetY"),
            relativeScreenSizeX = d.Int("relativeScreenSizeX"), relativeScreenSizeY = d.Int("relativeScreenSizeY"),
            adSizeX = Math.Clamp(d.Int("adSizeX"), 0, 4096), adSizeY = Math.Clamp(d.Int("adSizeY"), 0, 4096),
            cooldown = Math.Max(0, d.Int("cooldown")), lifeTime = Math.Max(0, d.Int("lifeTime")),
            scaleAnimationMinScale = Math.Clamp(d.Float("scaleAnimationMinScale"), 0f, 4f),
            scaleAnimationMaxScale = Math.Clamp(d.Float("scaleAnimationMaxScale"), 0f, 4f),
            scaleAnimationSpeed = Math.Clamp(d.Float("scaleAnimationSpeed"), 0f, 100f),
        };
    }
}

/// <summary>
/// The cross-promotion client: registers this app with the promotion server, downloads the promoted
/// app's picture and shows it as a button over everything that fades in, pulses, and goes after its
/// visible-time budget; reports the end or a tap, then opens the store page. Every public operation is
/// static, makes the client on first use and swallows any failure, so the promotion never disturbs the game.
/// </summary>
public sealed class PromotionClient : Component
{

    public const float requestTimeout = 8f;
    public const string StorePrefix = "market://details?id=";

    /// <summary>
    /// isStarting holds while StartRoutine waits on the web, isStarted once the picture is loaded,
    /// and isShown while the button should be up. Update treats the button as visible only when
    /// isStarted and isShown are both true.
    /// </summary>
    public bool isStarted, isStarting, isShown, showWhenLoaded;
    public int adShowCount;
    /// <summary>
    /// cooldownEndTime is a moment on the Now clock before which KVCPStart does nothing.
    /// totalVisibleTime grows only in visible frames, so hiding pauses it, and KVCPStart sets it
    /// back to zero.
    /// </summary>
    public double totalVisibleTime, cooldownEndTime;
    public PromotionOffer? adData;
    public Canvas? canvas;
    public RawImage? buttonImage;
    public Button? button;
    /// <summary>
    /// One texture serves the whole life of the component: the image is bound to it at creation,
    /// and each successful start refills its pixels.
    /// </summary>
    public readonly RawTexture picture = new();
    Routine? startRoutine;
    float alpha;

    // ---- static operations ----

    public static new void Start() => Safely(c => c.KVCPStart());
    public static void Stop() => Safely(c => c.KVCPStop(0));
    public static void Show() => Safely(c => c.KVCPShow());
    public static void Hide() => Safely(c => c.KVCPHide());

    /// <summary>
    /// With no active scene there is no client, and the call is dropped without a log line. Running
    /// out of memory is the one exception let through.
    /// </summary>
    static void Safely(Action<PromotionClient> action)
    {
        try
        {
            var client = CreateIfDoesntExist();
            if (client != null) action(client);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("promotion: " + e.Message);
        }
    }

    public static PromotionClient? CreateIfDoesntExist()
    {
        // A client left from another scene is not reused, because its canvas and coroutine belong
        // to that scene; a new one is built in the active scene instead.
        if (GameServices.Active.Promotion != null && Scene.HasActive && GameServices.Active.Promotion!.GameObject.Scene == Scene.Active) return GameServices.Active.Promotion!;
        if (!Scene.HasActive) return null;
        var scene = Scene.Active;
        var root = new GameObject(scene, "KVCPCanvas");
        root.AddComponent<RectTransform>();
        var client = root.AddComponent(new PromotionClient());
        client.canvas = root.AddComponent<Canvas>();
        client.canvas.SortOrder = 32767;
        client.canvas.MatchWidthOrHeight = 0.5f;
        var rect = RectTransform.Create("KVCPButton", root.Transform);
        rect.Transform.LocalPosition = Vector3.Zero;
        rect.Transform.LocalScale = Vector3.One;
        client.buttonImage = rect.GameObject.AddComponent<RawImage>();
        client.buttonImage.Texture = client.picture;
        client.buttonImage.Color = new Color(1f, 1f, 1f, 0f);
        // The button starts transparent and deaf to taps, matching alpha 0 and the not-visible
        // state, since Update writes these values only when they change.
        client.buttonImage.RaycastTarget = false;
        client.button = rect.GameObject.AddComponent<Button>();
        client.button.Interactable = false;
        client.button.HighlightedColor = Color.White;
        client.button.SelectedColor = Color.White;
        client.button.Clicked += client.OnButtonClicked;
        client.adShowCount = Prefs.GetInt(SaveKeys.CrossPromoShowCount, 0);
        scene.Game.Promotion = client;
        return client;
    }

    protected override void OnDestroy()
    {
        // A newer client may already have taken the slot, so only the registered one clears it.
        if (this.Game.Promotion == this) this.Game.Promotion = null;
    }

    double Now => Scene.Clock.RealTimeExact;

    // ---- instance operations ----

    public void KVCPStart()
    {
        if (isStarted || isStarting) return;
        // A Show during the cooldown is forgotten, not queued: the caller must ask again after it
        // ends.
        if (cooldownEndTime > Now) { showWhenLoaded = false; return; }
        if (OnlineSettings.PromotionBase == null) { cooldownEndTime = Now + 300; showWhenLoaded = false; return; }
        totalVisibleTime = 0;
        isStarting = true;
        startRoutine = StartCoroutine(StartRoutine());
    }

    IEnumerator StartRoutine()
    {
        string url = OnlineSettings.PromotionBase + "/registerApp.php?bundleId=" + WebAddress.Q(OnlineSettings.PackageId)
            + "&adShowCount=" + adShowCount.ToString(CultureInfo.InvariantCulture) + "&test=0&platform=0";
        var register = OnlineSettings.WebClient.Get(url, Replies.MaxReplyBytes, requestTimeout);
        yield return register;
        if (register.Error != null)
        {
            // Failures to download wait 60 before another try, a refusal or unreadable offer 300.
            // Nothing retries by itself; the next Start or Show after that does. isStarting must
            // be cleared on each way out, or KVCPStart would keep returning early.
            cooldownEndTime = Now + 60;
            Log.Info("Data download error: " + register.Error);
            isStarting = false;
            yield break;
        }
        var data = PromotionOffer.From(register.Bytes, out bool result);
        if (data == null)
        {
            cooldownEndTime = Now + 300;
            Log.Info(result ? "Result from server is unreadable" : "Result from server is false");
            isStarting = false;
            yield break;
        }
        // A disallowed address yields a request already completed with an error, so it takes the
        // same failure path as a broken download.
        adData = data;
        // The picture only over http(s) (http only to this machine), with a size cap.
        var download = Uri.TryCreate(data.buttonVisualLink, UriKind.Absolute, out var link) && WebAddress.IsAllowed(link)
            ? OnlineSettings.WebClient.Get(data.buttonVisualLink, PromotionPicture.MaxBytes, requestTimeout)
            : Refused(data.buttonVisualLink);
        yield return download;
        isStarting = false;
        var decoded = download.Error == null ? PromotionPicture.Decode(download.Bytes) : null;
        if (decoded == null)
        {
            cooldownEndTime = Now + 60;
            Log.Info("Texture download error: " + (download.Error ?? "not a picture we can show"));
            yield break;
        }
        var (rgba, w, h) = decoded.Value;
        picture.SetPixels(rgba, w, h);
        LayOut(data);
        // The new count is stored for later runs and goes out with the next registration.
        adShowCount = Saturating.Add(adShowCount, 1);
        Prefs.SetInt(SaveKeys.CrossPromoShowCount, adShowCount);
        // This must be set before KVCPShow, which otherwise would see nothing loaded and begin
        // another start.
        isStarted = true;
        if (showWhenLoaded) KVCPShow();
    }

    static WebRequest Refused(string link)
    {
        var r = new WebRequest(link);
        r.Complete(null, "picture address refused (http(s) only, plain http only to 127.0.0.1)");
        return r;
    }

    void LayOut(PromotionOffer data)
    {
        if (canvas != null && data.relativeScreenSizeX > 0 && data.relativeScreenSizeY > 0)
            canvas.ReferenceResolution = new Vector2(data.relativeScreenSizeX, data.relativeScreenSizeY);
        if (buttonImage == null) return;
        var rect = buttonImage.RectTransform;
        // Maps -1, 0 and 1 to 0, 0.5 and 1. Horizontal 0 with vertical 1 gives (0.5, 1). Using the
        // same point as pivot keeps the button inside the canvas edge until the offset moves it.
        var a = new Vector2(0.5f, 0.5f) + new Vector2(data.horizontalOrientation, data.verticalOrientation) / 2f;
        rect.AnchorMin = a;
        rect.AnchorMax = a;
        rect.Pivot = a;
        rect.AnchoredPosition = new Vector2(data.offsetX, data.offsetY);
        rect.SizeDelta = new Vector2(data.adSizeX, data.adSizeY);
    }

    public void KVCPShow()
    {
        if (isShown) return;
        if (isStarted) { isShown = true; return; }
        showWhenLoaded = true;
        if (!isStarting) KVCPStart();
    }

    public void KVCPHide()
    {
        isShown = false;
        showWhenLoaded = false;
    }

    public void KVCPStop(int actionType)
    {
        SendAction(actionType);
        // The cooldown counts from the stop, not from the start, and is zero when no offer has
        // arrived.
        cooldownEndTime = Now + (adData?.cooldown ?? 0);
        // Without this, a load still in progress would later set isStarted and undo the stop.
        if (startRoutine != null) StopCoroutine(startRoutine);
        startRoutine = null;
        isStarted = isStarting = isShown = showWhenLoaded = false;
    }

    public void OnButtonClicked()
    {
        var data = adData;
        // A tap ends the promotion with action 1 even if the store id is then refused; Stop and a
        // spent lifetime send 0.
        KVCPStop(1);
        if (data == null) return;
        if (!IsPackageId(data.bundeId)) { Log.Warning($"promotion: store id '{data.bundeId}' refused"); return; }
        string link = StorePrefix + data.bundeId;
        if (OnlineSettings.LinkOpener != null) OnlineSettings.LinkOpener.Open(link);
        else Log.Info("promotion: store page " + link + " (no link opener on this host)");
    }

    public void SendAction(int actionType)
    {
        if (adData == null || OnlineSettings.PromotionBase == null) return;
        string url = OnlineSettings.PromotionBase + "/sendAction.php?appId=" + adData.appId.ToString(CultureInfo.InvariantCulture)
            + "&adAppId=" + adData.adAppId.ToString(CultureInfo.InvariantCulture) + "&actionType=" + actionType.ToString(CultureInfo.InvariantCulture)
            + "&lifetime=" + adData.lifeTime.ToString(CultureInfo.InvariantCulture) + "&platform=0";
        // The report is sent and not waited for, so its outcome changes nothing here.
        OnlineSettings.WebClient.Get(url, Replies.MaxReplyBytes, requestTimeout);
    }

    /// <summary>A store package id: dot-separated identifiers of letters, digits and '_', each starting with a letter.</summary>
    public static bool IsPackageId(string? id)
    {
        // The id goes straight into the store link, so only plain characters pass.
        // "org.railfist.game" is accepted; "game" has a single part, "org..game" an empty one, and
        // "org.2d" a part starting with a digit.
        if (string.IsNullOrEmpty(id) || id.Length > 128) return false;
        var parts = id.Split('.');
        if (parts.Length < 2) return false;
        foreach (var p in parts)
        {
            if (p.Length == 0 || !char.IsAsciiLetter(p[0])) return false;
            foreach (char c in p) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Scene.Clock.RealDeltaTime;
        bool visible = isStarted && isShown;
        // Taps stop as soon as the button is no longer wanted, while the picture is still fading
        // out.
        if (button != null && button.Interactable != visible)
        {
            button.Interactable = visible;
            if (buttonImage != null) buttonImage.RaycastTarget = visible;
        }
        float before = alpha;
        if (visible && adData != null)
        {
            if (adData.scaleAnimationSpeed != 0f && buttonImage != null)
            {
                float min = adData.scaleAnimationMinScale, range = adData.scaleAnimationMaxScale - min;
                // The scale swings between minimum and maximum: with 0.9, 1.1 and speed 0.2 each
                // way takes 1 on the clock.
                float s = min + Mathf.PingPong((float)Now * adData.scaleAnimationSpeed, range);
                buttonImage.Transform.LocalScale = new Vector3(s, s, s);
            }
            // Visible time is charged at three times the clock, so a lifeTime of 30 is used up
            // after about 10. A lifeTime of 0 ends on the first visible frame with time in it.
            totalVisibleTime += 3.0 * dt;
            if (totalVisibleTime > adData.lifeTime) KVCPStop(0);
            // Fading in takes 1 on the clock, fading out a third of that. In the frame that spends
            // the lifetime alpha still rises, because visible was read earlier; the fade out
            // begins with the next frame.
            alpha = alpha < 1f ? Math.Min(1f, alpha + dt) : 1f;
        }
        else alpha = alpha > 0f ? Math.Max(0f, alpha - 3f * dt) : 0f;
        if (buttonImage != null && alpha != before) buttonImage.Color = new Color(1f, 1f, 1f, alpha);
    }
}
