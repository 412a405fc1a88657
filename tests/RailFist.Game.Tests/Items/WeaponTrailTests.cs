/*
 * Checks the bands that weapons sweep through the air. Swinging dresses a fighter and starts an
 * attack so that the blade moves; a test then toggles the trails, steps some frames and reads the
 * trail of a slot. weaponTrails is indexed by the ItemSlots constants, so a weapon's slots tell
 * which trails should run. Switching off through ToggleTrails fades a trail, while equipping or
 * DeactivateAllTrails clears it without a further step.
 */
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>The trails run during a dash only: started for the shown slots, faded out after, stopped at once by an equip.</summary>
public sealed class WeaponTrailTests
{
    /// <summary>
    /// Plays the attack once, without looping, and leaves the trails off; the caller turns them on
    /// and disposes the scene.
    /// </summary>
    static FighterScene Swinging(string weaponId)
    {
        var scene = new FighterScene();
        scene.Wear(weaponId);
        scene.Figure.SetAnimation(scene.Items.GetAttackString(1), false);
        return scene;
    }

    /// <summary>
    /// A pair of daggers runs two trails, one for each hand, while a two-handed sword runs one in
    /// its own slot.
    /// </summary>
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
            // A slot whose trail has no mesh counts as not shown.
            Assert.Equal(shown, trails[slot].Mesh?.IsActiveAndEnabled ?? false);
        }
        Assert.True(trails[running[0]].EdgeCount >= 3, "the swing laid lines");
    }

    [Fact]
    public void The_band_tapers_behind_the_blade_and_bends_between_kept_lines()
    {
        using var scene = Swinging("sword1h0");
        var trail = scene.Items.weaponTrails[ItemSlots.MainOneHand];
        scene.Items.ToggleTrails(true);
        scene.Step(6);
        var v = trail.Mesh!.Vertices.ToArray();
        var c = trail.Mesh.Colors;
        // Vertices come in pairs, grip end at the even index and tip at the odd one. Counting
        // stops at the first pair with a transparent tip, which leaves out the unused end of the
        // buffer.
        int drawn = 0;
        while (drawn < c.Length / 2 && c[drawn * 2 + 1].A > 0f) drawn++;
        // More than two spans' worth of pairs guarantees that the loop below examines at least two
        // spans.
        Assert.True(drawn > WeaponTrail.Subdivisions * 2, $"{drawn} drawn pairs");

        // Width of the band (grip end to tip) at its oldest drawn pair against its newest: it narrows with age.
        float Width(int pair) => System.Numerics.Vector3.Distance(v[pair * 2], v[pair * 2 + 1]);
        // Pair 0 is the oldest, and it must be under 70% as wide as the newest.
        Assert.True(Width(0) < Width(drawn - 1) * 0.7f, $"oldest {Width(0)}, newest {Width(drawn - 1)}");

        // Between two kept lines the tip follows a curve: some in-between point leaves the straight chord.
        float most = 0f;
        for (int k = 0; k + WeaponTrail.Subdivisions < drawn; k += WeaponTrail.Subdivisions)
        {
            var a = v[k * 2 + 1]; var b = v[(k + WeaponTrail.Subdivisions) * 2 + 1];
            // On a straight, evenly spaced path this middle tip would fall on the midpoint of a
            // and b, so its distance from there measures the bend.
            var mid = v[(k + WeaponTrail.Subdivisions / 2) * 2 + 1];
            most = MathF.Max(most, System.Numerics.Vector3.Distance(mid, (a + b) * 0.5f));
        }
        // The largest bend counts, so one curved span is enough even if others are nearly
        // straight.
        Assert.True(most > 0.005f, $"the tip's path is straight between kept lines ({most})");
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
        // Emitting ends while Fade is still partway down: the trail lays no new lines, but those
        // already laid remain visible.
        Assert.False(trail.Emitting);
        Assert.InRange(trail.Fade, 0.3f, 0.7f);

        // Carries the fade past its end, when the kept lines must be dropped too.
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

        // Both swords use the main hand, so the same trail object is inspected before and after.
        // No frame is stepped in between, which proves the stop does not wait for a fade.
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
        // Deactivation is not final: toggling alone restarts the trail, without equipping the
        // weapon again.
        Assert.True(scene.Items.weaponTrails[ItemSlots.LeftOneHand].Emitting);
    }
}
