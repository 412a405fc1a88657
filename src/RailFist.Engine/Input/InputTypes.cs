using System.Numerics;

namespace RailFist.Engine.Input;

/// <summary>The keys the game reads. Hosts map keyboards and gamepads onto these.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, P, Escape, Enter, Space, Tab, Backspace, F11,
    /// <summary>The gamepad's confirm button.</summary>
    Confirm,
    /// <summary>The gamepad's back button.</summary>
    Back,
}

/// <summary>A touch that began this frame, in screen pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Set when a UI element took the touch; the fight ignores it.</summary>
    public bool TakenByUi;
}

/// <summary>What the host collected since the last frame. Reused every frame, so it does not allocate.</summary>
public sealed class InputFrame
{
    public readonly List<Vector2> TouchesBegan = new();
    public readonly List<Key> KeysDown = new();
    public readonly HashSet<Key> KeysHeld = new();
    public int ScreenWidth = 1920;
    public int ScreenHeight = 1080;
    /// <summary>Where the mouse is, for hover; null on touch screens.</summary>
    public Vector2? Pointer;
    /// <summary>Characters typed this frame, for text inputs.</summary>
    public string TypedText = "";
    /// <summary>Mouse wheel notches turned this frame: positive away from the player (scroll up).</summary>
    public float Wheel;
    /// <summary>Where a press is held down this frame (the left mouse button, or the first finger on a touch screen), for dragging; null when none is.</summary>
    public Vector2? Held;
    /// <summary>The host's name of the first keyboard key that went down this frame ("" for none), for binding keys.</summary>
    public string RawKey = "";
    /// <summary>The host's name of the first pad button that went down this frame ("" for none), for binding buttons.</summary>
    public string RawButton = "";

    public void ClearEvents()
    {
        TouchesBegan.Clear();
        KeysDown.Clear();
        TypedText = "";
        Wheel = 0f;
        RawKey = "";
        RawButton = "";
    }
}

/// <summary>Sees what a host hands the scene for a frame, before the frame runs; it must not change it.</summary>
public interface IInputRecorder
{
    void Record(InputFrame frame, int frameNumber);
}

/// <summary>Runs in the input phase before any Update (the UI claims the touches it hits).</summary>
public interface IInputProcessor
{
    void ProcessInput(InputState input);
}

/// <summary>This frame's input as the scene sees it.</summary>
public sealed class InputState
{
    const int maxTouches = 16;
    readonly Touch[] touches = new Touch[maxTouches];
    readonly bool[] keysDown = new bool[32];
    readonly bool[] keysHeld = new bool[32];
    int nextFinger;

    public int TouchCount { get; private set; }
    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;
    public Vector2? Pointer { get; private set; }
    public string TypedText { get; private set; } = "";
    /// <summary>Mouse wheel notches turned this frame (positive: scroll up).</summary>
    public float Wheel { get; private set; }
    /// <summary>Where a press is held down this frame (mouse button or finger), in screen pixels; null when none is.</summary>
    public Vector2? Held { get; private set; }
    /// <summary>The host's name of the first keyboard key that went down this frame, or "".</summary>
    public string RawKey { get; private set; } = "";
    /// <summary>The host's name of the first pad button that went down this frame, or "".</summary>
    public string RawButton { get; private set; } = "";

    /// <summary>Marks this frame's raw key and button as used (a binding took them).</summary>
    public void UseRaw()
    {
        RawKey = "";
        RawButton = "";
    }

    public ref Touch GetTouch(int index) => ref touches[index];

    public bool GetKeyDown(Key key) => keysDown[(int)key];
    public bool GetKey(Key key) => keysHeld[(int)key];

    /// <summary>Marks a key press as used, so nothing later in the frame acts on it again.</summary>
    public void UseKey(Key key) => keysDown[(int)key] = false;

    /// <summary>Sets the screen size before the first frame (scene building lays out against it).</summary>
    public void SetScreen(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal void Take(InputFrame frame)
    {
        ScreenWidth = Math.Max(1, frame.ScreenWidth);
        ScreenHeight = Math.Max(1, frame.ScreenHeight);
        Pointer = frame.Pointer;
        TypedText = frame.TypedText;
        RawKey = frame.RawKey ?? "";
        RawButton = frame.RawButton ?? "";
        Wheel = float.IsFinite(frame.Wheel) ? frame.Wheel : 0f;
        Held = frame.Held is { } held && float.IsFinite(held.X) && float.IsFinite(held.Y) ? held : null;
        TouchCount = Math.Min(frame.TouchesBegan.Count, maxTouches);
        for (int i = 0; i < TouchCount; i++)
            touches[i] = new Touch { FingerId = nextFinger++, Position = frame.TouchesBegan[i], TakenByUi = false };
        Array.Clear(keysDown);
        Array.Clear(keysHeld);
        for (int i = 0; i < frame.KeysDown.Count; i++) keysDown[(int)frame.KeysDown[i]] = true;
        foreach (var k in frame.KeysHeld) keysHeld[(int)k] = true;
    }
}
