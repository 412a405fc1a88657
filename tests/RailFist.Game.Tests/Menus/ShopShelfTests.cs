/*
 * Checks the shop tab's shelf at two levels. The choice of the six shown items is tested as a
 * plain function on number arrays, without a game. The cells are then tested in a running game
 * that ShopOpen brings to the shop panel and Shelf looks up in the scene. LevelOf supplies the
 * unlock level from which a cell's expected caption is worked out.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Menus;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Menus;

public class ShopShelfTests
{
    /// <summary>
    /// In the second case story level 3 has earned indices 0 to 5, so the window keeps the last two
    /// of them (4 and 5) and adds the next four (6 to 9). With fewer than four still to earn, the
    /// window slides back over earned items instead of shrinking.
    /// </summary>
    public static TheoryData<int[], int, int[]> Windows => new()
    {
        // unlock levels in catalogue order, story level, catalogue indices shown (in the order they are earned)
        { new[] { 0, 0, 0, 1, 2, 3, 4, 5, 6, 7 }, 0, new[] { 1, 2, 3, 4, 5, 6 } },
        { new[] { 0, 0, 0, 1, 2, 3, 4, 5, 6, 7 }, 3, new[] { 4, 5, 6, 7, 8, 9 } },
        // catalogue order is not earning order: sorted by level, ties in catalogue order
        { new[] { 5, 0, 3, 0, 1, 9, 2 }, 1, new[] { 3, 4, 6, 2, 0, 5 } },
        // all earned: the last ones; a short list: all of it
        { new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 16, new[] { 2, 3, 4, 5, 6, 7 } },
        { new[] { 4, 0, 2 }, 0, new[] { 1, 2, 0 } },
        { Array.Empty<int>(), 0, Array.Empty<int>() },
        // nothing earned yet (levels of 0 or less count as earned at once)
        { new[] { 1, 2, 3, -1, 4, 5, 6, 7 }, 0, new[] { 3, 0, 1, 2, 4, 5 } },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_shelf_shows_the_last_earned_and_the_next_to_earn(int[] levels, int storyLevel, int[] shown) =>
        Assert.Equal(shown, ShopShelf.Window(levels, storyLevel));

    /// <summary>
    /// The steps follow a player: title, menu, then the shop tab. Frames are run after each one so
    /// the panel is laid out before a test reads its cells.
    /// </summary>
    static MatchHost ShopOpen(int level)
    {
        var game = NewGame(Store(level: level), new ManualWallClock(Launch));
        game.WaitForTitle();
        game.Step(MatchHost.Fps);
        game.Menu.Open();
        game.Step(2);
        game.Menu.ChangePanel(MenuManager.ShopPanel);
        game.Step(MatchHost.Fps);
        return game;
    }

    static ShopShelf Shelf(MatchHost game) =>
        game.Host.Scene.Objects.Select(o => o.GetComponent<ShopShelf>()).First(s => s != null)!;

    static int LevelOf(string id) =>
        GameServices.Active.Catalogue!.weaponsById.TryGetValue(id, out var w) ? w.unlockLevel : GameServices.Active.Catalogue!.hatsById[id].unlockLevel;

    [Fact]
    public void The_shop_tab_shows_each_item_earned_or_the_belt_that_brings_it_and_follows_the_belt()
    {
        using var game = ShopOpen(level: 3);
        var shelf = Shelf(game);
        foreach (var cell in shelf.weapons.Concat(shelf.hats))
        {
            Assert.True(cell.button.GameObject.ActiveInHierarchy, "a full catalogue fills every cell");
            Assert.Equal(ItemCatalogue.IconPrefix + cell.id, cell.icon.Picture);
            bool owned = ItemCatalogue.IsUnlocked(LevelOf(cell.id));
            Assert.Equal(owned, cell.owned);
            Assert.Equal(owned ? ShopShelf.OwnedCaption : "需要" + ItemCatalogue.LevelToBeltString(LevelOf(cell.id)) + "腰带", cell.state.Value);
            Assert.Equal(!owned, cell.swatch.GameObject.ActiveSelf);
        }
        // Without an unearned hat at level 3 the belt captions above would go unchecked, and
        // raising the level below would prove nothing.
        Assert.Contains(shelf.hats, c => !c.owned);

        // The level changes while the tab stays open, so the captions have to follow without the
        // panel being opened again.
        game.Game.Story!.level = 99;
        game.Step(2);
        Assert.All(shelf.weapons.Concat(shelf.hats), c => Assert.Equal(ShopShelf.OwnedCaption, c.state.Value));
    }

    [Fact]
    public void Pressing_an_item_on_the_shelf_opens_the_item_menu_on_it()
    {
        using var game = ShopOpen(level: 3);
        // An unearned hat is picked because it may be tried on in the item menu but must not stay
        // on: the last assertion expects it gone after closing.
        var cell = Shelf(game).hats.First(c => !c.owned);
        Assert.True(cell.button.IsEffectivelyInteractable);
        cell.button.Press();
        game.Step(2);
        var items = game.Game.Loadout!;
        Assert.False(game.Menu.isOpen);
        Assert.True(game.Game.ItemMenu!.ItemMenuOpen);
        Assert.False(game.Game.ItemMenu!.isWeaponList);
        Assert.Equal(cell.id, game.Game.ItemMenu!.CenteredEntry!.hat!.id);
        Assert.Equal(cell.id, items.currentHat.id);
        game.Game.ItemMenu!.CloseItemMenu();
        Assert.NotEqual(cell.id, items.currentHat.id);
    }
}
