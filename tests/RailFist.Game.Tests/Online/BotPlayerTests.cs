using RailFist.Game.Items;
using RailFist.Game.Online;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Online;

public sealed class BotPlayerTests
{
    [Theory]
    // soul side (0: none), near enemy distance (0: none), near marked, far enemy distance (0: none), the side struck
    [InlineData(0, 0f, false, 0f, -1)]     // nothing near: towards the left
    [InlineData(1, 0f, false, 0f, 1)]      // towards the soul
    [InlineData(0, 6f, false, 0f, -1)]     // the near enemy is still beyond range plus lead
    [InlineData(0, 2f, true, 0f, -1)]      // the near enemy is doomed already
    [InlineData(0, 2f, false, 0f, 0)]      // in range, nothing behind: wait
    [InlineData(0, 2f, false, 0.5f, 1)]    // in range, and one at the fighter's back: turn round
    [InlineData(0, 2f, false, 0.7f, 0)]
    public void The_bot_strikes_where_its_rule_says(int soulSide, float near, bool marked, float far, int struck)
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        var souls = game.Game.Pickups!;
        souls.spawned = soulSide != 0;
        souls.side = soulSide == 0 ? 1 : soulSide;
        int side = soulSide != 0 ? soulSide : -1;
        if (near > 0f)
        {
            var n = game.Place(side, near, speed: 3f);
            if (marked) n.MarkForKill();
        }
        if (far > 0f) game.Place(-side, far);
        Assert.Equal(struck, BotPlayer.Choose());
        game.Match.EndFight();
        Assert.Equal(0, BotPlayer.Choose());
    }
}
