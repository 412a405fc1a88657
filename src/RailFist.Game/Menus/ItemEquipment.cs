using RailFist.Engine.Core;
using RailFist.Engine.UI;
using RailFist.Game.Items;

namespace RailFist.Game.Menus;

/// <summary>
/// One entry of the item menu: the item's icon and name, and its wear control (shown when the item
/// counts as owned; it closes the menu, wearing the centred item) or, for a locked item, the belt
/// that unlocks it.
/// </summary>
public sealed class ItemEquipment : Component
{
    public Image? itemImage;
    public Label? itemName;
    public Button? continueButton;
    public Weapon? weapon;
    public Hat? hat;
    public bool isBought;

    /// <summary>The lock line and its belt swatch, shown instead of the wear control.</summary>
    public GameObject? lockObject;
    public Label? lockText;
    public Image? lockBelt;
    public GameObject? lockStripe;
    /// <summary>"已获得" for an item won as a reward.</summary>
    public GameObject? wonMark;

    bool bound;

    public void SetupDataItem(string nameSprite, string name, bool isBought, Weapon? weapon, Hat? hat)
    {
        if (itemImage != null) itemImage.Picture = ItemCatalogue.IconPrefix + nameSprite;
        if (itemName != null) itemName.Value = name;
        this.weapon = weapon;
        this.hat = hat;
        this.isBought = isBought;
        if (continueButton != null && !bound)
        {
            bound = true;
            continueButton.Clicked += () => this.Game.ItemMenu!.CloseItemMenu();
        }
        ShowState();
    }

    /// <summary>
    /// Refreshes the entry: it counts as owned once the belt reached unlocks it (also when the belt
    /// came while the game runs). An item won before its belt is marked as won but keeps its lock:
    /// a wear control that could not wear it would promise what closing the menu does not do.
    /// </summary>
    public void UpdateBuyButton()
    {
        isBought = isBought || (weapon?.IsOwned() ?? hat?.IsOwned() ?? false);
        ShowState();
    }

    public int UnlockLevel => weapon?.unlockLevel ?? hat?.unlockLevel ?? 0;

    void ShowState()
    {
        continueButton?.GameObject.SetActive(isBought);
        bool won = weapon?.isOwned ?? hat?.isOwned ?? false;
        wonMark?.SetActive(won && !isBought);
        lockObject?.SetActive(!isBought);
        if (isBought) return;
        int level = UnlockLevel;
        if (lockText != null) lockText.Value = "需要" + ItemCatalogue.LevelToBeltString(level) + "腰带";
        int index = BeltNames.ColorIndex(level);
        if (lockBelt != null) lockBelt.Color = Match.MatchItems.BeltColors[index];
        lockStripe?.SetActive(BeltNames.HasStripe(index));
    }

    public void SetUsable(bool usable)
    {
        if (continueButton != null) continueButton.Interactable = usable;
    }

    public bool Usable => continueButton != null && continueButton.GameObject.ActiveSelf && continueButton.Interactable;
}
