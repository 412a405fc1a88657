using RailFist.Game.Core;

namespace RailFist.Game.Items;

/// <summary>
/// The smallest catalogue the game can run on: the bare fist and the plain headband. Used when
/// "ItemConfig" is missing or unusable, and to put back either default item a broken file lacks.
/// </summary>
static class BuiltInItems
{
    public static ConfigRoot Config() => new()
    {
        weaponCategories = new() { FistCategory() },
        hats = new() { Headband() },
    };

    public static WeaponCategory FistCategory() => new()
    {
        id = "Fist",
        reach = 1.6f,
        dualWield = true,
        hitVectors = new() { new HitVector(8, 6), new HitVector(9, 7), new HitVector(10, 8), new HitVector(16, 12) },
        weapons = new() { Unarmed() },
    };

    public static Weapon Unarmed() => new() { EnglishName = Weapon.UnarmedName, ChineseName = "空手", unlockLevel = 0 };

    public static Hat Headband() => new() { EnglishName = "Headband", ChineseName = "练功头带", id = ItemCatalogue.DefaultHatId, unlockLevel = 0 };

    /// <summary>The bare fist with its category, worn before the catalogue is built so nothing reads a missing weapon.</summary>
    public static Weapon WornFist()
    {
        var category = FistCategory();
        var fist = category.weapons[0];
        fist.category = category;
        fist.id = ItemCatalogue.DefaultWeaponId;
        category.weaponCount = 1;
        return fist;
    }
}
