using RailFist.Engine.Core;
using RailFist.Game.Core;
using RailFist.Game.Items;
using RailFist.Game.Match;

namespace RailFist.Game.Online;

/// <summary>
/// The automatic player: while the fighter stands idle in a run it strikes towards the soul (or to the
/// left) when that side is clear or its front enemy is already doomed, or while the near enemy is still
/// beyond the fighter's range plus a lead for its speed; otherwise it turns round on a far enemy that
/// has come within 0.6 of the fighter. Nothing in the scene makes it;
/// the headless runs that fill a test leaderboard add it.
/// </summary>
public sealed class BotPlayer : Component
{
    protected override void Update()
    {
        int side = Choose();
        if (side != 0) this.Game.Fighter!.inputQueue.Enqueue(side);
    }

    /// <summary>The side the bot strikes this frame, or 0 for none.</summary>
    public static int Choose()
    {
        var fighter = GameServices.Active.Fighter!;
        var match = fighter.Game.Run!;
        var npcs = match.Game.Enemies!;
        if (fighter.currentState != Fighter.State.Idle || !match.GameStarted) return 0;

        var pickups = npcs.Game.Pickups!;
        int side = pickups.spawned ? pickups.side : -1;
        var near = (side == Side.Left ? npcs.leftNpcs : npcs.rightNpcs).First?.Value;
        var far = (side == Side.Left ? npcs.rightNpcs : npcs.leftNpcs).First?.Value;
        if (near == null || near.markedForKill) return side;
        float px = fighter.Transform.Position.X, r = fighter.baseRange;
        float nx = near.Transform.Position.X, v = near.speed;
        if ((nx - 0.4f * v * side) * side > (px + r * side) * side) return side;
        if (far != null && MathF.Abs(px - far.Transform.Position.X) < 0.6f) return -side;
        return 0;
    }
}
