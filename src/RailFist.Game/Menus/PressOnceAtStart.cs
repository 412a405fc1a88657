using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// Presses its button once, the way a finger would (enter, submit, down, up), when it is first active,
/// so the page that button opens is the one showing and the button starts with the keyboard focus.
/// </summary>
public sealed class PressOnceAtStart : Component
{
    public Button? button;

    bool releaseHover;

    protected override void Start()
    {
        if (button == null)
        {
            Log.Warning($"{GameObject.Name}: no button to press at start");
            return;
        }
        button.PointerEnter();
        button.Submit();
        button.PointerDown();
        button.PointerUp();
        Scene.Ui.Input.Focused = button;
        releaseHover = true;
    }

    protected override void Update()
    {
        // The scripted enter leaves the button hovered; once the real pointer is elsewhere, let it go.
        if (!releaseHover || button == null) return;
        releaseHover = false;
        if (Scene.Ui.Input.Hovered != button) button.PointerExit();
    }
}
