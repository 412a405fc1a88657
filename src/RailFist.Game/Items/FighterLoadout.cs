using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Items;

/// <summary>
/// What the fighter wears and wields: the worn weapon and hat (saved), the pictures in his figure's slots,
/// their glows and trails, the animation names of the worn category, the belt's colour, and the held
/// pictures that fall when he is struck down. At start the saved items are worn (unknown or not owned
/// ones replaced).
/// </summary>
public sealed class FighterLoadout : Component
{
    const string DefaultWeaponId = ItemCatalogue.DefaultWeaponId, DefaultHatId = ItemCatalogue.DefaultHatId;

    protected override void Start() => WearSavedItems();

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

    /// <summary>The item menu is open: the fighter tries items on (the menu screen sets it; the fight reads it).</summary>
    public bool itemMenuOpen;

    /// <summary>The reward panel is open or opening (the reward reveal sets it; the fight reads it).</summary>
    public bool gotItemOpen;

    /// <summary>A won item is dropping to the fighter and his catch has not come yet (the reward reveal sets it).</summary>
    public bool IsCatching { get; internal set; }

    static ItemCatalogue Catalogue => GameServices.Active.Catalogue!;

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

    Weapon SavedWeapon()
    {
        string id = Prefs.GetString(SaveKeys.CurrentWeapon, DefaultWeaponId);
        if (Catalogue.weaponsById.TryGetValue(id, out var weapon)) return weapon;
        ForgetSavedId(SaveKeys.CurrentWeapon, "weapon", id, DefaultWeaponId);
        return DefaultWeapon;
    }

    Hat SavedHat()
    {
        string id = Prefs.GetString(SaveKeys.CurrentHat, DefaultHatId);
        if (Catalogue.hatsById.TryGetValue(id, out var hat)) return hat;
        ForgetSavedId(SaveKeys.CurrentHat, "hat", id, DefaultHatId);
        return DefaultHat;
    }

    /// <summary>A stored id that names nothing gives way to the default in the store too, so it is not read (and logged) again.</summary>
    static void ForgetSavedId(string key, string kind, string id, string defaultId)
    {
        if (Catalogue.IsBuiltIn)
        {
            Log.Once("items: saved " + key, LogLevel.Warning, $"items: the saved {kind} {Log.Quote(id)} is not in the built-in catalogue; wearing {defaultId} and keeping the saved one");
            return;
        }
        Log.Warning($"items: the saved {kind} {Log.Quote(id)} is not in the catalogue; wearing {defaultId}, stored as the {kind} worn");
        Prefs.SetString(key, defaultId);
    }

    /// <summary>The bare fist of the catalogue; what is worn while there is none.</summary>
    Weapon DefaultWeapon => this.Game.Catalogue is { } c && c.weaponsById.TryGetValue(DefaultWeaponId, out var w) ? w : currentWeapon;

    /// <summary>The headband of the catalogue; what is worn while there is none.</summary>
    Hat DefaultHat => this.Game.Catalogue is { } c && c.hatsById.TryGetValue(DefaultHatId, out var h) ? h : currentHat;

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

    /// <summary>The fighter's belt, recoloured for the story level.</summary>
    public KungfuBelt? kungfuBelt;

    /// <summary>Recolours the fighter's belt for the story level: none at level 0, a stripe on the dark belts.</summary>
    public void UpdateBelt()
    {
        var belt = kungfuBelt;
        if (belt == null) return;
        int level = ItemCatalogue.StoryLevel;
        if (level == 0)
        {
            belt.GameObject.SetActive(false);
            return;
        }
        int k = BeltNames.ColorIndex(level);
        belt.GameObject.SetActive(true);
        var main = Catalogue.BeltColor(k);
        belt.SetMainColor(main);
        belt.SetAltColor(BeltNames.HasStripe(k) ? ItemCatalogue.StripeColor : main);
    }

    // The weapon trails: run only during a dash, stopped by every equip.

    /// <summary>How long the trails take to fade when a dash ends.</summary>
    public const float TrailFadeSeconds = 0.5f;

    /// <summary>Every trail fresh and not started; at start-up.</summary>
    public void InitWeaponTrails()
    {
        foreach (var trail in weaponTrails) trail.Init();
    }

    /// <summary>Starts, or smoothly stops, the trails of the slots shown now.</summary>
    public void ToggleTrails(bool on)
    {
        foreach (var trail in weaponTrails)
        {
            var parent = trail.Transform.Parent;
            if (parent == null || !parent.GameObject.ActiveInHierarchy) continue;
            if (on) trail.Activate();
            else trail.StopSmoothly(TrailFadeSeconds);
        }
    }

    /// <summary>Stops every running trail at once and switches it off.</summary>
    public void DeactivateAllTrails()
    {
        foreach (var trail in weaponTrails)
        {
            if (!trail.IsActiveAndEnabled) continue;
            trail.StopSmoothly(0f);
            trail.UpdateFade();
            trail.Deactivate();
        }
    }

    // The held pictures fall off when the fighter is struck down and go back when he stands up again.

    /// <summary>
    /// Lets the held weapon pictures fall: each body of the shown slots leaves the figure where it is and
    /// flies off with <paramref name="impactVector"/> plus a little scatter, spinning backwards. The hat stays on.
    /// </summary>
    public void DropItems(Vector2 impactVector)
    {
        foreach (int slot in ItemSlots.Shown(ItemSlots.HoldOf(currentWeapon)))
        {
            int index = ItemSlots.BodyOf(slot);
            if (index >= rigidBodies.Length) continue;
            var body = rigidBodies[index];
            if (!body.GameObject.ActiveInHierarchy) continue;
            if (body.Transform.Parent != null)
            {
                // Detached first so the body starts from the picture's true pose, mirrored figure or not.
                ItemDetach.KeepingPose(body.Transform);
                FitBody(body, slot < weaponSpriteRenderers.Length ? weaponSpriteRenderers[slot] : null);
            }
            body.Simulated = true;
            body.Velocity = impactVector + new Vector2(Rng.Float(-1f, 1f), Rng.Float(-1f, 1f));
            body.AngularVelocity = -Rng.Int(50, 199);
        }
    }

    /// <summary>
    /// Puts the dropped pictures back: physics off, under their parents again, placed afresh from "ItemPos".
    /// A body of another slot still lying loose (the weapon changed meanwhile) is put back too.
    /// </summary>
    public void RecoverItems()
    {
        var weapon = currentWeapon;
        var hold = ItemSlots.HoldOf(weapon);
        var poses = WeaponPoses.Read(PlacementRoot.Load(), weapon);
        var shown = ItemSlots.Shown(hold);
        foreach (int slot in shown)
        {
            int index = ItemSlots.BodyOf(slot);
            if (index >= rigidBodies.Length || index >= itemParents.Length) continue;
            var body = rigidBodies[index];
            body.Simulated = false;
            body.Transform.SetParent(itemParents[index], worldPositionStays: false);
            ItemSlots.PoseOf(slot, hold, poses).ApplyTo(body.Transform);
        }
        for (int slot = 0; slot < ItemSlots.Count; slot++)
        {
            int index = ItemSlots.BodyOf(slot);
            if (Array.IndexOf(shown, slot) >= 0 || index >= rigidBodies.Length || index >= itemParents.Length) continue;
            var body = rigidBodies[index];
            if (body.Transform.Parent == itemParents[index]) continue;
            body.Simulated = false;
            body.Transform.SetParent(itemParents[index], worldPositionStays: false);
        }
    }

    /// <summary>Turns the first three weapon pictures' scales positive again (the fighter's reset after a run).</summary>
    public void UnmirrorWeaponSprites()
    {
        for (int slot = 0; slot < 3 && slot < weaponSpriteRenderers.Length; slot++)
        {
            var t = weaponSpriteRenderers[slot].Transform;
            t.LocalScale = new Vector3(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y), 0f);
        }
    }

    /// <summary>The body's box covers the picture as drawn now (its scale, mirrored or not), centred on the picture.</summary>
    static void FitBody(RigidBody2D body, SpriteRenderer? picture)
    {
        var scale = body.Transform.LossyScale;
        if (picture == null || picture.Picture.Length == 0)
        {
            body.Size = new Vector2(0.1f, 0.1f);
            body.Center = Vector2.Zero;
            return;
        }
        var bounds = picture.LocalBounds;
        body.Size = new Vector2(MathF.Abs(bounds.Width * scale.X), MathF.Abs(bounds.Height * scale.Y));
        body.Center = new Vector2((bounds.X + bounds.Width * 0.5f) * scale.X, (bounds.Y + bounds.Height * 0.5f) * scale.Y);
    }
}
