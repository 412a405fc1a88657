using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Resources;
using RailFist.Engine.UI;
using RailFist.Game.Ui;

namespace RailFist.Game.Ads;

/// <summary>
/// Builds what the ad scheduler makes at start (the SDK bridge with our stand-in SDK behind it, and the
/// compliance tools with their two panels, whose looks are the resource "Ads/Panels"), and the
/// channel-bound buttons on the title and game-over screens.
/// </summary>
public static class AdsBuilder
{
    /// <summary>Above the small ads, so a panel is never covered; a full-screen ad takes every touch before a panel could open.</summary>
    public const int ToolsSortOrder = TestAdHost.SortOrder + 100;
    public const string PanelsResource = "Ads/Panels";

    /// <summary>Registers the "NUXAdBridge" and "NUXTools" templates; call before the scheduler is made.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        ContentStore.RegisterTemplate(AdManager.BridgeTemplate, parent =>
        {
            var go = new GameObject(scene, "NUXAdBridge", parent);
            var bridge = go.AddComponent<AdSdkBridge>();
            // No phone SDK exists off the phone: our own stand-in answers in its place.
            bridge.sdk = go.AddComponent<TestAdHost>();
            return go;
        });
        var looks = PanelLooks.Load();
        ContentStore.RegisterTemplate(AdManager.ToolsTemplate, parent =>
        {
            var go = new GameObject(scene, "NUXTools", parent);
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>().SortOrder = ToolsSortOrder;
            var tools = new ComplianceNotices
            {
                privacyPolicy = t => Panel(new PrivacyPolicyPanel(), t, "Privacy policy", looks.privacyPolicy),
                AgeAppropriateTips = t => Panel(new AgeNoticePanel(), t, "Age notice", looks.ageAppropriate),
            };
            go.AddComponent(tools);
            return go;
        });
    }

    /// <summary>The title's privacy policy and age notice buttons (every channel), and a store-bound extra.</summary>
    public static void TitleButtons(GameObject title, GameObject gameOver)
    {
        const float width = 210f, height = 72f, bottom = UiStyle.Margin + 120f + UiStyle.Gap + height / 2f;
        var anchor = new Vector2(1f, 0f);
        float x = -UiStyle.Margin - width / 2f;
        // Ahead of the start button in the title's focus order, so Tab still goes start, video, then round to the menu.
        var group = RectTransform.Create("Compliance", title.Transform);
        group.Stretch();
        group.Transform.SetAsFirstSibling();
        var row = group.Transform;
        var age = Bound(row, "AgeButton", anchor, new Vector2(x, bottom), new Vector2(width, height), "适龄提示", Channel.NONE, BtnType.AGE);
        x -= width + UiStyle.Gap;
        var privacy = Bound(row, "PrivacyButton", anchor, new Vector2(x, bottom), new Vector2(width, height), "隐私政策", Channel.NONE, BtnType.PRIVACY);
        x -= width + UiStyle.Gap;
        // The store's own showcase button; in other builds it is not there at all.
        var more = Bound(row, "MoreButton", anchor, new Vector2(x, bottom), new Vector2(width, height), "更多精彩", Channel.OPPO, BtnType.AD_CLICK_EVENT);
        more.key = "more";
        more.isActive = false;

        // The patch rides along with the game-over screen: it is asked for each time the screen shows.
        var rider = RectTransform.Create("PatchRider", gameOver.Transform);
        var patch = rider.GameObject.AddComponent(new NoticeButton { btnType = BtnType.ACCOMPANYING, key = "patch" });

        // Bound now rather than at their first showing, which would allocate in play.
        age.Bind();
        privacy.Bind();
        more.Bind();
        patch.Bind();
    }

    static NoticeButton Bound(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Channel channel, BtnType type)
    {
        var button = UiStyle.ButtonAt(parent, name, anchor, position, size, caption, UiStyle.SmallSize);
        return button.GameObject.AddComponent(new NoticeButton { channel = channel, btnType = type });
    }

    static NoticePanel Panel(NoticePanel panel, Transform tools, string name, PanelLooks.Set? looks)
    {
        var root = RectTransform.Create(name, tools);
        root.Stretch();
        var shade = root.GameObject.AddComponent<Image>();
        shade.Color = UiStyle.Shade;

        var window = RectTransform.Create("Panel", root.Transform);
        window.SetAnchor(new Vector2(0.5f, 0.5f));
        window.Pivot = new Vector2(0.5f, 0.5f);
        var background = window.GameObject.AddComponent<Image>();
        background.RaycastTarget = true;

        var textParent = window.Transform;
        RectTransform? mask = null;
        if (panel is PrivacyPolicyPanel)
        {
            mask = RectTransform.Create("Mask", window.Transform);
            // The policy's frame clips its text; today's wording fits the frame on every channel's look.
            mask.ClipChildren = true;
            textParent = mask.Transform;
        }
        var textRect = RectTransform.Create("Text", textParent);
        textRect.Stretch();
        var text = textRect.GameObject.AddComponent<Label>();
        text.FontSize = 36f;
        text.Font = TextFont.Body;
        text.Alignment = TextAnchor.UpperLeft;
        text.Wrap = true;
        text.RaycastTarget = false;

        var closeRect = RectTransform.Create("Close", window.Transform);
        closeRect.SetAnchor(new Vector2(1f, 1f));
        closeRect.Pivot = new Vector2(0.5f, 0.5f);
        closeRect.AnchoredPosition = new Vector2(-56f, -56f);
        var close = closeRect.GameObject.AddComponent<Image>();
        var button = closeRect.GameObject.AddComponent<Button>();
        button.SelectedColor = UiStyle.FocusTint;
        button.HighlightedColor = UiStyle.HoverTint;
        UiStyle.Clicks(button);

        panel.panel = background;
        panel.content = text;
        panel.close = close;
        panel.config = looks?.template;
        if (looks != null) panel.configs = new List<NoticePanelLook?>(looks.configs);
        if (panel is PrivacyPolicyPanel policy) policy.maskView = mask;
        root.GameObject.AddComponent(panel);
        button.Clicked += () => tools.GameObject.GetComponent<ComplianceNotices>()?.Close(panel);
        return panel;
    }

    /// <summary>The two panels' looks as read from their resource; a broken entry is logged and left empty.</summary>
    sealed class PanelLooks
    {
        public sealed class Set
        {
            public NoticePanelLook? template;
            public List<NoticePanelLook?> configs = new();
        }

        public Set? privacyPolicy, ageAppropriate;

        static readonly JsonSerializerOptions options = new()
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
        };

        public static PanelLooks Load()
        {
            var looks = new PanelLooks();
            var text = ContentStore.LoadText(PanelsResource);
            if (text == null) return looks;
            try
            {
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
                looks.privacyPolicy = ReadSet(doc.RootElement, "privacyPolicy");
                looks.ageAppropriate = ReadSet(doc.RootElement, "ageAppropriate");
            }
            catch (JsonException e)
            {
                Log.Warning($"{PanelsResource}: unreadable ({e.Message}); the panels stay blank");
            }
            return looks;
        }

        static Set? ReadSet(JsonElement root, string name)
        {
            if (!root.TryGetProperty(name, out var set) || set.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{PanelsResource}: no '{name}'");
                return null;
            }
            var result = new Set();
            if (set.TryGetProperty("template", out var template)) result.template = Look(template, name + ".template");
            if (set.TryGetProperty("configs", out var configs) && configs.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var c in configs.EnumerateArray()) result.configs.Add(Look(c, $"{name}.configs[{i++}]"));
            }
            return result;
        }

        static NoticePanelLook? Look(JsonElement element, string where)
        {
            try { return element.Deserialize<NoticePanelLook>(options); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning($"{PanelsResource}: {where} unreadable ({e.Message})");
                return null;
            }
        }
    }
}
