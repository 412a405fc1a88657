namespace RailFist.Game.Ads;

/// <summary>Which format an ad unit is registered as with the SDK.</summary>
public enum InitAdType
{
    initBanner = 0,
    initNativeBanner = 1,
    initNativeInterstitialAd = 2,
    initRewardVideo = 3,
    initNativePatch = 4,
}
