using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.UI;

namespace RailFist.Game.Ads;

/// <summary>
/// Holds the privacy policy and the age notice and opens them on request (also by the messages
/// "ShowPrivacyPolicy" and "ShowAgeAppropriateTips" to the object "NUXTools"). A panel is made the
/// first time it opens and shown again after that. While one is open, Escape closes it and nothing
/// under it hears a key.
/// </summary>
public sealed class ComplianceNotices : Component, IInputProcessor
{
    public const string ObjectName = "NUXTools";

    /// <summary>The panel templates: each builds its panel under the given parent.</summary>
    public Func<Transform, NoticePanel>? privacyPolicy, AgeAppropriateTips;
    public NoticePanel? privacyPolicyObj, AgeAppropriateTipsObj;

    /// <summary>The scaler's width-or-height match as computed; the canvas keeps it within 0..1.</summary>
    public float scalerMatch;

    Canvas? canvas;
    int seenWidth, seenHeight;

    protected override void Awake()
    {
        var other = Scene.Find(ObjectName);
        if (other != null && other != GameObject && other.GetComponent<ComplianceNotices>() != null)
        {
            GameObject.Destroy();
            return;
        }
        GameObject.Name = ObjectName;
        canvas = GameObject.GetComponent<Canvas>();
        Fit();
    }

    protected override void OnEnable()
    {
        // An open notice covers the game: it takes the keys after the interface, before the menus and the fight.
        Scene.AddInputProcessor(this, InputLayer.Overlays);
    }

    protected override void OnDisable() => Scene.RemoveInputProcessor(this);
    protected override void OnDestroy() => Scene.RemoveInputProcessor(this);

    /// <summary>Matches the width on a 1920-pixel screen and below, and leans towards the height on larger ones.</summary>
    void Fit()
    {
        seenWidth = Scene.Input.ScreenWidth;
        seenHeight = Scene.Input.ScreenHeight;
        scalerMatch = -1920f / Math.Max(1, Math.Max(seenWidth, seenHeight)) + 1f;
        if (canvas != null) canvas.MatchWidthOrHeight = scalerMatch;
    }

    protected override void Update()
    {
        // A window can be resized at any time.
        if (Scene.Input.ScreenWidth != seenWidth || Scene.Input.ScreenHeight != seenHeight) Fit();
    }

    public void SendMessage(string message)
    {
        switch (message)
        {
            case "ShowPrivacyPolicy": ShowPrivacyPolicy(); break;
            case "ShowAgeAppropriateTips": ShowAgeAppropriateTips(); break;
            default: Log.Warning($"{ObjectName}: no message '{message}'"); break;
        }
    }

    public void ShowPrivacyPolicy() => privacyPolicyObj = Open(privacyPolicyObj, privacyPolicy);

    public void ShowAgeAppropriateTips() => AgeAppropriateTipsObj = Open(AgeAppropriateTipsObj, AgeAppropriateTips);

    NoticePanel? Open(NoticePanel? made, Func<Transform, NoticePanel>? template)
    {
        if (made == null)
        {
            if (template == null) { Log.Warning($"{ObjectName}: no panel template"); return null; }
            made = template(Transform);
            var rect = made.GameObject.GetComponent<RectTransform>() ?? made.GameObject.AddComponent<RectTransform>();
            rect.Stretch();
            made.Adapt(GameObject.GetComponent<RectTransform>() ?? rect);
        }
        made.Transform.LocalScale = Vector3.One;
        made.GameObject.SetActive(true);
        var button = made.close?.GameObject.GetComponent<Button>();
        if (button != null) Scene.Ui.Input.Focused = button;
        return made;
    }

    /// <summary>Closes whichever panel is open.</summary>
    public void Close(NoticePanel? panel)
    {
        if (panel == null) return;
        var button = panel.close?.GameObject.GetComponent<Button>();
        if (button != null && Scene.Ui.Input.Focused == button) Scene.Ui.Input.Focused = null;
        panel.GameObject.SetActive(false);
    }

    public bool IsOpen(NoticePanel? panel) => panel != null && panel.GameObject.ActiveSelf;

    public void ProcessInput(InputState input)
    {
        bool policy = IsOpen(privacyPolicyObj), age = IsOpen(AgeAppropriateTipsObj);
        if (!policy && !age) return;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back)) Close(age ? AgeAppropriateTipsObj : privacyPolicyObj);
        for (var key = Key.Left; key <= Key.Back; key++) input.UseKey(key);
    }
}
