using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Game.Save;
using EKey = RailFist.Engine.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace RailFist.Desktop.Input;

/// <summary>
/// Turns the mouse, the touch screen, the keyboard and a gamepad into the engine's input frame:
/// presses become touches (pixels, origin bottom left, one per press), keys and buttons become keys.
/// The four bound actions (left and right strike, pause, confirm) come from the player's bindings; the
/// other keys keep their fixed meaning unless a binding took the key. The first key or button that went
/// down is also handed on by name, for the settings page to bind.
/// </summary>
public sealed class InputMapper
{
    /// <summary>What each bound action arrives as, by <see cref="InputBindings"/> index.</summary>
    static readonly EKey[] keyActions = [EKey.A, EKey.D, EKey.P, EKey.Enter];
    static readonly EKey[] padActions = [EKey.Left, EKey.Right, EKey.Escape, EKey.Confirm];

    /// <summary>The keys whose meaning is fixed (the arrows also strike, Escape also pauses).</summary>
    static readonly (XKeys X, EKey E)[] keyMap =
    {
        (XKeys.Left, EKey.Left), (XKeys.Right, EKey.Right), (XKeys.Up, EKey.Up), (XKeys.Down, EKey.Down),
        (XKeys.W, EKey.W), (XKeys.S, EKey.S),
        (XKeys.Escape, EKey.Escape), (XKeys.Space, EKey.Space), (XKeys.Tab, EKey.Tab),
        (XKeys.Back, EKey.Backspace), (XKeys.F11, EKey.F11),
    };

    static readonly (Buttons B, EKey E)[] padMap =
    {
        (Buttons.LeftShoulder, EKey.Left), (Buttons.RightShoulder, EKey.Right), (Buttons.DPadUp, EKey.Up), (Buttons.DPadDown, EKey.Down),
        (Buttons.B, EKey.Back),
    };

    /// <summary>Every pad button a player may bind, with its name made once.</summary>
    static readonly (Buttons B, string Name)[] padButtons = Array.ConvertAll(
        new[]
        {
            Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Start, Buttons.Back, Buttons.LeftShoulder, Buttons.RightShoulder,
            Buttons.LeftTrigger, Buttons.RightTrigger, Buttons.LeftStick, Buttons.RightStick,
            Buttons.DPadUp, Buttons.DPadDown, Buttons.DPadLeft, Buttons.DPadRight,
        }, b => (b, b.ToString()));

    KeyboardState lastKeys;
    GamePadState lastPad;
    ButtonState lastMouse = ButtonState.Released;
    int lastWheel;
    bool first = true;
    readonly System.Text.StringBuilder typed = new();
    readonly XKeys[] pressed = new XKeys[16];

    string[]? keyNames, padNames;
    readonly XKeys[] boundKeys = new XKeys[InputBindings.Count];
    readonly Buttons[] boundButtons = new Buttons[InputBindings.Count];

    double rumbleUntil = double.NegativeInfinity;
    bool rumbling;

    /// <summary>Whether the last key, button or press came from the pad.</summary>
    public bool PadLastUsed { get; private set; }

    /// <summary>Alt+Enter went down this poll.</summary>
    public bool AltEnterDown { get; private set; }

    /// <summary>A character the window's text input delivered; handed to the next poll. Control characters
    /// (Backspace, Enter, Tab) are left out: those arrive as keys.</summary>
    public void Typed(char c)
    {
        if (!char.IsControl(c)) typed.Append(c);
    }

    /// <summary>The keyboard key a binding names, or the action's default (logged) when the name is not a key.</summary>
    public static XKeys KeyOf(string name, int action)
    {
        if (Enum.TryParse<XKeys>(name, out var key) && Enum.IsDefined(key) && key != XKeys.None) return key;
        Log.Warning($"input: {Log.Quote(name)} is not a keyboard key; {InputBindings.Captions[action]} uses {InputBindings.KeyboardDefaults[action]}");
        return Enum.Parse<XKeys>(InputBindings.KeyboardDefaults[action]);
    }

    /// <summary>The pad button a binding names, or the action's default (logged) when the name is not a button.</summary>
    public static Buttons ButtonOf(string name, int action)
    {
        foreach (var (b, n) in padButtons) if (n == name) return b;
        Log.Warning($"input: {Log.Quote(name)} is not a pad button; {InputBindings.Captions[action]} uses {InputBindings.PadDefaults[action]}");
        return Enum.Parse<Buttons>(InputBindings.PadDefaults[action]);
    }

    /// <summary>Takes the bindings when they changed (the settings replace the whole list on a change).</summary>
    public void Use(string[] keyboard, string[] pad)
    {
        if (!ReferenceEquals(keyboard, keyNames))
        {
            keyNames = keyboard;
            for (int a = 0; a < InputBindings.Count; a++) boundKeys[a] = KeyOf(a < keyboard.Length ? keyboard[a] : "", a);
        }
        if (!ReferenceEquals(pad, padNames))
        {
            padNames = pad;
            for (int a = 0; a < InputBindings.Count; a++) boundButtons[a] = ButtonOf(a < pad.Length ? pad[a] : "", a);
        }
    }

    /// <summary>The engine key a keyboard key gives now: its bound action's, else its fixed one, else none.</summary>
    public EKey Translate(XKeys key)
    {
        if (keyNames == null) Use(InputBindings.KeyboardDefaults, InputBindings.PadDefaults);
        int action = Array.IndexOf(boundKeys, key);
        if (action >= 0) return keyActions[action];
        foreach (var (x, e) in keyMap) if (x == key) return e;
        return EKey.None;
    }

    /// <summary>The engine key a pad button gives now: its bound action's, else its fixed one, else none.</summary>
    public EKey Translate(Buttons button)
    {
        if (padNames == null) Use(InputBindings.KeyboardDefaults, InputBindings.PadDefaults);
        int action = Array.IndexOf(boundButtons, button);
        if (action >= 0) return padActions[action];
        foreach (var (b, e) in padMap) if (b == button) return e;
        return EKey.None;
    }

    /// <summary>Rumbles the pad for a moment (a weak pulse for a landed blow, a strong one for a blow taken).</summary>
    public void Rumble(float strength, double seconds, double now)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        if (!GamePad.GetCapabilities(PlayerIndex.One).IsConnected) return;
        if (GamePad.SetVibration(PlayerIndex.One, strength, strength)) rumbling = true;
        rumbleUntil = Math.Max(rumbleUntil, now + seconds);
    }

    /// <summary>Stops a rumble whose moment is over.</summary>
    public void EndRumble(double now, bool force = false)
    {
        if (!rumbling || (!force && now < rumbleUntil)) return;
        GamePad.SetVibration(PlayerIndex.One, 0f, 0f);
        rumbling = false;
    }

    /// <summary>Fills <paramref name="frame"/> with what happened since the last call. When the window
    /// is not active, nothing is taken (and a press that was down then does not count later).</summary>
    public void Poll(InputFrame frame, bool windowActive, int width, int height)
    {
        frame.ClearEvents();
        frame.KeysHeld.Clear();
        frame.ScreenWidth = width;
        frame.ScreenHeight = height;
        AltEnterDown = false;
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
        {
            frame.TouchesBegan.Add(new System.Numerics.Vector2(mouse.X, height - 1 - mouse.Y));
            PadLastUsed = false;
        }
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

        int count = Math.Min(keys.GetPressedKeyCount(), pressed.Length);
        if (count > 0) keys.GetPressedKeys(pressed);
        for (int i = 0; i < count; i++)
        {
            var x = pressed[i];
            var e = Translate(x);
            bool down = !lastKeys.IsKeyDown(x);
            if (down)
            {
                PadLastUsed = false;
                if (frame.RawKey.Length == 0) frame.RawKey = x.ToString();
                if (x == XKeys.Enter && (keys.IsKeyDown(XKeys.LeftAlt) || keys.IsKeyDown(XKeys.RightAlt))) AltEnterDown = true;
            }
            if (e == EKey.None) continue;
            frame.KeysHeld.Add(e);
            if (down) frame.KeysDown.Add(e);
        }
        if (pad.IsConnected)
        {
            foreach (var (b, name) in padButtons)
            {
                if (!pad.IsButtonDown(b)) continue;
                bool down = !lastPad.IsButtonDown(b);
                if (down)
                {
                    PadLastUsed = true;
                    if (frame.RawButton.Length == 0) frame.RawButton = name;
                }
                var e = Translate(b);
                if (e == EKey.None) continue;
                frame.KeysHeld.Add(e);
                if (down) frame.KeysDown.Add(e);
            }
        }
        lastKeys = keys;
        lastPad = pad;
    }
}
