using System.Globalization;
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Story;

namespace RailFist.Game.Menus;

/// <summary>
/// The item menu (装备): weapons or hats on a page-snapping list, the centred one previewed on the
/// fighter without saving. Closing the menu wears and saves the centred item if it counts as owned;
/// otherwise what he wore before comes back. Its frame also fades the score plate in and out.
/// </summary>
public sealed class ItemMenuScreen : Component
{

    static FighterLoadout Loadout => GameServices.Active.Loadout!;

    /// <summary>The menu is open (kept on the loadout, where the fight reads it).</summary>
    public bool ItemMenuOpen
    {
        get => Loadout.itemMenuOpen;
        private set => Loadout.itemMenuOpen = value;
    }
    public PanelGroup? itemsMenuCanvas;
    public PanelGroup? scoreCanvas;
    public GameObject? listWeapon, listHat;
    public Transform? contentItemWeapon, contentItemHat;
    public ScrollSnapList? verticalScrollSnapEquipment, verticalScrollSnapHat;
    /// <summary>Makes one list entry under a parent.</summary>
    public Func<Transform, ItemEquipment>? itemTemplate;
    public Label? itemCountText;
    public bool isWeaponList = true;
    public GameObject? loadingObject;
    /// <summary>The two list tabs, marked while their list shows.</summary>
    public Image? weaponTab, hatTab;

    /// <summary>
    /// The camera's shift while the menu is open: right, so the fighter stands left of the panel, and up,
    /// so he is seen whole at the close depth (the follower adds the shift to the point it follows).
    /// </summary>
    public static readonly Vector2 MenuFraming = new(2.5f, 1.3f);

    readonly List<ItemEquipment> weaponEntries = new(), hatEntries = new();
    bool hintWasShown;

    public IReadOnlyList<ItemEquipment> WeaponEntries => weaponEntries;
    public IReadOnlyList<ItemEquipment> HatEntries => hatEntries;

    List<ItemEquipment> Entries => isWeaponList ? weaponEntries : hatEntries;
    ScrollSnapList? List => isWeaponList ? verticalScrollSnapEquipment : verticalScrollSnapHat;

    /// <summary>The entry in the middle of the shown list, or none.</summary>
    public ItemEquipment? CenteredEntry
    {
        get
        {
            var list = List;
            var entries = Entries;
            if (list == null || entries.Count == 0) return null;
            return entries[Math.Clamp(list.CurrentPage, 0, entries.Count - 1)];
        }
    }

    bool listsBuilt;

    /// <summary>
    /// The two lists are built once, when the menu first opens: a few hundred interface objects that a
    /// run never shows cost every frame of play while they wait, switched off, for their first start.
    /// </summary>
    public void BuildListsOnce()
    {
        if (listsBuilt) return;
        listsBuilt = true;
        InstanWeaponList();
        InstanHatList();
    }

    public void InstanWeaponList()
    {
        weaponEntries.Clear();
        if (contentItemWeapon == null || itemTemplate == null) return;
        int start = 0, k = 0;
        foreach (var weapon in this.Game.Catalogue!.weaponsById.Values)
        {
            var entry = MakeEntry(contentItemWeapon);
            entry.SetupDataItem(weapon.id, weapon.ChineseName, weapon.IsOwned(), weapon, null);
            weaponEntries.Add(entry);
            if (weapon.EnglishName == Loadout.currentWeapon.EnglishName) start = k;
            k++;
        }
        verticalScrollSnapEquipment?.SetPage(start, animate: false);
        ShowCentred(weaponEntries, start);
    }

    public void InstanHatList()
    {
        hatEntries.Clear();
        if (contentItemHat == null || itemTemplate == null) return;
        int start = 0, k = 0;
        foreach (var hat in this.Game.Catalogue!.hatsById.Values)
        {
            var entry = MakeEntry(contentItemHat);
            entry.SetupDataItem(hat.id, hat.ChineseName, hat.IsOwned(), null, hat);
            hatEntries.Add(entry);
            if (hat.EnglishName == Loadout.currentHat.EnglishName) start = k;
            k++;
        }
        verticalScrollSnapHat?.SetPage(start, animate: false);
        ShowCentred(hatEntries, start);
    }

    ItemEquipment MakeEntry(Transform parent)
    {
        var entry = itemTemplate!(parent);
        entry.Transform.LocalPosition = Vector3.Zero;
        entry.Transform.LocalScale = Vector3.One;
        return entry;
    }

    static void ShowCentred(List<ItemEquipment> entries, int page)
    {
        if (page < 0 || page >= entries.Count) return;
        entries[page].SetUsable(entries[page].isBought);
    }

    public void ToggleItemMenu()
    {
        if (ItemMenuOpen) CloseItemMenu();
        else OpenItemMenu();
    }

    public void OpenItemMenu()
    {
        var match = this.Game.Run!;
        if (match.GettingItem || Loadout.gotItemOpen || ItemMenuOpen) return;
        this.Game.MenuAds!.ShowAD("close");
        itemsMenuCanvas?.GameObject.SetActive(true);
        var fighter = this.Game.Fighter!;
        fighter.side = 1;
        if (fighter.skeletonAnimation != null) fighter.skeletonAnimation.FlipX = false;
        ItemMenuOpen = true;
        Loadout.previousWeapon = Loadout.currentWeapon;
        Loadout.previousHat = Loadout.currentHat;

        if (match.ChaserObject != null) match.ChaserObject.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        this.Game.Enemies!.KillAll(new Vector2(-1f, 10f), new Vector2(2f, 10f), null);
        this.Game.Enemies!.PauseAll();
        match.FocusCamera(-5f);
        if (match.Follower != null) match.Follower.OverallOffset = MenuFraming;
        BuildListsOnce();
        OpenWeaponList();
        var layer = this.Game.Screens!;
        if (match.CurrentState == RunFlow.State.gameOver) layer.CloseGameOver();
        else
        {
            layer.HideLogo();
            layer.CloseMenu();
        }
        // No run starts: the run's corner controls and the title's tap hint stay away while he shows his items.
        layer.pauseButton?.SetActive(false);
        layer.scoreText?.SetActive(false);
        hintWasShown = match.TitleHint != null && match.TitleHint.ActiveSelf;
        match.TitleHint?.SetActive(false);
    }

    public void OpenWeaponList() => OpenList(true);

    public void OpenHatList() => OpenList(false);

    void OpenList(bool weapons)
    {
        listWeapon?.SetActive(weapons);
        listHat?.SetActive(!weapons);
        isWeaponList = weapons;
        var entries = Entries;
        int k = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].UpdateBuyButton();
            entries[i].SetUsable(false);
            bool current = weapons ? entries[i].weapon?.EnglishName == Loadout.currentWeapon.EnglishName : entries[i].hat?.EnglishName == Loadout.currentHat.EnglishName;
            if (current) k = i;
        }
        List?.SetPage(k, animate: false);
        ShowCentred(entries, k);
        if (weaponTab != null) weaponTab.Color = weapons ? Ui.UiStyle.PrimaryPlate : Ui.UiStyle.ButtonPlate;
        if (hatTab != null) hatTab.Color = weapons ? Ui.UiStyle.ButtonPlate : Ui.UiStyle.PrimaryPlate;
    }

    public void CloseItemMenu()
    {
        if (!ItemMenuOpen) return;
        this.Game.MenuAds!.ShowAD("game");
        Loadout.CheckIfCurrentItemsOwned();
        Loadout.EquipCurrentWeapon(true);
        Loadout.EquipCurrentHat(true);
        ItemMenuOpen = false;
        var match = this.Game.Run!;
        if (match.ChaserObject != null) match.ChaserObject.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        this.Game.Enemies!.ContinueAll();
        match.FocusCamera(RunFlow.DefaultCameraZ);
        if (match.Follower != null) match.Follower.OverallOffset = Vector2.Zero;
        if (hintWasShown) match.TitleHint?.SetActive(true);
        hintWasShown = false;
        if (match.GettingItem) return;
        var layer = this.Game.Screens!;
        if (match.CurrentState == RunFlow.State.gameOver) layer.OpenGameOver();
        else
        {
            layer.ShowLogo();
            layer.OpenMenu();
        }
    }

    /// <summary>The wear control of the centred weapon becomes usable if that weapon counts as owned.</summary>
    public void UpdateBuyInteractableWeapon() => UpdateBuyInteractable(weaponEntries, verticalScrollSnapEquipment);

    public void UpdateBuyInteractableHat() => UpdateBuyInteractable(hatEntries, verticalScrollSnapHat);

    static void UpdateBuyInteractable(List<ItemEquipment> entries, ScrollSnapList? list)
    {
        if (list == null || entries.Count == 0) return;
        var entry = entries[Math.Clamp(list.CurrentPage, 0, entries.Count - 1)];
        if (entry.isBought) entry.SetUsable(true);
    }

    string shownCount = "";

    protected override void Update()
    {
        UpdateScoreCanvas();
        UpdateItemMenuCanvas();
        if (!ItemMenuOpen) return;
        var input = Scene.Input;
        if (input.GetKeyDown(RailFist.Engine.Input.Key.Escape) || input.GetKeyDown(RailFist.Engine.Input.Key.Back))
        {
            // Escape (the pad's B) leaves the menu as its 返回 does.
            input.UseKey(RailFist.Engine.Input.Key.Escape);
            input.UseKey(RailFist.Engine.Input.Key.Back);
            CloseItemMenu();
            return;
        }
        var figure = Loadout.skeletonAnimation;
        if (figure != null) figure.TimeScale = 1f;
        Scene.Clock.TimeScale = 1f;

        var list = List;
        var entries = Entries;
        if (list == null || entries.Count == 0) return;
        int page = Math.Clamp(list.CurrentPage, 0, entries.Count - 1);
        string count = (page + 1).ToString(CultureInfo.InvariantCulture) + "/" + entries.Count.ToString(CultureInfo.InvariantCulture);
        if (count != shownCount && itemCountText != null)
        {
            shownCount = count;
            itemCountText.Value = count;
        }

        var centred = entries[page];
        bool differs = isWeaponList ? centred.weapon != null && centred.weapon != Loadout.currentWeapon : centred.hat != null && centred.hat != Loadout.currentHat;
        if (!differs) return;
        if (isWeaponList) Loadout.currentWeapon = centred.weapon!;
        else Loadout.currentHat = centred.hat!;
        centred.UpdateBuyButton();
        centred.SetUsable(centred.isBought);
        for (int n = page - 1; n <= page + 1; n += 2)
        {
            if (n < 0 || n >= entries.Count) continue;
            entries[n].UpdateBuyButton();
            entries[n].SetUsable(false);
        }
        if (isWeaponList) Loadout.EquipCurrentWeapon(false);
        else Loadout.EquipCurrentHat(false);
    }

    void UpdateItemMenuCanvas()
    {
        var group = itemsMenuCanvas;
        if (group == null) return;
        float dt = Scene.Clock.RealDeltaTime;
        if (ItemMenuOpen)
        {
            if (!group.GameObject.ActiveSelf) group.GameObject.SetActive(true);
            group.Alpha = Mathf.MoveTowards(group.Alpha, 1f, 0.5f * dt);
            group.Interactable = true;
        }
        else if (group.GameObject.ActiveSelf)
        {
            group.Interactable = false;
            group.Alpha = Mathf.MoveTowards(group.Alpha, 0f, 2f * dt);
            if (group.Alpha <= 0f) group.GameObject.SetActive(false);
        }
    }

    void UpdateScoreCanvas()
    {
        var group = scoreCanvas;
        // The score canvas comes with the game scene; the catalogue alone (as the item tests build it) has none.
        if (group == null) return;
        var match = this.Game.Run!;
        bool intro = this.Game.Story!.introCompleted;
        bool shown = (match.GameStarted && (match.IsEndless || intro))
            || (match.CurrentState == RunFlow.State.gameOver && !Loadout.gotItemOpen && !ItemMenuOpen && !match.GettingItem);
        float dt = Scene.Clock.RealDeltaTime;
        if (shown)
        {
            if (!group.GameObject.ActiveSelf) group.GameObject.SetActive(true);
            group.Alpha = Mathf.MoveTowards(group.Alpha, 1f, dt);
        }
        else if (group.GameObject.ActiveSelf)
        {
            group.Alpha = Mathf.MoveTowards(group.Alpha, 0f, dt);
            if (group.Alpha <= 0f) group.GameObject.SetActive(false);
        }
    }
}
