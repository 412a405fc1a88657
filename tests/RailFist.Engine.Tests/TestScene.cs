/*
 * Drives a Scene by hand for the UI tests and gives short ways to feed it input and build
 * elements. Tap, Press and Type put events into the shared Input and then call Frame, which runs
 * the scene and empties those events. The outcome is read afterwards through State, which is the
 * scene's own input state and so outlives the clearing. The owner disposes it to dispose the
 * scene.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests;

/// <summary>A bare scene at a given screen size, driven frame by frame at 60 frames a second.</summary>
sealed class TestScene : IDisposable
{
    public const float Step = 1f / 60f;
    public readonly Scene Scene = new("Test") { CatchComponentErrors = false };
    public readonly InputFrame Input = new();

    public TestScene(int width = 1920, int height = 1080)
    {
        Input.ScreenWidth = width;
        Input.ScreenHeight = height;
        Scene.Input.SetScreen(width, height);
    }

    public InputState State => Scene.Input;

    public void Frame(int count = 1, float dt = Step)
    {
        for (int i = 0; i < count; i++)
        {
            // Events are cleared only after the scene has run, so with a count above one a tap or
            // key reaches the first frame alone.
            Scene.RunFrame(dt, Input);
            Scene.RunEndOfFrame();
            Input.ClearEvents();
        }
    }

    /// <summary>
    /// Rounded because the float division can land just under a whole number and a plain cast would
    /// lose a frame; 0.5 seconds gives 30 frames.
    /// </summary>
    public void Seconds(float seconds) => Frame((int)MathF.Round(seconds / Step));

    /// <summary>One frame with a touch at a screen pixel; returns the touch as the scene saw it.</summary>
    public Touch Tap(float x, float y)
    {
        Input.TouchesBegan.Add(new Vector2(x, y));
        Frame();
        return State.GetTouch(0);
    }

    public void Press(Key key, string typed = "")
    {
        Input.KeysDown.Add(key);
        Input.TypedText = typed;
        Frame();
    }

    public void Type(string typed)
    {
        Input.TypedText = typed;
        Frame();
    }

    public GameObject Object(string name, Transform? parent = null) => new(Scene, name, parent);

    public Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = Object(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rect placed by its bottom-left corner in canvas units.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        // With the anchor and pivot both at zero, AnchoredPosition is the offset from the parent's
        // bottom-left corner and SizeDelta is the full size.
        rt.SetAnchor(Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Button Button(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Place(name, parent, x, y, w, h);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public void Dispose() => Scene.Dispose();
}
