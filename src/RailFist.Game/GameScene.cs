using RailFist.Engine.Art;
using RailFist.Engine.Audio;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Ads;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Online;
using RailFist.Game.Save;
using RailFist.Game.Sound;
using RailFist.Game.Story;

namespace RailFist.Game;

/// <summary>
/// Builds the one scene of the game: every manager and every scene object, with the values the rules
/// leave to the scene. Hosts call <see cref="Build"/> once on a fresh scene.
/// </summary>
public static class GameScene
{
    /// <summary>The camera's starting depth; the match eases it between −10 and −5.</summary>
    public const float CameraZ = SceneManager.DefaultCameraZ;

    /// <summary>The depth of the fight plane: the fighter, the enemies and the train roof.</summary>
    public const float FightZ = CharacterManager.restDepth;

    /// <summary>The managers the rules reach through their <c>instance</c>; the scene is not built without every one.</summary>
    internal static readonly Type[] NeededManagers =
    [
        typeof(StoryManager), typeof(ItemManager), typeof(StatManager), typeof(MissionManager), typeof(AchievementManager),
        typeof(TutorialManager), typeof(TipManager), typeof(DialogManager), typeof(GameOverTipManager), typeof(MonetizationManager),
        typeof(AdManager), typeof(AnalyticsManager), typeof(ScreenshotManager), typeof(MenuManager), typeof(MenuUIController),
        typeof(EndlessManager), typeof(InputManager), typeof(AudioManager), typeof(NpcManager), typeof(SceneManager),
        typeof(CharacterManager), typeof(TrainManager), typeof(RailFist.Game.World.WeatherManager),
    ];

    public static void Build(Scene scene) => Build(scene, leaveOut: null);

    /// <summary>Builds the scene; <paramref name="leaveOut"/> names a manager left unbuilt, which fails the build's check.</summary>
    internal static void Build(Scene scene, Type? leaveOut)
    {
        // The object the managers register on as they wake; every rule reaches them through it.
        GameServices.Attach(scene);
        // Before anything reads the stored values: a replay of this session starts from them as they are now.
        RailFist.Game.Replay.ReplayRecorder.Install(scene);
        // Sizes and pivots of the pictures come from their descriptions, so layout works headless too.
        PictureCatalog.Current = PictureLibrary.Shared;

        // Nothing holds a thrown body on the roof: it is knocked off the moving train and drops out of
        // view, where the enemy manager takes it back (an enemy is recycled once 7 below the camera).
        var physics = RailFist.Engine.Physics.PhysicsWorld.Of(scene);
        physics.SetGround(-1000f);
        // With nothing to land on, the limbs need no fine steps against tunnelling: one world step a
        // fixed step and a lighter solver keep the joints together for the short flail before flight.
        physics.MaxSubStep = 1f / 50f;
        physics.SetIterations(6, 2);

        var follower = CameraBuilder.Camera(scene, CameraZ);
        SaveFormat.Open(RailFist.Engine.Storage.Prefs.Current, Core.GameVersion.Current);
        var settings = new GameSettings(TypedPrefs.Current);
        GameSettings.Current = settings;
        // The chosen text size holds from the first frame and follows the settings row at once.
        scene.Ui.TextScale = settings.TextScale / 100f;
        settings.LevelChanged += (key, value) =>
        {
            if (key == SaveKeys.TextScale) scene.Ui.TextScale = value / 100f;
        };
        var world = RailFist.Game.World.WorldBuilder.Build(scene, scene.MainCamera!, settings);

        // Every manager registers itself as it is made; none looks at another before the first frame.
        var managers = new GameObject(scene, "Managers");
        T Manager<T>(T component) where T : Component =>
            typeof(T) == leaveOut ? component : new GameObject(scene, typeof(T).Name, managers.Transform).AddComponent(component);

        Manager(new StoryManager());
        var items = Manager(new ItemManager());
        Manager(new StatManager());
        var missions = Manager(new MissionManager());
        Manager(new AchievementManager());
        var tutorial = Manager(new TutorialManager());
        var tip = Manager(new TipManager());
        var dialog = Manager(new DialogManager());
        Manager(new GameOverTipManager());
        var souls = Manager(new MonetizationManager());
        AdsBuilder.RegisterTemplates(scene);
        Manager(new AdManager());
        Manager(new AnalyticsManager());
        Manager(new PromotionCue());
        var photo = Manager(new ScreenshotManager());
        var menu = Manager(new MenuManager());
        var layer = Manager(new MenuUIController());
        var soundToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleSound, settings = settings });
        var musicToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleMusic, settings = settings });
        var bloodToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleBlood, settings = settings });
        var weatherToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleWeather, settings = settings });
        Manager(new EndlessManager());
        Manager(new InputManager());

        var audio = Manager(new AudioManager { settings = settings });
        Sounds(scene, audio);

        var fighter = FighterBuilder.Build(scene, FightZ, items, out var chaser);
        follower.FollowPoint = chaser.Transform;
        var (train, mover) = TrainBuilder.Build(scene, fighter.GameObject, FightZ);

        var hud = HudBuilder.Build(scene, layer);
        SoulBuilder.Build(scene, souls, layer, hud.markers.Parent!, FightZ);
        PhotoCaptionBuilder.Build(hud.markers.Parent!, photo, layer);
        ItemMenuBuilder.Build(scene, items);
        MenuBuilder.Build(scene, menu, new MenuBuilder.Switches(soundToggle, musicToggle, weatherToggle, bloodToggle), settings);
        souls.settings = settings;
        menu.pauseButtonCanvasGroup = hud.pauseButtonGroup;
        MissionPanel.Build(missions, menu);
        TutorialBuilder.Build(scene, tutorial, tip);
        KeyHint.AttachTitle(hud.ui2, settings);
        KeyHint.AttachTap(tutorial.tapLeft, InputBindings.LeftStrike, settings);
        KeyHint.AttachTap(tutorial.tapRight, InputBindings.RightStrike, settings);
        if (fighter.head != null) DialogBuilder.Build(scene, dialog, fighter.head);
        if (fighter.skeletonAnimation != null) FighterBelt.Attach(items, fighter.skeletonAnimation);
        layer._gotItemPanel = GotItemPanelBuilder.Build(scene, items);
        AdsBuilder.TitleButtons(hud.title, hud.gameOver);
        RailFist.Game.Replay.ReplayOffer.GameOverButton(scene, layer);

        var pool = new GameObject(scene, "Enemy pool");
        var active = new GameObject(scene, "Enemies");
        var npcs = Manager(new NpcManager
        {
            npcTemplate = parent => EnemyBuilder.Make(scene, parent),
            poolTransform = pool.Transform,
            activeTransform = active.Transform,
            uiTransform = hud.markers,
            settings = settings,
        });
        fighter.npcManager = npcs;
        fighter.Struck += StrikeBook.Book;

        var match = Manager(new SceneManager
        {
            playerObject = fighter.GameObject,
            chaserObject = chaser,
            trainManager = train,
            trainMover = mover,
            pointsText = hud.pointsText,
            coinsText = hud.coinsText,
            ui2 = hud.ui2,
            cam = follower,
            shaker = follower,
        });
        hud.startButton.Clicked += match.StartGame;
        HudBeltBuilder.Build(hud.scoreGroup, match);
        RequireManagers(scene);
    }

    /// <summary>Throws, naming them, when managers the rules need are missing from the scene.</summary>
    static void RequireManagers(Scene scene)
    {
        var found = new List<Component>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        var present = found.Select(c => c.GetType()).ToHashSet();
        var missing = NeededManagers.Where(type => !present.Contains(type)).Select(type => type.Name).ToList();
        if (missing.Count > 0)
            throw new InvalidOperationException($"the game scene is missing managers: {string.Join(", ", missing)}");
    }

    /// <summary>The three sound sources: music, the fighter's and the interface's sounds, the enemies' sounds.</summary>
    static void Sounds(Scene scene, AudioManager audio)
    {
        var bank = SoundBank.Shared;
        SoundHub.Prepare(bank.Clips);
        audio.UseBank(bank);
        var sounds = new GameObject(scene, "Sound sources");
        // Headroom: a strike, a body hit and the music can sound at once without clipping.
        audio._soundSource = new GameObject(scene, "Sound", sounds.Transform).AddComponent(new AudioSource { Volume = 0.6f });
        audio._enemySource = new GameObject(scene, "Enemy sound", sounds.Transform).AddComponent(new AudioSource { Volume = 0.5f });
        var music = new GameObject(scene, "Music");
        music.Transform.SetParent(sounds.Transform);
        audio._mainBackgroundMusic = music.AddComponent(new AudioSource { Clip = bank.Get(SoundBank.Music), Loop = true, Volume = 0.5f, PlayOnEnable = true });
    }
}
