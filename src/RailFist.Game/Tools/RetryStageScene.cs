using RailFist.Engine.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Tools;

/// <summary>
/// A developer scene for looking at the game-over screen of a failed belt exam: the real game scene
/// with an exam ready, where a stage hand starts it from the title and the fighter, left alone, loses it.
/// The store's level, souls and exam flag come from the data folder or --pref (BeltExam=int:1).
/// </summary>
public static class RetryStageScene
{
    public const string Name = "retry-stage";

    /// <summary>The stage over the game scene that <paramref name="game"/> builds (the program's own, <c>GameScene.Build</c>).</summary>
    public static Action<Scene> Over(Action<Scene> game) => scene =>
    {
        game(scene);
        new GameObject(scene, "Stage hand").AddComponent<StageHand>();
    };

    /// <summary>Starts the exam from the title once; the fighter then stands still, and the master finishes him.</summary>
    sealed class StageHand : Component
    {
        bool started;

        protected override void Update()
        {
            var match = this.Game.Run!;
            if (started || match.CurrentState != RunFlow.State.trainArrived || Scene.Clock.RealTimeExact < 1.5) return;
            started = true;
            match.MarkBeltExamReady();
            match.StartGame();
        }
    }
}
