using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

namespace RailFist.Game.Ads;

/// <summary>
/// A compliance panel: a background picture at its own size (grown to fill most of the screen's short
/// side), a text in the channel's colour inside the channel's margins, and a close button.
/// </summary>
public abstract class NoticePanel : Component
{
    /// <summary>Per channel: [0] HUAWEI, [1] XIAOMI, [2] VIVO, [3] OPPO.</summary>
    public List<NoticePanelLook?> configs = new();
    /// <summary>The chosen look; the template's own stays for channel NONE.</summary>
    public NoticePanelLook? config;
    public Label? content;
    public Image? panel;
    public Image? close;

    /// <summary>The rectangle that takes the margins.</summary>
    protected abstract RectTransform? MarginRect { get; }

    /// <summary>Applies the channel's look; <paramref name="area"/> is the tools object's rectangle.</summary>
    public void Adapt(RectTransform area)
    {
        int index = this.Game.Ads!.channel switch
        {
            Channel.OPPO => 3,
            Channel.VIVO => 2,
            Channel.XIAOMI => 1,
            Channel.HUAWEI => 0,
            _ => -1,
        };
        if (index >= 0)
        {
            if (index < configs.Count && configs[index] != null) config = configs[index];
            else Log.Warning($"{Name}: no look for channel slot {index}; keeping the template's");
        }
        if (config == null || panel == null)
        {
            Log.Warning($"{Name}: no look to apply");
            return;
        }

        panel.Picture = config.panel;
        var size = NativeSize(panel);
        var window = panel.RectTransform;
        window.SizeDelta = size;
        var s = area.Rect;
        float scale = 1f;
        bool landscape = Scene.Input.ScreenHeight < Scene.Input.ScreenWidth;
        if (landscape && size.Y < 0.85f * s.Height) scale = 0.85f * s.Height / size.Y;
        else if (!landscape && size.X < 0.8f * s.Width) scale = 0.8f * s.Width / size.X;
        window.Transform.LocalScale = new Vector3(scale, scale, 0f);

        if (content != null)
        {
            content.Color = config.color == NoticeTextColor.WHITE ? Color.White : Color.Black;
            content.Value = config.content;
        }
        if (close != null)
        {
            close.Picture = config.close;
            close.RectTransform.SizeDelta = NativeSize(close);
        }
        MarginRect?.Stretch(config.left, config.bottom, config.right, config.top);
    }

    static Vector2 NativeSize(Image image) => new(image.Metrics.Width, image.Metrics.Height);
}

/// <summary>The privacy policy: its text scrolls inside <see cref="maskView"/>, which takes the margins.</summary>
public sealed class PrivacyPolicyPanel : NoticePanel
{
    public RectTransform? maskView;
    protected override RectTransform? MarginRect => maskView;
}

/// <summary>The age-appropriateness notice: its text rectangle takes the margins.</summary>
public sealed class AgeNoticePanel : NoticePanel
{
    protected override RectTransform? MarginRect => content?.RectTransform;
}
