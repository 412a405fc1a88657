using System.Numerics;
using System.Text.Json.Serialization;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Game.Save;

namespace RailFist.Game.Items;

/// <summary>A weapon of the catalogue: a name, a picture and an unlock level; the rest comes from its category.</summary>
public sealed class Weapon
{
    public const string PicturePrefix = "Items/Weapons/";

    /// <summary>The scale of weapon art that the blade ends are measured in.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>The bare fist's internal name; it is never drawn on the figure.</summary>
    public const string UnarmedName = "Unarmed";

    public string EnglishName = "";
    public string ChineseName = "";
    public int unlockLevel;

    [JsonIgnore] public WeaponCategory category = null!;
    [JsonIgnore] public int index;
    [JsonIgnore] public int totalIndex;
    [JsonIgnore] public string id = "";

    /// <summary>The picture "Items/Weapons/" + id and its metrics; null when it is missing.</summary>
    [JsonIgnore] public PictureInfo? sprite;

    /// <summary>The blade's two ends (grip end, tip) relative to the picture's pivot, in world units.</summary>
    [JsonIgnore] public Vector2 startPos;
    [JsonIgnore] public Vector2 endPos;

    /// <summary>Won as a reward (or the default fist). Shown in the item menu; not part of <see cref="IsOwned"/>.</summary>
    [JsonIgnore] public bool isOwned;

    public void Instantiate(WeaponCategory category, int index) => Instantiate(category, index, PictureLibrary.Shared);

    /// <summary>The id of the weapon at <paramref name="index"/> of a category: the category's id in lower case and the index.</summary>
    public static string IdFor(WeaponCategory category, int index) =>
        category.id.ToLowerInvariant() + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Instantiate(WeaponCategory category, int index, PictureLibrary pictures)
    {
        this.index = index;
        this.category = category;
        id = IdFor(category, index);
        // The very first weapon is everyone's from the start; its key is never read.
        isOwned = (category.index == 0 && index == 0) || TypedPrefs.Current.GetBool(SaveKeys.OwnedKey(id), false);

        if (pictures.TryGetInfo(PicturePrefix + id, out var info))
        {
            sprite = info;
            (startPos, endPos) = BladeEnds(info);
        }
        else
        {
            sprite = null;
            startPos = endPos = Vector2.Zero;
            Log.Error($"items: weapon {id} ({EnglishName}) has no picture {PicturePrefix + id}; it draws nothing and its blade ends sit at its grip");
        }
    }

    /// <summary>
    /// The blade ends marked by the picture's border insets: the right inset marks where the blade starts
    /// (from the right edge), the left inset where the tip is (from the left edge); the bottom and top
    /// insets do the same from the bottom and top edges. Art stands the blade up along +y with the grip
    /// on the pivot, so left + right = width and the blade runs from the bottom inset to the top inset.
    /// </summary>
    public static (Vector2 Start, Vector2 End) BladeEnds(PictureInfo info)
    {
        var pivot = info.PivotPixels;
        var b = info.Border;
        var start = new Vector2(info.Width - b.Right - pivot.X, b.Bottom - pivot.Y) / PixelsPerUnit;
        var end = new Vector2(b.Left - pivot.X, info.Height - b.Top - pivot.Y) / PixelsPerUnit;
        return (start, end);
    }

    /// <summary>Won: marked, counted and saved. Called by the reward flow for an item it gives.</summary>
    public void Own()
    {
        if (!isOwned && GameServices.Active.Catalogue != null) GameServices.Active.Catalogue!.itemCount++;
        isOwned = true;
        TypedPrefs.Current.SetBool(SaveKeys.OwnedKey(id), true);
    }

    /// <summary>Whether the player may use it: the story level has reached its unlock level.</summary>
    public bool IsOwned() => ItemCatalogue.IsUnlocked(unlockLevel);

    public string GetName() => ChineseName;
    public string GetChineseName() => ChineseName;

    public override string ToString() => id;
}
