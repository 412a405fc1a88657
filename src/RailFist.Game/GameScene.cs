using RailFist.Engine.Art;
using RailFist.Engine.Audio;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Engine.UI;
using RailFist.Game.Ads;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Offers;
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
    public const float CameraZ = RunFlow.DefaultCameraZ;

    /// <summary>The depth of the fight plane: the fighter, the enemies and the train roof.</summary>
    public const float FightZ = Fighter.restDepth;

    /// <summary>Builds the scene: first the game's object with every manager, hung on the scene, then the scene round them.</summary>
    public static void Build(Scene scene)
    {
        // Every manager is made first and handed to the game's object, so every rule reaches every manager (a
        // manager left out here fails to compile); each wakes later, where it is added to the scene below.
        var game = new GameServices
        {
            Story = new StoryManager(),
            Catalogue = new ItemCatalogue { storyLevel = () => scene.Game.Story?.level ?? 0 },
            Loadout = new FighterLoadout(),
            ItemMenu = new ItemMenuScreen(),
            Reveal = new RewardReveal(),
            Stats = new StatManager(),
            Missions = new MissionManager(),
            Tutorial = new TutorialManager(),
            Tips = new TipManager(),
            Dialog = new DialogManager(),
            GameOverTips = new GameOverTipManager(),
            Souls = new SoulWallet(),
            Pickups = new SoulPickups { lessonIndex = () => scene.Game.Tutorial?.tutorialIndex ?? 0 },
            Offers = new GameOverOffers(),
            Retry = new ExamRetry(),
            Ads = new AdManager(),
            Analytics = new AnalyticsManager(),
            Photo = new ScreenshotManager(),
            Menu = new MenuManager(),
            Screens = new HudLayer(),
            Score = new EndlessScore(),
            Input = new InputManager(),
            Audio = new AudioManager(),
            Enemies = new EnemyManager(),
            Fighter = new Fighter(),
            Train = new TrainManager(),
            Weather = new RailFist.Game.World.WeatherManager(),
        };
        scene.Services = game;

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
        var world = RailFist.Game.World.WorldBuilder.Build(scene, scene.MainCamera!, settings, game.Weather);

        // Each manager wakes as it is added; none looks at another before the first frame.
        var managers = new GameObject(scene, "Managers");
        T Manager<T>(T component) where T : Component =>
            new GameObject(scene, typeof(T).Name, managers.Transform).AddComponent(component);

        var story = Manager(game.Story);
        Manager(game.Catalogue);
        var items = Manager(game.Loadout);
        var itemMenu = Manager(game.ItemMenu);
        var reveal = Manager(game.Reveal);
        story.BeltWon += () => reveal.GotItem(0, "", true, false);
        story.BeltPhoto += () => game.Photo.TakeScreenShot(true);
        var stats = Manager(game.Stats);
        var missions = Manager(game.Missions);
        Manager(new AchievementManager());
        var tutorial = Manager(game.Tutorial);
        tutorial.LessonPassed += game.Analytics.TutorialPassed;
        var tip = Manager(game.Tips);
        var dialog = Manager(game.Dialog);
        Manager(game.GameOverTips);
        Manager(game.Souls);
        var pickups = Manager(game.Pickups);
        // A caught soul counts in the statistics (the best combo, the souls collected) and, in an endless run, the missions.
        pickups.SoulCollected += (combo, endless) =>
        {
            var stats = game.Stats;
            if (combo > stats.Value(StatManager.HighestSoulCombo)) stats.stats[StatManager.HighestSoulCombo].UpdateStat(combo);
            if (endless) missions.OnCoinCollected(1);
            stats.Add(StatManager.SoulsCollected, 1);
        };
        pickups.CaughtAfterBooking += game.Stats.UpdateStats;
        var offers = Manager(game.Offers);
        var retry = Manager(game.Retry);
        AdsBuilder.RegisterTemplates(scene);
        Manager(game.Ads);
        Manager(game.Analytics);
        Manager(new PromotionCue { MenuOpen = () => game.Menu!.isOpen });
        var photo = Manager(game.Photo);
        var menu = Manager(game.Menu);
        var layer = Manager(game.Screens);
        var soundToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleSound, settings = settings });
        var musicToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleMusic, settings = settings });
        var bloodToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleBlood, settings = settings });
        var weatherToggle = Manager(new MenuToggle { settingKey = SaveKeys.ToggleWeather, settings = settings });
        var score = Manager(game.Score);
        score.Started += missions.OnGameStart;
        score.EnemyKilled += missions.OnEnemyKilled;
        score.Scored += stats.OfferHighScore;
        Manager(game.Input);

        game.Audio.settings = settings;
        var audio = Manager(game.Audio);
        Sounds(scene, audio);

        var fighter = FighterBuilder.Build(scene, game.Fighter, FightZ, items, out var chaser);
        follower.FollowPoint = chaser.Transform;
        var (train, mover) = TrainBuilder.Build(scene, game.Train, fighter.GameObject, FightZ);

        var hud = HudBuilder.Build(scene, layer);
        SoulBuilder.Build(scene, pickups, offers, retry, layer, hud.markers.Parent!, FightZ);
        PhotoCaptionBuilder.Build(hud.markers.Parent!, photo, layer);
        ItemMenuBuilder.Build(scene, itemMenu);
        MenuBuilder.Build(scene, menu, new MenuBuilder.Switches(soundToggle, musicToggle, weatherToggle, bloodToggle), settings,
            new MenuBuilder.PageAdditions(
                (page, at) => RailFist.Game.Replay.ReplayOffer.StatsButton(page, at),
                (page, board, at, size) => RailFist.Game.Replay.VerifiedBoard.Build(page, board, at, size)));
        reveal.settings = settings;
        menu.pauseButtonCanvasGroup = hud.pauseButtonGroup;
        MissionPanel.Build(missions, menu);
        TutorialBuilder.Build(scene, tutorial, tip);
        KeyHint.AttachTitle(hud.titleHint, settings);
        KeyHint.AttachTap(tutorial.tapLeft, InputBindings.LeftStrike, settings);
        KeyHint.AttachTap(tutorial.tapRight, InputBindings.RightStrike, settings);
        if (fighter.head != null) DialogBuilder.Build(scene, dialog, fighter.head);
        if (fighter.skeletonAnimation != null)
        {
            reveal.droppingItem = FighterBelt.Attach(items, fighter.skeletonAnimation);
            fighter.skeletonAnimation.Event += reveal.OnSkeletonEvent;
        }
        layer.gotItemPanel = GotItemPanelBuilder.Build(scene, reveal);
        AdsBuilder.TitleButtons(hud.title, hud.gameOver);
        RailFist.Game.Replay.ReplayOffer.GameOverButton(layer);

        var pool = new GameObject(scene, "Enemy pool");
        var active = new GameObject(scene, "Enemies");
        var npcs = game.Enemies;
        npcs.npcTemplate = parent => EnemyBuilder.Make(scene, parent);
        npcs.poolTransform = pool.Transform;
        npcs.activeTransform = active.Transform;
        npcs.uiTransform = hud.markers;
        npcs.settings = settings;
        Manager(npcs);
        fighter.npcManager = npcs;
        fighter.Struck += StrikeBook.Book;
        fighter.DeathCounted += stats.CountDeath;

        // The run flow takes the scene's pieces when it is made (its wires are set once): it is the one manager made
        // here, last, and it puts itself on the game's object when it wakes.
        var match = Manager(new RunFlow
        {
            PlayerObject = fighter.GameObject,
            ChaserObject = chaser,
            TrainManager = train,
            TrainMover = mover,
            PointsText = hud.pointsText,
            SoulsText = hud.coinsText,
            TitleHint = hud.titleHint,
            Follower = follower,
            Shaker = follower,
        });
        hud.startButton.Clicked += match.StartGame;
        match.FirstLaunched += game.Analytics.FirstStart;
        HudBeltBuilder.Build(hud.scoreGroup, match);
        // What a run earns reaches the store from one place: its end, and the save points.
        Manager(new RunBooking()).Listen(match);
    }

    /// <summary>The three sound sources: music, the fighter's and the interface's sounds, the enemies' sounds.</summary>
    static void Sounds(Scene scene, AudioManager audio)
    {
        var bank = SoundBank.Shared;
        SoundHub.Prepare(bank.Clips);
        audio.UseBank(bank);
        Ui.UiPresses.Of(scene).Pressed += audio.TapSound;
        var sounds = new GameObject(scene, "Sound sources");
        // Headroom: a strike, a body hit and the music can sound at once without clipping.
        audio.soundSource = new GameObject(scene, "Sound", sounds.Transform).AddComponent(new AudioSource { Volume = 0.6f });
        audio.enemySource = new GameObject(scene, "Enemy sound", sounds.Transform).AddComponent(new AudioSource { Volume = 0.5f });
        var music = new GameObject(scene, "Music");
        music.Transform.SetParent(sounds.Transform);
        audio.mainBackgroundMusic = music.AddComponent(new AudioSource { Clip = bank.Get(SoundBank.Music), Loop = true, Volume = 0.5f, PlayOnEnable = true });
    }
}
