namespace RailFist.Game.Items;

/// <summary>The placements of one weapon category; its id is matched, lower-cased, inside weapon ids.</summary>
public sealed class CategoryPlacement
{
    public string id = "";
    public List<WeaponPlacement> weapons = new();
}
