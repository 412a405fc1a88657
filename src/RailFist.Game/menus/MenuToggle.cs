using RailFist.Engine.Core;
using RailFist.Game.Save;

namespace RailFist.Game.Menus;

/// <summary>
/// One on/off switch of the settings page, kept in the stored settings under <see cref="settingKey"/>.
/// For now only its state: the knob and label come with the menu. The state is read at creation, so
/// owners that look at it when they first activate see the stored value whatever order they were made in.
/// </summary>
public sealed class MenuToggle : Component
{
    public bool isOn;
    public string settingKey = "";
    public bool startingState = true;
    public MenuToggle? parentToggle;

    protected override void Awake() => isOn = TypedPrefs.Current.GetBool(settingKey, startingState);

    /// <summary>The switch's button: flips it, passes it to the parent switch and stores it.</summary>
    public void OnToggle()
    {
        isOn = !isOn;
        if (parentToggle != null) parentToggle.isOn = isOn;
        TypedPrefs.Current.SetBool(settingKey, isOn);
    }

    protected override void Update()
    {
        if (parentToggle != null) isOn = parentToggle.isOn;
    }
}
