namespace RailFist.Game.Items;

public sealed partial class ItemManager
{
    /// <summary>An item won with the notifications request turns the notifications switch on when it is off.</summary>
    partial void SwitchNotificationsOn()
    {
        var toggle = MonetizationManager.instance!.notifToggle;
        if (toggle != null && !toggle.isOn) toggle.OnToggle();
    }
}
