using System.Globalization;
using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Tweens;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Menus;

/// <summary>
/// The reward reveal: a won belt, item or sum of souls drops to the
/// fighter, he catches it in slow motion ("CatchingBox", event "Cought") and a radial panel shows what
/// was won. Closing the panel after a belt completes the story level. A reveal always reaches its panel:
/// the fighter takes no strike while he catches, and a catch whose clip is cut short or whose event never
/// comes is finished without it.
/// </summary>
public sealed class RewardReveal : Component
{

    static FighterLoadout Loadout => GameServices.Active.Loadout!;
    static ItemCatalogue Catalogue => GameServices.Active.Catalogue!;

    public const string CatchingBoxAnimation = "CatchingBox";
    public const string CaughtEvent = "Cought";
    public const string NewText = "新", OwnedText = "已有";
    public const float PanelFadeSpeed = 3f;
    /// <summary>The duplicates-won counter of the statistics.</summary>
    public const int DuplicatesStat = StatManager.DuplicatesWon;

    public string beltSprite = ItemCatalogue.BeltPicture;
    public SpriteRenderer? droppingItem;

    /// <summary>The player's settings; the notifications request of a won item goes through them.</summary>
    public GameSettings? settings;
    public PanelGroup? gotItem;
    /// <summary>The panel is open or opening (kept on the loadout, where the fight reads it).</summary>
    public bool GotItemOpen
    {
        get => Loadout.gotItemOpen;
        set => Loadout.gotItemOpen = value;
    }
    public RadialOpen? radialOpenAnim;
    public Image? gotWeaponImage, gotHatImage, gotBeltImage, gotBeltAltImage;
    /// <summary>The souls marker: the first child of the weapon image.</summary>
    public GameObject? soulsMarker;
    public Label? gotWeaponText, gotHatText, gotBeltText, youEarnedText;
    public Label? weaponDuplicateText, hatDuplicateText;
    /// <summary>The panel's close control; it takes the keyboard focus when the panel opens.</summary>
    public Button? gotItemClose;
    public bool isLastItemBelt;
    public bool isDuplicate;
    public bool endStory;
    public bool registerNotifs;

    /// <summary>
    /// The catch clip lasts 1 s; at half speed it is over after 2 s of real time. A catch still waiting
    /// for its event then (the figure held still, the clip without its event) is finished without it.
    /// </summary>
    public const float CatchTimeout = 2f;

    double catchStartedAt;

    /// <summary>A won item is dropping to the fighter and his catch has not come yet (kept on the loadout, where the fight reads it).</summary>
    public bool IsCatching => Loadout.IsCatching;

    bool Catching
    {
        get => Loadout.IsCatching;
        set => Loadout.IsCatching = value;
    }

    /// <summary>A random reward: a weapon or a hat the story level already unlocks, so always one already owned.</summary>
    public void GotItem()
    {
        int kind = Rng.Int(1, 2);
        var candidates = new List<string>();
        if (kind == 1)
        {
            foreach (var weapon in Catalogue.weaponsById.Values)
                if (weapon.id != ItemCatalogue.DefaultWeaponId && ItemCatalogue.IsUnlocked(weapon.unlockLevel)) candidates.Add(weapon.id);
        }
        else
        {
            foreach (var hat in Catalogue.hatsById.Values)
                if (hat.id != ItemCatalogue.DefaultHatId && ItemCatalogue.IsUnlocked(hat.unlockLevel)) candidates.Add(hat.id);
        }
        if (candidates.Count == 0)
        {
            Log.Warning($"items: no unlocked {(kind == 1 ? "weapon" : "hat")} to give as a random reward");
            return;
        }
        GotItem(kind, candidates[Rng.Index(candidates.Count)], false, false);
    }

    // Made with the scene: the reveal's drop and the belt's caption allocate nothing when a belt is won.
    readonly Action dropLanded;

    public RewardReveal() => dropLanded = () =>
    {
        if (droppingItem != null) droppingItem.Transform.LocalPosition = Vector3.Zero;
    };
    readonly BeltNames.Line beltCaption = new(name => name + " 腰带");

    /// <summary>Starts the reveal of a belt (<paramref name="isBelt"/>), a weapon (type 1) or a hat (other types).</summary>
    public void GotItem(int type, string id, bool isBelt, bool registerNotifs)
    {
        var match = this.Game.Run!;
        if (match.CurrentState != RunFlow.State.gotItem) match.ChangeState(RunFlow.State.gotItem);
        if (registerNotifs) this.registerNotifs = true;
        isLastItemBelt = false;
        isDuplicate = false;
        match.EnterReward();
        // Strikes the demonstration fight queued would play over the catch and lose its event.
        this.Game.Fighter!.inputQueue.Clear();

        this.Game.ItemMenu?.CloseItemMenu();
        Loadout.DeactivateAllTrails();
        this.Game.Enemies!.PauseAll();
        foreach (var renderer in Loadout.weaponSpriteRenderers) renderer.GameObject.SetActive(false);

        var target = this.Game.Fighter!.Transform.Position;
        if (droppingItem != null)
        {
            var drop = droppingItem.Transform;
            drop.Position = new Vector3(target.X, target.Y + DropHeight, drop.Position.Z);
            droppingItem.GameObject.SetActive(true);
            Tweens.Kill(drop);
            Tweens.MoveX(drop, target.X, 1f);
            Tweens.MoveY(drop, target.Y + 3f, 1f).OnComplete(dropLanded);
        }

        Show(gotWeaponImage, false);
        Show(gotHatImage, false);
        Show(gotBeltImage, false);
        soulsMarker?.SetActive(false);
        if (Loadout.skeletonAnimation != null)
        {
            Loadout.skeletonAnimation.TimeScale = 0.5f;
            Loadout.skeletonAnimation.SetAnimation(CatchingBoxAnimation, false);
        }
        Catching = true;
        catchStartedAt = Scene.Clock.RealTimeExact;

        if (isBelt)
        {
            isLastItemBelt = true;
            int c = Math.Clamp(ItemCatalogue.StoryLevel, 0, 15);
            var color = Catalogue.BeltColor(c);
            if (droppingItem != null)
            {
                droppingItem.Transform.LocalEulerZ = 0f;
                droppingItem.Color = color;
                droppingItem.Picture = beltSprite;
                droppingItem.GameObject.SetActive(true);
            }
            Show(gotBeltImage, true);
            if (gotBeltImage != null) gotBeltImage.Color = color;
            Show(gotBeltAltImage, BeltNames.HasStripe(c));
            if (ItemCatalogue.StoryLevel < 17)
            {
                SetText(youEarnedText, "你获得");
                SetText(gotBeltText, beltCaption.For(c + 1));
            }
            else
            {
                SetText(youEarnedText, "恭喜！");
                SetText(gotBeltText, "现在，你是一个Vantor");
            }
            SetText(gotWeaponText, "");
            SetText(gotHatText, "");
            SetText(weaponDuplicateText, "");
            SetText(hatDuplicateText, "");
            endStory = true;
            return;
        }

        endStory = false;
        SetText(youEarnedText, "你获得");
        SetText(gotBeltText, "");
        if (droppingItem != null) droppingItem.Color = Color.White;
        if (type == 1)
        {
            Loadout.previousWeapon = Loadout.currentWeapon;
            Loadout.currentWeapon = Catalogue.GetWeapon(id);
            var weapon = Loadout.currentWeapon;
            if (weapon.IsOwned()) CountDuplicate(weaponDuplicateText);
            else
            {
                SetText(weaponDuplicateText, NewText);
                weapon.Own();
            }
            SetText(hatDuplicateText, "");
            SetText(gotHatText, "");
            ShowItemPicture(gotWeaponImage, weapon.sprite);
            if (droppingItem != null)
            {
                droppingItem.Transform.LocalEulerZ = -45f;
                droppingItem.Picture = weapon.sprite?.Name ?? "";
            }
            SetText(gotWeaponText, weapon.GetName());
            if (isDuplicate && Loadout.previousWeapon != null) Loadout.currentWeapon = Loadout.previousWeapon;
        }
        else
        {
            Loadout.previousHat = Loadout.currentHat;
            Loadout.currentHat = Catalogue.GetHat(id);
            var hat = Loadout.currentHat;
            if (hat.IsOwned()) CountDuplicate(hatDuplicateText);
            else
            {
                SetText(hatDuplicateText, NewText);
                hat.Own();
            }
            SetText(weaponDuplicateText, "");
            SetText(gotWeaponText, "");
            ShowItemPicture(gotHatImage, hat.sprite);
            if (droppingItem != null)
            {
                droppingItem.Transform.LocalEulerZ = 0f;
                droppingItem.Picture = hat.sprite?.Name ?? "";
            }
            SetText(gotHatText, hat.GetName());
            if (isDuplicate && Loadout.previousHat != null) Loadout.currentHat = Loadout.previousHat;
        }
        droppingItem?.GameObject.SetActive(true);
    }

    /// <summary>World units above the fighter from which a reward starts its drop.</summary>
    public const float DropHeight = 6f;

    void CountDuplicate(Label? duplicateText)
    {
        var stats = this.Game.Stats!;
        stats.Add(DuplicatesStat, 1);
        stats.UpdateStats();
        isDuplicate = true;
        SetText(duplicateText, OwnedText);
    }

    /// <summary>A sum of souls won: straight to the panel, no drop. The caller adds the souls.</summary>
    public void GotCoin(int amount)
    {
        this.Game.Audio!.GotItemCoinSound();
        endStory = false;
        isLastItemBelt = false;
        this.Game.Run!.EnterReward();
        this.Game.Fighter!.inputQueue.Clear();
        this.Game.Enemies!.PauseAll();
        Show(gotWeaponImage, true);
        if (gotWeaponImage != null)
        {
            // The souls marker is the picture: the image itself stays clear.
            gotWeaponImage.Picture = "";
            gotWeaponImage.RectTransform.SizeDelta = new Vector2(250f, 250f);
            gotWeaponImage.Color = Color.Clear;
        }
        soulsMarker?.SetActive(true);
        Show(gotHatImage, false);
        Show(gotBeltImage, false);
        SetText(youEarnedText, "你获得");
        SetText(gotBeltText, "");
        SetText(gotHatText, "");
        SetText(hatDuplicateText, "");
        SetText(gotWeaponText, amount.ToString(CultureInfo.InvariantCulture) + "灵魂");
        SetText(weaponDuplicateText, "");
        OpenPanel();
    }

    void OpenPanel()
    {
        GotItemOpen = true;
        if (gotItem != null)
        {
            gotItem.Alpha = 0f;
            gotItem.GameObject.SetActive(true);
        }
        radialOpenAnim?.Play(RadialOpen.OpenState);
    }

    /// <summary>The fighter's figure reports its clip events here; only the catch of a pending reveal matters.</summary>
    public void OnSkeletonEvent(TrackEntry _, AnimationEvent e)
    {
        // A catch already finished without its event is not shown twice when the clip goes on later.
        if (e.Name != CaughtEvent || !Catching) return;
        Caught();
    }

    /// <summary>The drop is caught: the panel opens and the won items are worn.</summary>
    void Caught()
    {
        Catching = false;
        if (isLastItemBelt) this.Game.Audio!.GotItemBeltSound();
        else this.Game.Audio!.GotItemItemSound();
        OpenPanel();
        if (droppingItem != null)
        {
            Tweens.Kill(droppingItem.Transform);
            droppingItem.Transform.LocalPosition = Vector3.Zero;
        }
        if (Loadout.skeletonAnimation != null) Loadout.skeletonAnimation.TimeScale = 1f;
        droppingItem?.GameObject.SetActive(false);
        Loadout.EquipCurrentWeapon(true);
        Loadout.EquipCurrentHat(true);
    }

    /// <summary>Closes the reward panel; nothing while the game-over screen is open. After a belt the level completes.</summary>
    public void CloseGotItem()
    {
        var layer = this.Game.Screens!;
        if (layer.isOpenGameOver) return;
        if (Loadout.skeletonAnimation != null) Loadout.skeletonAnimation.TimeScale = 1f;
        soulsMarker?.SetActive(false);
        if (registerNotifs)
        {
            registerNotifs = false;
            SwitchNotificationsOn();
        }
        droppingItem?.GameObject.SetActive(false);
        GotItemOpen = false;
        if (gotItem != null && gotItem.GameObject.ActiveInHierarchy) radialOpenAnim?.Play(RadialOpen.CloseState);

        var match = this.Game.Run!;
        if (match.CurrentState == RunFlow.State.gameOver)
        {
            match.ShowRewardOverGameOver();
            layer.OpenGameOver();
        }
        else if (match.CurrentState == RunFlow.State.gotItem && match.PreviousState == RunFlow.State.gameOver) layer.OpenGameOver();
        else if (match.PreviousState == RunFlow.State.gameOver)
        {
            match.ShowRewardOverGameOver();
            layer.OpenGameOver();
        }
        else
        {
            this.Game.Enemies!.ContinueAll();
            layer.OpenMenu();
        }
        if (!endStory) return;
        endStory = false;
        this.Game.Enemies!.ContinueAll();
        this.Game.Story!.LevelCompleted();
    }

    /// <summary>An item won with the notifications request turns the notifications setting on when it is off; the menu's switch follows.</summary>
    void SwitchNotificationsOn()
    {
        if (settings != null && !settings.Notifications) settings.Notifications = true;
    }

    /// <summary>The panel fades on the real clock; while it is open the fight's clocks run at their normal pace.</summary>
    protected override void Update()
    {
        if (Catching) WatchCatch();
        if (gotItem == null) return;
        float dt = Scene.Clock.RealDeltaTime;
        if (GotItemOpen)
        {
            if (gotItem.Alpha < 1f) gotItem.Alpha = MathF.Min(1f, gotItem.Alpha + PanelFadeSpeed * dt);
            // Shown, its control has the keyboard focus: Enter (or the pad's confirm) closes it.
            else if (gotItemClose != null && Scene.Ui.Input.Focused != gotItemClose) Scene.Ui.Input.Focused = gotItemClose;
            if (Loadout.skeletonAnimation != null && Loadout.skeletonAnimation.TimeScale != 1f) Loadout.skeletonAnimation.TimeScale = 1f;
            Scene.Clock.TimeScale = 1f;
            return;
        }
        if (!gotItem.GameObject.ActiveSelf) return;
        gotItem.Alpha = MathF.Max(0f, gotItem.Alpha - PanelFadeSpeed * dt);
        if (gotItem.Alpha <= 0f) gotItem.GameObject.SetActive(false);
    }

    /// <summary>A catch that cannot come any more is finished now, so the reveal never holds the game.</summary>
    void WatchCatch()
    {
        if (Loadout.skeletonAnimation != null && Loadout.skeletonAnimation.CurrentName != CatchingBoxAnimation)
        {
            Log.Warning($"items: the catch was cut short by \"{Loadout.skeletonAnimation.CurrentName}\"; the reward is shown without it");
            Caught();
        }
        else if (Scene.Clock.RealTimeExact - catchStartedAt >= CatchTimeout)
        {
            Log.Warning("items: the catch sent no event in time; the reward is shown without it");
            Caught();
        }
    }

    static void Show(Image? image, bool shown) => image?.GameObject.SetActive(shown);

    static void SetText(Label? text, string value)
    {
        if (text != null && text.Value != value) text.Value = value;
    }

    /// <summary>The box a won item's picture is fitted into, keeping its shape.</summary>
    public static readonly Vector2 ItemPictureBox = new(300f, 300f);

    /// <summary>An item's picture in a panel image, as large as fits the panel's box.</summary>
    static void ShowItemPicture(Image? image, RailFist.Engine.Art.PictureInfo? picture)
    {
        if (image == null) return;
        image.GameObject.SetActive(true);
        image.Picture = picture?.Name ?? "";
        image.Color = Color.White;
        if (picture == null || picture.Width <= 0 || picture.Height <= 0) return;
        float k = MathF.Min(ItemPictureBox.X / picture.Width, ItemPictureBox.Y / picture.Height);
        image.RectTransform.SizeDelta = new Vector2(picture.Width * k, picture.Height * k);
    }
}
