using System.Globalization;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The set of three missions that endless runs work through. The set and its progress are stored;
/// finishing every mission by the end of a run readies the belt exam and draws a new set that avoids
/// the groups just done. The panel under the next belt's heading fades in at a run's start, after a
/// completion and on the pause screen, where open missions not tied to a weapon can be bought.
/// </summary>
public sealed class MissionManager : Component
{

    /// <summary>What a mission costs on the pause screen, in souls.</summary>
    public const int missionPrice = 200;

    public readonly int missionCount = 3;

    /// <summary>The current set, or none (no set yet, or the last one has just been completed).</summary>
    public Mission[]? missions;

    /// <summary>The types of the last completed set; a new set avoids their groups while enough remain.</summary>
    public readonly List<int> oldMissionTypes = new(8);

    // Two sets of missions taken in turn by the sets drawn in play (the one shown stays whole), and the draw's pool.
    readonly Mission[][] drawnSets = new Mission[2][];
    int nextDrawnSet;
    readonly List<int> drawPool = new(16);
    static readonly int[] firstGroups = { 0, 1, 4, 5, 11, 12 };

    /// <summary>The stored form of the set: the types and the progress, same order.</summary>
    public int[] missionTypes = Array.Empty<int>();
    public int[] missionValues = Array.Empty<int>();

    // The panel, supplied by the scene: one text, line and group per mission plus the heading's (last),
    // and a buy control with its price label per mission.
    public Label?[] missionTexts = new Label?[4];
    public Image?[] missionLines = new Image?[4];
    public PanelGroup?[] missionCanvases = new PanelGroup?[4];
    public GameObject?[] missionColliders = new GameObject?[3];
    public Label?[] missionPriceTexts = new Label?[3];

    /// <summary>Target opacity of the panel this frame (0 or 1).</summary>
    public float missionAlpha;

    /// <summary>Game time until which the panel stays shown during a run; 0 while paused.</summary>
    public float missionFadeTime;

    /// <summary>The colour the mission lines are drawn in (white over the pause shade, black over the fight).</summary>
    public Color missionColor = Color.Black;

    /// <summary>How the fight's "black" reads on the panel's dark plate: the game's light ink with a shadow.</summary>
    public Color fightInk = Color.Black;

    /// <summary>Real time until which a refused purchase shows what is missing on its control.</summary>
    readonly float[] refusedUntil = new float[3];

    // What each text shows now, so a text is rebuilt only when its value changes.
    readonly Mission?[] shownMission = new Mission?[3];
    readonly int[] shownValue = new int[3];
    readonly bool[] shownComplete = new bool[3];
    int shownHeadingLevel = -1;

    protected override void Awake()
    {
        Mission.PrepareTexts();
        for (int s = 0; s < drawnSets.Length; s++)
        {
            drawnSets[s] = new Mission[missionCount];
            for (int i = 0; i < missionCount; i++) drawnSets[s][i] = Mission.Create(0, 0);
        }
    }

    double Now => Scene.Clock.GameTimeExact;
    static int Level => GameServices.Active.Story!.level;

    protected override void Start()
    {
        missions = null;
        var prefs = TypedPrefs.Current;
        missionTypes = prefs.GetIntArray(SaveKeys.MissionTypes);
        missionValues = prefs.GetIntArray(SaveKeys.MissionValues);
        if (missionTypes.Length == 0) return;
        if (missionTypes.Length < missionCount || missionValues.Length != missionTypes.Length)
        {
            Log.Warning($"missions: stored set has {missionTypes.Length} types and {missionValues.Length} values (a set is {missionCount}); drawing a new set");
            SetNewMissions();
            return;
        }
        missions = new Mission[missionCount];
        for (int i = 0; i < missionCount; i++)
        {
            var mission = CreateMission(missionTypes[i]);
            mission.currentValue = missionValues[i];
            mission.tempValue = missionValues[i];
            missions[i] = mission;
        }
    }

    // ---- the set ----

    public Mission CreateMission(int type) => Mission.Create(type, Level);

    /// <summary>Draws a new set of <see cref="missionCount"/> missions from different groups and stores it.</summary>
    public void SetNewMissions()
    {
        DrawNewSet();
        SaveMissions();
    }

    /// <summary>Draws a new set of <see cref="missionCount"/> missions from different groups, in memory.</summary>
    void DrawNewSet()
    {
        int level = Level;
        var pool = drawPool;
        pool.Clear();
        pool.AddRange(firstGroups);
        if (level > 0) { pool.Add(9); pool.Add(10); }
        if (level > 1) pool.Add(2);
        foreach (int old in oldMissionTypes)
        {
            if (pool.Count < 4) break;
            pool.Remove(RealTypeToMissionType(old));
        }
        // The two sets in turn: never the one now shown.
        var set = drawnSets[nextDrawnSet];
        nextDrawnSet ^= 1;
        for (int i = 0; i < missionCount; i++)
        {
            int index = Rng.Index(pool.Count);
            int group = pool[index];
            pool.RemoveAt(index);
            set[i].Become(MissionTypeToRealType(group), level);
        }
        missions = set;
    }

    /// <summary>A group of the draw turned into a mission type (some groups choose among several).</summary>
    public int MissionTypeToRealType(int group)
    {
        int level = Level;
        switch (group)
        {
            case 2:
                return level >= 4 && Rng.Int(0, 1) == 1 ? 2 : 3;
            case 9:
            {
                // The weapon missions unlock with the weapons: the one-handed sword first, the axe last.
                int unlocked = Math.Clamp(level, 1, 6);
                int pick = Rng.Index(unlocked);
                return pick == 5 ? 9 : 10 + pick;
            }
            case 10:
                return Rng.Int(15, 16);
            case 11:
                return Rng.Int(17, 19);
            case 12:
                return 20;
            default:
                return group;
        }
    }

    /// <summary>The group a mission type is drawn from.</summary>
    public static int RealTypeToMissionType(int type) => type switch
    {
        2 or 3 => 2,
        >= 9 and <= 14 => 9,
        15 or 16 => 10,
        >= 17 and <= 19 => 11,
        20 => 12,
        _ => type,
    };

    /// <summary>
    /// Stores the set (types and progress); with no set both keys go. During an endless run an unfinished
    /// mission is stored as the run's end would leave it if the run ended without more progress (a mission
    /// for one run back at 0), so a set saved mid-run (a bought mission, a save point) never carries a
    /// run's partial progress into the next launch.
    /// </summary>
    public void SaveMissions()
    {
        if (missions == null)
        {
            missionTypes = Array.Empty<int>();
            missionValues = Array.Empty<int>();
            Prefs.DeleteKey(SaveKeys.MissionTypes);
            Prefs.DeleteKey(SaveKeys.MissionValues);
            return;
        }
        // The manager's own arrays are filled again when the set keeps its size: a game over makes none.
        var types = missionTypes.Length == missions.Length ? missionTypes : Buffer(ref typesBuffer, missions.Length);
        var values = missionValues.Length == missions.Length ? missionValues : Buffer(ref valuesBuffer, missions.Length);
        var match = this.Game.Run;
        bool midRun = match != null && match.GameStarted && match.IsEndless;
        for (int i = 0; i < missions.Length; i++)
        {
            var m = missions[i];
            types[i] = m.type;
            values[i] = !midRun || m.IsComplete() ? m.currentValue : m.resetAtGameOver ? 0 : Math.Max(0, m.currentValue);
        }
        missionTypes = types;
        missionValues = values;
        var prefs = TypedPrefs.Current;
        prefs.SetIntArray(SaveKeys.MissionTypes, types);
        prefs.SetIntArray(SaveKeys.MissionValues, values);
    }

    // Arrays a full set is saved from, kept while no set is held: the set drawn after one is finished makes none.
    int[] typesBuffer = Array.Empty<int>(), valuesBuffer = Array.Empty<int>();

    static int[] Buffer(ref int[] kept, int length)
    {
        if (kept.Length != length) kept = new int[length];
        return kept;
    }

    // ---- a run ----

    public void SetMissionFadeTime() => missionFadeTime = Scene.Clock.GameTime + 3.5f;

    /// <summary>An endless run starts.</summary>
    public void OnGameStart()
    {
        Invoke(nameof(SetMissionFadeTime), 1.5f);
        SetColors(Color.Black, -1);
        if (missions == null)
        {
            SetNewMissions();
            return;
        }
        foreach (var mission in missions)
            if (mission.IsComplete() || mission.resetAtGameOver) mission.tempValue = mission.currentValue;
    }

    /// <summary>An enemy of a kind (plain, red or blue; a lieutenant is never booked here) died in an endless run.</summary>
    public void OnEnemyKilled(EnemyKind kind)
    {
        if (missions == null) return;
        foreach (var mission in missions)
        {
            if (mission.IsComplete()) continue;
            mission.OnEnemyKilled(kind);
            if (!mission.IsComplete()) continue;
            SetColors(Color.Black, -1);
            Completed(mission);
        }
    }

    /// <summary><paramref name="amount"/> souls were picked up in an endless run.</summary>
    public void OnCoinCollected(int amount)
    {
        if (missions == null) return;
        foreach (var mission in missions)
        {
            if (mission.IsComplete()) continue;
            mission.OnCoinCollected(amount);
            if (mission.IsComplete()) Completed(mission);
        }
    }

    void Completed(Mission mission)
    {
        this.Game.Audio!.MissionCompletedSound();
        mission.completeTime = Now;
        CheckAllMissionsCompletion();
    }

    /// <summary>
    /// The buy control of mission <paramref name="missionNo"/>: a mission not tied to a weapon is
    /// completed for 200 souls, stored at once. Short of souls, the control says how many are missing.
    /// </summary>
    public void BuyMission(int missionNo)
    {
        if (missions == null || missionNo < 0 || missionNo >= missions.Length) return;
        var mission = missions[missionNo];
        if (IsWeaponMission(mission) || mission.IsComplete()) return;
        var souls = this.Game.Souls!;
        if (souls.Balance < missionPrice)
        {
            if (missionNo < refusedUntil.Length) refusedUntil[missionNo] = Scene.Clock.RealTime + 2f;
            SetPriceText(missionNo, "还差" + (missionPrice - souls.Balance).ToString(CultureInfo.InvariantCulture) + "灵魂");
            return;
        }
        souls.Spend(missionPrice, false);
        this.Game.Score!.coinAmount -= missionPrice;
        mission.Complete();
        // The price and the bought mission are one write: a close or a kill keeps both or neither.
        using (Prefs.Transaction())
        {
            souls.Save();
            SaveMissions();
        }
        Completed(mission);
    }

    /// <summary>When every mission is done, the finished set stays on screen for 4 s. Unlocking waits for the run's end.</summary>
    public void CheckAllMissionsCompletion()
    {
        if (missions == null) return;
        bool all = true;
        foreach (var mission in missions) all &= mission.IsComplete();
        if (all) missionFadeTime = Scene.Clock.GameTime + 4f;
    }

    /// <summary>An endless run ended: settle the run's progress, store it, and ready the exam when the set is done.</summary>
    /// <summary>
    /// An endless run's end moves the set on, in memory (the run's booking stores it, <see cref="SaveMissions"/>):
    /// the missions for one run start again, a finished set makes the next run the belt exam and a new set
    /// is drawn. Returns whether the set was finished.
    /// </summary>
    public bool OnGameOver()
    {
        missionFadeTime = Scene.Clock.GameTime;
        if (missions == null) return false;
        bool unfinished = false;
        foreach (var mission in missions)
        {
            if (!mission.IsComplete())
            {
                if (mission.currentValue < 0) mission.currentValue = 0;
                else if (mission.type == 20) mission.currentValue = Saturating.Add(mission.currentValue, 1);
                mission.tempValue = mission.currentValue;
            }
            if (mission.IsComplete()) continue;
            if (mission.resetAtGameOver) mission.currentValue = 0;
            unfinished = true;
        }
        if (unfinished) return false;
        FinishSet();
        DrawNewSet();
        return true;
    }

    /// <summary>The set is done: the next run is the belt exam (stored at once).</summary>
    public void AllMissionsCompleted()
    {
        FinishSet();
        TypedPrefs.Current.SetBool(SaveKeys.BeltExam, true);
        SaveMissions();
    }

    /// <summary>The set is done, in memory: its types are remembered (the next draw avoids them) and the next run is the belt exam.</summary>
    void FinishSet()
    {
        if (missions != null)
        {
            oldMissionTypes.Clear();
            foreach (var mission in missions) oldMissionTypes.Add(mission.type);
        }
        missions = null;
        this.Game.Run!.MarkBeltExamReady();
    }

    // ---- the panel ----

    /// <summary>Colours mission <paramref name="index"/>'s text and line; −1 colours all, the heading included.</summary>
    public void SetColors(Color color, int index)
    {
        if (index < 0) missionColor = color;
        var shown = color == Color.Black ? fightInk : color;
        for (int i = 0; i < missionTexts.Length; i++)
        {
            if (index >= 0 && i != index) continue;
            if (missionTexts[i] is { } text) text.Color = shown;
            if (i < missionLines.Length && missionLines[i] is { } line) line.Color = shown;
        }
    }

    void SetPriceText(int i, string value)
    {
        if (i < missionPriceTexts.Length && missionPriceTexts[i] is { } text && text.Value != value) text.Value = value;
    }

    protected override void Update()
    {
        var match = this.Game.Run!;
        bool running = match.GameStarted;
        bool endless = match.IsEndless;
        bool paused = this.Game.MenuView!.IsPaused;
        double now = Now;
        missionAlpha = running && endless && (now <= missionFadeTime || paused) ? 1f : 0f;
        bool allowed = running && this.Game.Tutorial!.tutorialIndex >= 4;
        float step = 2f * Scene.Clock.RealDeltaTime;

        for (int i = 0; i < missionCount; i++)
        {
            var text = i < missionTexts.Length ? missionTexts[i] : null;
            var buy = i < missionColliders.Length ? missionColliders[i] : null;
            var group = i < missionCanvases.Length ? missionCanvases[i] : null;
            var line = i < missionLines.Length ? missionLines[i] : null;
            var mission = missions != null && i < missions.Length ? missions[i] : null;
            if (mission == null)
            {
                text?.GameObject.SetActive(false);
                buy?.SetActive(false);
                line?.GameObject.SetActive(false);
                Fade(group, 0f, step);
                continue;
            }
            text?.GameObject.SetActive(true);
            bool complete = mission.IsComplete();
            if (text != null && (shownMission[i] != mission || shownComplete[i] != complete || shownValue[i] != mission.tempValue))
            {
                shownMission[i] = mission;
                shownComplete[i] = complete;
                shownValue[i] = mission.tempValue;
                if (complete) text.Value = mission.text;
                else ShowProgress(text, mission.text, mission.tempValue);
            }
            line?.GameObject.SetActive(complete);
            // A weapon mission cannot be bought, so it shows no control that would do nothing.
            buy?.SetActive(!complete && paused && endless && !IsWeaponMission(mission));
            if (Scene.Clock.RealTime >= refusedUntil[i]) SetPriceText(i, "200灵魂");

            float target = missionAlpha;
            if (mission.completeTime > 0 && now <= mission.completeTime + 4.0) target = 1f;
            Fade(group, allowed ? target : 0f, step);
        }

        Fade(missionCount < missionCanvases.Length ? missionCanvases[missionCount] : null, allowed ? missionAlpha : 0f, step);
        int level = Level;
        if (level != shownHeadingLevel && missionCount < missionTexts.Length && missionTexts[missionCount] is { } heading)
        {
            shownHeadingLevel = level;
            heading.Value = headings.For(level + 1);
        }
    }

    // The panel's heading for each belt, made with the scene: a level won in play shows the next one without a new string.
    readonly BeltNames.Line headings = new(name => name.ToUpperInvariant() + "带任务");

    static bool IsWeaponMission(Mission mission) => mission.type >= 9 && mission.type <= 14;

    static void Fade(PanelGroup? group, float target, float step)
    {
        if (group == null) return;
        float a = group.Alpha;
        group.Alpha = a < target ? Math.Min(target, a + step) : Math.Max(target, a - step);
    }

    /// <summary>
    /// "text (n)": a plain line takes its characters into the label without a new string each time
    /// the count moves; a line with colour markup is parsed from a string as before.
    /// </summary>
    static void ShowProgress(Label text, string line, int value)
    {
        Span<char> buffer = stackalloc char[160];
        int n = line.Length;
        if (line.Contains('<') || n + 14 > buffer.Length)
        {
            text.Value = line + " (" + value.ToString(CultureInfo.InvariantCulture) + ")";
            return;
        }
        line.CopyTo(buffer);
        buffer[n++] = ' ';
        buffer[n++] = '(';
        value.TryFormat(buffer[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        buffer[n++] = ')';
        text.SetChars(buffer[..n]);
    }
}
