using System.Numerics;
using RailFist.Engine.Mathematics;
using RailFist.Game.Core;
using RailFist.Game.Items;

namespace RailFist.Game.Match;

/// <summary>
/// The match's one door to the item catalogue and to what the fighter wears. Reach, knock-back, belt
/// names and colours come from the catalogue (the bare fist's values when it is not built). What the
/// fighter wears, his animation names, trails and dropped items are the loadout's; these members
/// forward to it, and fall back to the bare fist in a scene without one.
/// </summary>
public static class MatchItems
{
    public const string DefaultWeaponId = "fist0";
    public const string DefaultHatId = "hat0";
    public const string FistCategory = "Fist";

    /// <summary>The fist's reach and knock-back per combo step, as the catalogue ships them.</summary>
    public const float FistReach = 1.6f;
    static readonly HitVector[] fistHitVectors = { new(8, 6), new(9, 7), new(10, 8), new(16, 12) };

    static readonly string[] categories = { "Fist", "Dagger", "Axe", "Spear", "Sword1h", "Sword2h" };
    static readonly string[][] attackNames = BuildNames("Attack", 4);
    static readonly string[] idleNames = BuildSingle("Idle");
    static readonly string[] runNames = BuildSingle("Run");
    static readonly string[] fatalityNames = BuildSingle("Fatality");

    static readonly Color[] defaultBeltColors = BeltNames.DefaultColors();

    /// <summary>The sixteen belt colours, index 0..15.</summary>
    public static Color[] BeltColors => GameServices.Active.Catalogue?.beltColors is { Length: 16 } c ? c : defaultBeltColors;

    /// <summary>The item menu is open.</summary>
    public static bool ItemMenuOpen => GameServices.Active.Loadout?.itemMenuOpen ?? false;
    /// <summary>The reward panel is open (or opening).</summary>
    public static bool GotItemOpen
    {
        get => GameServices.Active.Loadout?.gotItemOpen ?? false;
        set
        {
            if (GameServices.Active.Loadout != null) GameServices.Active.Loadout!.gotItemOpen = value;
        }
    }

    /// <summary>A won item is on its way to the fighter's hands: no strike may cut his catch short.</summary>
    public static bool Catching => GameServices.Active.Loadout?.IsCatching ?? false;

    /// <summary>The category id of the fighter's weapon.</summary>
    public static string CurrentCategoryId => GameServices.Active.Loadout?.CurrentCategory.id ?? FistCategory;

    /// <summary>The reach of the fighter's weapon category.</summary>
    public static float CurrentReach => GameServices.Active.Loadout?.CurrentCategory.reach ?? FistReach;

    /// <summary>The knock-back of combo step <paramref name="index"/> (0 to 3) of the fighter's weapon.</summary>
    public static Vector2 GetImpactVector(int index) =>
        GameServices.Active.Loadout is { } items ? items.GetImpactVector(index) : fistHitVectors[((index % 4) + 4) % 4].ToVector2();

    public static string GetAttackString(int index) =>
        GameServices.Active.Loadout is { } items ? items.GetAttackString(index) : attackNames[0][((index % 4) + 4) % 4];

    public static string GetIdleString() => GameServices.Active.Loadout?.GetIdleString() ?? idleNames[0];

    /// <summary>The category id a weapon id belongs to: "dagger3" → "Dagger".</summary>
    public static string CategoryOf(string weaponId)
    {
        for (int i = 0; i < categories.Length; i++)
            if (weaponId.StartsWith(categories[i], StringComparison.OrdinalIgnoreCase)) return categories[i];
        return FistCategory;
    }

    public static bool IsTwoHanded(string categoryId) => Category(categoryId)?.twoHanded ?? categoryId == "Sword2h";

    public static string RunName(string categoryId)
    {
        int i = Array.IndexOf(categories, categoryId);
        return i < 0 ? "" : runNames[i];
    }

    public static string FatalityName(string categoryId) => fatalityNames[IndexOf(categoryId)];

    /// <summary>The standing idle of a weapon category, as the enemies wait in while a fight is held.</summary>
    public static string IdleName(string categoryId) => idleNames[IndexOf(categoryId)];

    /// <summary>A category's knock-back of one combo step (the fist's when the catalogue lacks it).</summary>
    public static HitVector HitVectorOf(string categoryId, int index)
    {
        int i = ((index % 4) + 4) % 4;
        var vectors = Category(categoryId)?.hitVectors;
        return vectors != null && vectors.Count == 4 ? vectors[i] : fistHitVectors[i];
    }

    public static string BeltName(int level) => ItemCatalogue.LevelToBeltString(level);

    /// <summary>A weapon category of the catalogue by id, or none before it is built.</summary>
    public static WeaponCategory? Category(string categoryId)
    {
        var list = GameServices.Active.Catalogue?.config.weaponCategories;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].id == categoryId) return list[i];
        return null;
    }

    // Item visuals: the loadout draws and drops the fighter's weapons; nothing to do without it.
    public static void ToggleTrails(bool on) => GameServices.Active.Loadout?.ToggleTrails(on);
    public static void DropItems(Vector2 velocity) => GameServices.Active.Loadout?.DropItems(velocity);
    public static void RecoverItems() => GameServices.Active.Loadout?.RecoverItems();
    public static void UpdateBelt() => GameServices.Active.Loadout?.UpdateBelt();
    public static void UnmirrorWeaponSprites() => GameServices.Active.Loadout?.UnmirrorWeaponSprites();

    static readonly string[] npcDaggers = { "dagger1", "dagger2", "dagger3", "dagger4" };
    static readonly Dictionary<string, string> hatPictures = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> weaponPictures = new(StringComparer.Ordinal);

    /// <summary>A two-striker's dagger: "dagger1" to "dagger4".</summary>
    public static string RandomNpcDagger() => npcDaggers[Rng.Int(1, 4) - 1];

    /// <summary>Picture names, made once per id so equipping an enemy mid-run builds no strings.</summary>
    public static string HatPicture(string hatId) => Cached(hatPictures, Hat.PicturePrefix, hatId);
    public static string WeaponPicture(string weaponId) => Cached(weaponPictures, Weapon.PicturePrefix, weaponId);

    static string Cached(Dictionary<string, string> cache, string prefix, string id)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(id, out var name)) cache[id] = name = prefix + id;
            return name;
        }
    }

    static int IndexOf(string categoryId)
    {
        int i = Array.IndexOf(categories, categoryId);
        return i < 0 ? 0 : i;
    }

    static string[][] BuildNames(string what, int count)
    {
        var names = new string[categories.Length][];
        for (int c = 0; c < categories.Length; c++)
        {
            names[c] = new string[count];
            for (int i = 0; i < count; i++) names[c][i] = categories[c] + what + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return names;
    }

    static string[] BuildSingle(string what) => Array.ConvertAll(categories, c => c + what);
}
