using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Items;

// What the fighter wears: the worn items, the pictures in his figure's slots, and the animation names.
public sealed partial class ItemManager
{
    /// <summary>The fighter's pose at start-up when he wears the bare fist and the headband.</summary>
    public const string MeditationAnimation = "meditation";

    /// <summary>The fighter's figure (all animations on track 0); null in a scene without him.</summary>
    public SkeletonAnimation? skeletonAnimation;

    /// <summary>The hat picture.</summary>
    public SpriteRenderer? hatRenderer;

    /// <summary>The weapon pictures by slot (<see cref="ItemSlots"/>); the glows and trails share the index.</summary>
    public SpriteRenderer[] weaponSpriteRenderers = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] weaponGlows = Array.Empty<SpriteRenderer>();
    public WeaponTrail[] weaponTrails = Array.Empty<WeaponTrail>();

    /// <summary>The bodies of the held pictures and the slot objects they hang from, by body index.</summary>
    public RigidBody2D[] rigidBodies = Array.Empty<RigidBody2D>();
    public Transform[] itemParents = Array.Empty<Transform>();

    /// <summary>What is worn (or previewed in the item menu). The bare fist and the headband until the saved items are worn.</summary>
    public Weapon currentWeapon = BuiltInItems.WornFist();
    public Hat currentHat = BuiltInItems.Headband();

    /// <summary>What was worn before the menu or a reward changed it; none at start-up.</summary>
    public Weapon? previousWeapon;
    public Hat? previousHat;

    bool itemsWorn;

    /// <summary>The worn weapon's category.</summary>
    public WeaponCategory CurrentCategory => currentWeapon.category;

    /// <summary>Start-up: the saved items (unknown or not owned ones replaced), trails ready, both equipped, and the meditation pose for a beginner.</summary>
    public void WearSavedItems()
    {
        currentWeapon = SavedWeapon();
        currentHat = SavedHat();
        CheckIfCurrentItemsOwned();
        InitWeaponTrails();
        EquipCurrentWeapon(false);
        EquipCurrentHat(false);
        if (currentWeapon.id == DefaultWeaponId && currentHat.id == DefaultHatId)
            skeletonAnimation?.SetAnimation(MeditationAnimation, true);
        itemsWorn = true;
    }

    /// <summary>A figure attached after start-up is dressed at once in what is worn.</summary>
    internal void DressAfterAttach()
    {
        if (!itemsWorn) return;
        InitWeaponTrails();
        EquipCurrentWeapon(false);
        EquipCurrentHat(false);
    }

    /// <summary>True when the catalogue text was unusable: stored ids it lacks may still name real items, so they are kept.</summary>
    bool catalogueIsBuiltIn;

    Weapon SavedWeapon()
    {
        string id = Prefs.GetString(SaveKeys.CurrentWeapon, DefaultWeaponId);
        if (weaponsById.TryGetValue(id, out var weapon)) return weapon;
        ForgetSavedId(SaveKeys.CurrentWeapon, "weapon", id, DefaultWeaponId);
        return DefaultWeapon;
    }

    Hat SavedHat()
    {
        string id = Prefs.GetString(SaveKeys.CurrentHat, DefaultHatId);
        if (hatsById.TryGetValue(id, out var hat)) return hat;
        ForgetSavedId(SaveKeys.CurrentHat, "hat", id, DefaultHatId);
        return DefaultHat;
    }

    /// <summary>A stored id that names nothing gives way to the default in the store too, so it is not read (and logged) again.</summary>
    void ForgetSavedId(string key, string kind, string id, string defaultId)
    {
        if (catalogueIsBuiltIn)
        {
            Log.Once("items: saved " + key, LogLevel.Warning, $"items: the saved {kind} {Log.Quote(id)} is not in the built-in catalogue; wearing {defaultId} and keeping the saved one");
            return;
        }
        Log.Warning($"items: the saved {kind} {Log.Quote(id)} is not in the catalogue; wearing {defaultId}, stored as the {kind} worn");
        Prefs.SetString(key, defaultId);
    }

    /// <summary>The bare fist of the catalogue (always there once it is built).</summary>
    public Weapon DefaultWeapon => weaponsById.TryGetValue(DefaultWeaponId, out var w) ? w : currentWeapon;

    /// <summary>The headband of the catalogue (always there once it is built).</summary>
    public Hat DefaultHat => hatsById.TryGetValue(DefaultHatId, out var h) ? h : currentHat;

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

    /// <summary>A worn item that does not count as owned gives way to the previous one if that is owned, else to the default.</summary>
    public void CheckIfCurrentItemsOwned()
    {
        if (!currentHat.IsOwned())
        {
            if (previousHat != null && previousHat.IsOwned()) currentHat = previousHat;
            else previousHat = currentHat = DefaultHat;
        }
        if (!currentWeapon.IsOwned())
        {
            if (previousWeapon != null && previousWeapon.IsOwned()) currentWeapon = previousWeapon;
            else previousWeapon = currentWeapon = DefaultWeapon;
        }
    }

    /// <summary>
    /// Dresses the fighter in <see cref="currentWeapon"/>: its picture in the slots its category holds it
    /// in, placed afresh from "ItemPos"; glows and trail anchors on the blade; trails off; the category's
    /// idle animation unless it already plays. With <paramref name="save"/> the id is stored.
    /// </summary>
    public void EquipCurrentWeapon(bool save)
    {
        var weapon = currentWeapon;
        var poses = WeaponPoses.Read(PlacementRoot.Load(), weapon);
        DeactivateAllTrails();

        string idle = GetIdleString();
        if (skeletonAnimation != null && skeletonAnimation.CurrentName != idle) skeletonAnimation.SetAnimation(idle, true);

        var hold = ItemSlots.HoldOf(weapon);
        var shown = ItemSlots.Shown(hold);
        for (int slot = 0; slot < weaponSpriteRenderers.Length; slot++)
            weaponSpriteRenderers[slot].GameObject.SetActive(Array.IndexOf(shown, slot) >= 0);

        string picture = weapon.sprite?.Name ?? "";
        var middle = weapon.startPos + (weapon.endPos - weapon.startPos) / 2f;
        foreach (int slot in shown)
        {
            if (slot >= weaponSpriteRenderers.Length) continue;
            if (slot < weaponGlows.Length) weaponGlows[slot].Transform.LocalPosition = new Vector3(middle, 0f);
            if (slot < weaponTrails.Length)
            {
                var trail = weaponTrails[slot];
                if (trail.startAnchor != null) trail.startAnchor.LocalPosition = new Vector3(weapon.startPos, 0f);
                if (trail.endAnchor != null) trail.endAnchor.LocalPosition = new Vector3(weapon.endPos, 0f);
                trail.Init();
            }
            var renderer = weaponSpriteRenderers[slot];
            renderer.Picture = picture;
            ItemSlots.PoseOf(slot, hold, poses).ApplyTo(renderer.Transform);
        }

        DeactivateAllTrails();
        if (save) Prefs.SetString(SaveKeys.CurrentWeapon, weapon.id);
    }

    /// <summary>Puts <see cref="currentHat"/> on; placed from "ItemPos", or where the previous hat sat when it has no entry.</summary>
    public void EquipCurrentHat(bool save)
    {
        var hat = currentHat;
        if (hatRenderer != null) hatRenderer.Picture = hat.sprite?.Name ?? "";
        if (save) Prefs.SetString(SaveKeys.CurrentHat, hat.id);
        var placement = PlacementRoot.Load().Find(hat);
        if (placement != null && hatRenderer != null)
            new ItemPose(placement.Pos, placement.RotZ, placement.LocalScale).ApplyTo(hatRenderer.Transform);
    }

    /// <summary>The worn category's standing loop ("FistIdle").</summary>
    public string GetIdleString() => CurrentCategory.IdleName;

    /// <summary>The worn category's combo step <paramref name="comboIndex"/> ("FistAttack1"); steps run 0 to 3.</summary>
    public string GetAttackString(int comboIndex) => CurrentCategory.AttackName(CheckedStep(comboIndex));

    /// <summary>The worn category's running loop ("DaggerRun").</summary>
    public string GetRunString() => CurrentCategory.RunName;

    /// <summary>The worn category's finishing move ("AxeFatality").</summary>
    public string GetFatalityString() => CurrentCategory.FatalityName;

    /// <summary>The knock-back of combo step <paramref name="comboNo"/> (0 to 3) of the worn category.</summary>
    public Vector2 GetImpactVector(int comboNo) => CurrentCategory.ImpactVector(CheckedStep(comboNo));

    static int CheckedStep(int step)
    {
        if (step >= 0 && step < WeaponCategory.ComboSteps) return step;
        Log.Warning($"items: combo step {step} is not 0 to {WeaponCategory.ComboSteps - 1}; using {Math.Clamp(step, 0, WeaponCategory.ComboSteps - 1)}");
        return Math.Clamp(step, 0, WeaponCategory.ComboSteps - 1);
    }
}
