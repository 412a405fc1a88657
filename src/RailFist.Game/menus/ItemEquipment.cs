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
    public Image? _itemImg;
    public Label? _nameItem;
    public Button? _continue;
    public Weapon? _weapon;
    public Hat? _hat;
    public bool _isBought;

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
        if (_itemImg != null) _itemImg.Picture = ItemCatalogue.IconPrefix + nameSprite;
        if (_nameItem != null) _nameItem.Value = name;
        _weapon = weapon;
        _hat = hat;
        _isBought = isBought;
        if (_continue != null && !bound)
        {
            bound = true;
            _continue.Clicked += () => this.Game.ItemMenu!.CloseItemMenu();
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
        _isBought = _isBought || (_weapon?.IsOwned() ?? _hat?.IsOwned() ?? false);
        ShowState();
    }

    public int UnlockLevel => _weapon?.unlockLevel ?? _hat?.unlockLevel ?? 0;

    void ShowState()
    {
        _continue?.GameObject.SetActive(_isBought);
        bool won = _weapon?.isOwned ?? _hat?.isOwned ?? false;
        wonMark?.SetActive(won && !_isBought);
        lockObject?.SetActive(!_isBought);
        if (_isBought) return;
        int level = UnlockLevel;
        if (lockText != null) lockText.Value = "需要" + ItemCatalogue.LevelToBeltString(level) + "腰带";
        int index = BeltNames.ColorIndex(level);
        if (lockBelt != null) lockBelt.Color = Match.MatchItems.beltColors[index];
        lockStripe?.SetActive(BeltNames.HasStripe(index));
    }

    public void SetUsable(bool usable)
    {
        if (_continue != null) _continue.Interactable = usable;
    }

    public bool Usable => _continue != null && _continue.GameObject.ActiveSelf && _continue.Interactable;
}
