/*
 * Checks what the catalogue says is owned, what it hands to enemies and how it numbers its items,
 * using the game's real configuration. A test builds an ItemScene, over an empty store or one it
 * has prepared, and reads the finished catalogue from it. Ownership passes through the store: Own
 * writes a key, and a second scene over the same MemoryPrefs has to read it back.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Items;

/// <summary>The catalogue built from the game's own ItemConfig, on a fresh and on a played save.</summary>
public sealed class ItemCatalogueTests
{
    [Fact]
    public void A_fresh_save_owns_the_bare_fist_and_the_headband_and_nothing_else()
    {
        using var scene = new ItemScene();
        var catalogue = scene.Game.Catalogue!;

        // itemCount is the number of owned items, not of listed ones, so a fresh save has 2.
        Assert.Equal(2, catalogue.itemCount);
        Assert.True(scene.Weapon("fist0").isOwned);
        Assert.True(scene.Hat("hat0").isOwned);
        Assert.Equal(new[] { "fist0", "hat0" },
            catalogue.weaponsById.Values.Where(w => w.isOwned).Select(w => w.id).Concat(catalogue.hatsById.Values.Where(h => h.isOwned).Select(h => h.id)));
        // Building only reads: no owned key is written.
        Assert.DoesNotContain(catalogue.weaponsById.Keys.Concat(catalogue.hatsById.Keys), id => scene.Prefs.HasKey(SaveKeys.OwnedKey(id)));
    }

    /// <summary>
    /// The last column spells the stored key out in full, so a change to the way keys are formed
    /// fails here before it loses players' items.
    /// </summary>
    [Theory]
    [InlineData("weapon", "dagger2", "isdagger2Owned")]
    [InlineData("weapon", "sword1h0", "issword1h0Owned")]
    [InlineData("hat", "viking", "isvikingOwned")]
    public void Own_marks_counts_and_stores_the_item_and_a_new_scene_reads_it_back(string kind, string id, string key)
    {
        var prefs = new MemoryPrefs();
        using (var scene = new ItemScene(prefs))
        {
            if (kind == "weapon") scene.Weapon(id).Own(); else scene.Hat(id).Own();

            Assert.Equal(3, scene.Game.Catalogue!.itemCount);
            // The key is there as soon as Own returns, while the scene is still running. The
            // default of -1 tells a missing key from a stored 0.
            Assert.Equal(1, prefs.GetInt(key, -1));
        }
        using (var again = new ItemScene(prefs))
        {
            Assert.Equal(3, again.Game.Catalogue!.itemCount);
            Assert.True(kind == "weapon" ? again.Weapon(id).isOwned : again.Hat(id).isOwned);
        }
    }

    /// <summary>
    /// The count goes from 2 to 3 on the first call, and the second call must leave it there.
    /// </summary>
    [Fact]
    public void Owning_an_item_twice_counts_it_once()
    {
        using var scene = new ItemScene();
        scene.Hat("viking").Own();
        scene.Hat("viking").Own();
        Assert.Equal(3, scene.Game.Catalogue!.itemCount);
    }

    /// <summary>
    /// Both keys say 0, not owned, and the two defaults are owned all the same. A damaged save
    /// therefore cannot leave the fighter without a weapon or hat to fall back on.
    /// </summary>
    [Fact]
    public void The_defaults_are_won_without_reading_their_keys()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.OwnedKey("fist0"), 0);
        prefs.SetInt(SaveKeys.OwnedKey("hat0"), 0);
        using var scene = new ItemScene(prefs);
        Assert.True(scene.Weapon("fist0").isOwned && scene.Hat("hat0").isOwned);
        Assert.Equal(2, scene.Game.Catalogue!.itemCount);
    }

    [Fact]
    public void Enemies_carry_only_one_handed_weapons_and_hats_of_unlock_level_0()
    {
        using var scene = new ItemScene();
        var catalogue = scene.Game.Catalogue!;

        // Compares whole sequences, so the enemies' list must also keep the order of the
        // catalogue.
        Assert.Equal(catalogue.weaponsById.Values.Where(w => w.unlockLevel == 0 && !w.category.twoHanded), catalogue.npcWeapons);
        Assert.Contains(catalogue.weaponsById.Values, w => w.unlockLevel == 0 && w.category.twoHanded);   // sword2h0 exists and is left out
        Assert.DoesNotContain(scene.Weapon("sword2h0"), catalogue.npcWeapons);
        Assert.Equal(catalogue.hatsById.Values.Where(h => h.unlockLevel == 0), catalogue.npcHats);
        Assert.Contains(scene.Hat("hat0"), catalogue.npcHats);
    }

    [Fact]
    public void Weapons_are_listed_category_by_category_with_running_indices()
    {
        using var scene = new ItemScene();
        var weapons = scene.Game.Catalogue!.weaponsById.Values.ToList();

        // totalIndex runs through all the categories without a gap, while index starts again in
        // each one.
        Assert.Equal(Enumerable.Range(0, weapons.Count), weapons.Select(w => w.totalIndex));
        // An id is the lower-case category id followed by the index in it: Sword1h and 0 give
        // sword1h0. Since saves store ids, moving a weapon within its category would change what a
        // save refers to.
        Assert.Equal(scene.Game.Catalogue!.weaponsById.Keys, weapons.Select(w => w.category.id.ToLowerInvariant() + w.index));
        foreach (var category in scene.Game.Catalogue!.config.weaponCategories)
            Assert.Equal(category.weapons.Count, category.weaponCount);
        Assert.Equal(Enumerable.Range(0, scene.Game.Catalogue!.hatsById.Count), scene.Game.Catalogue!.hatsById.Values.Select(h => h.index));
    }
}
