namespace RailFist.Game.Ads;

/// <summary>How one ad key is shown: its format, spacing, cooldown, delay and whether game time stops.</summary>
public sealed class AdKeyRule
{
    /// <summary>The first request is shown; false skips it.</summary>
    public bool isFirst = true;
    public bool isInterval;
    /// <summary>Requests skipped between two shows.</summary>
    public int interval;
    public ShowAdType showAdType = ShowAdType.showBanner;
    /// <summary>Spacing switches itself off once a spaced show happens.</summary>
    public bool stopInterval;
    public int param;
    public bool isPause;
    public bool isCD;
    /// <summary>Cooldown length in seconds of game time.</summary>
    public int CDTime;
    /// <summary>The cooldown switches itself off once it has let a request through.</summary>
    public bool stopCDTime;
    /// <summary>Seconds of game time between the decision and the request.</summary>
    public int delayTime;
    /// <summary>For banners: the refresh period in seconds (0 leaves it unchanged).</summary>
    public int bannerIntervalTime;
    /// <summary>The request key, filled when the description is taken into the pool.</summary>
    public string? key;

    /// <summary>A working copy: pool changes never reach the channel's data.</summary>
    public AdKeyRule Copy() => (AdKeyRule)MemberwiseClone();
}
