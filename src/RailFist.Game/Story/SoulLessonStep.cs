using RailFist.Game.Core;
using RailFist.Game.Items;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// The soul lesson: tips that explain the lunge, a soul to collect, then four in a row. Stages 0, 1,
/// 3, 4 and 7 are tips read to their end (a touch or their timer closes them); stage 2 waits for the
/// soul to be taken, stage 5 for four more souls; stage 6 is never entered and stage 8 is the end.
/// </summary>
public sealed class SoulLessonStep : ExamStep
{
    public int step = -1;
    public int coinsToReach;

    static readonly string[] tips =
    {
        "当你的攻击没有命中敌人，你会短暂眩晕。",
        "但是有时候你需要这样做来#收集硬币 。",
        "#收集 这枚硬币。",
        "当你收集了一枚硬币，立刻会出现另一枚。",
        "在硬币消失前收集它来开启#硬币连击 。",
        "#收集4枚硬币 才可通过这个阶段。",
        "",
        "很好！ 别忘了：每100枚硬币就能让你获得一个#史诗物品 。",
    };

    public override void Start()
    {
        startTime = Now;
        ChangeStep(0);
    }

    public void ChangeStep(int n)
    {
        var match = Game.Run!;
        var pickups = match.Game.Pickups!;
        switch (n)
        {
            case 0: case 1: case 4: Tip(n, true, 6f); break;
            case 2:
                Tip(n, false, 0f);
                match.StartInput();
                pickups.Spawn(1);
                break;
            case 3:
                match.HoldInput();
                Tip(n, true, 6f);
                break;
            case 5:
                Tip(n, false, 0f);
                match.StartInput();
                coinsToReach = pickups.Game.Souls!.Balance + 4;
                break;
            case 7:
                match.HoldInput();
                Tip(n, true, 6f);
                break;
        }
        step = n;
    }

    void Tip(int stage, bool timed, float duration)
    {
        var tip = Game.Tips!;
        tip.Close(false);
        tip.Open(tips[stage], timed, duration);
    }

    public override bool Update()
    {
        var tip = Game.Tips!;
        switch (step)
        {
            case 0:
            case 1:
            case 3:
            case 4:
            case 7:
                if (tip.isOpen && tip.IsTextComplete && Touched()) tip.Close(false);
                if (!tip.isOpen) ChangeStep(step + 1);
                return false;
            case 2:
                if (tip.Game.Pickups!.side == Side.Left) ChangeStep(3);
                return false;
            case 5:
                // Four souls taken: straight on to the last tip; stage 6 is skipped.
                if (tip.Game.Souls!.Balance >= coinsToReach) ChangeStep(7);
                return false;
            case 8:
                return true;
            default:
                return false;
        }
    }
}
