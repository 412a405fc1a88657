using System.Text.Json.Serialization;
using RailFist.Engine.Art;
using RailFist.Game.Save;

namespace RailFist.Game.Items;

/// <summary>A hat of the catalogue. Its id is free text and its own key ("hat0", "viking").</summary>
public sealed class Hat
{
    public const string PicturePrefix = "Items/Hats/";

    public string EnglishName = "";
    public string ChineseName = "";
    public string id = "";
    public int unlockLevel;

    [JsonIgnore] public int index;

    /// <summary>The picture "Items/Hats/" + id and its metrics; null when missing (the hat is worn but draws nothing).</summary>
    [JsonIgnore] public PictureInfo? sprite;

    /// <summary>Won as a reward (or the default hat). Shown in the item menu; not part of <see cref="IsOwned"/>.</summary>
    [JsonIgnore] public bool isOwned;

    public void Instantiate(int index) => Instantiate(index, PictureLibrary.Shared);

    public void Instantiate(int index, PictureLibrary pictures)
    {
        this.index = index;
        // The first hat is everyone's from the start; its key is never read.
        isOwned = index == 0 || TypedPrefs.Current.GetBool(SaveKeys.OwnedKey(id), false);
        sprite = pictures.TryGetInfo(PicturePrefix + id, out var info) ? info : null;
    }

    /// <summary>Won: marked, counted and saved. Called by the reward flow for an item it gives.</summary>
    public void Own()
    {
        if (!isOwned && GameServices.Active.Catalogue != null) GameServices.Active.Catalogue!.itemCount++;
        isOwned = true;
        TypedPrefs.Current.SetBool(SaveKeys.OwnedKey(id), true);
    }

    public bool IsOwned() => ItemCatalogue.IsUnlocked(unlockLevel);

    public string GetName() => ChineseName;
    public string GetChineseName() => ChineseName;

    public override string ToString() => id;
}
