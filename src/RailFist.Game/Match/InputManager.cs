using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Game.Core;

namespace RailFist.Game.Match;

public delegate void AttackAction(int side);

/// <summary>
/// Turns this frame's new touches into at most one attack per screen half. It reads them in the
/// engine's input phase, after the UI has claimed its touches and before any Update, so the fighter
/// starts the dash in the very frame the tap arrives.
/// </summary>
public sealed class InputManager : Component, IInputProcessor
{

    /// <summary>−1 left half, +1 right half. The listeners belong to the running game.</summary>
    public static event AttackAction? OnAttackPressed { add => HostParts.Current.AttackPressed += value; remove => HostParts.Current.AttackPressed -= value; }

    public float width, height;

    protected override void Awake()
    {
        width = Scene.Input.ScreenWidth;
        height = Scene.Input.ScreenHeight;
    }

    protected override void OnEnable()
    {
        // The fight hears only what the interface, the overlays and the menus left.
        Scene.AddInputProcessor(this, InputLayer.Fight);
    }

    protected override void OnDisable() => Scene.RemoveInputProcessor(this);

    protected override void OnDestroy()
    {
        Scene.RemoveInputProcessor(this);
    }

    public void ProcessInput(InputState input)
    {
        if (!IsActiveAndEnabled) return;
        var pause = this.Game.Pause;
        var match = this.Game.Run!;
        // The one look at whether a run is on for taps: outside one they are dropped here.
        if (pause.IsPaused || Scene.Clock.TimeScale <= 0f || !match.GameStarted) return;

        // A phone's screen never changes; a desktop window can be resized, and the halves go with it.
        width = input.ScreenWidth;
        height = input.ScreenHeight;

        bool left = false, right = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            ref var touch = ref input.GetTouch(i);
            if (touch.TakenByUi) continue;
            if (touch.Position.X > width / 1.3 && touch.Position.Y > height / 1.3)
            {
                if (!pause.IsPaused) pause.Pause();
                return;
            }
            if (!match.InputStarted) return;
            int side = touch.Position.X > width * 0.5f ? Side.Right : Side.Left;
            Raise(side, ref left, ref right);
        }

        // Keyboard play on the desktop: the same two strikes and the pause.
        if (input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape))
        {
            if (!pause.IsPaused) pause.Pause();
            return;
        }
        if (!match.InputStarted) return;
        if (input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Left)) Raise(Side.Left, ref left, ref right);
        if (input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Right)) Raise(Side.Right, ref left, ref right);
    }

    static void Raise(int side, ref bool left, ref bool right)
    {
        if (side == Side.Left) { if (left) return; left = true; }
        else { if (right) return; right = true; }
        HostParts.Current.AttackPressed?.Invoke(side);
    }
}
