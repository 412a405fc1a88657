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
    static FighterLoadout Items => FighterLoadout.instance!;

    static MatchHost AtTitle(int level = 0, Action<RailFist.Engine.Storage.MemoryPrefs>? more = null)
    {
        var game = NewGame(Store(level: level, more: more), new ManualWallClock(Launch));
        game.WaitForTitle();
        game.Step(MatchHost.Fps);
        return game;
    }

    static void Press(Button button)
    {
        Assert.True(button.IsEffectivelyInteractable, button.Name + " can be pressed");
        button.Press();
    }

    static Button ItemButton => MenuUIController.instance!._itemBtn!.GetComponentInChildren<Button>()!;

    static void GoTo(MatchHost game, int page)
    {
        var list = ItemMenuScreen.instance!.isWeaponList ? ItemMenuScreen.instance!.verticalScrollSnapEquipment! : ItemMenuScreen.instance!.verticalScrollSnapHat!;
        list.SetPage(page);
        game.Step(30);
    }

    static int IndexOf(IReadOnlyList<ItemEquipment> entries, string id) =>
        entries.Select((e, i) => (e, i)).First(p => (p.e._weapon?.id ?? p.e._hat?.id) == id).i;

    [Fact]
    public void The_item_button_opens_the_menu_on_the_worn_weapon_with_the_counter_and_the_fighter_framed()
    {
        using var game = AtTitle();
        Press(ItemButton);
        Assert.True(ItemMenuScreen.instance!.itemMenuOpen);
        Assert.True(MatchItems.ItemMenuOpen);
        Assert.True(ItemMenuScreen.instance!.isWeaponList);
        Assert.Equal(-5f, game.Match.targetCameraZ);
        Assert.True(game.Npcs.paused);
        Assert.Equal(1, game.Fighter.side);
        game.Step(4 * MatchHost.Fps);
        Assert.Equal(1f, ItemMenuScreen.instance!.itemsMenuCanvas!.Alpha);
        Assert.Equal("1/" + ItemCatalogue.instance!.weaponsById.Count, ItemMenuScreen.instance!.itemCountText!.Value);
        GoTo(game, 1);
        Assert.Equal("2/" + ItemCatalogue.instance!.weaponsById.Count, ItemMenuScreen.instance!.itemCountText.Value);
        Assert.False(game.Match.gameStarted);

        game.Host.PressKey(RailFist.Engine.Input.Key.Escape);
        game.Step();
        Assert.False(ItemMenuScreen.instance!.itemMenuOpen);
        Assert.False(game.Menu.isOpen);
        Assert.Equal(SceneManager.State.trainArrived, game.Match.currentState);
    }

    [Fact]
    public void A_reward_closes_the_open_menu_and_its_panel_closes_to_the_title()
    {
        using var game = AtTitle();
        Press(ItemButton);
        game.Step(MatchHost.Fps);
        RewardReveal.instance!.GotItem(1, "fist3", false, false);
        Assert.False(ItemMenuScreen.instance!.itemMenuOpen);
        Assert.True(game.Npcs.paused);
        CloseRewardPanel(game);
        game.Step(MatchHost.Fps);
        Assert.False(ItemMenuScreen.instance!.itemsMenuCanvas!.GameObject.ActiveInHierarchy && ItemMenuScreen.instance!.itemsMenuCanvas.Alpha > 0f);
        Assert.Equal(SceneManager.State.trainArrived, game.Match.currentState);
        Assert.Equal(SceneManager.DefaultCameraZ, game.Match.targetCameraZ);
        Assert.Equal("fist3", game.Prefs.GetString(SaveKeys.CurrentWeapon, ""));
    }

    [Fact]
    public void The_menu_does_not_open_while_a_reward_runs_nor_twice()
    {
        using var game = AtTitle();
        game.Match.EnterReward();
        ItemMenuScreen.instance!.OpenItemMenu();
        Assert.False(ItemMenuScreen.instance!.itemMenuOpen);
        game.Match.FinishReward();
        ItemMenuScreen.instance!.OpenItemMenu();
        GoTo(game, 2);
        var previewed = Items.currentWeapon;
        ItemMenuScreen.instance!.OpenItemMenu();
        Assert.Equal(ItemCatalogue.instance!.DefaultWeapon, Items.previousWeapon);
        Assert.Same(previewed, Items.currentWeapon);
    }

    [Fact]
    public void A_locked_hat_is_previewed_and_closing_puts_the_worn_hat_back()
    {
        using var game = AtTitle(more: p => p.SetString(SaveKeys.CurrentHat, "bandana"));
        ItemMenuScreen.instance!.OpenItemMenu();
        game.Step(10);
        Press(ItemMenuScreen.instance!.hatTab!.GameObject.GetComponent<Button>()!);
        game.Step();
        Assert.Equal("2/" + ItemCatalogue.instance!.hatsById.Count, ItemMenuScreen.instance!.itemCountText!.Value);
        int pot = IndexOf(ItemMenuScreen.instance!.HatEntries, "pot");
        GoTo(game, pot);
        Assert.Equal("pot", Items.currentHat.id);
        Assert.Equal(ItemCatalogue.instance!.hatsById["pot"].sprite!.Name, Items.hatRenderer!.Picture);
        var entry = ItemMenuScreen.instance!.HatEntries[pot];
        Assert.False(entry._continue!.GameObject.ActiveSelf);
        Assert.True(entry.lockObject!.ActiveSelf);
        Assert.Equal("需要白腰带", entry.lockText!.Value);
        Assert.Equal("bandana", game.Prefs.GetString(SaveKeys.CurrentHat, ""));

        ItemMenuScreen.instance!.CloseItemMenu();
        Assert.Equal("bandana", Items.currentHat.id);
        Assert.Equal(ItemCatalogue.instance!.hatsById["bandana"].sprite!.Name, Items.hatRenderer.Picture);
        Assert.Equal("bandana", game.Prefs.GetString(SaveKeys.CurrentHat, ""));
        Assert.Equal(-9f, game.Match.targetCameraZ);
        Assert.Equal(SceneManager.State.trainArrived, game.Match.currentState);
    }

    [Fact]
    public void Wearing_an_owned_item_closes_the_menu_and_stores_it()
    {
        using var game = AtTitle(level: 2);
        Press(ItemButton);
        int axe = IndexOf(ItemMenuScreen.instance!.WeaponEntries, "axe0");
        Assert.True(ItemCatalogue.instance!.weaponsById["axe0"].unlockLevel <= 2);
        GoTo(game, axe);
        Press(ItemMenuScreen.instance!.WeaponEntries[axe]._continue!);
        Assert.False(ItemMenuScreen.instance!.itemMenuOpen);
        Assert.Equal("axe0", game.Prefs.GetString(SaveKeys.CurrentWeapon, ""));
        Assert.Equal("Axe", MatchItems.CurrentCategoryId);
    }

    [Fact]
    public void The_wear_controls_next_to_the_centred_entry_are_never_usable()
    {
        using var game = AtTitle(level: 16);
        ItemMenuScreen.instance!.OpenItemMenu();
        var entries = ItemMenuScreen.instance!.WeaponEntries;
        foreach (int page in new[] { 3, 4, 0, entries.Count - 1, 7 })
        {
            GoTo(game, page);
            Assert.True(entries[page].Usable, $"page {page} is worn with its control");
            for (int n = page - 1; n <= page + 1; n += 2)
                if (n >= 0 && n < entries.Count) Assert.False(entries[n].Usable, $"entry {n} beside page {page}");
        }
    }

    [Fact]
    public void An_item_won_before_its_belt_is_marked_won_but_cannot_be_worn()
    {
        using var game = AtTitle(more: p => p.SetInt(SaveKeys.OwnedKey("viking"), 1));
        ItemMenuScreen.instance!.OpenItemMenu();
        ItemMenuScreen.instance!.OpenHatList();
        int viking = IndexOf(ItemMenuScreen.instance!.HatEntries, "viking");
        GoTo(game, viking);
        var entry = ItemMenuScreen.instance!.HatEntries[viking];
        Assert.True(entry.wonMark!.ActiveSelf);
        Assert.False(entry._continue!.GameObject.ActiveSelf);
        ItemMenuScreen.instance!.CloseItemMenu();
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
        var open = game.Host.Scene.Objects.First(o => o.Name == "OpenItems").GetComponent<Button>()!;
        Press(open);
        Assert.False(game.Menu.isOpen);
        Assert.True(ItemMenuScreen.instance!.itemMenuOpen);
    }

    [Fact]
    public void From_the_game_over_screen_the_menu_comes_and_goes_back_to_it()
    {
        using var game = AtTitle();
        LoseRun(game);
        Press(ItemButton);
        Assert.True(ItemMenuScreen.instance!.itemMenuOpen);
        ItemMenuScreen.instance!.CloseItemMenu();
        Assert.True(MenuUIController.instance!.isOpenGameOver);
        game.Match.StartGame();
        Assert.True(game.Match.gameStarted);
    }
}
