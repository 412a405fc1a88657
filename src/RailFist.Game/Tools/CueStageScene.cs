using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.World;

namespace RailFist.Game.Tools;

/// <summary>
/// A developer scene for judging whether the enemy kinds read apart: an endless run at a held time of
/// day where a plain, a red and a blue enemy stand in a row on each side of the fighter, held mid-run,
/// one of each in reach. Looked at full size, as a 320×180 thumbnail and through a colour-blindness filter.
/// </summary>
public static class CueStageScene
{
    public const string Name = "cue-stage";

    /// <summary>The stage over the game scene that <paramref name="game"/> builds (the program's own, <c>GameScene.Build</c>).</summary>
    public static Action<Scene> Over(Action<Scene> game) => scene =>
    {
        // A later launch with the lessons through and no belt exam waiting, in memory: the player's own save is left as it is.
        PresetPrefs.LaterLaunch(new Dictionary<string, int> { [SaveKeys.BeltExam] = 0 }, new Dictionary<string, float> { [SaveKeys.AmbientTime] = WorldStageScene.DayTime });
        game(scene);
        new GameObject(scene, "cue director").AddComponent<Director>();
    };

    sealed class Director : Component
    {
        bool placed;

        protected override void Update()
        {
            var ambient = Scene.FindComponent<AmbientLight>();
            if (ambient != null) ambient.speed = 0f;
            var match = this.Game.Run!;
            var fighter = this.Game.Fighter!;
            var npcs = this.Game.Enemies!;
            if (placed) return;
            if (!match.GameStarted)
            {
                if (match.CurrentState == RunFlow.State.trainArrived) match.StartGame();
                return;
            }
            // The run clears the field as taps come in: place after that.
            if (!match.InputStarted) return;
            placed = true;
            npcs.paused = true;
            while (npcs.leftNpcs.Count > 0) npcs.ResetAndRemove(-1);
            while (npcs.rightNpcs.Count > 0) npcs.ResetAndRemove(1);
            // Types: 0 plain, 2 red (both strikes on its side), 3 blue (slips behind).
            Place(npcs, fighter, -1, 3f, 3);
            Place(npcs, fighter, -1, 5.2f, 2);
            Place(npcs, fighter, -1, 7.4f, 0);
            Place(npcs, fighter, 1, 3f, 2);
            Place(npcs, fighter, 1, 5.2f, 0);
            Place(npcs, fighter, 1, 7.4f, 3);
        }

        static void Place(EnemyManager npcs, Fighter fighter, int side, float distance, int type)
        {
            var npc = npcs.SpawnEnemy(side, 2f, 0f, type);
            if (npc == null) return;
            var p = npc.Transform.Position;
            npc.Transform.Position = new Vector3(fighter.Transform.Position.X + side * distance, p.Y, p.Z);
            npc.speed = 0f;
        }
    }
}
