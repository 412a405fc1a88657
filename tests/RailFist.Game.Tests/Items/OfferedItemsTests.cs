/*
 * Checks the list of items sold on the game-over screen, from its JSON text to the purchase.
 * OfferedItems.Read keeps one place for each entry and puts null where an entry is faulty, so the
 * later items keep their turn. The first tests call Read alone and compare its result as words;
 * the others run a game, once with the shipped list and once with a faulty one put in its place.
 * The log capture has to be open before the list is read, or the fault lines are missed.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Offers;
using RailFist.Game.Save;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Items;

/// <summary>The items the game-over screen sells for souls come from data; a fault there is logged and costs only that item.</summary>
public sealed class OfferedItemsTests
{
    /// <summary>The list as "kind:id" words ("!" when it asks for the notifications, "-" for a place without an item).</summary>
    static string Shown(IReadOnlyList<OfferedItem?> list) =>
        string.Join(" ", list.Select(o => o == null ? "-" : (o.Kind == 1 ? "weapon:" : "hat:") + o.Id + (o.AskNotifications ? "!" : "")));

    /// <summary>
    /// A text that cannot be used as a whole gives an empty list: missing, cut off, not an object,
    /// without items, or with a number as id. Other faults cost one place: a null entry, an unknown
    /// kind, a missing or blank id. The kind is compared by case, so "Weapon" is refused. Entries
    /// count from 0 and purchases from 1, which is why entry 0 is purchase 1.
    /// </summary>
    [Theory]
    [InlineData(null, "", "GameOverOffers unusable (the resource is missing)")]
    [InlineData("{ \"items\": [", "", "not the offers' JSON")]
    [InlineData("[1, 2]", "", "not the offers' JSON")]
    [InlineData("{ \"items\": [{ \"kind\": \"hat\", \"id\": 5 }] }", "", "not the offers' JSON")]
    [InlineData("{ \"offers\": [] }", "", "it has no item list")]
    [InlineData("{ \"items\": [null, { \"kind\": \"hat\", \"id\": \"viking\" }] }", "- hat:viking", "entry 0 is null; purchase 1 gives a random item")]
    [InlineData("{ \"items\": [{ \"kind\": \"hat\", \"id\": \"viking\" }, { \"kind\": \"shoe\", \"id\": \"boot\" }, { \"kind\": \"weapon\", \"id\": \"dagger2\" }] }",
        "hat:viking - weapon:dagger2", "entry 1 has kind \"shoe\"")]
    [InlineData("{ \"items\": [{ \"kind\": \"Weapon\", \"id\": \"dagger2\" }] }", "-", "entry 0 has kind \"Weapon\"")]
    [InlineData("{ \"items\": [{ \"kind\": \"weapon\" }, { \"kind\": \"weapon\", \"id\": \" \" }] }", "- -", "entry 1 has no id")]
    public void A_fault_in_the_offers_is_logged_and_leaves_that_place_without_an_item(string? text, string expected, string logged)
    {
        using var log = new LogCapture();
        var list = OfferedItems.Read(text);
        Assert.Equal(expected, Shown(list));
        Assert.True(log.HasError && log.Contains(logged), "logged: " + logged);
    }

    [Fact]
    public void Good_offers_read_in_their_order_without_a_log_line()
    {
        using var log = new LogCapture();
        // The comment line and the comma after the last id are deliberate: both must be accepted
        // without an error.
        var list = OfferedItems.Read("// sold in this order\n{ \"items\": [{ \"kind\": \"weapon\", \"id\": \"sword1h0\", \"askNotifications\": true }, { \"kind\": \"hat\", \"id\": \"viking\", }] }");
        Assert.Equal("weapon:sword1h0! hat:viking", Shown(list));
        Assert.False(log.HasError);
    }

    [Fact]
    public void The_shipped_offers_name_items_of_the_shipped_catalogue()
    {
        // Opened before the game is built, so faults logged while it starts are caught too.
        using var log = new LogCapture();
        using var game = NewGame(Store(), new ManualWallClock(Launch));
        game.WaitForTitle();
        var items = game.Game.Catalogue!;
        // Without this check an empty list would pass the loop below unexamined.
        Assert.NotEmpty(SoulScene.Offers.offeredItems);
        foreach (var offered in SoulScene.Offers.offeredItems)
        {
            Assert.NotNull(offered);
            Assert.True(offered.Kind == 1 ? items.weaponsById.ContainsKey(offered.Id) : items.hatsById.ContainsKey(offered.Id), offered.Id + " is in the catalogue");
        }
        Assert.False(log.Contains("GameOverOffers"));
    }

    [Fact]
    public void A_bad_or_unknown_offer_sells_a_random_item_and_the_list_goes_on_after_it()
    {
        var prefs = Store(coins: 1000, more: p =>
        {
            p.SetInt(SaveKeys.FreeGiftCount, 3);
            p.SetString(SaveKeys.LastGiftTime, SaveKeys.FormatTime(Launch));
        });
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        using var log = new LogCapture();
        // Replaces the list the game started with. Place 1 has no usable kind and becomes null on
        // reading; place 2 reads well, but its id is not in the catalogue.
        SoulScene.Offers.offeredItems = OfferedItems.Read("{ \"items\": [{ \"kind\": \"hat\", \"id\": \"viking\" }, { \"kind\": \"sword\" }, " +
            "{ \"kind\": \"weapon\", \"id\": \"nosuchblade\" }, { \"kind\": \"weapon\", \"id\": \"dagger2\" }] }");
        LoseRun(game);
        var items = game.Game.Catalogue!;
        // Neither listed item is unlocked at this level, so no random one can stand in for them.
        Assert.False(items.hatsById["viking"].IsOwned() || items.weaponsById["dagger2"].IsOwned());
        // A faulty place costs the same and moves the count on like a good one: four purchases
        // leave 200 of 1000 souls and a count of 4.
        for (int bought = 1; bought <= 4; bought++)
        {
            SoulScene.Offers.itemClaim!.GetComponent<Button>()!.Press();
            Assert.Equal(1000 - 200 * bought, prefs.GetInt(SaveKeys.Coins, -1));
            Assert.Equal(bought, prefs.GetInt(SaveKeys.GotItemCount, 0));
            CloseRewardPanel(game);
            WaitForGameOverScreen(game);
            if (bought == 1) Assert.True(items.hatsById["viking"].isOwned, "the first listed item is sold first");
        }
        Assert.True(items.weaponsById["dagger2"].isOwned, "the item after the faults is still sold in its place");
        // The two faults surface at different moments: the kind when the text is read, the unknown
        // id when it is looked up in the catalogue.
        Assert.True(log.Contains("entry 1 has kind \"sword\""));
        Assert.True(log.Contains("offers weapon nosuchblade, which the catalogue lacks"));
        Assert.False(log.Contains("no weapon \"nosuchblade\""), "the bare fist is not sold in its place");
    }
}
