using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Story;

namespace RailFist.Game.Tests.Match;

public class EnemyKindTests
{
    // Spawn type → the kind it is spawned as, its strike sides (spawned on the right), what it wears.
    public static TheoryData<int, EnemyKind, int[], string> Spawns => new()
    {
        { 0, EnemyKind.Plain, new[] { 1 }, MatchItems.DefaultHatId },
        { 1, EnemyKind.Plain, new[] { 1 }, MatchItems.DefaultHatId },
        { 2, EnemyKind.Red, new[] { 1, 1 }, EnemyKinds.RedHat },
        { 3, EnemyKind.Blue, new[] { 1, -1 }, EnemyKinds.BlueHat },
        { 9, EnemyKind.Plain, new[] { 1 }, MatchItems.DefaultHatId },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void Every_spawn_has_its_kind_its_sides_and_its_hat_and_the_pool_forgets_the_kind(int type, EnemyKind kind, int[] sides, string hat)
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        // The pooled enemy has been a two-striker of the other colour before.
        game.Place(1, 6f, type == 2 ? 3 : 2);
        game.Npcs.ResetAndRemove(1);

        var npc = game.Place(1, 6f, type);
        Assert.Equal(kind, npc.Kind);
        Assert.Equal(sides, npc.hitSides);
        Assert.Equal(hat, npc.currentHat);
        Assert.Equal(kind, npc.kindCue!.Shown);
        Assert.Equal(kind.IsTwoStriker(), npc.isSpecial);
        Assert.False(npc.isLieutenant);

        game.Npcs.ResetAndRemove(1);
        Assert.Equal(EnemyKind.Plain, npc.Kind);
    }

    [Fact]
    public void An_armed_master_is_a_lieutenant_with_neither_two_striker_cue()
    {
        using var exam = ExamHost.QuietRun();
        var npc = exam.Game.Place(1, 9f);
        new SetEnemySpeedStep(npc, 3, -1f).Start();
        Assert.Equal(EnemyKind.Lieutenant, npc.Kind);
        Assert.True(npc.isLieutenant);
        Assert.Equal(EnemyKind.Lieutenant, npc.kindCue!.Shown);
        Assert.False(npc.kindCue.sash!.Enabled || npc.kindCue.halo!.Enabled);
    }

    // The kill's kind, not its hat, is what the score and the red and blue missions count: a two-striker
    // whose hat was changed after it was spawned still counts as its kind.
    [Theory]
    [InlineData(0, 100, 0, 0)]
    [InlineData(2, 150, 1, 0)]
    [InlineData(3, 150, 0, 1)]
    public void A_kill_is_booked_by_the_kind_the_enemy_was_spawned_as(int type, int points, int redKills, int blueKills)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        var typed = new TypedPrefs(prefs);
        // Missions: kill red ones, kill blue ones, kill any.
        typed.SetIntArray(SaveKeys.MissionTypes, new[] { 17, 18, 1 });
        typed.SetIntArray(SaveKeys.MissionValues, new[] { 0, 0, 0 });
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        game.ClearField();
        var npc = game.Place(1, 6f, type);
        npc.currentHat = MatchItems.DefaultHatId;
        int before = game.Endless.point;

        StrikeBook.Book(new StrikeOutcome(StrikeKind.Enemy, npc, Kills: true, InRun: true));

        Assert.Equal(points, game.Endless.point - before);
        var missions = game.Game.Missions!.missions!;
        Assert.Equal(redKills, missions[0].currentValue);
        Assert.Equal(blueKills, missions[1].currentValue);
        Assert.Equal(1, missions[2].currentValue);
    }
}
