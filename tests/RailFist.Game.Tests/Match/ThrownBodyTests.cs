/*
 * Checks how a thrown enemy is drawn: the spin chosen for it, and the limp pose laid over its
 * flight. The first test asks LimpBody for a spin directly. The second plays the same throw twice
 * through Thrown, once with the limp drawing switched off, and compares the two at the same
 * moment. The drawing may turn and fold the body, but must not change the path of its head or the
 * time it returns to the pool.
 */
using System.Numerics;
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

public class ThrownBodyTests
{
    // A thrown body always turns, head first the way it flies; thrown straight up (the reset's sweep),
    // away from the side the blow came from; a harder blow turns it faster, within bounds.
    [Theory]
    [InlineData(15f, 15f, 1, -1f)]
    [InlineData(-15f, 15f, -1, 1f)]
    [InlineData(-15f, 15f, 1, 1f)]
    [InlineData(0.5f, 12f, 1, -1f)]
    [InlineData(-0.5f, 12f, -1, 1f)]
    [InlineData(0f, 0f, 1, -1f)]
    [InlineData(400f, 400f, 1, -1f)]
    public void A_thrown_body_always_tumbles_head_first_the_way_it_flies(float vx, float vy, int side, float turn)
    {
        var limp = new LimpBody();
        // The flight decides before the side does: a body flying left at -15 turns positively for
        // either side. Only with no sideways speed does the side choose the direction.
        float spin = limp.SpinFor(new Vector2(vx, vy), side);
        Assert.Equal(turn, MathF.Sign(spin));
        Assert.InRange(MathF.Abs(spin), limp.leastSpin, limp.mostSpin);
    }

    /// <summary>
    /// FramesToPool counts from the throw, the other values are taken half a second into it.
    /// PelvisTurn is in radians, KneeFromMiddle in degrees.
    /// </summary>
    sealed record Throw(int FramesToPool, Vector3 Head, float PelvisTurn, float KneeFromMiddle);

    /// <summary>
    /// Both throws use the same seed and a standing enemy, so the limp settings are the only
    /// difference between them.
    /// </summary>
    static Throw Thrown(bool drawnLimp)
    {
        using var game = new MatchHost(seed: 99);
        game.StartEndlessRun();
        game.ClearField();
        var npc = game.Place(1, 2.5f, speed: 0f);
        game.Step();
        if (!drawnLimp)
        {
            // No fold and both spin bounds at zero leave the body in its plain pose, since the
            // spin is kept within those bounds.
            npc.limp!.fold = 0f;
            npc.limp.leastSpin = npc.limp.mostSpin = 0f;
        }
        npc.Die(new Vector2(12f, 14f));
        game.Step(MatchHost.Fps / 2);
        var skeleton = npc.skeletonAnimation!;
        var pelvis = skeleton.FindBone("pelvis")!;
        var shin = skeleton.FindBone("shinR")!;
        var limits = skeleton.Rig!.Find("shinR")!;
        // The middle of the shin's allowed range stands for a folded knee, so a smaller distance
        // from it means a limper leg.
        float middle = (limits.MinAngle + limits.MaxAngle) * 0.5f;
        // The pelvis's own X axis is taken into world space without its position, so its angle
        // includes the turns of every bone above it.
        var turned = Vector3.TransformNormal(Vector3.UnitX, pelvis.LocalToWorld);
        var at = new Throw(0, npc.head!.Transform.Position, MathF.Atan2(turned.Y, turned.X), MathF.Abs(shin.LocalEulerZ - middle));
        int frames = MatchHost.Fps / 2;
        // The count continues from the half second already played and stops at ten seconds, so a
        // body that never leaves fails the caller's check instead of looping forever.
        while (npc.currentState != Enemy.State.Deactive && frames < MatchHost.Fps * 10) { game.Step(); frames++; }
        return at with { FramesToPool = frames };
    }

    [Fact]
    public void A_thrown_enemy_is_drawn_limp_and_turning_about_its_head_and_leaves_the_field_when_it_would_have()
    {
        var plain = Thrown(drawnLimp: false);
        var limp = Thrown(drawnLimp: true);

        Assert.True(plain.FramesToPool < MatchHost.Fps * 10, "the thrown body never left the field");
        Assert.Equal(plain.FramesToPool, limp.FramesToPool);
        Assert.True(Vector3.Distance(plain.Head, limp.Head) < 0.01f, $"the head moved from {plain.Head} to {limp.Head}");
        // The difference is wrapped to the shorter way round: 3 against -3 radians counts as about
        // 0.28 and not 6.
        float turn = MathF.Abs(MathF.IEEERemainder(limp.PelvisTurn - plain.PelvisTurn, 2f * MathF.PI));
        Assert.True(turn > 0.8f, $"the body turned only {turn} radians more");
        Assert.True(limp.KneeFromMiddle < plain.KneeFromMiddle * 0.5f, $"the knee is {limp.KneeFromMiddle} degrees from folded, against {plain.KneeFromMiddle}");
    }
}
