using RailFist.Engine.Core;
using RailFist.Engine.Logging;

namespace RailFist.Game.Online;

/// <summary>
/// The one place game code reports player events. Every hook returns at once and records nothing, so
/// callers stay as they are when an analytics service is attached behind them; with
/// <see cref="logEvents"/> on, each event is written to the log instead.
/// </summary>
public sealed class AnalyticsManager : Component
{

    /// <summary>Writes one log line per event (off by default).</summary>
    public bool logEvents;

    /// <summary>Raised with each reported event's name, for a service attached later (and for tests).</summary>
    public event Action<string>? Reported;

    /// <summary>The match controller started on a fresh install.</summary>
    public void FirstStart() => Report("first start");

    /// <summary>A lesson was completed; <paramref name="tutorialNo"/> is the index before it advanced.</summary>
    public void TutorialPassed(int tutorialNo)
    {
        Report("tutorial passed " + tutorialNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The main menu opened on its shop tab.</summary>
    public void ShopPressed() => Report("shop pressed");

    public void OnItemsMenuOpened() => Report("items menu opened");
    public void OnWeaponHatToggle() => Report("weapon/hat toggle");

    public void RewardedVideoAvailable() => Report("rewarded video available");
    public void RewardedVideoStarted() => Report("rewarded video started");
    public void RewardedVideoWatched() => Report("rewarded video watched");
    public void RewardedVideoSkipped() => Report("rewarded video skipped");

    public void GiftClaimed() => Report("gift claimed");
    public void RandomItemBought() => Report("random item bought");
    public void RetakeBeltExam() => Report("belt exam retaken");
    public void ShareButtonPressed() => Report("share pressed");
    public void KilledByExaminer() => Report("killed by examiner");

    public void PlayedFirstGame() => Report("first game played");
    public void PlayedBeltExam() => Report("belt exam played");
    public void SettingsPressed() => Report("settings pressed");

    public void CoinDoublerShown() => Report("coin doubler shown");
    public void CoinDoublerPressed() => Report("coin doubler pressed");

    void Report(string analyticsEvent)
    {
        if (logEvents) Log.Info("analytics: " + analyticsEvent);
        Reported?.Invoke(analyticsEvent);
    }
}
