using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using RailFist.Engine.Input;
using EKey = RailFist.Engine.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace RailFist.Desktop.Input;

/// <summary>
/// Turns the mouse, the touch screen, the keyboard and a gamepad into the engine's input frame:
/// presses become touches (pixels, origin bottom left, one per press), keys and buttons become keys.
/// </summary>
public sealed class InputMapper
{
    static readonly (XKeys X, EKey E)[] keyMap =
    {
        (XKeys.Left, EKey.Left), (XKeys.Right, EKey.Right), (XKeys.Up, EKey.Up), (XKeys.Down, EKey.Down),
        (XKeys.A, EKey.A), (XKeys.D, EKey.D), (XKeys.W, EKey.W), (XKeys.S, EKey.S), (XKeys.P, EKey.P),
        (XKeys.Escape, EKey.Escape), (XKeys.Enter, EKey.Enter), (XKeys.Space, EKey.Space), (XKeys.Tab, EKey.Tab),
        (XKeys.Back, EKey.Backspace), (XKeys.F11, EKey.F11),
    };

    static readonly (Buttons B, EKey E)[] padMap =
    {
        (Buttons.DPadLeft, EKey.Left), (Buttons.LeftShoulder, EKey.Left), (Buttons.DPadRight, EKey.Right),
        (Buttons.RightShoulder, EKey.Right), (Buttons.DPadUp, EKey.Up), (Buttons.DPadDown, EKey.Down),
        (Buttons.Start, EKey.Escape), (Buttons.A, EKey.Confirm), (Buttons.B, EKey.Back),
    };

    KeyboardState lastKeys;
    GamePadState lastPad;
    ButtonState lastMouse = ButtonState.Released;
    int lastWheel;
    bool first = true;
    readonly System.Text.StringBuilder typed = new();

    /// <summary>A character the window's text input delivered; handed to the next poll. Control characters
    /// (Backspace, Enter, Tab) are left out: those arrive as keys.</summary>
    public void Typed(char c)
    {
        if (!char.IsControl(c)) typed.Append(c);
    }

    /// <summary>Fills <paramref name="frame"/> with what happened since the last call. When the window
    /// is not active, nothing is taken (and a press that was down then does not count later).</summary>
    public void Poll(InputFrame frame, bool windowActive, int width, int height)
    {
        frame.ClearEvents();
        frame.KeysHeld.Clear();
        frame.ScreenWidth = width;
        frame.ScreenHeight = height;
        if (typed.Length > 0)
        {
            if (windowActive) frame.TypedText = typed.ToString();
            typed.Clear();
        }

        var keys = Keyboard.GetState();
        var mouse = Mouse.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        if (!windowActive || first)
        {
            lastKeys = keys; lastPad = pad; lastMouse = mouse.LeftButton; lastWheel = mouse.ScrollWheelValue; first = false;
            frame.Pointer = null;
            frame.Held = null;
            return;
        }

        if (mouse.LeftButton == ButtonState.Pressed && lastMouse == ButtonState.Released
            && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height)
            frame.TouchesBegan.Add(new System.Numerics.Vector2(mouse.X, height - 1 - mouse.Y));
        lastMouse = mouse.LeftButton;
        frame.Wheel = (mouse.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = mouse.ScrollWheelValue;
        frame.Pointer = new System.Numerics.Vector2(mouse.X, height - 1 - mouse.Y);

        frame.Held = mouse.LeftButton == ButtonState.Pressed ? new System.Numerics.Vector2(mouse.X, height - 1 - mouse.Y) : null;

        foreach (var t in TouchPanel.GetState())
        {
            if (t.State == TouchLocationState.Pressed)
                frame.TouchesBegan.Add(new System.Numerics.Vector2(t.Position.X, height - 1 - t.Position.Y));
            // The first finger down drags.
            if (frame.Held == null && t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
                frame.Held = new System.Numerics.Vector2(t.Position.X, height - 1 - t.Position.Y);
        }

        foreach (var (x, e) in keyMap)
        {
            if (keys.IsKeyDown(x))
            {
                frame.KeysHeld.Add(e);
                if (!lastKeys.IsKeyDown(x)) frame.KeysDown.Add(e);
            }
        }
        if (pad.IsConnected)
        {
            foreach (var (b, e) in padMap)
            {
                if (pad.IsButtonDown(b))
                {
                    frame.KeysHeld.Add(e);
                    if (!lastPad.IsButtonDown(b)) frame.KeysDown.Add(e);
                }
            }
        }
        lastKeys = keys;
        lastPad = pad;
    }

    /// <summary>Alt+Enter went down this poll (F11 arrives as a key).</summary>
    public static bool AltEnter(InputFrame frame) =>
        frame.KeysDown.Contains(EKey.Enter) && (Keyboard.GetState().IsKeyDown(XKeys.LeftAlt) || Keyboard.GetState().IsKeyDown(XKeys.RightAlt));
}
