using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

/// <summary>
/// What an enemy wears, dressed by the fighter's rules: the same placements from "ItemPos", the same
/// choice of slots. Nothing is saved, nothing glows or trails.
/// </summary>
public static class EnemyOutfit
{
    /// <summary>
    /// Shows <paramref name="weapon"/> on an enemy's pictures (see <see cref="EnemyItems"/>). A slot is shown
    /// or hidden by its holder object; all are hidden first and the bare fist shows none. No glow, no
    /// trail, no change of animation, nothing saved. A missing renderer is skipped.
    /// </summary>
    public static void Wear(Weapon weapon, SpriteRenderer? weapon1Sprite, SpriteRenderer? weapon2Sprite,
        SpriteRenderer? weapon2hSprite, SpriteRenderer? fistweapon1Sprite, SpriteRenderer? fistweapon2Sprite)
    {
        var poses = WeaponPoses.Read(PlacementRoot.Load(), weapon);
        Show(weapon1Sprite, false);
        Show(weapon2Sprite, false);
        Show(weapon2hSprite, false);
        Show(fistweapon1Sprite, false);
        Show(fistweapon2Sprite, false);
        if (weapon.id == ItemCatalogue.DefaultWeaponId) return;

        string picture = weapon.sprite?.Name ?? "";
        switch (ItemSlots.HoldOf(weapon))
        {
            case WeaponHold.TwoHands:
                Dress(weapon2hSprite, picture, poses.single);
                break;
            case WeaponHold.Fists:
                Dress(fistweapon1Sprite, picture, poses.right);
                Dress(fistweapon2Sprite, picture, poses.left);
                break;
            case WeaponHold.Dual:
                Dress(weapon1Sprite, picture, poses.right);
                Dress(weapon2Sprite, picture, poses.left);
                break;
            default:
                Dress(weapon1Sprite, picture, poses.single);
                break;
        }
    }

    /// <summary>The same for a whole <see cref="EnemyItems"/> set.</summary>
    public static void Wear(Weapon weapon, EnemyItems items) =>
        Wear(weapon, items.weapon1Sprite, items.weapon2Sprite, items.weapon2hSprite, items.fistweapon1Sprite, items.fistweapon2Sprite);

    /// <summary>Puts <paramref name="hat"/> on an enemy, placed as on the fighter; the headband is not shown on enemies.</summary>
    public static void Wear(Hat hat, SpriteRenderer? hatSprite)
    {
        if (hatSprite == null) return;
        hatSprite.Picture = hat.sprite?.Name ?? "";
        var placement = PlacementRoot.Load().Find(hat);
        if (placement != null) new ItemPose(placement.Pos, placement.RotZ, placement.LocalScale).ApplyTo(hatSprite.Transform);
        hatSprite.Enabled = hat.id != ItemCatalogue.DefaultHatId;
    }

    static void Show(SpriteRenderer? sprite, bool shown) => sprite?.Transform.Parent?.GameObject.SetActive(shown);

    static void Dress(SpriteRenderer? sprite, string picture, in ItemPose pose)
    {
        if (sprite == null) return;
        Show(sprite, true);
        sprite.Picture = picture;
        pose.ApplyTo(sprite.Transform);
    }
}
