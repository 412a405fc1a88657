/*
 * Holds the references through which the managers of one scene reach each other. GameScene.Build
 * fills the required members in a single object initializer, before it adds any of those managers
 * to the scene, and init stops them being reassigned later. The settable members start out null,
 * so readers must allow for that. An object made with Only.Some can leave required members null as
 * well, despite their non-nullable types.
 */
using RailFist.Game.Ads;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Offers;
using RailFist.Game.Online;
using RailFist.Game.Replay;
using RailFist.Game.Story;
using RailFist.Game.World;

namespace RailFist.Game;

// Made by tools/RailFist.Codemods (typed-services): one member per manager. Run it again rather than editing by hand.
// A nullable member is set by its manager when it wakes (or by its maker) and cleared when it ends.
public sealed partial class GameServices
{
    public AdSdkBridge? AdBridge { get; set; }
    public TestAdHost? AdHost { get; set; }
    public required AdManager Ads { get; init; }
    public required AnalyticsManager Analytics { get; init; }
    public required AudioManager Audio { get; init; }
    /// <summary>
    /// GameScene gives it a storyLevel callback that looks Story up through the scene on each call,
    /// because this object is not yet on the scene while the initializer runs.
    /// </summary>
    public required ItemCatalogue Catalogue { get; init; }
    public required DialogManager Dialog { get; init; }
    public required EnemyManager Enemies { get; init; }
    public required Fighter Fighter { get; init; }
    public required GameOverTipManager GameOverTips { get; init; }
    public required InputManager Input { get; init; }
    public required ItemMenuScreen ItemMenu { get; init; }
    public LeaderboardsManager? Leaderboard { get; set; }
    public required FighterLoadout Loadout { get; init; }
    public required MenuManager Menu { get; init; }
    public required MissionManager Missions { get; init; }
    public required GameOverOffers Offers { get; init; }
    public required ScreenshotManager Photo { get; init; }
    public required SoulPickups Pickups { get; init; }
    public PromotionClient? Promotion { get; set; }
    public ReplayRecorder? Recorder { get; set; }
    public ResetFade? ResetFade { get; set; }
    public required ExamRetry Retry { get; init; }
    public required RewardReveal Reveal { get; init; }
    /// <summary>
    /// Stays null while GameScene builds the fighter, train and HUD, since RunFlow takes those
    /// pieces in its own initializer; a required member would need it too early.
    /// </summary>
    public RunFlow? Run { get; set; }
    public required EndlessScore Score { get; init; }
    public required HudLayer Screens { get; init; }
    public required SoulWallet Souls { get; init; }
    public required StatManager Stats { get; init; }
    public required StoryManager Story { get; init; }
    public required TipManager Tips { get; init; }
    public required TrainManager Train { get; init; }
    public required TutorialManager Tutorial { get; init; }
    /// <summary>
    /// GameScene passes this to WorldBuilder.Build, ahead of adding the other managers.
    /// </summary>
    public required WeatherManager Weather { get; init; }
}
