using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The story: the level reached (which is also the belt that unlocks items), and the belt exam of that
/// level: a queue of scripted steps played one after another as the intro, then the duel with the
/// level's master, the finishing move that beats him and the belt that follows. One step finishes per
/// frame at most, so even a step that is done at once lasts a frame.
/// </summary>
public sealed class StoryManager : Component
{
    public const float firstLaunchCameraZ = -10f;
    public const float duelCameraZ = -7f;
    public const float finisherCameraZ = -7.5f;

    public static StoryManager? instance { get => RailFist.Engine.Hosting.HostSlot<StoryManager>.Value; set => RailFist.Engine.Hosting.HostSlot<StoryManager>.Value = value; }

    /// <summary>Belt exams passed (and, past the last belt, the best run's record).</summary>
    public int level;

    public Queue<LevelStep> levelSteps = new();
    /// <summary>The step now running, or none.</summary>
    public LevelStep? currentStep;
    /// <summary>The exam's boss, or none.</summary>
    public Npc? miniboss;
    public bool levelCompleted;
    public bool introCompleted;
    /// <summary>Blows a lieutenant has taken in this level.</summary>
    public int hitsTaken;

    /// <summary>How often the intro has ended in this scene (one per level played).</summary>
    public int introsCompleted;

    protected override void Awake()
    {
        instance = this;
        // Read at activation rather than in Start, so every other Start already sees the level.
        level = Prefs.GetInt(SaveKeys.StoryLevel, 0);
        if (level < 0)
        {
            Log.Warning($"story: stored level {level} is negative; starting from level 0");
            level = 0;
        }
        else if (level > maxLevel)
        {
            // The mirror master gets level × 4 + 10 strike sides: a broken save must not build millions.
            Log.Warning($"story: stored level {level} is beyond any record play can reach; using {maxLevel}");
            level = maxLevel;
        }
    }

    /// <summary>The highest story level (mirror record) taken from the store.</summary>
    public const int maxLevel = 1_000_000;

    protected override void Start()
    {
        // Nothing played yet: the first launch opens a little wider.
        if (level != 0) return;
        var camera = Scene.MainCamera;
        if (camera == null) return;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, p.Y, firstLaunchCameraZ);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => UpdateCurrentStep();

    /// <summary>Begins the belt exam of <see cref="level"/>.</summary>
    public void StartLevel()
    {
        hitsTaken = 0;
        var match = SceneManager.instance!;
        if (match.isBeltExamReady)
        {
            match.isBeltExamReady = false;
            TypedPrefs.Current.SetBool(SaveKeys.BeltExam, false);
        }
        match.inputStarted = false;
        introCompleted = false;
        levelCompleted = false;
        InstantiateSteps();
        StartNextStep();
    }

    /// <summary>The level's queue: the common opening, the master's block, the common closing.</summary>
    public void InstantiateSteps()
    {
        levelSteps = new Queue<LevelStep>();
        currentStep = null;
        var fighter = CharacterManager.instance!;
        var fighterObject = fighter.GameObject;
        var fighterSkeleton = fighter.skeletonAnimation;

        levelSteps.Enqueue(new LevelStep_Wait(1f));
        levelSteps.Enqueue(new LevelStep_Animation(fighterSkeleton, "", true, 0f, false));
        levelSteps.Enqueue(new LevelStep_CameraFocus(fighterObject, null, Vector3.Zero, Vector3.Zero));

        var items = ItemManager.instance!;
        string weaponId = items.currentWeapon.id;
        string hatId = items.currentHat.id;
        var boss = StoryContent.For(level, weaponId, hatId, MatchItems.CurrentCategoryId);
        AppendBossBlock(boss, fighter);

        levelSteps.Enqueue(new LevelStep_NpcEdit(miniboss, level, -1f));
        levelSteps.Enqueue(new LevelStep_CameraFocus(fighterObject, null, Vector3.Zero, new Vector3(0f, -1.5f, 0f)));
        levelSteps.Enqueue(new LevelStep_Tip("", false, 0f, false));
    }

    void AppendBossBlock(StoryBoss boss, CharacterManager? fighter)
    {
        levelSteps.Enqueue(new LevelStep_Tip(boss.name, true, 0f, false));
        // Building the summon takes the master from the pool: every later step can name him.
        levelSteps.Enqueue(new LevelStep_SummonNpc(Npc.black, -1, 0f, 1f, true, boss.weaponId, boss.hatId));
        var master = miniboss;
        var skeleton = master?.skeletonAnimation;
        levelSteps.Enqueue(new LevelStep_NpcEdit(master, level, 0f));
        levelSteps.Enqueue(new LevelStep_Animation(skeleton, MatchItems.RunName(boss.category), true, 0f, true));
        levelSteps.Enqueue(new LevelStep_ObjectMovement(master?.GameObject, StoryContent.RunInSeconds(level), false));
        levelSteps.Enqueue(new LevelStep_CameraFocus(fighter?.GameObject, master?.GameObject, Vector3.Zero, Vector3.Zero));
        levelSteps.Enqueue(new LevelStep_Animation(skeleton, boss.category + "Idle", true, 0f, true));
        foreach (var line in boss.lines)
        {
            var speaker = line.byFighter ? fighter?.head : master?.head;
            levelSteps.Enqueue(new LevelStep_Speech(line.text, speaker, line.duration, false));
        }
        levelSteps.Enqueue(new LevelStep_Animation(skeleton, MatchItems.RunName(boss.category), true, 0f, true));
    }

    /// <summary>The next step starts, or with the queue empty the intro ends (once).</summary>
    public void StartNextStep()
    {
        if (levelSteps.Count == 0)
        {
            currentStep = null;
            if (!introCompleted) IntroCompleted();
            return;
        }
        currentStep = levelSteps.Dequeue();
        currentStep.Start();
    }

    public void UpdateCurrentStep()
    {
        if (introCompleted || currentStep == null) return;
        if (currentStep.Update()) StartNextStep();
    }

    /// <summary>The intro is over: the camera closes in, the counters start afresh and the fighter takes taps.</summary>
    public void IntroCompleted()
    {
        var match = SceneManager.instance!;
        match.targetCameraZ = duelCameraZ;
        introCompleted = true;
        introsCompleted++;
        var npcs = NpcManager.instance!;
        npcs.killCount = 0;
        npcs.lieutenantKillCount = 0;
        match.inputStarted = true;
    }

    /// <summary>The master has no strike sides left: the fighter's blow becomes the finishing move.</summary>
    public void StartFatality()
    {
        AudioManager.instance!.StartFatalitySound();
        var fighter = CharacterManager.instance!;
        var boss = miniboss;
        if (boss != null)
        {
            var b = boss.Transform.Position;
            fighter.runTargetPos = new Vector2(b.X - boss.side, b.Y);
            var f = fighter.Transform.Position;
            if (f.X * boss.side > fighter.runTargetPos.X * boss.side)
                fighter.Transform.Position = new Vector3(fighter.runTargetPos.X, fighter.runTargetPos.Y, f.Z);
        }
        if (boss != null)
        {
            ClearPicture(boss.weapon1Sprite);
            ClearPicture(boss.weapon2Sprite);
            ClearPicture(boss.weapon2hSprite);
        }
        var match = SceneManager.instance!;
        match.gameStarted = false;
        if (match.chaserObject != null) match.chaserObject.Transform.LocalPosition = new Vector3(fighter.side, -1.5f, 0f);
        match.targetCameraZ = finisherCameraZ;
        fighter.skeletonAnimation?.SetAnimation(MatchItems.FatalityName(MatchItems.CurrentCategoryId), false);
        boss?.skeletonAnimation?.SetAnimation(FatalityGotHitClip, false);
    }

    /// <summary>The clip of a figure on the receiving end of a finishing move.</summary>
    public const string FatalityGotHitClip = "FatalityGotHit";

    static void ClearPicture(RailFist.Engine.Rendering.SpriteRenderer? sprite)
    {
        if (sprite != null) sprite.Picture = "";
    }

    /// <summary>The finishing blow lands.</summary>
    public void EndFatality()
    {
        AudioManager.instance!.EndFatalitySound();
        MatchItems.ToggleTrails(false);
        miniboss?.StartJustBlood();
    }

    /// <summary>The finishing move is over: the camera eases back and the belt drops to the fighter.</summary>
    public void AfterFatality()
    {
        var match = SceneManager.instance!;
        match.targetCameraZ = SceneManager.DefaultCameraZ;
        if (match.chaserObject != null) match.chaserObject.Transform.LocalPosition = Vector3.Zero;
        if (miniboss != null) miniboss.currentState = Npc.State.Dead;
        ItemManager.instance!.GotItem(0, "", true, false);
    }

    /// <summary>The reward panel of the belt closed: the level is won and saved, and the run ends.</summary>
    public void LevelCompleted()
    {
        currentStep = null;
        introCompleted = false;
        levelCompleted = true;
        level++;
        if (level > StoryContent.lastBeltLevel) level = hitsTaken;
        SetBeltStat();
        Prefs.SetInt(SaveKeys.StoryLevel, level);
        ItemManager.instance!.UpdateBelt();
        RailFist.Game.Menus.ScreenshotManager.instance!.TakeScreenShot(true);
        SceneManager.instance!.GameOver(true);
    }

    /// <summary>The exam is lost. Past the last belt a better record is kept; below it nothing stored changes.</summary>
    public void GameOver()
    {
        if (level > StoryContent.lastBeltLevel && hitsTaken > level)
        {
            level = hitsTaken;
            SetBeltStat();
            Prefs.SetInt(SaveKeys.StoryLevel, level);
        }
        introCompleted = false;
        currentStep = null;
    }

    void SetBeltStat()
    {
        var stats = StatManager.instance!.stats;
        if (stats != null && stats.Count > StatManager.Belt) stats[StatManager.Belt].UpdateStat(level);
    }

    /// <summary>The world point under a screen position, on the plane of the fighter's depth.</summary>
    public Vector3 GetWorldPositionOnPlane(Vector3 screenPosition)
    {
        var camera = Scene.MainCamera;
        float z = CharacterManager.instance!.Transform.Position.Z;
        if (camera == null) return new Vector3(screenPosition.X, screenPosition.Y, z);
        var ray = camera.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        var plane = new WorldPlane(Vector3.UnitZ, new Vector3(0f, 0f, z));
        return plane.Raycast(ray, out float distance) ? ray.GetPoint(distance) : new Vector3(camera.Transform.Position.X, 0f, z);
    }
}
