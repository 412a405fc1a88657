using System.Text.Json;
using RailFist.Engine.Logging;
using RailFist.Game.Core;

namespace RailFist.Game.Items;

/// <summary>
/// Reads "ItemConfig" into a catalogue the game can always run on. Faults are logged once each and
/// mended rather than fatal: an unreadable file gives the built-in catalogue; entries that would break
/// the ids (a null entry, an empty or repeated category id, an empty or repeated hat id) are dropped;
/// a missing bare fist or default hat is put back in front.
/// </summary>
static class ItemConfigReader
{
    public static ConfigRoot Read(string? text) => Read(text, out _);

    /// <summary>The catalogue; builtIn says the text was unusable and the built-in one stands in for it.</summary>
    public static ConfigRoot Read(string? text, out bool builtIn)
    {
        builtIn = true;
        if (text == null) return Fallback("the resource is missing");
        ConfigRoot? root;
        try { root = JsonSerializer.Deserialize<ConfigRoot>(text, ItemJson.Options); }
        catch (JsonException e) { return Fallback("it is not the catalogue's JSON: " + e.Message); }
        if (root?.weaponCategories == null || root.weaponCategories.Count == 0) return Fallback("it has no weapon categories");
        Mend(root);
        builtIn = false;
        return root;
    }

    static ConfigRoot Fallback(string why)
    {
        Log.Error($"items: {ItemCatalogue.ConfigResource} unusable ({why}); only the bare fist and the headband are available");
        return BuiltInItems.Config();
    }

    static void Mend(ConfigRoot root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        root.weaponCategories.RemoveAll(category =>
        {
            if (category == null) return Drop("a weapon category is null");
            category.id ??= "";
            string key = category.id.ToLowerInvariant();
            if (key.Length == 0) return Drop("a weapon category has no id; its weapons are left out");
            if (!seen.Add(key)) return Drop($"weapon category {category.id} repeats an earlier id; its weapons are left out");
            category.weapons ??= new();
            category.weapons.RemoveAll(w => w == null);
            foreach (var w in category.weapons) { w.EnglishName ??= ""; w.ChineseName ??= ""; }
            category.hitVectors ??= new();
            PadHitVectors(category);
            return false;
        });

        // The bare fist is weapon 0 of category 0: the Fist category must lead.
        int fist = root.weaponCategories.FindIndex(c => c.id.ToLowerInvariant() == "fist");
        if (fist != 0)
        {
            Log.Error($"items: {ItemCatalogue.ConfigResource} does not start with the Fist category; " +
                (fist > 0 ? "it is moved to the front" : "the built-in one is put first"));
            var category = fist > 0 ? root.weaponCategories[fist] : BuiltInItems.FistCategory();
            if (fist > 0) root.weaponCategories.RemoveAt(fist);
            root.weaponCategories.Insert(0, category);
        }
        if (root.weaponCategories[0].weapons.Count == 0)
        {
            Log.Error("items: the Fist category has no weapons; the bare fist is put back");
            root.weaponCategories[0].weapons.Add(BuiltInItems.Unarmed());
        }

        root.hats ??= new();
        var hatIds = new HashSet<string>(StringComparer.Ordinal);
        root.hats.RemoveAll(hat =>
        {
            if (hat == null) return Drop("a hat is null");
            hat.EnglishName ??= "";
            hat.ChineseName ??= "";
            if (string.IsNullOrEmpty(hat.id)) return Drop($"hat {hat.EnglishName} has no id; it is left out");
            if (!hatIds.Add(hat.id)) return Drop($"hat id {hat.id} is repeated; the later one is left out");
            return false;
        });
        // The first hat is the default one: it must be the headband everyone starts with.
        int headbandAt = root.hats.FindIndex(h => h.id == ItemCatalogue.DefaultHatId);
        if (headbandAt != 0)
        {
            Log.Error($"items: the hat list does not start with {ItemCatalogue.DefaultHatId}; " +
                (headbandAt > 0 ? "it is moved to the front" : "the built-in headband is put first"));
            var hat = headbandAt > 0 ? root.hats[headbandAt] : BuiltInItems.Headband();
            if (headbandAt > 0) root.hats.RemoveAt(headbandAt);
            root.hats.Insert(0, hat);
        }

        // The defaults count as owned on every save, whatever the file says.
        var bareFist = root.weaponCategories[0].weapons[0];
        if (bareFist.unlockLevel >= 1) ForceUnlocked(ItemCatalogue.DefaultWeaponId, bareFist.unlockLevel);
        bareFist.unlockLevel = Math.Min(bareFist.unlockLevel, 0);
        var headband = root.hats[0];
        if (headband.unlockLevel >= 1) ForceUnlocked(ItemCatalogue.DefaultHatId, headband.unlockLevel);
        headband.unlockLevel = Math.Min(headband.unlockLevel, 0);
    }

    static void ForceUnlocked(string id, int level) =>
        Log.Error($"items: {id} has unlock level {level}; a default item must always be owned, so it is 0");

    /// <summary>Every combo step needs a vector: missing ones repeat the last given (or a light push).</summary>
    static void PadHitVectors(WeaponCategory category)
    {
        if (category.hitVectors.Count >= WeaponCategory.ComboSteps) return;
        Log.Error($"items: category {category.id} has {category.hitVectors.Count} hit vectors, {WeaponCategory.ComboSteps} are needed; the last one is repeated");
        var last = category.hitVectors.Count > 0 ? category.hitVectors[^1] : new HitVector(8, 6);
        while (category.hitVectors.Count < WeaponCategory.ComboSteps) category.hitVectors.Add(last);
    }

    static bool Drop(string why)
    {
        Log.Error($"items: {ItemCatalogue.ConfigResource}: {why}");
        return true;
    }
}
