namespace RailFist.Game.Items;

/// <summary>The root of the "ItemConfig" resource: the weapon categories in order, then the hats.</summary>
public sealed class ConfigRoot
{
    public List<WeaponCategory> weaponCategories = new();
    public List<Hat> hats = new();
}
