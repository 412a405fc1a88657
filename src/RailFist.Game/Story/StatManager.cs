using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The thirteen lifetime counters, read from "statValues" when first active and written back whole
/// when asked. The menu hands in its row template and the rows are built here.
/// </summary>
public sealed class StatManager : Component
{
    public const int HighScore = 0;
    public const int Belt = 1;
    public const int EnemiesKilled = 2;
    public const int Deaths = 7;
    public const int SoulsCollected = 8;
    public const int HighestSoulCombo = 9;
    public const int SoulsSpent = 10;
    public const int GiftsOpened = 11;
    public const int DuplicatesWon = 12;

    /// <summary>The faint background of every second shown row (white at 15/255).</summary>
    public static readonly Color alternateRowColor = new(1f, 1f, 1f, 0.05882353f);

    public List<Stat> stats = new();

    protected override void Awake()
    {
        Initialize();
        // The store's array is made with the scene: the first game over makes none.
        valuesToStore = new int[stats.Count];
    }

    /// <summary>Builds the list and loads the stored values (hidden counters stay 0).</summary>
    public void Initialize()
    {
        stats = new List<Stat>
        {
            new(0, "最高分", "p"), new(1, "腰带", ""), new(2, "击杀敌人", ""),
            new(3, "击杀领主", "") { hidden = true }, new(4, "暗影击杀", "") { hidden = true },
            new(5, "快速暗影击杀", "s") { hidden = true }, new(6, "暗影躲避", "") { hidden = true },
            new(7, "死亡", ""), new(8, "灵魂收集", "s"), new(9, "最高灵魂连击", ""),
            new(10, "灵魂消耗", ""), new(11, "打开礼物", ""), new(12, "获胜的重复项目", ""),
        };
        storedValues = new int[stats.Count];
        var stored = TypedPrefs.Current.GetIntArray(SaveKeys.StatValues);
        // An older or damaged save may hold fewer entries: the missing counters start at 0, the rest are kept.
        if (stored.Length > 0 && stored.Length < stats.Count)
            Log.Warning($"statistics: stored \"{SaveKeys.StatValues}\" has {stored.Length} of {stats.Count} entries; the rest start at 0");
        for (int i = 0; i < stats.Count && i < stored.Length; i++) storedValues[i] = stored[i];
        foreach (var stat in stats) stat.UpdateStat(storedValues[stat.id]);
    }

    /// <summary>The values read from the store when the list was built (zeros where nothing was stored).</summary>
    int[] storedValues = Array.Empty<int>();

    /// <summary>
    /// One row per shown counter, in list order, made by <paramref name="template"/>; every second
    /// shown row gets the faint background, the others keep the template's. Rows and counters are
    /// linked both ways and show their values at once.
    /// </summary>
    public void BuildRows(Func<Stat, StatContainer> template)
    {
        int shown = 0;
        foreach (var stat in stats)
        {
            if (stat.hidden) continue;
            var row = template(stat);
            shown++;
            if (shown % 2 == 0 && row.bg != null) row.bg.Color = alternateRowColor;
            row.stat = stat;
            stat.statContainer = row;
            stat.UpdateStat(stat.id < storedValues.Length ? storedValues[stat.id] : 0);
            if (row.descriptionText != null) row.descriptionText.Value = stat.description;
            stat.UpdateStat(stat.value);
            row.GameObject.SetActive(true);
        }
    }

    /// <summary>Adds to a counter; an index outside the list is ignored.</summary>
    public void Add(int index, int amount)
    {
        if (index < 0 || index >= stats.Count) return;
        stats[index].UpdateStat(Saturating.Add(stats[index].value, amount));
    }

    /// <summary>One fall of the fighter.</summary>
    public void CountDeath() => Add(Deaths, 1);

    /// <summary>An endless run's points: a new best replaces the old.</summary>
    public void OfferHighScore(int point)
    {
        if (stats.Count > HighScore && point > stats[HighScore].value) stats[HighScore].UpdateStat(point);
    }

    public int Value(int index) => index >= 0 && index < stats.Count ? stats[index].value : 0;

    // Reused by every store: the prefs copy the numbers out.
    int[] valuesToStore = Array.Empty<int>();

    /// <summary>Stores every counter as "statValues".</summary>
    public void UpdateStats()
    {
        if (valuesToStore.Length != stats.Count) valuesToStore = new int[stats.Count];
        var values = valuesToStore;
        for (int i = 0; i < values.Length; i++) values[i] = stats[i].value;
        TypedPrefs.Current.SetIntArray(SaveKeys.StatValues, values);
    }

    /// <summary>Stores the counters with a running run's kills and points counted in as its end will count them; the counters stay as they are, so the end books them once.</summary>
    public void UpdateStats(int runKills, int runPoint)
    {
        int kills = Value(EnemiesKilled), best = Value(HighScore);
        Add(EnemiesKilled, runKills);
        if (runPoint > best) Add(HighScore, runPoint - best);
        UpdateStats();
        Add(EnemiesKilled, kills - Value(EnemiesKilled));
        Add(HighScore, best - Value(HighScore));
    }
}
