using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// Keeps the tip box clear of the title's logo: high in the middle during a run and on the game-over
/// screen, beside the logo on the right while the title screen shows.
/// </summary>
public sealed class TipPlacement : Component
{
    public const float Y = 0.86f, RunX = 0.5f, TitleX = 0.82f;

    RectTransform? plate;

    protected override void Awake() => plate = GameObject.GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (plate == null) return;
        var match = SceneManager.instance!;
        float x = match.currentState == SceneManager.State.trainArrived ? TitleX : RunX;
        if (plate.AnchorMin.X != x) plate.SetAnchor(new Vector2(x, Y));
    }
}
