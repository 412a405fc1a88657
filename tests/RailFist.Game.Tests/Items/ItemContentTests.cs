/*
 * Checks the shipped content itself, so a failure here usually means that a data file or a picture
 * needs changing, not the code. Before each test the placement text is parsed and an ItemScene
 * builds the real catalogue, with the log captured from the start. The tests then compare
 * catalogue, placements and picture library with one another and with the table of examiners. Most
 * messages name the item at fault, because one test walks through many.
 */
using RailFist.Engine.Art;
using RailFist.Engine.Resources;
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>Lints the game's own ItemConfig, ItemPos and item art against what the rules expect of them.</summary>
public sealed class ItemContentTests : IDisposable
{
    // The examiners of the story levels and what they carry (their items unlock at the next level).
    public static readonly TheoryData<int, string, string> Bosses = new()
    {
        { 0, "fist2", "fullmetaljacket" }, { 1, "dagger4", "pennywise" }, { 2, "dagger2", "beertime" }, { 3, "axe5", "spikey" },
        { 4, "sword1h2", "maskofthedead" }, { 5, "fist4", "troll" }, { 6, "spear5", "vietnamese" }, { 7, "sword2h2", "viking" },
        { 8, "sword1h6", "spanish" }, { 9, "spear3", "theking" }, { 10, "axe7", "ottoman" }, { 11, "axe8", "dumbo" },
        { 12, "dagger6", "caesar" }, { 13, "axe1", "ragnar" }, { 14, "sword2h6", "emperor" }, { 15, "sword2h5", "paimei" },
        { 16, "sword2h2", "thor" },
    };

    /// <summary>
    /// Must stay the first of these fields: the placements below are parsed by a field initialiser,
    /// before the constructor builds the scene, and problems logged by either have to be caught.
    /// </summary>
    readonly LogCapture log = new();
    readonly ItemScene scene;
    readonly ItemCatalogue items;
    readonly PlacementRoot placements = PlacementRoot.Parse(ContentStore.LoadText(ItemCatalogue.PlacementResource));

    public ItemContentTests()
    {
        scene = new ItemScene();
        items = scene.Catalogue;
    }

    public void Dispose()
    {
        scene.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// An empty log of errors alone would not prove much, so the lists must also have entries. A
    /// member name that no longer matches the schema would leave them empty without any error.
    /// </summary>
    [Fact]
    public void Both_resources_read_cleanly_with_the_schema()
    {
        Assert.False(log.HasError);
        Assert.NotNull(ContentStore.LoadText(ItemCatalogue.PlacementResource));
        Assert.NotEmpty(placements.weaponCategories);
        Assert.NotEmpty(placements.hats);
    }

    [Fact]
    public void Six_categories_in_order_each_held_as_the_rules_expect()
    {
        var categories = items.config.weaponCategories;
        // The order matters as well as the names, because totalIndex and the pages of the weapon
        // list follow it.
        Assert.Equal(new[] { "Fist", "Dagger", "Axe", "Spear", "Sword1h", "Sword2h" }, categories.Select(c => c.id));
        Assert.Equal(new[] { true, true, false, false, false, false }, categories.Select(c => c.dualWield));
        Assert.Equal(new[] { false, false, false, false, false, true }, categories.Select(c => c.twoHanded));
        foreach (var c in categories)
        {
            Assert.True(c.reach > 1f && c.reach < 4f, $"{c.id}: reach {c.reach}");
            // Building pads a short list with its last vector, so this cannot tell whether the
            // file itself has all of them. It guards the access to the fourth vector below.
            Assert.True(c.hitVectors.Count >= WeaponCategory.ComboSteps, c.id);
            // The last combo step is the finisher: it knocks back hardest.
            Assert.True(c.hitVectors[3].x >= c.hitVectors.Take(3).Max(v => v.x) && c.hitVectors[3].y >= c.hitVectors.Take(3).Max(v => v.y), c.id);
            Assert.True(c.weapons.Count >= 5, $"{c.id} has {c.weapons.Count} weapons");
        }
    }

    /// <summary>
    /// These ids are written into code and saves, so renaming or moving one of these items in the
    /// configuration breaks more than its own entry.
    /// </summary>
    [Fact]
    public void The_ids_the_rules_name_exist()
    {
        var bare = items.weaponsById["fist0"];
        Assert.Equal((Weapon.UnarmedName, 0, 0), (bare.EnglishName, bare.unlockLevel, bare.totalIndex));
        var first = items.hatsById.GetAt(0).Value;
        Assert.Equal(("hat0", 0), (first.id, first.unlockLevel));
        foreach (var id in new[] { "dagger2", "sword1h0" }) Assert.True(items.weaponsById.ContainsKey(id), id);   // the items offered for souls
        Assert.True(items.hatsById.ContainsKey("viking"));
    }

    /// <summary>
    /// An examiner's level counts from 0 and his items unlock one level later: the examiner of
    /// level 0 carries fist2, which has unlock level 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bosses))]
    public void Every_examiner_s_items_exist_and_unlock_by_the_level_after_the_exam(int level, string weaponId, string hatId)
    {
        Assert.True(items.weaponsById.TryGetValue(weaponId, out var weapon), weaponId);
        Assert.True(items.hatsById.TryGetValue(hatId, out var hat), hatId);
        Assert.InRange(weapon!.unlockLevel, 1, level + 1);
        // No hat appears twice in the table, so its level is fixed exactly. A weapon may be
        // carried again later, which is why it gets a range first and its exact level below.
        Assert.Equal(level + 1, hat!.unlockLevel);
        // The first examiner to carry a weapon sets when it unlocks.
        int firstLevel = Bosses.Select(row => ((int)row[0], (string)row[1])).First(row => row.Item2 == weaponId).Item1;
        // sword2h2 is carried at levels 7 and 16. The first of them counts, so it unlocks at 8,
        // and the row for level 16 must accept that too.
        Assert.Equal(firstLevel + 1, weapon.unlockLevel);
    }

    /// <summary>
    /// Levels 1 to 16 must each unlock something, so that no promotion comes without a new item.
    /// Level 17 is allowed as the step after the last examiner, whose hat unlocks there.
    /// </summary>
    [Fact]
    public void Unlocks_are_spread_over_the_belts_and_enemies_start_with_variety()
    {
        var levels = items.weaponsById.Values.Select(w => w.unlockLevel).Concat(items.hatsById.Values.Select(h => h.unlockLevel)).ToList();
        Assert.All(levels, l => Assert.InRange(l, 0, 17));
        for (int level = 1; level <= 16; level++) Assert.True(levels.Contains(level), $"nothing unlocks at level {level}");
        // Enemies draw from items of unlock level 0, so raising the level of a starting weapon can
        // make this fail.
        Assert.True(items.npcWeapons.Select(w => w.category.id).Distinct().Count() >= 4, "enemies need weapons of several kinds");
        Assert.True(items.npcHats.Count >= 3);
    }

    [Fact]
    public void Every_item_has_a_picture_an_icon_and_a_placement()
    {
        var library = PictureLibrary.Shared;
        foreach (var weapon in items.weaponsById.Values)
        {
            Assert.True(weapon.sprite != null, $"{weapon.id}: no picture");
            Assert.True(library.Contains(ItemCatalogue.IconPrefix + weapon.id), $"{weapon.id}: no icon");
            Assert.Equal(Weapon.PixelsPerUnit, weapon.sprite!.PixelsPerUnit);
            if (weapon.EnglishName == Weapon.UnarmedName) continue;   // the bare fist is never placed
            var place = placements.Find(weapon);
            Assert.True(place != null, $"{weapon.id} ({weapon.EnglishName}): no placement");
            // Weapons held in both hands have a scale for the right and one for the left, others a
            // single one. The choice goes by the id, so a new category of paired weapons has to be
            // added here.
            bool dual = weapon.id.Contains("fist") || weapon.id.Contains("dagger");
            var scales = dual ? new[] { place!.rightLocalScale, place.leftLocalScale } : new[] { place!.LocalScale };
            // Zero is refused but negative values pass, since a negative scale mirrors a picture
            // and does not hide it.
            Assert.All(scales, s => Assert.True(s.x != 0 && s.y != 0, $"{weapon.id}: zero scale hides it"));
        }
        foreach (var hat in items.hatsById.Values)
        {
            Assert.True(hat.sprite != null, $"{hat.id}: no picture");
            Assert.True(library.Contains(ItemCatalogue.IconPrefix + hat.id), $"{hat.id}: no icon");
            var place = placements.Find(hat);
            Assert.True(place != null && place.LocalScale.x != 0 && place.LocalScale.y != 0, $"{hat.id}: no placement");
        }
    }

    /// <summary>
    /// The ends are measured from the grip, with up as positive. The tip must be more than 0.02
    /// above the start, which also catches the zero points of a weapon without a picture.
    /// </summary>
    [Fact]
    public void Every_blade_runs_from_the_grip_up_to_its_tip()
    {
        foreach (var weapon in items.weaponsById.Values)
        {
            Assert.True(weapon.startPos.Y >= 0f, $"{weapon.id}: the blade starts below the grip");
            Assert.True(weapon.endPos.Y - weapon.startPos.Y > 0.02f, $"{weapon.id}: blade {weapon.startPos}..{weapon.endPos}");
            Assert.True(weapon.endPos.Length() < 2f, $"{weapon.id}: tip {weapon.endPos} is off the picture");
        }
    }

    /// <summary>
    /// A missing Chinese name is read as an empty string and not reported, so a forgotten one shows
    /// up here.
    /// </summary>
    [Fact]
    public void Names_are_shown_and_keys_do_not_collide()
    {
        Assert.All(items.weaponsById.Values, w => Assert.False(string.IsNullOrWhiteSpace(w.GetChineseName()), w.id));
        Assert.All(items.hatsById.Values, h => Assert.False(string.IsNullOrWhiteSpace(h.GetChineseName()), h.id));
        // EnglishName keys the placement within a category; icons of hats and weapons share one folder.
        foreach (var c in items.config.weaponCategories)
            Assert.Equal(c.weapons.Count, c.weapons.Select(w => w.EnglishName).Distinct().Count());
        Assert.Empty(items.hatsById.Keys.Intersect(items.weaponsById.Keys));
    }
}
