using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// Keeps the tip box clear of the title's logo: high in the middle during a run and on the game-over
/// screen, under the logo and its belt badge while the title screen shows.
/// </summary>
public sealed class TipPlacement : Component
{
    public const float X = 0.5f, RunY = 0.86f, TitleY = 0.5f;

    RectTransform? plate;

    protected override void Awake() => plate = GameObject.GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (plate == null) return;
        var match = SceneManager.instance;
        float y = match != null && match.currentState == SceneManager.State.trainArrived ? TitleY : RunY;
        if (plate.AnchorMin.Y != y) plate.SetAnchor(new Vector2(X, y));
    }
}
