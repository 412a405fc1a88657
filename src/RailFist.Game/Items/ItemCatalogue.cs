using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Resources;

namespace RailFist.Game.Items;

/// <summary>
/// The item catalogue as data: every weapon (categories in order, then their weapons) and hat read from
/// "ItemConfig", what enemies may carry, how many items were won, and the belt colours. It is built once
/// when it first starts; an unusable catalogue text leaves the built-in bare fist and headband (logged).
/// It knows the story level only through <see cref="storyLevel"/>, which the scene sets.
/// </summary>
public sealed class ItemCatalogue : Component
{
    public const string ConfigResource = "ItemConfig";
    public const string PlacementResource = "ItemPos";
    public const string IconPrefix = "iconShop/";
    public const string DefaultWeaponId = "fist0";
    public const string DefaultHatId = "hat0";
    /// <summary>The belt's picture in the reward panel and on the score plate.</summary>
    public const string BeltPicture = "Items/Belt/reward";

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

    /// <summary>The story level reached, which unlocks items (set by the scene; none: level 0).</summary>
    public Func<int>? storyLevel;

    /// <summary>True when the catalogue text was unusable: stored ids it lacks may still name real items.</summary>
    public bool IsBuiltIn { get; private set; }

    // Stand-ins before the catalogue is built, so nothing reads a missing item.
    readonly Weapon unbuiltFist = BuiltInItems.WornFist();
    readonly Hat unbuiltHeadband = BuiltInItems.Headband();

    protected override void Start() => Build();

    /// <summary>Builds the catalogue from the "ItemConfig" resource and the shared pictures.</summary>
    public void Build() => Build(ContentStore.LoadText(ConfigResource), PictureLibrary.Shared);

    /// <summary>Builds the catalogue from catalogue text (null: missing) and a picture library.</summary>
    public void Build(string? configText, PictureLibrary pictures)
    {
        weaponsById = new();
        hatsById = new();
        npcWeapons = new();
        npcHats = new();
        itemCount = 0;
        config = ItemConfigReader.Read(configText, out bool builtIn);
        IsBuiltIn = builtIn;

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

    /// <summary>The bare fist of the catalogue (always there once it is built).</summary>
    public Weapon DefaultWeapon => weaponsById.TryGetValue(DefaultWeaponId, out var w) ? w : unbuiltFist;

    /// <summary>The headband of the catalogue (always there once it is built).</summary>
    public Hat DefaultHat => hatsById.TryGetValue(DefaultHatId, out var h) ? h : unbuiltHeadband;

    /// <summary>A weapon by id; an unknown id gives the bare fist (logged).</summary>
    public Weapon GetWeapon(string id)
    {
        if (id != null && weaponsById.TryGetValue(id, out var weapon)) return weapon;
        Log.Once("items: no weapon " + id, LogLevel.Warning, $"items: no weapon {Log.Quote(id)}; using {DefaultWeaponId}");
        return DefaultWeapon;
    }

    /// <summary>A hat by id; an unknown id gives the headband (logged).</summary>
    public Hat GetHat(string id)
    {
        if (id != null && hatsById.TryGetValue(id, out var hat)) return hat;
        Log.Once("items: no hat " + id, LogLevel.Warning, $"items: no hat {Log.Quote(id)}; using {DefaultHatId}");
        return DefaultHat;
    }

    /// <summary>The colour of belt colour index <paramref name="index"/> (0 to 15; outside, the nearest).</summary>
    public Color BeltColor(int index) => beltColors is { Length: 16 } ? beltColors[Math.Clamp(index, 0, 15)] : BeltNames.DefaultColors()[Math.Clamp(index, 0, 15)];

    /// <summary>The stripe of the dark belts.</summary>
    public static readonly Color StripeColor = Color.FromHex("#101014");

    /// <summary>The story level that unlocks items; 0 while no story is running.</summary>
    public static int StoryLevel => GameServices.Active.Catalogue?.storyLevel is { } level ? level() : 0;

    /// <summary>An item counts as owned once the story level reaches its unlock level (at once for 0 or less).</summary>
    public static bool IsUnlocked(int unlockLevel) => unlockLevel < 1 || StoryLevel >= unlockLevel;

    /// <summary>The belt's name for a story level ("白" for 1 … "黑" for 16; "无" for 0; "影" otherwise).</summary>
    public static string LevelToBeltString(int level) => BeltNames.ForLevel(level);
}
