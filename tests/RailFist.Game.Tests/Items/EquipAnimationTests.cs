/*
 * Equips weapons on the fighter of a FighterScene and watches which animation its figure plays.
 * Some tests read the figure's current track after a change of weapon; the others ask the worn
 * items for their animation names and check them against the figure or the expected string.
 */
using RailFist.Engine.Animation;
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>The animations equipping asks the figure for, by the worn weapon's category.</summary>
public sealed class EquipAnimationTests
{
    [Fact]
    public void Equipping_during_an_attack_switches_to_the_categorys_idle()
    {
        using var scene = new FighterScene();
        scene.Wear("fist1");
        scene.Figure.SetAnimation("FistAttack2", false);
        scene.Step(3);

        // The one-shot fist attack is three steps in, so the sword's looping idle has to replace a
        // track that is still current.
        scene.Wear("sword1h0");

        Assert.Equal("Sword1hIdle", scene.Figure.CurrentName);
        Assert.True(scene.Figure.Current!.Loop);
    }

    [Fact]
    public void Equipping_while_the_idle_already_plays_does_not_restart_it()
    {
        // Both daggers share one idle. Half a second of play puts the track time past 0.4, so a
        // restart would show as a new entry or a time back at zero.
        using var scene = new FighterScene();
        scene.Wear("dagger0");
        scene.Seconds(0.5f);
        var entry = scene.Figure.Current!;
        float played = entry.TrackTime;
        Assert.True(played > 0.4f);

        scene.Wear("dagger1");

        Assert.Same(entry, scene.Figure.Current);
        Assert.Equal(played, scene.Figure.Current!.TrackTime);
    }

    [Fact]
    public void Every_name_asked_for_is_an_animation_of_the_figure()
    {
        using var scene = new FighterScene();
        var figure = scene.Figure;
        Assert.True(figure.HasAnimation(FighterLoadout.MeditationAnimation));
        foreach (var category in scene.Game.Catalogue!.config.weaponCategories)
        {
            scene.Wear(category.weapons[0].id);
            // Steps 0 to 3 are the whole attack range, giving seven names for each category
            // together with idle, run and fatality.
            var names = new[] { scene.Items.GetIdleString(), scene.Items.GetRunString(), scene.Items.GetFatalityString() }
                .Concat(Enumerable.Range(0, 4).Select(scene.Items.GetAttackString));
            Assert.All(names, name => Assert.True(figure.HasAnimation(name), $"{category.id}: no animation {name}"));
            Assert.Equal(category.id + "Attack3", scene.Items.GetAttackString(3));
        }
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 3)]
    public void A_combo_step_out_of_range_is_logged_and_held_to_the_nearest(int step, int used)
    {
        using var scene = new FighterScene();
        scene.Wear("axe0");
        using var log = new LogCapture();
        var category = scene.Items.CurrentCategory;

        // The impact vector and the attack name must settle on the same step: -1 gives
        // hitVectors[0] and AxeAttack0, 4 gives hitVectors[3] and AxeAttack3.
        Assert.Equal(category.hitVectors[used].ToVector2(), scene.Items.GetImpactVector(step));
        Assert.Equal("AxeAttack" + used, scene.Items.GetAttackString(step));
        Assert.True(log.Contains($"combo step {step}"));
    }
}
