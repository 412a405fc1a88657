namespace RailFist.Game.Items;

/// <summary>
/// The layout of the fighter's item pictures: five weapon slots (renderer, glow and trail share the
/// index) and six bodies with the parents they hang from. Body 3 belongs to the hat, which never falls.
/// </summary>
public static class ItemSlots
{
    public const int LeftOneHand = 0;
    public const int MainOneHand = 1;
    public const int TwoHand = 2;
    public const int LeftFist = 3;
    public const int RightFist = 4;
    public const int Count = 5;

    public const int BodyCount = 6;
    public const int HatBody = 3;

    /// <summary>The figure's slot objects the item pictures hang in (the rig names them).</summary>
    public const string RigWeaponRight = "weaponR";
    public const string RigWeaponLeft = "weaponL";
    public const string RigTwoHand = "weapon2h";
    public const string RigHat = "hat";

    static readonly int[] oneHand = { MainOneHand };
    static readonly int[] dual = { LeftOneHand, MainOneHand };
    static readonly int[] fists = { LeftFist, RightFist };
    static readonly int[] twoHands = { TwoHand };

    /// <summary>Two-handed first, then fists (a dual-wield category whose ids hold "fist"), then the other pairs.</summary>
    public static WeaponHold HoldOf(Weapon weapon)
    {
        var category = weapon.category;
        if (category == null) return WeaponHold.OneHand;
        if (category.twoHanded) return WeaponHold.TwoHands;
        if (category.dualWield) return weapon.id.Contains("fist", StringComparison.Ordinal) ? WeaponHold.Fists : WeaponHold.Dual;
        return WeaponHold.OneHand;
    }

    /// <summary>The weapon slots shown for a hold, in the order they are dressed and dropped.</summary>
    public static int[] Shown(WeaponHold hold) => hold switch
    {
        WeaponHold.TwoHands => twoHands,
        WeaponHold.Fists => fists,
        WeaponHold.Dual => dual,
        _ => oneHand,
    };

    /// <summary>The body (and parent) index of a weapon slot: the fists' bodies sit past the hat's.</summary>
    public static int BodyOf(int slot) => slot >= LeftFist ? slot + 1 : slot;

    /// <summary>The placement values a slot takes: the single ones, the left or the right.</summary>
    public static ItemPose PoseOf(int slot, WeaponHold hold, in WeaponPoses poses) => slot switch
    {
        LeftOneHand or LeftFist => poses.left,
        RightFist => poses.right,
        MainOneHand when hold == WeaponHold.Dual => poses.right,
        _ => poses.single,
    };

    /// <summary>The figure slot each weapon slot hangs in.</summary>
    public static string RigSlotOf(int slot) => slot switch
    {
        LeftOneHand or LeftFist => RigWeaponLeft,
        TwoHand => RigTwoHand,
        _ => RigWeaponRight,
    };
}
