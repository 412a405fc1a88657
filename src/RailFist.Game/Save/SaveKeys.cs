using System.Globalization;
using RailFist.Engine.Logging;

namespace RailFist.Game.Save;

/// <summary>
/// Every key the game keeps between launches, in one place. The names are the identity of the saved data:
/// renaming one loses that value on every existing install, so they never change; every read brings its default.
/// A key whose kind or meaning must change gets a new name and a migration step (<see cref="SaveFormat"/>).
/// </summary>
public static class SaveKeys
{
    public const string Coins = "coins";
    public const string GameOverCount = "gameOverCount";
    public const string FreeGiftCount = "freeGiftCount";
    public const string GotItemCount = "gotItemCount";
    public const string LastGiftTime = "lastGiftTime";
    public const string InterstitialShowCount = "interstitialShowCount";
    public const string CurrentWeapon = "currentWeapon";
    public const string CurrentHat = "currentHat";
    public const string StoryLevel = "storyLevel";
    public const string BeltExam = "BeltExam";
    public const string FirstStart = "FirstStart";
    public const string TutorialIndex = "tutorialIndex";
    public const string MissionTypes = "missionTypes";
    public const string MissionValues = "missionValues";
    public const string StatValues = "statValues";
    public const string LastTipIndex = "lastTipIndex";
    public const string AmbientTime = "AmbientTime";
    public const string LeaderboardsBestScore = "leaderboardsBestScore";
    public const string LeaderboardsBestCoinCombo = "leaderboardsBestCoinCombo";
    public const string LeaderboardsBestBelt = "leaderboardsBestBelt";
    public const string VantorData = "vantorData";
    public const string CrossPromoShowCount = "KVCPprefsAdShowCount";
    /// <summary>The store channel whose ad data this install uses ("NONE" shows no ads).</summary>
    public const string AdChannel = "adChannel";

    // The menu switches, one fixed key each.
    public const string ToggleSound = "toggleSound";
    public const string ToggleMusic = "toggleMusic";
    public const string ToggleWeather = "toggleWeather";
    public const string ToggleBlood = "toggleBlood";
    public const string ToggleNotifications = "toggleNotifications";

    // The settings added for the desktop: accessibility, volume, text size, bindings.
    public const string ReduceFlashes = "reduceFlashes";
    public const string ScreenShake = "screenShake";
    public const string PadRumble = "padRumble";
    public const string MusicVolume = "musicVolume";
    public const string SoundVolume = "soundVolume";
    public const string TextScale = "textScale";
    public const string KeyBindings = "keyBindings";
    public const string PadBindings = "padBindings";

    /// <summary>The items every player has from the start; their owned keys are never read.</summary>
    public const string DefaultWeapon = "fist0";
    public const string DefaultHat = "hat0";

    /// <summary>Entries in "statValues", one per statistic id.</summary>
    public const int StatCount = 13;

    /// <summary>The text form of "lastGiftTime": local time, no zone, to the second.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH':'mm':'ss";

    /// <summary>The owned key of an item: "is" + id + "Owned" (isdagger2Owned for "dagger2").</summary>
    public static string OwnedKey(string itemId) => "is" + itemId + "Owned";

    /// <summary>The catalogue entry for one item's owned flag.</summary>
    public static SaveEntry OwnedEntry(string itemId) =>
        new(OwnedKey(itemId), SaveKind.Bool, false, "the item has been won as a reward");

    /// <summary>Every fixed key (the per-item owned keys come from <see cref="OwnedEntry"/>).</summary>
    public static IReadOnlyList<SaveEntry> All { get; } = new SaveEntry[]
    {
        new(Coins, SaveKind.Int, 0, "the soul balance"),
        new(GameOverCount, SaveKind.Int, 0, "number of runs that ended"),
        new(FreeGiftCount, SaveKind.Int, 0, "free gifts claimed; picks the next gift's wait and size"),
        new(GotItemCount, SaveKind.Int, 0, "items taken for souls; picks the next offered item"),
        new(LastGiftTime, SaveKind.String, null, "local date-time of the last free-gift claim; missing means now, so a fresh install starts its first wait at first launch", DefaultIsNow: true),
        new(InterstitialShowCount, SaveKind.Int, 0, "full-screen ad counter; set once from gameOverCount + 1 while it is 0"),
        new(CurrentWeapon, SaveKind.String, DefaultWeapon, "id of the equipped weapon"),
        new(CurrentHat, SaveKind.String, DefaultHat, "id of the worn hat"),
        new(StoryLevel, SaveKind.Int, 0, "story level reached, also the belt level that unlocks items"),
        new(BeltExam, SaveKind.Bool, false, "a belt exam is ready to be taken (only a stored 1 counts)"),
        new(FirstStart, SaveKind.Int, 1, "1 until the first launch has run; written through the bool layer"),
        new(TutorialIndex, SaveKind.Int, 0, "index of the next tutorial"),
        new(MissionTypes, SaveKind.IntArray, Array.Empty<int>(), "type of each mission of the current set; empty means no set"),
        new(MissionValues, SaveKind.IntArray, Array.Empty<int>(), "progress of each mission, in the order of missionTypes"),
        new(StatValues, SaveKind.IntArray, Array.Empty<int>(), "the statistics, one per statistic id; empty reads as all zero"),
        new(LastTipIndex, SaveKind.Int, 0, "index of the next end-of-run tip"),
        new(AmbientTime, SaveKind.Float, 0.7f, "starting time of day of the ambient light; never written"),
        new(LeaderboardsBestScore, SaveKind.Int, 0, "best score the leaderboard server confirmed"),
        new(LeaderboardsBestCoinCombo, SaveKind.Int, 0, "best soul combo the leaderboard server confirmed"),
        new(LeaderboardsBestBelt, SaveKind.Int, 0, "best belt the leaderboard server confirmed"),
        new(VantorData, SaveKind.StringArray, Array.Empty<string>(), "last known title-holder record; absent means none known"),
        new(CrossPromoShowCount, SaveKind.Int, 0, "cross-promotion show counter"),
        new(AdChannel, SaveKind.String, "NONE", "the store channel whose ad data is used; set by --ad-channel"),
        new(ToggleSound, SaveKind.Bool, true, "sound switch"),
        new(ToggleMusic, SaveKind.Bool, true, "music switch"),
        new(ToggleWeather, SaveKind.Bool, true, "weather effects switch"),
        new(ToggleBlood, SaveKind.Bool, true, "blood switch"),
        new(ToggleNotifications, SaveKind.Bool, true, "notifications switch"),
        new(ReduceFlashes, SaveKind.Bool, false, "flashes dimmed and kept under three a second"),
        new(ScreenShake, SaveKind.Bool, true, "the camera shakes on heavy blows"),
        new(PadRumble, SaveKind.Bool, true, "the pad rumbles on a landed blow and when the fighter is hit"),
        new(MusicVolume, SaveKind.Int, 100, "music volume in percent"),
        new(SoundVolume, SaveKind.Int, 100, "effects volume in percent"),
        new(TextScale, SaveKind.Int, 100, "text size of the heads-up and panels in percent: 100, 125 or 150"),
        new(KeyBindings, SaveKind.StringArray, Array.Empty<string>(), "keyboard keys of left strike, right strike, pause, confirm; empty means the defaults"),
        new(PadBindings, SaveKind.StringArray, Array.Empty<string>(), "pad buttons of left strike, right strike, pause, confirm; empty means the defaults"),
        new(SaveFormat.VersionKey, SaveKind.String, "", "version of the game that last opened the save, written at launch"),
        new(SaveFormat.FormatKey, SaveKind.Int, 1, "the save's key layout; raised by the migration steps, never lowered by an older game"),
    };

    /// <summary>"lastGiftTime" text for a moment (sub-second part dropped).</summary>
    public static string FormatTime(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The time as <see cref="FormatTime"/> writes it, into <paramref name="chars"/> (32 are enough): no string is made.</summary>
    public static ReadOnlySpan<char> FormatTime(DateTime time, Span<char> chars) =>
        time.TryFormat(chars, out int written, TimeFormat, CultureInfo.InvariantCulture) ? chars[..written] : FormatTime(time);

    /// <summary>Reads text written by <see cref="FormatTime"/>; anything else is false.</summary>
    public static bool TryParseTime(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>The stored time, or the fallback (logged) when the stored text is not a time.</summary>
    public static DateTime ParseTimeOr(string? text, DateTime fallback)
    {
        if (TryParseTime(text, out var time)) return time;
        Log.Warning($"stored settings: {Log.Quote(text)} is not a stored time; using {FormatTime(fallback)}");
        return fallback;
    }
}
