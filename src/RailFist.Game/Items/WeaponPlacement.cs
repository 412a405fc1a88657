namespace RailFist.Game.Items;

/// <summary>
/// Where a weapon's picture sits relative to the hand bone, keyed by the weapon's EnglishName. Fists and
/// daggers (one in each hand) use the right and left values, every other weapon the single ones.
/// </summary>
public sealed class WeaponPlacement
{
    public string EnglishName = "";

    public PlacementVector rightPos;
    public PlacementVector leftPos;
    public float rightRotZ;
    public float leftRotZ;
    public PlacementVector rightLocalScale;
    public PlacementVector leftLocalScale;

    public PlacementVector Pos;
    public float RotZ;
    public PlacementVector LocalScale;
}
