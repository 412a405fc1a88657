using System.Text.Json.Serialization;
using RailFist.Game.Core;

namespace RailFist.Game.Items;

/// <summary>
/// One kind of weapon. The category, not the weapon, decides how it is held, how far the fighter reaches
/// with it and how hard each combo step knocks back; its id names the animations ("AxeIdle") and,
/// lower-cased, the weapon ids ("axe0").
/// </summary>
public sealed class WeaponCategory
{
    /// <summary>Combo steps 0 to 3 each read a knock-back vector.</summary>
    public const int ComboSteps = 4;

    public string id = "";
    public float reach;
    public bool twoHanded;
    public bool dualWield;
    public List<HitVector> hitVectors = new();
    public List<Weapon> weapons = new();

    /// <summary>Position of the category in the catalogue, from 0.</summary>
    [JsonIgnore] public int index;
    [JsonIgnore] public int weaponCount;
}
