/*
 * Dresses an enemy figure through EnemyOutfit.Wear and reads the result back from the sprites held
 * by EnemyItems. The nested Enemy builds that figure inside a FighterScene, whose catalogue
 * supplies the weapons and hats and whose own fighter gives the expected scales for a pair. A
 * weapon slot counts as shown when the sprite's parent object is active, a hat when its sprite is
 * enabled.
 */
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>Enemies are dressed by the fighter's rules, their slots shown and hidden by the holders.</summary>
public sealed class EnemyEquipTests
{
    sealed class Enemy
    {
        public readonly EnemyItems items;
        public readonly SkeletonAnimation figure;

        public Enemy(FighterScene scene)
        {
            var go = new GameObject(scene.Scene, "Enemy");
            figure = go.AddComponent<SkeletonAnimation>();
            figure.Initialize(SkeletonData.Shared);
            items = EnemyItems.Attach(figure);
        }

        /// <summary>
        /// The order of the names is fixed by the checks below, so a case can compare one string:
        /// both fists give "fist1 fist2", no slot gives the empty string.
        /// </summary>
        public string Shown()
        {
            static bool On(SpriteRenderer r) => r.Transform.Parent!.GameObject.ActiveSelf;
            var names = new List<string>();
            if (On(items.weapon1Sprite)) names.Add("weapon1");
            if (On(items.weapon2Sprite)) names.Add("weapon2");
            if (On(items.weapon2hSprite)) names.Add("weapon2h");
            if (On(items.fistweapon1Sprite)) names.Add("fist1");
            if (On(items.fistweapon2Sprite)) names.Add("fist2");
            return string.Join(" ", names);
        }
    }

    [Theory]
    [InlineData("fist0", "")]                    // the bare fist shows nothing
    [InlineData("fist1", "fist1 fist2")]
    [InlineData("dagger3", "weapon1 weapon2")]
    [InlineData("sword1h0", "weapon1")]
    [InlineData("sword2h0", "weapon2h")]
    public void An_enemy_shows_the_slots_its_weapon_is_held_in(string weaponId, string shown)
    {
        using var scene = new FighterScene();
        var enemy = new Enemy(scene);
        // Wearing a two-handed sword and then a pair first means that a slot left on by an earlier
        // weapon would appear in the result.
        EnemyOutfit.Wear(scene.Game.Catalogue!.weaponsById["sword2h0"], enemy.items);
        EnemyOutfit.Wear(scene.Game.Catalogue!.weaponsById["dagger2"], enemy.items);

        EnemyOutfit.Wear(scene.Game.Catalogue!.weaponsById[weaponId], enemy.items);

        Assert.Equal(shown, enemy.Shown());
    }

    [Fact]
    public void An_enemys_pair_takes_the_right_and_left_values_like_the_fighters()
    {
        using var scene = new FighterScene();
        using var placements = new PlacementFixture(PlacementFixture.Distinct);
        var enemy = new Enemy(scene);
        scene.Wear("dagger2");

        // The fighter already wears the same weapon under the same placements, so its slots hold
        // the expected scales; the Distinct values differ between the hands, so swapped hands
        // would fail.
        EnemyOutfit.Wear(scene.Game.Catalogue!.weaponsById["dagger2"], enemy.items);

        Assert.Equal(scene.Slot(ItemSlots.MainOneHand).Transform.LocalScale, enemy.items.weapon1Sprite.Transform.LocalScale);
        Assert.Equal(scene.Slot(ItemSlots.LeftOneHand).Transform.LocalScale, enemy.items.weapon2Sprite.Transform.LocalScale);
        Assert.Equal(scene.Game.Catalogue!.weaponsById["dagger2"].sprite!.Name, enemy.items.weapon2Sprite.Picture);
    }

    [Theory]
    [InlineData("hat0", false)]
    [InlineData("jason", true)]
    public void The_headband_is_not_shown_on_enemies(string hatId, bool shown)
    {
        // A hidden headband still receives its picture: only the enabled flag differs between the
        // two cases.
        using var scene = new FighterScene();
        var enemy = new Enemy(scene);
        EnemyOutfit.Wear(scene.Game.Catalogue!.hatsById[hatId], enemy.items.hatSprite);
        Assert.Equal(shown, enemy.items.hatSprite.Enabled);
        Assert.Equal(scene.Game.Catalogue!.hatsById[hatId].sprite!.Name, enemy.items.hatSprite.Picture);
    }
}
