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

    // The animation names, made once: the fighter asks for them on every strike.
    string[]? attackNames;
    string? idleName, runName, fatalityName;

    /// <summary>The standing loop: id + "Idle" ("FistIdle").</summary>
    [JsonIgnore] public string IdleName => idleName ??= id + "Idle";

    /// <summary>The running loop: id + "Run" ("DaggerRun").</summary>
    [JsonIgnore] public string RunName => runName ??= id + "Run";

    /// <summary>An enemy's finishing move: id + "Fatality".</summary>
    [JsonIgnore] public string FatalityName => fatalityName ??= id + "Fatality";

    /// <summary>Combo step <paramref name="step"/> (0 to 3): id + "Attack" + step ("Sword2hAttack3").</summary>
    public string AttackName(int step)
    {
        if (attackNames == null)
        {
            attackNames = new string[ComboSteps];
            for (int i = 0; i < ComboSteps; i++) attackNames[i] = id + "Attack" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return attackNames[Math.Clamp(step, 0, ComboSteps - 1)];
    }

    /// <summary>The knock-back of combo step <paramref name="step"/> (0 to 3) as a vector.</summary>
    public System.Numerics.Vector2 ImpactVector(int step) =>
        hitVectors.Count == 0 ? System.Numerics.Vector2.Zero : hitVectors[Math.Clamp(step, 0, hitVectors.Count - 1)].ToVector2();
}
