namespace RailFist.Game.Items;

public sealed partial class ItemManager
{
    /// <summary>An item won with the notifications request turns the notifications setting on when it is off; the menu's switch follows.</summary>
    partial void SwitchNotificationsOn()
    {
        var settings = MonetizationManager.instance!.settings;
        if (settings != null && !settings.Notifications) settings.Notifications = true;
    }
}
