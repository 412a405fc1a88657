namespace RailFist.Game.Ads;

/// <summary>One ad unit to register with the SDK at start.</summary>
public sealed class AdData
{
    public Channel channel;
    public InitAdType adType = InitAdType.initNativeBanner;
    /// <summary>The publisher's app id for this unit, passed through.</summary>
    public string openId = "";
    /// <summary>The slot number that show requests and the SDK's callbacks use.</summary>
    public int param;
    public int limit = -1;
    /// <summary>Style part of a native unit's name.</summary>
    public string style = "";
    public string adId = "";
    /// <summary>The test unit id, registered instead of <see cref="adId"/> on HUAWEI with the test flag.</summary>
    public string testAdId = "";
}
