using RailFist.Engine.Core;
using RailFist.Game.Save;

namespace RailFist.Game.Menus;

/// <summary>One on/off switch of the settings page, stored under its own key.</summary>
public sealed class MenuToggle : Component
{
    public bool isOn = true;
    public string settingKey = "";
    public bool startingState = true;
    public MenuToggle? parentToggle;

    protected override void Start()
    {
        if (settingKey.Length > 0) isOn = TypedPrefs.Current.GetBool(settingKey, startingState);
    }

    protected override void Update()
    {
        if (parentToggle != null) isOn = parentToggle.isOn;
    }

    /// <summary>The switch's button: flips it, passes it on to the parent and stores it.</summary>
    public void OnToggle()
    {
        isOn = !isOn;
        if (parentToggle != null) parentToggle.isOn = isOn;
        if (settingKey.Length > 0) TypedPrefs.Current.SetBool(settingKey, isOn);
    }
}
