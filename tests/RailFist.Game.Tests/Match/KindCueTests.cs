/*
 * Checks how enemies are shown through their life: the cue of their kind, the depth of a falling
 * corpse, and the staging of the move that finishes the fighter. Enemies are pooled, so several
 * checks reuse one and make sure that nothing of its last life remains. Scenes are stepped frame
 * by frame, mostly through MatchHost, while the cue stage is built straight on a HeadlessHost
 * because it wraps the scene builder.
 */
using RailFist.Engine.Cameras;
using RailFist.Engine.Hosting;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Tools;

namespace RailFist.Game.Tests.Match;

public class KindCueTests
{
    // Spawn type → the cue it wears: the sash for the red kind, the ring for the blue, nothing for the rest.
    [Theory]
    [InlineData(0, EnemyKind.Plain, false, false)]
    [InlineData(2, EnemyKind.Red, true, false)]
    [InlineData(3, EnemyKind.Blue, false, true)]
    [InlineData(4, EnemyKind.Lieutenant, false, false)]
    public void Each_kind_wears_its_own_shape_unlit_in_its_colour_and_a_pooled_enemy_drops_the_last_one(int type, EnemyKind kind, bool sash, bool halo)
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        // The same pooled enemies come back as other kinds: first wear every cue, then the one under test.
        foreach (int before in new[] { 2, 3 })
        {
            game.Place(1, 6f, before);
            game.Npcs.ResetAndRemove(1);
        }
        // Type 4 exists only in this table: a lieutenant is not asked for by spawn type but made
        // by hand from an ordinary enemy.
        var npc = type == 4 ? Lieutenant(game) : game.Place(1, 6f, type);
        game.Step();

        var cue = npc.kindCue!;
        Assert.Equal(kind, cue.Shown);
        Assert.Equal(sash, cue.sash!.Enabled);
        Assert.Equal(halo, cue.halo!.Enabled);
        if (sash) Assert.Equal(Enemy.red, cue.sash.Color);
        if (halo) Assert.Equal(Enemy.blue, cue.halo.Color);
        // Cues and the kind's hat and weapons hold their colour at night.
        Assert.True(cue.sash.Unlit && cue.halo.Unlit);
        Assert.True(npc.hatSprite!.Unlit && npc.weapon1Sprite!.Unlit && npc.weapon2Sprite!.Unlit);
        // Checked in both directions, so a cue that belongs to another kind must be hidden, not
        // merely tinted differently.
        Assert.True(Visible(cue.sash) == sash && Visible(cue.halo) == halo);
    }

    /// <summary>
    /// Takes a type 0 enemy on the right and adds a strike on both sides before Activate, so that
    /// the list is complete when the enemy is dressed.
    /// </summary>
    static Enemy Lieutenant(MatchHost game)
    {
        var npc = game.Npcs.SpawnEnemy(1, 1f, 3f, 0)!;
        // A lieutenant has three strikes or more; it is dressed by its own rules, never as a two-striker.
        npc.hitSides.Add(-1);
        npc.hitSides.Add(1);
        npc.Activate(EnemyKind.Lieutenant);
        return npc;
    }

    /// <summary>
    /// All three conditions count: an enabled renderer still shows nothing on an inactive object or
    /// at zero alpha.
    /// </summary>
    static bool Visible(SpriteRenderer s) => s.Enabled && s.GameObject.ActiveInHierarchy && s.Color.A > 0f;

    [Fact]
    public void The_cue_stage_holds_a_plain_a_red_and_a_blue_enemy_on_each_side()
    {
        var prefs = new MemoryPrefs();
        // Marks a later launch with the lessons done, as MatchHost does by default, so no tutorial
        // interferes.
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        using var host = new HeadlessHost(CueStageScene.Over(GameScene.Build), new HeadlessOptions { Prefs = prefs });
        host.Scene.CatchComponentErrors = false;
        Assert.True(host.Until(() => host.Game.Enemies!.leftNpcs.Count + host.Game.Enemies!.rightNpcs.Count == 6, 60 * 20));
        // Another 120 frames show that the six stay in place and keep running once they have
        // gathered.
        host.Step(120);
        var npcs = host.Game.Enemies!;
        foreach (var queue in new[] { npcs.leftNpcs, npcs.rightNpcs })
        {
            // Sorting by the enum's value makes the order within the queue irrelevant; the
            // expected array has to follow the enum's order.
            var kinds = queue.Select(n => n.kindCue!.Shown).OrderBy(k => k).ToArray();
            Assert.Equal(new[] { EnemyKind.Plain, EnemyKind.Red, EnemyKind.Blue }, kinds);
            Assert.All(queue, n => Assert.Equal(Enemy.State.Running, n.currentState));
        }
    }
}

/// <summary>
/// Follows one enemy through fall, pool and reuse, since the depth changed for the corpse must not
/// stay with the next enemy made from it.
/// </summary>
public class CorpseDepthTests
{
    [Fact]
    public void A_felled_enemy_falls_down_behind_the_train_and_stands_at_the_fighters_depth_again_when_it_returns()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        var npc = game.Place(1, 1.5f);
        float standing = npc.Transform.Position.Z;
        game.Tap(1);
        game.FinishDash();
        var pelvis = npc.skeletonAnimation!.FindBone("pelvis")!;
        float trainZ = game.Train.centerVagonObject!.Transform.Position.Z;
        // Uses the host's Until, which returns a bool, so that a failure can report the positions.
        // Larger z lies farther back, and half a unit past the carriage counts as behind.
        bool behind = game.Host.Until(() => npc.Transform.Position.Z > trainZ + 0.5f, 60 * 4);
        Assert.True(behind, $"state {npc.currentState}, pelvis y {pelvis.Position.Y}, z {npc.Transform.Position.Z}, train z {trainZ}");
        Assert.True(pelvis.Position.Y < game.Fighter.Transform.Position.Y - 0.5f, "it sinks back only once below the roof");

        game.Until(() => npc.currentState == Enemy.State.Deactive, 60 * 6, "the corpse to go back to the pool");
        // The pool hands it out again sooner or later.
        for (int i = 0; i < 20 && npc.currentState == Enemy.State.Deactive; i++) game.Place(i % 2 == 0 ? 1 : -1, 6f + i);
        game.Step();
        Assert.Equal(Enemy.State.Running, npc.currentState);
        Assert.Equal(standing, npc.Transform.Position.Z, 3);
    }
}

public class FinishingMoveStagingTests
{
    [Fact]
    public void While_an_enemy_finishes_the_fighter_the_others_wait_in_their_idle_and_the_reset_is_covered_by_a_fade()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        // The striker is nearer and faster than the other, so it reaches the fighter while the
        // second is still on its way.
        var striker = game.Place(1, 2.5f, speed: 4f);
        var waiting = game.Place(-1, 6f, speed: 0.5f);
        game.Until(() => striker.currentState == Enemy.State.Hitting, 60 * 4, "the enemy's finishing move");
        game.Step();
        Assert.Contains("Idle", waiting.skeletonAnimation!.CurrentName);
        // Only the walking stops: speed is 0, but the idle animation goes on at its normal rate.
        Assert.Equal(1f, waiting.skeletonAnimation.TimeScale);
        Assert.Equal(0f, waiting.speed);

        var fade = game.Host.Scene.FindComponent<RailFist.Game.Menus.ResetFade>()!;
        game.Until(() => game.Match.CurrentState == RunFlow.State.gameOver, 60 * 10, "the game over");
        float darkest = 0f;
        // The condition also does the measuring: it keeps the darkest alpha seen while the reset
        // is pending and ends the wait once the reset has run.
        game.Until(() =>
        {
            darkest = MathF.Max(darkest, fade.Alpha);
            return !game.Match.IsInvoking(nameof(RunFlow.Reset));
        }, 60 * 3, "the reset");
        Assert.True(darkest > 0.9f, $"the screen only darkened to {darkest} before the reset");
        // Black holds while the field is rebuilt: the fighter is up, and the two enemies thrown by the
        // reset are out of the picture (beyond the view's far end) until they are pooled again.
        game.Step(2);
        Assert.Equal(1f, fade.Alpha);
        Assert.NotEqual(Fighter.State.Falling, game.Fighter.currentState);
        foreach (var thrown in new[] { striker, waiting })
        {
            Assert.Equal(Enemy.State.Falling, thrown.currentState);
            Assert.True(thrown.GameObject.GetComponent<CorpseDepth>()!.Swept);
            // Beyond the camera's far plane nothing is drawn, so the thrown enemies cannot show
            // when the black lifts.
            Assert.True(thrown.Transform.Position.Z > game.Host.Scene.MainCamera!.Far);
        }
        game.Step(60);
        Assert.Equal(0f, fade.Alpha);
        // The game-over screen's own fight never darkens it.
        float later = 0f;
        // Eight seconds of the attract fight, keeping the highest alpha so that even a single dark
        // frame would fail.
        for (int i = 0; i < 60 * 8; i++) { game.Step(); later = MathF.Max(later, fade.Alpha); }
        Assert.Equal(0f, later);
    }
}
