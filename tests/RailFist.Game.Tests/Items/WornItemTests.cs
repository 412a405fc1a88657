/*
 * Follows an item id from the save through the catalogue to the fighter's figure, and back into
 * the save. The start-up tests fill the save through FighterScene.Saved and read the loadout once
 * the scene is built. The others set the current and previous items by hand, then call
 * CheckIfCurrentItemsOwned or an equip method and look at the result. Order matters around the
 * helpers: a log capture must exist before the lookup it watches, and the placement fixture must
 * come after the scene.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Items;

/// <summary>What the fighter wears at start-up, what replaces an item he may not wear, and what is saved.</summary>
public sealed class WornItemTests
{
    /// <summary>
    /// The columns are saved weapon, saved hat, story level, worn weapon, worn hat and the weapon
    /// id stored afterwards, null meaning no key at all. A locked item stays in the save: dagger2
    /// at level 2 gives fist0 to wear but remains stored, and at level 9 the same save wears
    /// dagger2. An id missing from the catalogue is overwritten, so laser9 becomes fist0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, "fist0", "hat0", null)]                    // a fresh save
    [InlineData("dagger1", "bandana", 0, "dagger1", "bandana", "dagger1")]  // owned: worn as saved
    [InlineData("dagger2", "viking", 9, "dagger2", "viking", "dagger2")]    // unlocked by the story level
    [InlineData("dagger2", "viking", 2, "fist0", "hat0", "dagger2")]        // locked at this level: the defaults
    [InlineData("laser9", "tophat", 16, "fist0", "hat0", "fist0")]          // not in the catalogue: the default is stored
    [InlineData("", "", 0, "fist0", "hat0", "fist0")]
    public void Start_up_wears_the_saved_items_or_the_defaults(string? weapon, string? hat, int level, string worn, string wornHat, string? stored)
    {
        using var scene = FighterScene.Saved(weapon, hat, level);
        Assert.Equal(worn, scene.Items.currentWeapon.id);
        Assert.Equal(wornHat, scene.Items.currentHat.id);
        // Start-up equips without saving, except that an id naming nothing gives way to the default.
        Assert.Equal(stored, scene.Prefs.HasKey(SaveKeys.CurrentWeapon) ? scene.Prefs.GetString(SaveKeys.CurrentWeapon, "?") : null);
    }

    [Fact]
    public void An_unknown_saved_id_is_logged()
    {
        // Opened before the scene, because the ids are looked up, and the messages written, while
        // the scene starts.
        using var log = new LogCapture();
        using var scene = FighterScene.Saved("laser9", "tophat");
        Assert.True(log.Contains("\"laser9\""));
        Assert.True(log.Contains("\"tophat\""));
    }

    [Fact]
    public void A_huge_saved_id_is_quoted_short_and_replaced_by_the_default()
    {
        // Ten million letters stand for a damaged save. The log has to give the length but may not
        // repeat even a thousand of the letters in a row.
        string huge = new('w', 10_000_000);
        using var log = new LogCapture();
        using var scene = FighterScene.Saved(huge, huge);
        Assert.Equal("fist0", scene.Items.currentWeapon.id);
        Assert.Equal("fist0", scene.Prefs.GetString(SaveKeys.CurrentWeapon, "?"));
        // The hat's key is replaced as well, which the start-up table does not check.
        Assert.Equal("hat0", scene.Prefs.GetString(SaveKeys.CurrentHat, "?"));
        Assert.True(log.Contains("(10000000 characters)"));
        Assert.False(log.Contains(new string('w', 1000)));
    }

    [Fact]
    public void A_missing_item_asked_for_again_and_again_is_logged_once()
    {
        using var scene = new FighterScene();
        using var log = new LogCapture();
        // Each of the 30 lookups must still return the default; only the message is held back
        // after the first. The two ids are counted separately, so one warning must not silence the
        // other.
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal("fist0", scene.Game.Catalogue!.GetWeapon("dagger9").id);
            Assert.Equal("hat0", scene.Game.Catalogue!.GetHat("jason9").id);
        }
        Assert.Equal(1, log.Count("\"dagger9\""));
        Assert.Equal(1, log.Count("\"jason9\""));
    }

    /// <summary>
    /// The sitting pose needs both keys to be absent. One saved item, weapon or hat, is enough for
    /// the standing idle, whose name follows the weapon: axe0 gives AxeIdle.
    /// </summary>
    [Theory]
    [InlineData(null, null, "meditation")]             // the beginner sits and breathes
    [InlineData("fist1", null, "FistIdle")]
    [InlineData(null, "bandana", "FistIdle")]
    [InlineData("axe0", "bandana", "AxeIdle")]
    public void Start_up_poses_the_fighter(string? weapon, string? hat, string animation)
    {
        using var scene = FighterScene.Saved(weapon, hat);
        Assert.Equal(animation, scene.Figure.CurrentName);
        Assert.True(scene.Figure.Current!.Loop);
    }

    [Theory]
    [InlineData("bandana", "bandana")]   // the previous hat is owned: worn again
    [InlineData("viking", "hat0")]       // the previous hat is locked too: the headband
    [InlineData(null, "hat0")]           // no previous hat
    public void A_hat_that_is_not_owned_gives_way(string? previous, string worn)
    {
        using var scene = new FighterScene();
        var items = scene.Items;
        // Taken straight from the catalogue's table, which hands out locked items too, so viking
        // can be set up as a previous hat the fighter does not own.
        items.previousHat = previous == null ? null : scene.Game.Catalogue!.hatsById[previous];
        items.currentHat = scene.Game.Catalogue!.hatsById["thor"];   // level 17: never owned at level 0

        items.CheckIfCurrentItemsOwned();

        Assert.Equal(worn, items.currentHat.id);
        // When the default hat is the answer, the previous hat is reset with it, so a locked hat
        // is not left there for the next check to fall back on. With bandana the previous hat is
        // owned and needs no reset.
        if (previous != "bandana") Assert.Equal("hat0", items.previousHat!.id);
    }

    [Fact]
    public void A_weapon_that_is_not_owned_gives_way_to_the_previous_or_the_fist()
    {
        using var scene = new FighterScene();
        var items = scene.Items;
        // The first round has an owned weapon to go back to, dagger1, so sword2h6 gives way to it.
        items.previousWeapon = scene.Game.Catalogue!.weaponsById["dagger1"];
        items.currentWeapon = scene.Game.Catalogue!.weaponsById["sword2h6"];
        items.CheckIfCurrentItemsOwned();
        Assert.Equal("dagger1", items.currentWeapon.id);

        // In the second round axe1 is locked at level 0 too, so neither weapon can stay and both
        // fields end at fist0.
        items.previousWeapon = scene.Game.Catalogue!.weaponsById["axe1"];
        items.currentWeapon = scene.Game.Catalogue!.weaponsById["sword2h6"];
        items.CheckIfCurrentItemsOwned();
        Assert.Equal(("fist0", "fist0"), (items.currentWeapon.id, items.previousWeapon.id));
    }

    /// <summary>
    /// A new scene has no weapon key, so null in the second case proves that equipping alone wrote
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "axe0")]
    [InlineData(false, null)]
    public void Equipping_a_weapon_saves_its_id_only_when_asked(bool save, string? stored)
    {
        using var scene = new FighterScene();
        scene.Wear("axe0", save);
        Assert.Equal(stored, scene.Prefs.HasKey(SaveKeys.CurrentWeapon) ? scene.Prefs.GetString(SaveKeys.CurrentWeapon, "") : null);
    }

    [Fact]
    public void A_hat_without_a_placement_is_saved_and_keeps_the_previous_hats_place()
    {
        using var scene = new FighterScene();
        // Made after the scene, so start-up uses the game's own placements. Using declarations are
        // disposed in reverse order, so the content root is restored before the scene is torn
        // down.
        using var placements = new PlacementFixture(PlacementFixture.Distinct);
        var items = scene.Items;
        items.currentHat = scene.Game.Catalogue!.hatsById["bandana"];
        items.EquipCurrentHat(false);
        // Bandana is listed in the test's placements, so this records a place that really came
        // from the file.
        var placed = (items.hatRenderer!.Transform.LocalPosition, items.hatRenderer.Transform.LocalEulerZ, items.hatRenderer.Transform.LocalScale);

        items.currentHat = scene.Game.Catalogue!.hatsById["viking"];   // not in the test's placements
        items.EquipCurrentHat(true);

        Assert.Equal("viking", scene.Prefs.GetString(SaveKeys.CurrentHat, ""));
        // The picture changes although the place does not: a missing placement skips only the
        // positioning, not the equipping or the saving.
        Assert.Equal(scene.Game.Catalogue!.hatsById["viking"].sprite!.Name, items.hatRenderer.Picture);
        Assert.Equal(placed, (items.hatRenderer.Transform.LocalPosition, items.hatRenderer.Transform.LocalEulerZ, items.hatRenderer.Transform.LocalScale));
    }

    [Fact]
    public void A_saved_choice_is_worn_by_the_next_start()
    {
        var prefs = new MemoryPrefs();
        // The block disposes the first scene before the second is made, so the prefs object is all
        // that passes between them.
        using (var first = new FighterScene(prefs))
        {
            first.Wear("spear0", save: true);
            first.Items.currentHat = first.Game.Catalogue!.hatsById["hood"];
            first.Items.EquipCurrentHat(true);
        }
        using var again = new FighterScene(prefs);
        // This also relies on spear0 and hood being allowed at level 0, since start-up would
        // replace a locked item by its default.
        Assert.Equal(("spear0", "hood"), (again.Items.currentWeapon.id, again.Items.currentHat.id));
        // Comparing the whole list means the spear's slot is shown and no other one is.
        Assert.Equal(new[] { ItemSlots.MainOneHand }, again.ShownSlots());
    }
}
