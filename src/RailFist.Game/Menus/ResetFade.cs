using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Match;

namespace RailFist.Game.Menus;

/// <summary>
/// Covers the match's reset after a game over with a fade through black: the screen darkens in the
/// last moments before the reset, so the fallen fighter lies still until it is fully dark; it stays
/// black while the field is rebuilt (the fighter on his feet, the bodies swept away under it, see
/// <see cref="Covered"/>) and then clears on the game-over screen. It only watches the match; the
/// reset keeps its own time.
/// </summary>
public sealed class ResetFade : Component, IResetCover
{

    /// <summary>The match resets this long after a game over (game seconds).</summary>
    public float resetDelay = 2f;
    /// <summary>Black is held this long after the reset, then clears over <see cref="fadeOut"/>.</summary>
    public float fadeIn = 0.35f, hold = 0.35f, fadeOut = 0.45f;
    public Image? cover;

    double gameOverAt = double.NaN;
    double clearedAt = double.NaN;
    bool waiting;

    public float Alpha => cover?.Color.A ?? 0f;

    /// <summary>Whether the screen is fully black now: what is thrown meanwhile is taken out of the picture.</summary>
    public bool Covered => cover != null && cover.Enabled && cover.Color.A >= 1f;

    protected override void Awake() => this.Game.ResetFade = this;

    protected override void OnDestroy()
    {
        if (this.Game.ResetFade == this) this.Game.ResetFade = null;
    }

    protected override void LateUpdate()
    {
        var match = this.Game.Run!;
        if (cover == null) return;
        double now = Scene.Clock.GameTimeExact;
        bool over = match.CurrentState == RunFlow.State.gameOver;
        // Only the reset that ends a run: on the game-over screen the attract fight can call for more, and those show nothing new.
        bool pending = over && match.PreviousState == RunFlow.State.gameStarted && match.IsInvoking(nameof(RunFlow.Reset));
        if (pending && !waiting)
        {
            waiting = true;
            gameOverAt = now;
            clearedAt = double.NaN;
        }
        float a = 0f;
        if (waiting)
        {
            if (pending) a = Mathf.Clamp01((float)(now - gameOverAt - (resetDelay - fadeIn)) / fadeIn);
            else
            {
                // The reset has run: clear from black.
                waiting = false;
                clearedAt = now;
            }
        }
        if (!waiting && !double.IsNaN(clearedAt))
        {
            a = 1f - Mathf.Clamp01((float)(now - clearedAt - hold) / fadeOut);
            if (a <= 0f) clearedAt = double.NaN;
        }
        cover.Color = new Color(0f, 0f, 0f, a);
        cover.Enabled = a > 0f;
    }

    public static ResetFade Make(Transform canvas)
    {
        var rect = RectTransform.Create("Reset Fade", canvas);
        rect.Stretch();
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = "ui/white";
        image.RaycastTarget = false;
        image.Color = new Color(0f, 0f, 0f, 0f);
        image.Enabled = false;
        return rect.GameObject.AddComponent(new ResetFade { cover = image });
    }

    bool IResetCover.Covered => Covered;
}
