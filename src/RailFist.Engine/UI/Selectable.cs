using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// Something the player can press or focus: buttons, text inputs, drop-downs. It tints its target
/// graphic by state (hover, pressed, focused, disabled). Touches arrive through <see cref="UiInput"/>.
/// Touch input only reports presses, so a press shows as pressed for a moment of real time.
/// </summary>
public abstract class Selectable : Component
{
    const float pressedShowSeconds = 0.12f;
    Graphic? target;
    bool targetSet;
    bool pointerDown;
    float pressedUntil = float.NegativeInfinity;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetSet ? target : GameObject.GetComponent<Graphic>();
        set { target = value; targetSet = true; }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public Color SelectedColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>The mouse is over it (desktop only).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>It has the keyboard focus.</summary>
    public bool IsFocused => Scene.Ui.Input.Focused == this;

    /// <summary>Interactable itself, active, and under groups that are interactable and visible.</summary>
    public bool IsEffectivelyInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            var state = UiTree.StateOf(Transform);
            return state.Interactable && state.Alpha > 0f;
        }
    }

    public SelectionState State
    {
        get
        {
            if (!IsEffectivelyInteractable) return SelectionState.Disabled;
            if (pointerDown || Scene.Clock.RealTime < pressedUntil) return SelectionState.Pressed;
            if (IsHovered) return SelectionState.Highlighted;
            if (IsFocused) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public Color StateColor => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    // The pointer events a scripted press sends, in the order a real press produces them.
    public void PointerEnter() => IsHovered = true;
    public void PointerExit() => IsHovered = false;
    public void PointerDown() { if (IsEffectivelyInteractable) pointerDown = true; }
    public void PointerUp() { if (pointerDown) ShowPressed(); pointerDown = false; }

    /// <summary>Enter or confirm while focused, or a scripted submit: acts like a click.</summary>
    public void Submit()
    {
        if (!IsEffectivelyInteractable) return;
        ShowPressed();
        OnActivated();
    }

    /// <summary>Whether a touch on it gives it the keyboard focus (text inputs and drop-downs do; buttons need none).</summary>
    protected internal virtual bool TakesFocusOnTouch => false;

    /// <summary>What a submit (Enter, confirm, a scripted press) does.</summary>
    protected abstract void OnActivated();

    /// <summary>What a touch does; the same as a submit unless a selectable tells them apart.</summary>
    protected virtual void OnClicked() => OnActivated();

    /// <summary>Keys while focused, in the input phase before any Update; mark the ones used.</summary>
    protected internal virtual void ProcessFocusedInput(InputState input) { }

    internal void Click()
    {
        if (!IsEffectivelyInteractable) return;
        ShowPressed();
        OnClicked();
    }

    void ShowPressed() => pressedUntil = Scene.Clock.RealTime + pressedShowSeconds;

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        var g = TargetGraphic;
        if (g != null) g.StateTint = StateColor;
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        pointerDown = false;
        var g = TargetGraphic;
        if (g != null) g.StateTint = Color.White;
    }
}
