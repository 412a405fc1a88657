using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

/// <summary>
/// An enemy's item pictures, hung in its figure's slots. Each weapon picture sits in a holder object of
/// its own, because enemy equipping shows and hides a slot by its holder (<see cref="EnemyOutfit.Wear(Weapon, EnemyItems)"/>).
/// </summary>
public sealed class EnemyItems
{
    public SpriteRenderer hatSprite = null!;
    public SpriteRenderer weapon1Sprite = null!;
    public SpriteRenderer weapon2Sprite = null!;
    public SpriteRenderer weapon2hSprite = null!;
    public SpriteRenderer fistweapon1Sprite = null!;
    public SpriteRenderer fistweapon2Sprite = null!;

    public static EnemyItems Attach(SkeletonAnimation figure)
    {
        var right = FighterItems.RigSlot(figure, ItemSlots.RigWeaponRight);
        var left = FighterItems.RigSlot(figure, ItemSlots.RigWeaponLeft);
        var twoHand = FighterItems.RigSlot(figure, ItemSlots.RigTwoHand);
        var hat = new GameObject(figure.Scene, "Hat", FighterItems.RigSlot(figure, ItemSlots.RigHat));
        return new EnemyItems
        {
            hatSprite = hat.AddComponent<SpriteRenderer>(),
            weapon1Sprite = Held(figure.Scene, "Weapon1", right),
            weapon2Sprite = Held(figure.Scene, "Weapon2", left),
            weapon2hSprite = Held(figure.Scene, "Weapon2h", twoHand),
            fistweapon1Sprite = Held(figure.Scene, "FistWeapon1", right),
            fistweapon2Sprite = Held(figure.Scene, "FistWeapon2", left),
        };
    }

    static SpriteRenderer Held(Scene scene, string name, Transform slot)
    {
        var holder = new GameObject(scene, name + " holder", slot);
        holder.SetActive(false);
        return new GameObject(scene, name, holder.Transform).AddComponent<SpriteRenderer>();
    }
}
