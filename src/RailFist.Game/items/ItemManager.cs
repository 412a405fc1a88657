using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Resources;
using RailFist.Game.Story;

namespace RailFist.Game.Items;

/// <summary>
/// The item catalogue (every weapon and hat, what enemies may carry, how many items were won) and what
/// the fighter wears: the pictures in his figure's slots, their trails, and the items he drops when
/// struck down. The catalogue is built once when the manager first starts; then the saved items are worn.
/// </summary>
public sealed partial class ItemManager : Component
{
    public const string ConfigResource = "ItemConfig";
    public const string PlacementResource = "ItemPos";
    public const string IconPrefix = "iconShop/";
    public const string DefaultWeaponId = "fist0";
    public const string DefaultHatId = "hat0";

    public static ItemManager? instance { get => RailFist.Engine.Hosting.HostSlot<ItemManager>.Value; set => RailFist.Engine.Hosting.HostSlot<ItemManager>.Value = value; }

    /// <summary>Every weapon in catalogue order (categories in order, then their weapons).</summary>
    public OrderedDictionary<string, Weapon> weaponsById = new();

    /// <summary>Every hat in catalogue order.</summary>
    public OrderedDictionary<string, Hat> hatsById = new();

    /// <summary>Weapons enemies may carry: unlocked from the start and held in one hand.</summary>
    public List<Weapon> npcWeapons = new();

    /// <summary>Hats enemies may wear: unlocked from the start.</summary>
    public List<Hat> npcHats = new();

    /// <summary>Items won so far, weapons and hats together (the two defaults included).</summary>
    public int itemCount;

    /// <summary>The catalogue as read, with its categories in order.</summary>
    public ConfigRoot config = new();

    /// <summary>The sixteen belt colours, by colour index (level − 1, at most 15).</summary>
    public Color[] beltColors = BeltNames.DefaultColors();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        BuildCatalogue();
        WearSavedItems();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Builds the catalogue from the "ItemConfig" resource and the shared pictures.</summary>
    public void BuildCatalogue() => BuildCatalogue(ContentStore.LoadText(ConfigResource), PictureLibrary.Shared);

    /// <summary>Builds the catalogue from catalogue text (null: missing) and a picture library.</summary>
    public void BuildCatalogue(string? configText, PictureLibrary pictures)
    {
        weaponsById = new();
        hatsById = new();
        npcWeapons = new();
        npcHats = new();
        itemCount = 0;
        config = ItemConfigReader.Read(configText, out catalogueIsBuiltIn);

        int total = 0;
        for (int c = 0; c < config.weaponCategories.Count; c++)
        {
            var category = config.weaponCategories[c];
            category.index = c;
            // A weapon's id is its category's and its place in it, so "Sword1" weapon 10 and "Sword11"
            // weapon 0 would share one: the later is left out, the others keep their ids.
            int kept = 0;
            for (int i = 0; kept < category.weapons.Count; i++)
            {
                var weapon = category.weapons[kept];
                string id = Weapon.IdFor(category, i);
                if (weaponsById.ContainsKey(id))
                {
                    Log.Error($"items: weapon {i} of category {category.id} ({weapon.EnglishName}) would have the id {id} of an earlier weapon; it is left out");
                    category.weapons.RemoveAt(kept);
                    continue;
                }
                if (weapon.unlockLevel == 0 && !category.twoHanded) npcWeapons.Add(weapon);
                weapon.Instantiate(category, i, pictures);
                if (weapon.isOwned) itemCount++;
                weapon.totalIndex = total + kept;
                weaponsById.Add(weapon.id, weapon);
                kept++;
            }
            category.weaponCount = category.weapons.Count;
            total += category.weaponCount;
        }

        for (int j = 0; j < config.hats.Count; j++)
        {
            var hat = config.hats[j];
            hat.Instantiate(j, pictures);
            if (hat.isOwned) itemCount++;
            hatsById.Add(hat.id, hat);
            if (hat.unlockLevel == 0) npcHats.Add(hat);
        }
    }

    /// <summary>The story level that unlocks items; 0 while no story is running.</summary>
    public static int StoryLevel => StoryManager.instance != null ? StoryManager.instance.level : 0;

    /// <summary>An item counts as owned once the story level reaches its unlock level (at once for 0 or less).</summary>
    public static bool IsUnlocked(int unlockLevel) => unlockLevel < 1 || StoryLevel >= unlockLevel;

    /// <summary>The belt's name for a story level ("白" for 1 … "黑" for 16; "无" for 0; "影" otherwise).</summary>
    public static string LevelToBeltString(int level) => BeltNames.ForLevel(level);
}
