namespace RailFist.Game.Ads;

/// <summary>One channel's look of a compliance panel: its text, pictures, text colour and margins in panel units.</summary>
public class NoticePanelLook
{
    public string content = "";
    /// <summary>Picture of the close button.</summary>
    public string close = "";
    /// <summary>Picture of the panel's background.</summary>
    public string panel = "";
    public int top, bottom, right, left;
    public NoticeTextColor color;
}

public sealed class PrivacyPolicyLook : NoticePanelLook { }

public sealed class AgeNoticeLook : NoticePanelLook { }
