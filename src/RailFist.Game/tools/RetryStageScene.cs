using RailFist.Engine.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Tools;

/// <summary>
/// A developer scene for looking at the game-over screen of a failed belt exam: the real game scene
/// with an exam ready, where a stage hand starts it from the title and, a moment later, lets it fail.
/// The store's level, souls and exam flag come from the data folder or --pref (BeltExam=int:1).
/// </summary>
public static class RetryStageScene
{
    public const string Name = "retry-stage";

    public static void Build(Scene scene)
    {
        GameScene.Build(scene);
        new GameObject(scene, "Stage hand").AddComponent<StageHand>();
    }

    sealed class StageHand : Component
    {
        double failAt = -1;

        protected override void Update()
        {
            var match = SceneManager.instance;
            if (match == null) return;
            double now = Scene.Clock.RealTimeExact;
            if (failAt < 0 && match.currentState == SceneManager.State.trainArrived && now > 1.5)
            {
                match.isBeltExamReady = true;
                match.StartGame();
                failAt = now + 1.5;
            }
            else if (failAt > 0 && now >= failAt && match.gameStarted)
            {
                match.gameStarted = false;
                match.GameOver(false);
                failAt = double.MaxValue;
            }
        }
    }
}
