namespace RailFist.Game.Items;

/// <summary>Where a hat's picture sits relative to the head bone, keyed by the hat's id.</summary>
public sealed class HatPlacement
{
    public string id = "";
    public PlacementVector Pos;
    public float RotZ;
    public PlacementVector LocalScale;
}
