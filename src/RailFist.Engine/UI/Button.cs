namespace RailFist.Engine.UI;

/// <summary>A button: a touch on it, or Enter while it has the focus, raises <see cref="Clicked"/> once.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised once per click, in the input phase of the frame the touch arrived.</summary>
    public event Action? Clicked;

    /// <summary>Clicks it from code, as a touch would (nothing happens while it is not interactable).</summary>
    public void Press() => Click();

    protected override void OnActivated() => Clicked?.Invoke();
}
