using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;

namespace RailFist.Game.Tools;

/// <summary>
/// A developer scene for looking at the fight in the window: the real game scene, where a stage hand
/// starts a run, sends in red and blue two-strikers with plain enemies behind them, strikes for the
/// fighter at whatever comes in reach, and after a few rounds lets one enemy through for its finishing move.
/// </summary>
public static class MatchStageScene
{
    public const string Name = "match-stage";

    /// <summary>The stage over the game scene that <paramref name="game"/> builds (the program's own, <c>GameScene.Build</c>).</summary>
    public static Action<Scene> Over(Action<Scene> game) => scene =>
    {
        // The stage is a later launch with the lessons through, whatever the data folder holds; the
        // player's own first launch and lessons are left as they are.
        PresetPrefs.LaterLaunch();
        game(scene);
        new GameObject(scene, "Stage hand").AddComponent<StageHand>();
    };

    sealed class StageHand : Component
    {
        const int rounds = 3;
        int round;
        bool placed;

        protected override void Update()
        {
            var match = this.Game.Run!;
            var fighter = this.Game.Fighter!;
            var npcs = this.Game.Enemies!;
            if (!match.GameStarted)
            {
                if (match.CurrentState == RunFlow.State.trainArrived) match.StartGame();
                return;
            }
            if (!match.InputStarted) return;
            if (!placed)
            {
                npcs.paused = true;
                while (npcs.leftNpcs.Count > 0) npcs.ResetAndRemove(-1);
                while (npcs.rightNpcs.Count > 0) npcs.ResetAndRemove(1);
                placed = true;
            }
            if (npcs.leftNpcs.Count + npcs.rightNpcs.Count == 0 && round <= rounds)
            {
                round++;
                Place(npcs, fighter, -1, 6f, round <= rounds ? 2 : 0);
                Place(npcs, fighter, 1, 7.5f, round <= rounds ? 3 : 0);
                Place(npcs, fighter, 1, 11f, 0);
            }
            // The last round is left to run in.
            if (round > rounds || fighter.currentState != Fighter.State.Idle || fighter.inputQueue.Count > 0) return;
            for (int side = -1; side <= 1; side += 2)
            {
                var front = npcs.Queue(side).First?.Value;
                if (front != null && front.CanBeHit() && front.markedForKill && MathF.Abs(front.Transform.Position.X - fighter.Transform.Position.X) < 3.2f)
                {
                    fighter.OnAttackPressed(side);
                    return;
                }
            }
        }

        static void Place(EnemyManager npcs, Fighter fighter, int side, float distance, int type)
        {
            var npc = npcs.SpawnEnemy(side, 2f, 2.5f, type);
            if (npc == null) return;
            var p = npc.Transform.Position;
            npc.Transform.Position = new Vector3(fighter.Transform.Position.X + side * distance, p.Y, p.Z);
        }
    }
}
