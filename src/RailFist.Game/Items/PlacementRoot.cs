using System.Text.Json;
using RailFist.Engine.Logging;
using RailFist.Engine.Resources;

namespace RailFist.Game.Items;

/// <summary>The root of the "ItemPos" resource: the weapon placements by category, then the hats.</summary>
public sealed class PlacementRoot
{
    public List<CategoryPlacement> weaponCategories = new();
    public List<HatPlacement> hats = new();

    // The last text parsed and its placements, as one pair so games running side by side never mix them.
    static (string? Text, PlacementRoot Root) last = (null, new PlacementRoot());
    static readonly object lastGate = new();

    /// <summary>
    /// The placements as the "ItemPos" resource holds them now. Read on every equip so an edited file
    /// takes effect; the same text is parsed only once (an enemy is dressed on every spawn).
    /// </summary>
    public static PlacementRoot Load()
    {
        var text = ContentStore.LoadText(ItemCatalogue.PlacementResource);
        lock (lastGate)
        {
            if (text == null || !ReferenceEquals(text, last.Text)) last = (text, Parse(text));
            return last.Root;
        }
    }

    /// <summary>The parsed placements; empty (logged) when the text is missing or not the schema.</summary>
    public static PlacementRoot Parse(string? text)
    {
        if (text == null) return new PlacementRoot();
        try
        {
            var root = JsonSerializer.Deserialize<PlacementRoot>(text, ItemJson.Options) ?? new PlacementRoot();
            root.weaponCategories ??= new();
            root.hats ??= new();
            root.weaponCategories.RemoveAll(c => c == null);
            foreach (var c in root.weaponCategories) { c.id ??= ""; c.weapons ??= new(); c.weapons.RemoveAll(w => w == null); }
            root.hats.RemoveAll(h => h == null);
            return root;
        }
        catch (JsonException e)
        {
            Log.Error($"items: {ItemCatalogue.PlacementResource} cannot be read ({e.Message}); no item is placed");
            return new PlacementRoot();
        }
    }

    /// <summary>
    /// The placement the equipping reads for a weapon: every entry of every category whose lower-cased id
    /// is inside the weapon's id and whose EnglishName matches; a later match overwrites an earlier one.
    /// Null for the bare fist and for a weapon without an entry (both stay unseen).
    /// </summary>
    public WeaponPlacement? Find(Weapon weapon)
    {
        if (weapon.EnglishName == Weapon.UnarmedName) return null;
        WeaponPlacement? found = null;
        foreach (var category in weaponCategories)
        {
            if (!ContainsLowered(weapon.id, category.id)) continue;
            foreach (var entry in category.weapons)
                if (entry.EnglishName == weapon.EnglishName) found = entry;
        }
        return found;
    }

    /// <summary>Whether <paramref name="text"/> holds <paramref name="part"/> written in lower case; compares in place (an enemy is dressed on every spawn).</summary>
    static bool ContainsLowered(string text, string part)
    {
        for (int start = 0; start + part.Length <= text.Length; start++)
        {
            int j = 0;
            while (j < part.Length && text[start + j] == char.ToLowerInvariant(part[j])) j++;
            if (j == part.Length) return true;
        }
        return false;
    }

    /// <summary>The placement of a hat (its id matched exactly), or null.</summary>
    public HatPlacement? Find(Hat hat)
    {
        HatPlacement? found = null;
        foreach (var entry in hats)
            if (entry.id == hat.id) found = entry;
        return found;
    }
}
