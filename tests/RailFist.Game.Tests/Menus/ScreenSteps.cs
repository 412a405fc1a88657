using RailFist.Engine.Core;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Menus;

/// <summary>The situations the screen tests keep needing, on top of the match host.</summary>
static class ScreenSteps
{
    public static HudLayer Layer => GameServices.Active.Screens!;

    /// <summary>The frames it takes a bar to cover its distance when it moves for this many seconds.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * MatchHost.Fps);

    public static float BarX(GameObject? bar) => bar!.Transform.LocalPosition.X;

    /// <summary>From the title into an endless run that an enemy ends at once, up to the opened game-over screen.</summary>
    public static void LoseRun(this MatchHost game)
    {
        game.StartEndlessRun();
        game.ClearField();
        game.Place(1, 0.3f);
        game.Until(() => game.Match.CurrentState == RunFlow.State.gameOver, 5 * MatchHost.Fps, "the game over");
        game.Until(() => Layer.isOpenGameOver, 3 * MatchHost.Fps, "the game-over screen");
    }
}
