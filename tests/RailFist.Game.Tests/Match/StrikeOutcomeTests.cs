/*
 * Checks the single StrikeOutcome that the fighter reports through his Struck event when a dash
 * ends, and what is booked from it. A test sets up a target, starts recording, triggers a strike
 * and finishes the dash, then compares the outcome with the kill count and points. The later tests
 * cover the order of report, booking and fall, a strike begun before the run, and the master of a
 * belt exam, who is reported by kind and not as a target.
 */
using System.Numerics;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Tests.Story;
using NpcState = RailFist.Game.Match.Enemy.State;

namespace RailFist.Game.Tests.Match;

public class StrikeOutcomeTests
{
    public enum Aim { Nothing, PlainEnemy, TwoStriker, Soul }

    /// <summary>
    /// Returns a live list that fills as strikes are reported, so it has to be set up before the
    /// dash ends.
    /// </summary>
    static List<StrikeOutcome> Record(Fighter fighter)
    {
        var seen = new List<StrikeOutcome>();
        fighter.Struck += seen.Add;
        return seen;
    }

    [Theory]
    [InlineData(Aim.Nothing, StrikeKind.Miss, false)]
    [InlineData(Aim.PlainEnemy, StrikeKind.Enemy, true)]
    [InlineData(Aim.TwoStriker, StrikeKind.Enemy, false)]
    [InlineData(Aim.Soul, StrikeKind.Soul, false)]
    public void A_strike_reports_one_outcome_when_its_dash_ends_and_is_booked_once(Aim aim, StrikeKind kind, bool kills)
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        // The enemy that needs two blows survives this one, so the strike lands but does not kill.
        // Where there is no enemy npc stays null, and the outcome's target must be null too.
        var npc = aim switch
        {
            Aim.PlainEnemy => game.Place(1, 2f),
            Aim.TwoStriker => game.Place(1, 3f, type: 2),
            _ => null,
        };
        if (aim == Aim.Soul)
        {
            var souls = game.Game.Pickups!;
            souls.Spawn(1);
            souls.side = 1;
            // Within the fist's reach, so the first strike goes for it.
            var t = souls.pickupObject!.Transform;
            t.Position = new Vector3(game.FighterX + 3.5f, t.Position.Y, t.Position.Z);
            // One frame lets the game take in the soul's new place before the strike chooses its
            // target.
            game.Step();
        }
        var seen = Record(game.Fighter);

        game.Tap(1);
        Assert.Empty(seen);
        game.FinishDash();
        // Half a second more gives a second report time to show up, which Single below would
        // catch.
        game.Step(MatchHost.Fps / 2);

        var strike = Assert.Single(seen);
        Assert.Equal(kind, strike.Kind);
        Assert.Same(npc, strike.Target);
        Assert.Equal(kills, strike.Kills);
        Assert.True(strike.InRun);
        Assert.Equal(kills ? 1 : 0, game.Npcs.killCount);
        if (aim != Aim.Soul) Assert.Equal(kills ? 100 : 0, game.Endless.point);
    }

    [Fact]
    public void A_killing_blow_is_shown_then_booked_then_the_enemy_falls()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        var npc = game.Place(-1, 2f);
        (bool flashing, NpcState state, int kills, int point)? atReport = null;
        // The scene's own bookkeeping listens first: a later listener sees the strike already booked.
        game.Fighter.Struck += _ => atReport = (npc.impact!.Flashing, npc.currentState, game.Npcs.killCount, game.Endless.point);

        game.Tap(-1);
        game.FinishDash();

        // At the report the enemy still flashes and waits while the kill and its 100 points are
        // already counted; he falls only afterwards. Without any report the value stays null and
        // the comparison fails.
        Assert.Equal((true, NpcState.Waiting, 1, 100), atReport);
        Assert.Equal(NpcState.Falling, npc.currentState);
    }

    [Fact]
    public void A_strike_begun_behind_the_title_books_nothing_in_the_run_that_starts_during_its_dash()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        // Waits until a strike is under way at an enemy, so that the run below starts in the
        // middle of its dash.
        game.Until(() => game.Fighter.currentState == Fighter.State.Running && game.Fighter.markedNpc != null,
            20 * MatchHost.Fps, "an attract strike at an enemy");
        var seen = Record(game.Fighter);

        game.Match.StartGame();
        game.FinishDash();

        // Whether a strike belongs to a run is settled when it begins, so this one stays outside
        // although the match has started by the time it ends.
        Assert.False(Assert.Single(seen).InRun);
        Assert.Equal(0, game.Npcs.killCount);
        Assert.Equal(0, game.Endless.point);
    }

    [Theory]
    [InlineData(true, StrikeKind.Finisher)]
    [InlineData(false, StrikeKind.BossBlow)]
    public void In_a_belt_exam_the_master_in_reach_turns_the_strike_into_a_finisher_or_his_own_blow(bool beaten, StrikeKind kind)
    {
        using var exam = new ExamHost(0);
        exam.StartExam();
        exam.ReadIntro();
        var boss = exam.Boss;
        // A master with no blows left to take counts as beaten.
        if (beaten) boss.hitSides.Clear();
        exam.Until(() => boss.markedForKill && boss.CanBeHit(), 5 * MatchHost.Fps, "the master in reach");
        var seen = Record(exam.Fighter);
        // Remembered so that the check at the end can show that the report came without another
        // hit being counted, even when the strike becomes the master's own blow.
        int taken = exam.Story.hitsTaken;

        // At the master when he is beaten; otherwise a whiff to the empty side.
        exam.Fighter.inputQueue.Enqueue(beaten ? boss.side : -boss.side);
        exam.Step();
        exam.Until(() => seen.Count > 0, 30, "the dash to end");

        var strike = Assert.Single(seen);
        Assert.Equal(kind, strike.Kind);
        Assert.Null(strike.Target);
        Assert.True(strike.InRun);
        Assert.Equal(taken, exam.Story.hitsTaken);
        Assert.False(exam.Match.GameStarted);
    }
}
