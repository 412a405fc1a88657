/*
 * Drives the item menu in a whole running game: opening it, paging through weapons and hats,
 * wearing an item and closing it again. AtTitle starts a game from a seeded store and brings it to
 * the title, after which the tests press buttons or call the menu directly. Centring an entry
 * previews it on the fighter at once, while the store changes when an item is really worn. Several
 * tests therefore compare the loadout, the renderer and the stored id. Frames have to be stepped
 * after a page change before the preview can be checked.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Items;

public class ItemMenuTests
{
    /// <summary>
    /// Looked up again at each use, because each test has a game of its own. A reference kept in a
    /// static field would belong to a game that has ended.
    /// </summary>
    static FighterLoadout Items => GameServices.Active.Loadout!;

    /// <summary>
    /// Steps one more second after the title appears, so that buttons are ready to be pressed. The
    /// caller owns the game and must dispose of it.
    /// </summary>
    static MatchHost AtTitle(int level = 0, Action<RailFist.Engine.Storage.MemoryPrefs>? more = null)
    {
        var game = NewGame(Store(level: level, more: more), new ManualWallClock(Launch));
        game.WaitForTitle();
        game.Step(MatchHost.Fps);
        return game;
    }

    /// <summary>
    /// Checks first that a player could press the button, so a test cannot get through a control
    /// that is hidden or blocked.
    /// </summary>
    static void Press(Button button)
    {
        Assert.True(button.IsEffectivelyInteractable, button.Name + " can be pressed");
        button.Press();
    }

    static Button ItemButton => GameServices.Active.Screens!.itemButton!.GetComponentInChildren<Button>()!;

    static void GoTo(MatchHost game, int page)
    {
        // Moves whichever list is open, so the hat list must be opened before paging through hats.
        // The 30 frames give the list time to settle on the page.
        var list = game.Game.ItemMenu!.isWeaponList ? game.Game.ItemMenu!.verticalScrollSnapEquipment! : game.Game.ItemMenu!.verticalScrollSnapHat!;
        list.SetPage(page);
        game.Step(30);
    }

    /// <summary>
    /// An entry holds either a weapon or a hat, and its position is also its page number. An
    /// unknown id throws here and does not lead to a wrong page.
    /// </summary>
    static int IndexOf(IReadOnlyList<ItemEquipment> entries, string id) =>
        entries.Select((e, i) => (e, i)).First(p => (p.e.weapon?.id ?? p.e.hat?.id) == id).i;

    [Fact]
    public void The_item_button_opens_the_menu_on_the_worn_weapon_with_the_counter_and_the_fighter_framed()
    {
        using var game = AtTitle();
        Press(ItemButton);
        Assert.True(game.Game.ItemMenu!.ItemMenuOpen);
        Assert.True(MatchItems.ItemMenuOpen);
        Assert.True(game.Game.ItemMenu!.isWeaponList);
        // The camera's target changes at once, while the canvas fades in over several frames,
        // hence the four seconds before its alpha is checked.
        Assert.Equal(-5f, game.Match.TargetCameraZ);
        Assert.True(game.Npcs.paused);
        Assert.Equal(1, game.Fighter.side);
        game.Step(4 * MatchHost.Fps);
        Assert.Equal(1f, game.Game.ItemMenu!.itemsMenuCanvas!.Alpha);
        // The text counts from 1 and pages from 0. The worn weapon is fist0 on page 0, so it reads
        // 1, and page 1 reads 2.
        Assert.Equal("1/" + game.Game.Catalogue!.weaponsById.Count, game.Game.ItemMenu!.itemCountText!.Value);
        GoTo(game, 1);
        Assert.Equal("2/" + game.Game.Catalogue!.weaponsById.Count, game.Game.ItemMenu!.itemCountText.Value);
        Assert.False(game.Match.GameStarted);

        // The key must close the item menu without also opening the main menu.
        game.Host.PressKey(RailFist.Engine.Input.Key.Escape);
        game.Step();
        Assert.False(game.Game.ItemMenu!.ItemMenuOpen);
        Assert.False(game.Menu.isOpen);
        Assert.Equal(RunFlow.State.trainArrived, game.Match.CurrentState);
    }

    /// <summary>
    /// The reward takes over from the item menu, so the enemies stay paused in between. When its
    /// panel closes, the game is back at the title with the camera at its default and the new
    /// weapon worn and stored.
    /// </summary>
    [Fact]
    public void A_reward_closes_the_open_menu_and_its_panel_closes_to_the_title()
    {
        using var game = AtTitle();
        Press(ItemButton);
        game.Step(MatchHost.Fps);
        game.Game.Reveal!.GotItem(1, "fist3", false, false);
        Assert.False(game.Game.ItemMenu!.ItemMenuOpen);
        Assert.True(game.Npcs.paused);
        CloseRewardPanel(game);
        game.Step(MatchHost.Fps);
        // Either a switched-off canvas or one faded to nothing counts as closed.
        Assert.False(game.Game.ItemMenu!.itemsMenuCanvas!.GameObject.ActiveInHierarchy && game.Game.ItemMenu!.itemsMenuCanvas.Alpha > 0f);
        Assert.Equal(RunFlow.State.trainArrived, game.Match.CurrentState);
        Assert.Equal(RunFlow.DefaultCameraZ, game.Match.TargetCameraZ);
        Assert.Equal("fist3", game.Prefs.GetString(SaveKeys.CurrentWeapon, ""));
    }

    /// <summary>
    /// Opening remembers the worn weapon so that closing can put it back. If a second call
    /// remembered again, it would take the weapon previewed on page 2 for the worn one, and closing
    /// would leave that on the fighter.
    /// </summary>
    [Fact]
    public void The_menu_does_not_open_while_a_reward_runs_nor_twice()
    {
        using var game = AtTitle();
        game.Match.EnterReward();
        game.Game.ItemMenu!.OpenItemMenu();
        Assert.False(game.Game.ItemMenu!.ItemMenuOpen);
        game.Match.FinishReward();
        game.Game.ItemMenu!.OpenItemMenu();
        GoTo(game, 2);
        var previewed = Items.currentWeapon;
        game.Game.ItemMenu!.OpenItemMenu();
        Assert.Equal(game.Game.Catalogue!.DefaultWeapon, Items.previousWeapon);
        Assert.Same(previewed, Items.currentWeapon);
    }

    /// <summary>
    /// Bandana is the second hat, so the list opens at 2. The pot is shown on the fighter though it
    /// is locked: its entry has a lock and the belt it needs in place of the wear control, and the
    /// store goes on naming bandana throughout.
    /// </summary>
    [Fact]
    public void A_locked_hat_is_previewed_and_closing_puts_the_worn_hat_back()
    {
        using var game = AtTitle(more: p => p.SetString(SaveKeys.CurrentHat, "bandana"));
        game.Game.ItemMenu!.OpenItemMenu();
        game.Step(10);
        Press(game.Game.ItemMenu!.hatTab!.GameObject.GetComponent<Button>()!);
        game.Step();
        Assert.Equal("2/" + game.Game.Catalogue!.hatsById.Count, game.Game.ItemMenu!.itemCountText!.Value);
        int pot = IndexOf(game.Game.ItemMenu!.HatEntries, "pot");
        GoTo(game, pot);
        Assert.Equal("pot", Items.currentHat.id);
        Assert.Equal(game.Game.Catalogue!.hatsById["pot"].sprite!.Name, Items.hatRenderer!.Picture);
        var entry = game.Game.ItemMenu!.HatEntries[pot];
        Assert.False(entry.continueButton!.GameObject.ActiveSelf);
        Assert.True(entry.lockObject!.ActiveSelf);
        Assert.Equal("需要白腰带", entry.lockText!.Value);
        Assert.Equal("bandana", game.Prefs.GetString(SaveKeys.CurrentHat, ""));

        // Checks the renderer as well as the loadout, since putting back the id alone would leave
        // the pot's picture on the fighter.
        game.Game.ItemMenu!.CloseItemMenu();
        Assert.Equal("bandana", Items.currentHat.id);
        Assert.Equal(game.Game.Catalogue!.hatsById["bandana"].sprite!.Name, Items.hatRenderer.Picture);
        Assert.Equal("bandana", game.Prefs.GetString(SaveKeys.CurrentHat, ""));
        Assert.Equal(-9f, game.Match.TargetCameraZ);
        Assert.Equal(RunFlow.State.trainArrived, game.Match.CurrentState);
    }

    [Fact]
    public void Wearing_an_owned_item_closes_the_menu_and_stores_it()
    {
        using var game = AtTitle(level: 2);
        Press(ItemButton);
        int axe = IndexOf(game.Game.ItemMenu!.WeaponEntries, "axe0");
        // Makes the precondition plain: if the content raised this axe above level 2, the test
        // would fail here and not at a missing button.
        Assert.True(game.Game.Catalogue!.weaponsById["axe0"].unlockLevel <= 2);
        GoTo(game, axe);
        Press(game.Game.ItemMenu!.WeaponEntries[axe].continueButton!);
        Assert.False(game.Game.ItemMenu!.ItemMenuOpen);
        Assert.Equal("axe0", game.Prefs.GetString(SaveKeys.CurrentWeapon, ""));
        Assert.Equal("Axe", MatchItems.CurrentCategoryId);
    }

    /// <summary>
    /// The neighbours of the centred entry are partly in view, so a tap on one of them could wear
    /// the wrong item. Level 16 keeps locks out of the way, and the pages include both ends of the
    /// list, where one neighbour does not exist.
    /// </summary>
    [Fact]
    public void The_wear_controls_next_to_the_centred_entry_are_never_usable()
    {
        using var game = AtTitle(level: 16);
        game.Game.ItemMenu!.OpenItemMenu();
        var entries = game.Game.ItemMenu!.WeaponEntries;
        foreach (int page in new[] { 3, 4, 0, entries.Count - 1, 7 })
        {
            GoTo(game, page);
            Assert.True(entries[page].Usable, $"page {page} is worn with its control");
            // Steps by 2 from the page before to the page after, so the centred entry itself is
            // skipped.
            for (int n = page - 1; n <= page + 1; n += 2)
                if (n >= 0 && n < entries.Count) Assert.False(entries[n].Usable, $"entry {n} beside page {page}");
        }
    }

    /// <summary>
    /// Owning an item and having reached its level are separate conditions. The store says that
    /// viking is won, but the story is at level 0, so the entry shows the mark without a wear
    /// control and closing brings back hat0.
    /// </summary>
    [Fact]
    public void An_item_won_before_its_belt_is_marked_won_but_cannot_be_worn()
    {
        using var game = AtTitle(more: p => p.SetInt(SaveKeys.OwnedKey("viking"), 1));
        game.Game.ItemMenu!.OpenItemMenu();
        game.Game.ItemMenu!.OpenHatList();
        int viking = IndexOf(game.Game.ItemMenu!.HatEntries, "viking");
        GoTo(game, viking);
        var entry = game.Game.ItemMenu!.HatEntries[viking];
        Assert.True(entry.wonMark!.ActiveSelf);
        Assert.False(entry.continueButton!.GameObject.ActiveSelf);
        game.Game.ItemMenu!.CloseItemMenu();
        Assert.Equal("hat0", Items.currentHat.id);
    }

    [Fact]
    public void The_shop_tab_leads_to_the_item_menu()
    {
        using var game = AtTitle();
        game.Menu.Open();
        game.Step(2);
        game.Menu.ChangePanel(MenuManager.ShopPanel);
        game.Step(MatchHost.Fps);
        // Found by the object's name, so renaming that object in the shop panel breaks this test.
        var open = game.Host.Scene.Objects.First(o => o.Name == "OpenItems").GetComponent<Button>()!;
        Press(open);
        Assert.False(game.Menu.isOpen);
        Assert.True(game.Game.ItemMenu!.ItemMenuOpen);
    }

    /// <summary>
    /// Closing must return to the screen the menu was opened from, here game over and not the
    /// title, and a new run must still be able to start from there.
    /// </summary>
    [Fact]
    public void From_the_game_over_screen_the_menu_comes_and_goes_back_to_it()
    {
        using var game = AtTitle();
        LoseRun(game);
        Press(ItemButton);
        Assert.True(game.Game.ItemMenu!.ItemMenuOpen);
        game.Game.ItemMenu!.CloseItemMenu();
        Assert.True(game.Game.Screens!.isOpenGameOver);
        game.Match.StartGame();
        Assert.True(game.Match.GameStarted);
    }
}
