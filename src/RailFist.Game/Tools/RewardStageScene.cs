using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;

namespace RailFist.Game.Tools;

/// <summary>
/// A developer scene for looking at the reward panel: the real game scene at the title, where a stage
/// hand hands out a new weapon, a hat already owned and 200 souls, three seconds each.
/// </summary>
public static class RewardStageScene
{
    public const string Name = "reward-stage";
    public const float SecondsEach = 3f;

    /// <summary>The stage over the game scene that <paramref name="game"/> builds (the program's own, <c>GameScene.Build</c>).</summary>
    public static Action<Scene> Over(Action<Scene> game) => scene =>
    {
        Prefs.Current = new PresetPrefs(Prefs.Current, new Dictionary<string, int>
        {
            [SaveKeys.FirstStart] = 0,
            [SaveKeys.TutorialIndex] = 5,
        });
        game(scene);
        new GameObject(scene, "Stage hand").AddComponent<StageHand>();
    };

    sealed class StageHand : Component
    {
        int given;
        double shownAt = -1;

        protected override void Update()
        {
            var match = this.Game.Run!;
            var items = this.Game.Reveal!;
            double now = Scene.Clock.RealTimeExact;
            if (items.GotItemOpen)
            {
                if (shownAt < 0) shownAt = now;
                if (now - shownAt >= SecondsEach) items.CloseGotItem();
                return;
            }
            shownAt = -1;
            if (match.CurrentState != RunFlow.State.trainArrived || match.GettingItem) return;
            switch (given++)
            {
                case 0: items.GotItem(1, "sword1h2", false, false); break;
                case 1: items.GotItem(2, "bandana", false, false); break;
                case 2: items.GotCoin(200); break;
            }
        }
    }
}
