namespace RailFist.Game.Ads;

/// <summary>What one ad request does: show or close a format.</summary>
public enum ShowAdType
{
    showBanner = 0,
    closeBanner = 1,
    showNativeBanner = 2,
    closeNativeBanner = 3,
    showInterstitialAd = 4,
    showRewardVideo = 5,
    showNativeInterstitialAd = 6,
    showSplashAd = 7,
    showNativePatch = 8,
    closeNativePatch = 9,
}
