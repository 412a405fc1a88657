using System.Globalization;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.World;

namespace RailFist.Game.Story;

/// <summary>
/// One goal of the mission set: its type, target and progress. <see cref="tempValue"/> is what the
/// panel shows; it follows <see cref="currentValue"/> at the moments the manager chooses, so a run's
/// progress of a within-one-run goal can show while the stored total waits for the run's end.
/// </summary>
public sealed class Mission
{
    public int type;
    public int targetValue;
    public int currentValue;
    public int tempValue;
    /// <summary>The goal must be reached within one run: progress falls back to 0 at the end of a run that missed it.</summary>
    public bool resetAtGameOver;
    public string text;
    /// <summary>Game time of the last completion; 0 = not yet.</summary>
    public double completeTime;

    public Mission(int type, int targetValue, bool reset, string text)
    {
        this.type = type;
        this.targetValue = targetValue;
        resetAtGameOver = reset;
        this.text = text;
    }

    /// <summary>Reached the goal; when it holds, the shown progress catches up with the real one.</summary>
    public bool IsComplete()
    {
        // Type 8 is a "stay under" goal; no set draws it, but a stored one still reads sensibly.
        bool complete = type == 8 ? currentValue <= targetValue : currentValue >= targetValue;
        if (complete) tempValue = currentValue;
        return complete;
    }

    /// <summary>A kill of an enemy of <paramref name="kind"/>. Returns whether the progress changed.</summary>
    public bool OnEnemyKilled(EnemyKind kind)
    {
        int before = currentValue;
        switch (type)
        {
            case 1:
            case 19:
                currentValue = RailFist.Engine.Mathematics.Saturating.Add(currentValue, 1);
                break;
            case 4:
                currentValue = GameServices.Active.Score!.point;
                break;
            case 5:
                if (currentValue >= 0) currentValue = GameServices.Active.Score!.pointWithoutCoins;
                break;
            case >= 9 and <= 14:
                if (WeaponCategory(type) == GameServices.Active.Loadout!.CurrentCategory.id) currentValue = RailFist.Engine.Mathematics.Saturating.Add(currentValue, 1);
                break;
            case 15:
            case 16:
                int weather = GameServices.Active.Weather!.activeWeather;
                if (weather == WeatherManager.rain || weather == WeatherManager.snow) currentValue = RailFist.Engine.Mathematics.Saturating.Add(currentValue, 1);
                break;
            case 17:
                if (kind == EnemyKind.Red) currentValue = RailFist.Engine.Mathematics.Saturating.Add(currentValue, 1);
                break;
            case 18:
                if (kind == EnemyKind.Blue) currentValue = RailFist.Engine.Mathematics.Saturating.Add(currentValue, 1);
                break;
        }
        if (currentValue == before) return false;
        tempValue = currentValue;
        return true;
    }

    /// <summary><paramref name="amount"/> souls picked up. Returns whether the progress changed.</summary>
    public bool OnCoinCollected(int amount)
    {
        int before = currentValue;
        switch (type)
        {
            case 0:
            case 3:
                currentValue = RailFist.Engine.Mathematics.Saturating.Add(currentValue, amount);
                break;
            case 2:
                int combo = GameServices.Active.Pickups!.comboCount;
                if (combo > currentValue) currentValue = combo;
                break;
            case 5:
                // Touching a soul spoils the "no souls" run: the score without souls starts again from 0.
                GameServices.Active.Score!.pointWithoutCoins = 0;
                currentValue = 0;
                break;
        }
        if (currentValue == before) return false;
        tempValue = currentValue;
        return true;
    }

    /// <summary>Marks the goal reached outright (a bought mission).</summary>
    public void Complete()
    {
        currentValue = targetValue;
        tempValue = targetValue;
    }

    /// <summary>The weapon category a weapon mission counts kills with.</summary>
    public static string WeaponCategory(int type) => type switch
    {
        9 => "Axe",
        10 => "Sword1h",
        11 => "Dagger",
        12 => "Sword2h",
        13 => "Fist",
        14 => "Spear",
        _ => "",
    };

    static readonly string[] weaponPhrases = { "使用斧子", "使用单手剑", "使用匕首", "使用双手剑", "使用拳套", "使用长矛" };

    /// <summary>
    /// The mission of a type at story level <paramref name="level"/> (capped at 15). Fractional
    /// factors are single-precision products and sums, truncated towards zero.
    /// </summary>
    public static Mission Create(int type, int level)
    {
        var mission = new Mission(type, 0, false, "");
        mission.Become(type, level);
        return mission;
    }

    /// <summary>
    /// Makes this the fresh mission of a type at a story level, as <see cref="Create"/> would: a set
    /// drawn in play reuses the objects of the set before the last, so drawing one allocates nothing.
    /// </summary>
    public void Become(int type, int level)
    {
        int l = Math.Clamp(level, 0, 15);
        float lf = l;
        int target;
        bool reset;
        string before, after;
        switch (type)
        {
            case 0: target = 20 * l + 15; reset = false; (before, after) = ("收集", "个灵魂"); break;
            case 1: target = 50 * l + 50; reset = false; (before, after) = ("击杀", "个敌人"); break;
            case 2: target = 3 * l + 5; reset = true; (before, after) = ("达到", "灵魂连击"); break;
            case 3: target = 3 * l + 10; reset = true; (before, after) = ("达到", "灵魂"); break;
            case 4: target = 1800 * l + 3000; reset = true; (before, after) = ("达到", "点数"); break;
            case 5: target = 1200 * l + 2000; reset = true; (before, after) = ("不收集任何灵魂达到", "分"); break;
            case >= 9 and <= 14:
                target = Truncate(Mul(36.67f, lf) + 50f);
                reset = false;
                (before, after) = (weaponKills[type - 9], "个敌人");
                break;
            case 15:
            case 16:
                target = Truncate(Mul(5.714f, lf) + 14.286f);
                reset = false;
                (before, after) = ("在雨雪天气击杀", "个敌人");
                break;
            case 17: target = 3 * l + 3; reset = true; (before, after) = ("单局游戏击杀", "红色敌人"); break;
            case 18: target = 3 * l + 3; reset = true; (before, after) = ("单局游戏击杀", "蓝色敌人"); break;
            case 19: target = 20 * l + 25; reset = true; (before, after) = ("单局游戏击杀", "个敌人"); break;
            case 20: target = Truncate(Mul(1.8f, lf) + 3f); reset = false; (before, after) = ("死亡", "次"); break;
            default: target = 0; reset = false; (before, after) = ("", ""); break;
        }
        this.type = type;
        targetValue = target;
        resetAtGameOver = reset;
        currentValue = tempValue = 0;
        completeTime = 0;
        text = before.Length == 0 ? "" : Text(type, l, before, target, after);
    }

    // The text of every type at every level, made once: numbers in a mission's text make a new string.
    static readonly string?[,] texts = new string?[21, 16];

    static string Text(int type, int level, string before, int target, string after) =>
        texts[type, level] ??= before + N(target) + after;

    /// <summary>Writes every mission text ahead (while loading), so a set drawn in play makes none.</summary>
    public static void PrepareTexts()
    {
        // The loop fills the last cell last: once it is there, every text is.
        if (texts[texts.GetLength(0) - 1, texts.GetLength(1) - 1] != null) return;
        var scratch = new Mission(0, 0, false, "");
        for (int type = 0; type < texts.GetLength(0); type++)
            for (int level = 0; level < texts.GetLength(1); level++)
                scratch.Become(type, level);
    }

    static readonly string[] weaponKills = Array.ConvertAll(weaponPhrases, p => p + "击杀");

    // Each step is rounded to float on its own, as the stored factors are single-precision constants.
    static float Mul(float a, float b) => (float)(a * b);
    static int Truncate(float value) => (int)(float)value;
    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
