/*
 * Drops the worn weapon's pictures from the fighter and puts them back, checking parents, poses
 * and the simulated state of their bodies. Each test wears a weapon through FighterScene, calls
 * DropItems with a velocity-like vector, and then lets time run or calls RecoverItems. Slots index
 * the pictures while bodies index the rigid bodies and their parents, so ItemSlots.BodyOf
 * translates between the two.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>The held pictures fall off when the fighter is struck down and go back when he stands up.</summary>
public sealed class DropItemsTests
{
    static (Vector3 Position, float Rotation, Vector3 Scale) Local(Transform t) => (t.LocalPosition, t.LocalEulerZ, t.LocalScale);

    /// <summary>
    /// Both facings are covered because a mirrored figure passes its flip down to the picture, and
    /// that must survive losing the parent.
    /// </summary>
    [Theory]
    [InlineData("dagger2", false)]
    [InlineData("dagger2", true)]      // facing left: the figure is mirrored
    [InlineData("sword2h0", true)]
    [InlineData("fist2", false)]
    public void A_dropped_picture_leaves_the_figure_where_it_is_drawn_and_falls(string weaponId, bool facingLeft)
    {
        using var scene = new FighterScene();
        scene.Wear(weaponId);
        scene.Figure.FlipX = facingLeft;
        var weapon = scene.Items.currentWeapon;
        var slots = scene.ShownSlots();
        // The world positions have to be taken before the drop, while the pictures still hang from
        // the figure. They are compared before any frame is stepped, so falling cannot account for
        // a difference.
        var before = slots.Select(s => (scene.World(s, weapon.startPos), scene.World(s, weapon.endPos))).ToArray();

        scene.Items.DropItems(new Vector2(-2f, 3f));

        for (int i = 0; i < slots.Length; i++)
        {
            var body = scene.Items.rigidBodies[ItemSlots.BodyOf(slots[i])];
            Assert.True(body.Simulated);
            Assert.Null(body.Transform.Parent);
            // Both blade ends stay put: nothing jumps or flips as the picture comes off the hand.
            Assert.True(Vector3.Distance(before[i].Item1, scene.World(slots[i], weapon.startPos)) < 1e-4f, "grip end moved");
            Assert.True(Vector3.Distance(before[i].Item2, scene.World(slots[i], weapon.endPos)) < 1e-4f, "tip moved");
        }
        // The hat's picture is still under its own parent after the drop, unlike the weapon's.
        Assert.Same(scene.Items.itemParents[ItemSlots.HatBody], scene.Items.hatRenderer!.Transform.Parent);

        scene.Seconds(2f);
        foreach (int slot in slots)
            Assert.InRange(scene.Slot(slot).Transform.Position.Y, -0.05f, 0.6f);   // on the roof, not through it
    }

    [Theory]
    [InlineData("dagger2")]
    [InlineData("axe0")]
    [InlineData("sword2h0")]
    [InlineData("fist1")]
    public void Recovering_puts_the_pictures_back_with_the_placement_and_physics_off(string weaponId)
    {
        using var scene = new FighterScene();
        scene.Wear(weaponId);
        var slots = scene.ShownSlots();
        // Wear has just applied the placement, so these local values are what recovery must
        // restore exactly, after a second of physics has moved the pictures.
        var placed = slots.Select(s => Local(scene.Slot(s).Transform)).ToArray();

        scene.Items.DropItems(new Vector2(3f, 4f));
        scene.Seconds(1f);
        scene.Items.RecoverItems();

        for (int i = 0; i < slots.Length; i++)
        {
            int body = ItemSlots.BodyOf(slots[i]);
            Assert.False(scene.Items.rigidBodies[body].Simulated);
            Assert.Same(scene.Items.itemParents[body], scene.Slot(slots[i]).Transform.Parent);
            Assert.Equal(placed[i], Local(scene.Slot(slots[i]).Transform));
        }
        // With the animation stopped the hand cannot carry the picture along, so a change of
        // position over the next 30 frames could only come from the body.
        scene.Figure.TimeScale = 0f;   // the figure holds still
        var hand = scene.Slot(slots[0]).Transform.Position;
        scene.Step(30);
        Assert.Equal(hand, scene.Slot(slots[0]).Transform.Position);   // the body no longer moves it
    }

    [Fact]
    public void A_weapon_changed_while_the_items_lie_loose_does_not_leave_them_lying()
    {
        using var scene = new FighterScene();
        scene.Wear("dagger2");
        scene.Items.DropItems(new Vector2(3f, 4f));
        // The dagger lies loose from both hands but the axe uses only the main one. The loop
        // therefore goes over all bodies, not just the shown slots, to catch a left-hand picture
        // that is no longer worn.
        scene.Wear("axe0");
        scene.Items.RecoverItems();

        for (int body = 0; body < ItemSlots.BodyCount; body++)
        {
            Assert.Same(scene.Items.itemParents[body], scene.Items.rigidBodies[body].Transform.Parent);
            Assert.False(scene.Items.rigidBodies[body].Simulated);
        }
    }
}
