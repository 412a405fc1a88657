/*
 * Equips weapons on the fighter and checks which slots are shown and the position, angle and scale
 * each one gets. PlacementFixture supplies placements with a different set of values per hand and
 * weapon, so a mix-up is visible; the tests without it run on the shipped placements. Values are
 * taken at the moment of equipping, so a fixture has to be in place before the Wear call it should
 * affect.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>Which slots a weapon shows in, and that each takes its own placement values, read afresh from "ItemPos".</summary>
public sealed class EquipSlotTests
{
    /// <summary>
    /// Position and scale must match exactly, the angle to three decimals. Depth is expected at 0
    /// and the depth scale at 1, so a slot at zero scale cannot be checked with this helper.
    /// </summary>
    static void AssertPose(Transform t, float x, float y, float rotation, float sx, float sy)
    {
        Assert.Equal(new Vector3(x, y, 0f), t.LocalPosition);
        Assert.Equal(rotation, t.LocalEulerZ, 3);
        Assert.Equal(new Vector3(sx, sy, 1f), t.LocalScale);
    }

    [Theory]
    [InlineData("dagger2", new[] { ItemSlots.LeftOneHand, ItemSlots.MainOneHand })]  // dual-wield: both hands
    [InlineData("fist1", new[] { ItemSlots.LeftFist, ItemSlots.RightFist })]         // fists: the fist slots
    [InlineData("fist0", new[] { ItemSlots.LeftFist, ItemSlots.RightFist })]
    [InlineData("sword2h0", new[] { ItemSlots.TwoHand })]
    [InlineData("axe0", new[] { ItemSlots.MainOneHand })]                            // neither: the main hand only
    [InlineData("spear0", new[] { ItemSlots.MainOneHand })]
    public void A_weapon_shows_in_the_slots_its_category_holds_it_in(string weaponId, int[] slots)
    {
        using var scene = new FighterScene();
        scene.Wear("sword2h0");
        scene.Wear(weaponId);

        // The order counts too: the left slot is expected before the main or right one.
        Assert.Equal(slots, scene.ShownSlots());
        foreach (int slot in slots) Assert.Equal(scene.Game.Catalogue!.weaponsById[weaponId].sprite!.Name, scene.Slot(slot).Picture);
    }

    [Fact]
    public void Each_slot_takes_its_own_values_the_left_hand_the_left_ones()
    {
        using var scene = new FighterScene();
        using var placements = new PlacementFixture(PlacementFixture.Distinct);

        scene.Wear("dagger2");
        AssertPose(scene.Slot(ItemSlots.LeftOneHand).Transform, -0.07f, 0.08f, -170f, 0.7f, 0.6f);
        AssertPose(scene.Slot(ItemSlots.MainOneHand).Transform, 0.05f, 0.06f, 170f, 1.3f, 1.4f);

        scene.Wear("fist1");
        AssertPose(scene.Slot(ItemSlots.LeftFist).Transform, -0.03f, 0.04f, -100f, 0.9f, 0.8f);
        AssertPose(scene.Slot(ItemSlots.RightFist).Transform, 0.01f, 0.02f, -80f, 1.1f, 1.2f);

        // The axe uses the same main hand slot as the dagger above but other values (x 0.09 after
        // 0.05), so placement depends on the weapon as well as the slot.
        scene.Wear("axe0");
        AssertPose(scene.Slot(ItemSlots.MainOneHand).Transform, 0.09f, -0.1f, 12f, 1.5f, 1.6f);

        scene.Wear("sword2h0");
        AssertPose(scene.Slot(ItemSlots.TwoHand).Transform, -0.11f, 0.12f, -14f, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData("fist0")]     // the bare fist: never drawn on the figure
    [InlineData("axe1")]      // no entry in the placements
    public void A_weapon_without_a_placement_is_at_zero_scale(string weaponId)
    {
        // Wearing axe0 first leaves the main hand at scale 1.5 by 1.6, so axe1 passes only if the
        // slot is cleared and not left as it was.
        using var scene = new FighterScene();
        using var placements = new PlacementFixture(PlacementFixture.Distinct);
        scene.Wear("axe0");
        scene.Wear(weaponId);

        foreach (int slot in scene.ShownSlots())
        {
            var t = scene.Slot(slot).Transform;
            Assert.Equal((Vector3.Zero, 0f, Vector3.Zero), (t.LocalPosition, t.LocalEulerZ, t.LocalScale));
        }
    }

    [Fact]
    public void The_bare_fist_is_at_zero_scale_with_the_shipped_placements()
    {
        // Nothing is equipped here: a new scene starts with the bare fist worn, and its slots
        // count as shown although their scale is zero.
        using var scene = new FighterScene();
        Assert.Equal("fist0", scene.Items.currentWeapon.id);
        Assert.All(scene.ShownSlots(), slot => Assert.Equal(Vector3.Zero, scene.Slot(slot).Transform.LocalScale));
    }

    [Fact]
    public void An_edited_placement_file_is_used_by_the_next_equip()
    {
        // The same axe is worn twice with the file rewritten in between. Keeping the values read
        // earlier, or skipping a weapon already worn, would leave the angle at 12 and not 33.
        using var scene = new FighterScene();
        using var placements = new PlacementFixture(PlacementFixture.Distinct);
        scene.Wear("axe0");
        placements.Write(PlacementFixture.Distinct.Replace("\"RotZ\": 12", "\"RotZ\": 33"));
        scene.Wear("axe0");
        Assert.Equal(33f, scene.Slot(ItemSlots.MainOneHand).Transform.LocalEulerZ, 3);
    }
}
