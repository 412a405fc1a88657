using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The tips of the game-over screen, one per game over, in a fixed order that wraps around. Where the
/// order stands is kept in "lastTipIndex" so a new launch goes on with the next tip.
/// </summary>
public sealed class GameOverTipManager : Component
{

    public string[] tips = Array.Empty<string>();
    /// <summary>The tip the next game over shows.</summary>
    public int lastTipIndex;

    protected override void Awake()
    {
        lastTipIndex = Prefs.GetInt(SaveKeys.LastTipIndex, 0);
        if (lastTipIndex < 0)
        {
            Log.Warning($"game-over tips: stored index {lastTipIndex} is negative; starting from the first tip");
            lastTipIndex = 0;
        }
        tips = new[]
        {
            "完成所有任务以解锁下一次腰带考试",
            "腰带考试失败时，可以使用灵魂重新进入",
            "如果你移动时没有击中敌人或灵魂，你会短暂昏迷",
            "收集灵魂只会在你无法攻击敌人时停止移动",
            "在灵魂消失前收集它们可以建立你的灵魂连击",
            "获得灵魂或灵魂连击不影响你的分数",
            "每次通过腰带考试，都会解锁考官帽子和武器",
            "每次通过腰带考试，都会解锁考官帽子和武器",
            "收集灵魂只会在你无法攻击敌人时停止移动",
        };
    }

    /// <summary>The next tip; past the last one the order starts again from the first.</summary>
    public string GetNextTip()
    {
        if (tips.Length == 0) return "";
        int i = lastTipIndex;
        if (i < 0)
        {
            Log.Warning($"game-over tips: index {i} is negative; showing the first tip");
            i = 0;
        }
        lastTipIndex = i + 1;
        if (i < tips.Length) return tips[i];
        lastTipIndex = 1;
        return tips[0];
    }

    public void Save() => Prefs.SetInt(SaveKeys.LastTipIndex, lastTipIndex);

    // The tip a run's end took for its game-over screen; null once shown.
    string? bookedTip;

    /// <summary>A run's end takes the tip its game-over screen will show, so the tip's place is stored with the rest of the run (the booking stores it).</summary>
    public void BookNextTip() => bookedTip = GetNextTip();

    /// <summary>The tip for the game-over screen opening now: the one its run's end took, else the next one (its place stored at once).</summary>
    public string TipToShow()
    {
        if (bookedTip is { } booked)
        {
            bookedTip = null;
            return booked;
        }
        string tip = GetNextTip();
        Save();
        return tip;
    }
}
