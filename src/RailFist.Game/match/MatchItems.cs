using System.Numerics;
using RailFist.Engine.Mathematics;
using RailFist.Game.Core;

namespace RailFist.Game.Match;

/// <summary>
/// The match's one door to the item catalogue and to what the fighter wears. Until the catalogue and
/// equipping are in the game it answers for the bare fist (the default weapon) and does nothing for
/// item visuals; when they are, these members forward to the item manager and nothing else changes.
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

    /// <summary>Placeholder belt names by story level until the belt table arrives with the items.</summary>
    static readonly string[] beltNames = { "无", "白", "黄", "深黄", "绿", "深绿", "紫", "深紫", "橙", "深橙", "蓝", "深蓝", "棕", "深棕", "红", "深红", "黑" };

    /// <summary>The sixteen belt colours, index 0..15.</summary>
    public static readonly Color[] beltColors =
    {
        Color.FromHex("#F2F2F2"), Color.FromHex("#F5D33A"), Color.FromHex("#C9A21E"), Color.FromHex("#4DB548"),
        Color.FromHex("#2E7D32"), Color.FromHex("#9C5BD1"), Color.FromHex("#6A2FA0"), Color.FromHex("#F39A2B"),
        Color.FromHex("#C8671A"), Color.FromHex("#3C8DDE"), Color.FromHex("#1F4E9A"), Color.FromHex("#9A6A3F"),
        Color.FromHex("#5E3B1F"), Color.FromHex("#E04040"), Color.FromHex("#9E1F1F"), Color.FromHex("#1A1A1A"),
    };

    /// <summary>The item menu is open (nothing opens it yet).</summary>
    public static bool ItemMenuOpen => false;
    /// <summary>The got-item panel is open (nothing opens it yet).</summary>
    public static bool GotItemOpen { get; set; }

    /// <summary>The category id of the fighter's weapon.</summary>
    public static string CurrentCategoryId => FistCategory;

    /// <summary>The reach of the fighter's weapon category.</summary>
    public static float CurrentReach => FistReach;

    /// <summary>The knock-back of combo step <paramref name="index"/> of the fighter's weapon.</summary>
    public static Vector2 GetImpactVector(int index) => HitVectorOf(CurrentCategoryId, index).ToVector2();

    public static string GetAttackString(int index) => attackNames[IndexOf(CurrentCategoryId)][((index % 4) + 4) % 4];
    public static string GetIdleString() => idleNames[IndexOf(CurrentCategoryId)];

    /// <summary>The category id a weapon id belongs to: "dagger3" → "Dagger".</summary>
    public static string CategoryOf(string weaponId)
    {
        for (int i = 0; i < categories.Length; i++)
            if (weaponId.StartsWith(categories[i], StringComparison.OrdinalIgnoreCase)) return categories[i];
        return FistCategory;
    }

    public static bool IsTwoHanded(string categoryId) => categoryId == "Sword2h" || categoryId == "Spear";

    public static string RunName(string categoryId)
    {
        int i = Array.IndexOf(categories, categoryId);
        return i < 0 ? "" : runNames[i];
    }

    public static string FatalityName(string categoryId) => fatalityNames[IndexOf(categoryId)];

    /// <summary>A category's knock-back of one combo step (the fist's for every category until the catalogue lands).</summary>
    public static HitVector HitVectorOf(string categoryId, int index) => fistHitVectors[((index % 4) + 4) % 4];

    public static string BeltName(int level) => level >= 0 && level < beltNames.Length ? beltNames[level] : "影";

    // Item visuals: the catalogue's equipping draws and drops the weapons; nothing to do without it.
    public static void ToggleTrails(bool on) { }
    public static void DropItems(Vector2 velocity) { }
    public static void RecoverItems() { }
    public static void UpdateBelt() { }
    public static void UnmirrorWeaponSprites() { }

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
