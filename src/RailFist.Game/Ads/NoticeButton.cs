using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Ads;

/// <summary>
/// A button bound to a channel (NONE: every channel) and a role: open the age notice, open the privacy
/// policy, request an ad on click, or request an ad whenever it is shown. Bound to another channel
/// than the build's, it is shown or hidden by <see cref="isActive"/> and does nothing.
/// </summary>
public sealed class NoticeButton : Component
{
    public Channel channel;
    public bool isActive = true;
    public BtnType btnType;
    /// <summary>The ad key of the role.</summary>
    public string key = "";
    /// <summary>A second ad key requested when the first one's ad is done; may be empty.</summary>
    public string callBack = "";

    bool inert;

    static Channel BuildChannel => GameServices.Active.Ads!.channel;
    bool OtherChannel => channel != Channel.NONE && channel != BuildChannel;

    bool bound;

    /// <summary>Bound when first active, before any input of that frame can reach the button (unless the screen's builder bound it already).</summary>
    protected override void Awake() => Bind();

    /// <summary>
    /// Binds the button to its role, or, bound to another channel, leaves it inert and shown as
    /// <see cref="isActive"/> says. The screens' builder binds while loading, so the first showing allocates nothing.
    /// </summary>
    public void Bind()
    {
        if (bound || this.Game.Ads == null) return;
        bound = true;
        if (OtherChannel)
        {
            inert = true;
            GameObject.GetComponent<Button>()?.Destroy();
            GameObject.SetActive(isActive);
            return;
        }
        var button = GameObject.GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        button.Clicked += OnClick;
    }

    // Made with the button: the request that rides along every game over allocates no callback.
    readonly Action followUp;

    public NoticeButton() => followUp = FollowUp;

    protected override void OnEnable()
    {
        if (inert || OtherChannel || btnType != BtnType.ACCOMPANYING) return;
        this.Game.Ads!.ShowAD(key, followUp);
    }

    void OnClick()
    {
        switch (btnType)
        {
            case BtnType.AGE: Tools()?.SendMessage("ShowAgeAppropriateTips"); break;
            case BtnType.PRIVACY: Tools()?.SendMessage("ShowPrivacyPolicy"); break;
            case BtnType.AD_CLICK_EVENT: this.Game.Ads!.ShowAD(key, followUp); break;
        }
    }

    ComplianceNotices? Tools() => Scene.Find(ComplianceNotices.ObjectName)?.GetComponent<ComplianceNotices>();

    void FollowUp()
    {
        if (!string.IsNullOrEmpty(callBack)) this.Game.Ads!.ShowAD(callBack);
    }
}
