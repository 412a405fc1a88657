using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>The trails run during a dash only: started for the shown slots, faded out after, stopped at once by an equip.</summary>
public sealed class WeaponTrailTests
{
    static FighterScene Swinging(string weaponId)
    {
        var scene = new FighterScene();
        scene.Wear(weaponId);
        scene.Figure.SetAnimation(scene.Items.GetAttackString(1), false);
        return scene;
    }

    [Theory]
    [InlineData("dagger2", new[] { ItemSlots.LeftOneHand, ItemSlots.MainOneHand })]
    [InlineData("sword2h0", new[] { ItemSlots.TwoHand })]
    public void Trails_on_start_the_shown_slots_and_sweep_a_band(string weaponId, int[] running)
    {
        using var scene = Swinging(weaponId);
        var trails = scene.Items.weaponTrails;
        Assert.All(trails, t => Assert.False(t.Emitting));   // equipping leaves them off

        scene.Items.ToggleTrails(true);
        scene.Step(6);

        for (int slot = 0; slot < trails.Length; slot++)
        {
            bool shown = running.Contains(slot);
            Assert.Equal(shown, trails[slot].Emitting);
            Assert.Equal(shown, trails[slot].Mesh?.IsActiveAndEnabled ?? false);
        }
        Assert.True(trails[running[0]].EdgeCount >= 3, "the swing laid lines");
    }

    [Fact]
    public void Trails_off_fade_out_over_half_a_second()
    {
        using var scene = Swinging("sword1h0");
        var trail = scene.Items.weaponTrails[ItemSlots.MainOneHand];
        scene.Items.ToggleTrails(true);
        scene.Step(6);

        scene.Items.ToggleTrails(false);
        scene.Step(15);
        Assert.False(trail.Emitting);
        Assert.InRange(trail.Fade, 0.3f, 0.7f);

        scene.Seconds(0.3f);
        Assert.Equal(0, trail.EdgeCount);
        Assert.Equal(0f, trail.Fade);
    }

    [Fact]
    public void Equipping_stops_a_running_trail_at_once()
    {
        using var scene = Swinging("sword1h0");
        var trail = scene.Items.weaponTrails[ItemSlots.MainOneHand];
        scene.Items.ToggleTrails(true);
        scene.Step(6);

        scene.Wear("sword1h1");

        Assert.False(trail.Enabled);
        Assert.False(trail.Mesh!.IsActiveAndEnabled);
        Assert.Equal(0, trail.EdgeCount);
    }

    [Fact]
    public void Deactivating_all_trails_switches_them_off()
    {
        using var scene = Swinging("dagger2");
        scene.Items.ToggleTrails(true);
        scene.Step(3);

        scene.Items.DeactivateAllTrails();

        Assert.All(scene.Items.weaponTrails, t => Assert.False(t.IsActiveAndEnabled));
        Assert.All(scene.Items.weaponTrails, t => Assert.Equal(0, t.EdgeCount));
        // A later dash starts them again.
        scene.Items.ToggleTrails(true);
        Assert.True(scene.Items.weaponTrails[ItemSlots.LeftOneHand].Emitting);
    }
}
