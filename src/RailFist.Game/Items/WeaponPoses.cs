namespace RailFist.Game.Items;

/// <summary>
/// A weapon's placement as equipping reads it: the single values (one picture) and the right and left
/// values (one in each hand). Everything starts at zero, so a weapon without an entry, and the bare
/// fist, are placed at zero scale: present but unseen, never at a wrong place.
/// </summary>
public struct WeaponPoses
{
    public ItemPose single;
    public ItemPose right;
    public ItemPose left;

    public static WeaponPoses Read(PlacementRoot placements, Weapon weapon)
    {
        var poses = new WeaponPoses();
        var entry = placements.Find(weapon);
        if (entry == null) return poses;
        // Fists and daggers are written as a pair, whatever their category says.
        if (weapon.id.Contains("fist", StringComparison.Ordinal) || weapon.id.Contains("dagger", StringComparison.Ordinal))
        {
            poses.right = new ItemPose(entry.rightPos, entry.rightRotZ, entry.rightLocalScale);
            poses.left = new ItemPose(entry.leftPos, entry.leftRotZ, entry.leftLocalScale);
        }
        else
        {
            poses.single = new ItemPose(entry.Pos, entry.RotZ, entry.LocalScale);
        }
        return poses;
    }
}
