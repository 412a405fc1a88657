/*
 * Feeds small JSON texts to the catalogue's Build and checks what comes out: ids made from
 * positions, members matched by exact name, and a usable catalogue even when the text is broken.
 * The texts are pasted together from the Fists and Hats fragments, so a test spells out just the
 * part it is about. Build works on the catalogue of a live ItemScene, which has already been built
 * once from the game's own configuration, and each call has to replace that content. Where a fault
 * is mended, the captured log must name it.
 */
using RailFist.Engine.Art;
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>The catalogue built from small catalogue texts: ids, the schema as read, and faults mended with a log line.</summary>
public sealed class ItemConfigTests : IDisposable
{
    const string Blade = "{\"width\":10,\"height\":40,\"pivot\":[0.5,0.25],\"border\":[5,15,5,2],\"shapes\":[{\"type\":\"rect\",\"position\":[3,0],\"size\":[4,40]}]}";
    const string Cap = "{\"width\":40,\"height\":20,\"pivot\":[0.5,0],\"shapes\":[{\"type\":\"rect\",\"position\":[0,0],\"size\":[40,20]}]}";

    /// <summary>
    /// Pictures exist for these ids alone. The test of missing pictures relies on axe0 and ghost
    /// not being here, so adding them would break it.
    /// </summary>
    static readonly PictureLibrary pictures = PictureLibrary.FromDescriptions(new Dictionary<string, string>
    {
        ["Items/Weapons/fist0"] = Blade, ["Items/Weapons/fist1"] = Blade,
        ["Items/Weapons/sword1h0"] = Blade, ["Items/Weapons/sword1h1"] = Blade, ["Items/Weapons/sword1h2"] = Blade,
        ["Items/Weapons/sword2h0"] = Blade, ["Items/Hats/hat0"] = Cap, ["Items/Hats/viking"] = Cap,
    });

    /// <summary>
    /// A sound Fist category. It has four hit vectors, as many as the combo needs, so texts using
    /// it cause no padding or log line of their own.
    /// </summary>
    const string Fists = "{ \"id\": \"Fist\", \"dualWield\": true, \"hitVectors\": [{\"x\":1,\"y\":1},{\"x\":2,\"y\":2},{\"x\":3,\"y\":3},{\"x\":4,\"y\":4}], " +
                         "\"weapons\": [{ \"EnglishName\": \"Unarmed\", \"ChineseName\": \"空手\" }] }";
    /// <summary>
    /// Holds the member name as well as the list, so it goes straight after the weapon categories
    /// in a text. Viking's level 8 is what the test of member names reads back.
    /// </summary>
    const string Hats = "\"hats\": [{ \"id\": \"hat0\", \"ChineseName\": \"头带\" }, { \"id\": \"viking\", \"unlockLevel\": 8 }]";

    /// <summary>
    /// Fields are set up in the order they are written, so the log is already listening when the
    /// scene builds its first catalogue. Dispose ends them in the reverse order.
    /// </summary>
    readonly LogCapture log = new();
    readonly ItemScene scene = new();

    public void Dispose()
    {
        scene.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Rebuilds the scene's own catalogue and returns that same object, so the result of an earlier
    /// call changes with the next one.
    /// </summary>
    ItemCatalogue Build(string? json)
    {
        scene.Catalogue.Build(json, pictures);
        return scene.Catalogue;
    }

    /// <summary>
    /// The third sword is named sword1h7 but stands at position 2, so its id is sword1h2. Names may
    /// change freely, but the order of the list may not.
    /// </summary>
    [Fact]
    public void Weapon_ids_come_from_the_category_id_and_position_not_from_names()
    {
        var items = Build("{ \"weaponCategories\": [" + Fists + ", { \"id\": \"Sword1h\", \"reach\": 2.2, \"weapons\": [" +
            "{ \"EnglishName\": \"Zed\", \"unlockLevel\": 4 }, { \"EnglishName\": \"Alpha\" }, { \"EnglishName\": \"sword1h7\" }] }], " + Hats + " }");

        Assert.Equal(new[] { "fist0", "sword1h0", "sword1h1", "sword1h2" }, items.weaponsById.Keys);
        var sword = items.weaponsById["sword1h0"];
        // Zed has index 0 in its own category but totalIndex 1, because fist0 comes before it. Its
        // category has index 1 for the same reason.
        Assert.Equal(("Zed", 4, 0, 1, 1), (sword.EnglishName, sword.unlockLevel, sword.index, sword.totalIndex, sword.category.index));
        Assert.Equal(3, sword.category.weaponCount);
        Assert.Equal(2.2f, sword.category.reach);
        Assert.Equal("sword1h7", items.weaponsById["sword1h2"].EnglishName);
    }

    /// <summary>
    /// TwoHanded, englishName and UnlockLevel differ from the expected names in case alone and are
    /// ignored like the unknown colour. A misspelt member therefore gives a default without
    /// failing.
    /// </summary>
    [Fact]
    public void Members_are_read_by_their_exact_names_unknown_ones_ignored_missing_ones_default()
    {
        var items = Build("{ \"weaponCategories\": [" + Fists.Replace("\"weapons\"", "\"colour\": \"red\", \"weapons\"") +
            ", { \"id\": \"Sword1h\", \"TwoHanded\": true, \"weapons\": [{ \"englishName\": \"lower\", \"UnlockLevel\": 5, \"ChineseName\": \"剑\" }] }], " + Hats + " }");

        var sword = items.weaponsById["sword1h0"];
        // The English name stays empty, not null, and GetName gives the Chinese one here.
        Assert.Equal(("", "剑", 0), (sword.EnglishName, sword.GetName(), sword.unlockLevel));
        Assert.False(sword.category.twoHanded);
        Assert.Equal(8, items.hatsById["viking"].unlockLevel);
        Assert.Equal("", items.hatsById["viking"].GetChineseName());
    }

    /// <summary>
    /// Covers a text that is absent, cut short, or of the wrong shape or value type. The text null
    /// is valid JSON without a catalogue in it, so it is reported as having no categories and not
    /// as bad JSON.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{ \"weaponCategories\": [", "not the catalogue's JSON")]
    [InlineData("{ \"weaponCategories\": \"Fist\" }", "not the catalogue's JSON")]
    [InlineData("{ \"weaponCategories\": [{ \"id\": \"Fist\", \"reach\": \"far\" }] }", "not the catalogue's JSON")]
    [InlineData("{ \"weaponCategories\": [], \"hats\": [{ \"id\": \"viking\" }] }", "no weapon categories")]
    [InlineData("[]", "not the catalogue's JSON")]
    [InlineData("null", "no weapon categories")]
    public void An_unusable_catalogue_gives_the_bare_fist_and_the_headband_with_a_log_line(string? json, string why)
    {
        var items = Build(json);

        Assert.Equal(new[] { "fist0" }, items.weaponsById.Keys);
        // The fallback replaces the whole catalogue. The row with no categories does list viking,
        // and that hat is dropped too.
        Assert.Equal(new[] { "hat0" }, items.hatsById.Keys);
        Assert.Equal(("Unarmed", 2), (items.weaponsById["fist0"].EnglishName, items.itemCount));
        Assert.Equal(4, items.weaponsById["fist0"].category.hitVectors.Count);
        Assert.True(log.Contains("ItemConfig unusable") && log.Contains(why), why);
    }

    /// <summary>
    /// Each row has one kind of fault that can be mended while the rest is kept. Ids are compared
    /// without regard to case, so sword1H repeats Sword1h. In the last row the eleventh weapon of
    /// Sword1 has index 10 and the id sword110, which weapon 0 of Sword11 would also get. That one
    /// is left out, and the weapon after it keeps its position 1 and so becomes sword111.
    /// </summary>
    [Theory]
    [InlineData("{ \"weaponCategories\": [{ \"id\": \"Sword1h\", \"weapons\": [{}] }, " + Fists + "], " + Hats + " }",
        "fist0,sword1h0", "hat0,viking", "does not start with the Fist category; it is moved to the front")]
    [InlineData("{ \"weaponCategories\": [{ \"id\": \"Sword1h\", \"weapons\": [{}] }], " + Hats + " }",
        "fist0,sword1h0", "hat0,viking", "the built-in one is put first")]
    [InlineData("{ \"weaponCategories\": [" + Fists + ", { \"id\": \"Sword1h\", \"weapons\": [{}] }, { \"id\": \"sword1H\", \"weapons\": [{}, {}] }], " + Hats + " }",
        "fist0,sword1h0", "hat0,viking", "repeats an earlier id")]
    [InlineData("{ \"weaponCategories\": [" + Fists + ", { \"weapons\": [{}] }, null], " + Hats + " }",
        "fist0", "hat0,viking", "has no id")]
    [InlineData("{ \"weaponCategories\": [" + Fists + "], \"hats\": [{ \"id\": \"viking\" }, { \"id\": \"hat0\" }, { \"id\": \"viking\" }, { \"EnglishName\": \"nameless\" }] }",
        "fist0", "hat0,viking", "hat id viking is repeated")]
    [InlineData("{ \"weaponCategories\": [" + Fists + "] }", "fist0", "hat0", "the built-in headband is put first")]
    [InlineData("{ \"weaponCategories\": [{ \"id\": \"Fist\", \"weapons\": [{ \"unlockLevel\": 3 }, null] }], " + Hats + " }",
        "fist0", "hat0,viking", "fist0 has unlock level 3")]
    [InlineData("{ \"weaponCategories\": [{ \"id\": \"Fist\", \"weapons\": [] }], " + Hats + " }", "fist0", "hat0,viking", "the bare fist is put back")]
    [InlineData("{ \"weaponCategories\": [" + Fists + ", { \"id\": \"Sword1\", \"weapons\": [{}, {}, {}, {}, {}, {}, {}, {}, {}, {}, {}] }, { \"id\": \"Sword11\", \"weapons\": [{}, {}] }], " + Hats + " }",
        "fist0,sword10,sword11,sword12,sword13,sword14,sword15,sword16,sword17,sword18,sword19,sword110,sword111", "hat0,viking",
        "weapon 0 of category Sword11 () would have the id sword110 of an earlier weapon; it is left out")]
    public void A_faulty_catalogue_is_mended_and_logged(string json, string weaponIds, string hatIds, string logged)
    {
        var items = Build(json);

        Assert.Equal(weaponIds.Split(','), items.weaponsById.Keys);
        Assert.Equal(hatIds.Split(','), items.hatsById.Keys);
        // Holds for the row that lists viking first as well: hat0 is moved to the front and the
        // indices follow the mended order.
        Assert.Equal(0, items.hatsById["hat0"].index);
        // In the row where fist0 is given unlock level 3 it must still be owned, since it is the
        // weapon to fall back on.
        Assert.True(items.weaponsById["fist0"].IsOwned() && items.hatsById["hat0"].IsOwned());
        Assert.Equal(2, items.itemCount);
        Assert.True(log.Contains(logged), logged);
    }

    /// <summary>
    /// The combo has four steps, each with its own vector. Two are given, so steps three and four
    /// repeat (12, 9) and no step is left without one.
    /// </summary>
    [Fact]
    public void Too_few_hit_vectors_are_padded_with_the_last_one()
    {
        var items = Build("{ \"weaponCategories\": [{ \"id\": \"Fist\", \"hitVectors\": [{\"x\":8,\"y\":6},{\"x\":12,\"y\":9}], \"weapons\": [{}] }], " + Hats + " }");

        Assert.Equal(new[] { (8, 6), (12, 9), (12, 9), (12, 9) }, items.config.weaponCategories[0].hitVectors.Select(v => (v.x, v.y)));
        Assert.True(log.Contains("category Fist has 2 hit vectors"));
    }

    /// <summary>
    /// The blade's ends are taken from the picture, so without one both are zero. The axe still
    /// counts as a one-handed weapon of level 0 and reaches the enemies' list, so code using that
    /// list must cope with a null sprite.
    /// </summary>
    [Fact]
    public void A_missing_picture_leaves_the_item_listed_without_a_picture()
    {
        var items = Build("{ \"weaponCategories\": [" + Fists + ", { \"id\": \"Axe\", \"weapons\": [{ \"EnglishName\": \"Lost\" }] }], " +
            "\"hats\": [{ \"id\": \"hat0\" }, { \"id\": \"ghost\" }] }");

        var axe = items.weaponsById["axe0"];
        Assert.Null(axe.sprite);
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (axe.startPos, axe.endPos));
        Assert.Contains(axe, items.npcWeapons);
        Assert.Null(items.hatsById["ghost"].sprite);
        Assert.True(log.Contains("weapon axe0 (Lost) has no picture"));
        Assert.Equal("Items/Weapons/fist0", items.weaponsById["fist0"].sprite!.Name);
    }

    /// <summary>
    /// The second text has no Sword2h, so sword2h0 must be gone. A count of 4 or a second fist0
    /// among the enemies' weapons would mean that the first build was added to and not replaced.
    /// </summary>
    [Fact]
    public void Building_again_starts_from_scratch()
    {
        Build("{ \"weaponCategories\": [" + Fists + ", { \"id\": \"Sword2h\", \"twoHanded\": true, \"weapons\": [{}] }], " + Hats + " }");
        var items = Build("{ \"weaponCategories\": [" + Fists + "], " + Hats + " }");

        Assert.Equal(new[] { "fist0" }, items.weaponsById.Keys);
        Assert.Equal(new[] { "fist0" }, items.npcWeapons.Select(w => w.id));
        Assert.Equal(2, items.itemCount);
    }
}
