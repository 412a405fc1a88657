using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using RailFist.Game.Tests.Story;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Save;

/// <summary>A run's end reaches the store from one booking: one transaction, each key in it written once.</summary>
public sealed class RunEndBookingTests
{
    /// <summary>Runs <paramref name="action"/> and checks that no key was written twice and that all of it reached the store as the one commit <paramref name="keys"/>.</summary>
    static void WritesOnceAsOne(MemoryPrefs prefs, string what, string keys, Action action)
    {
        var writes = new List<string>();
        var commits = new List<string>();
        void Wrote(string key) => writes.Add(key);
        void Committed(IReadOnlySet<string> set) => commits.Add(string.Join(' ', set.Order(StringComparer.Ordinal)));
        prefs.Written += Wrote;
        prefs.Committed += Committed;
        try { action(); }
        finally
        {
            prefs.Written -= Wrote;
            prefs.Committed -= Committed;
        }

        var twice = writes.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => $"{g.Key} x{g.Count()}");
        Assert.True(!twice.Any(), $"{what}: written more than once: {string.Join(", ", twice)} (all writes: {string.Join(' ', writes)})");
        Assert.Equal(new[] { keys }, commits);
    }

    [Theory]
    // what the store holds before the run, the keys its end must write
    [InlineData("plain", "coins gameOverCount lastTipIndex missionTypes missionValues statValues")]
    [InlineData("last lesson", "coins gameOverCount lastTipIndex missionTypes missionValues statValues tutorialIndex")]
    [InlineData("set finished", "BeltExam coins gameOverCount lastTipIndex missionTypes missionValues statValues")]
    public void A_lost_endless_run_writes_each_key_once_in_one_transaction(string before, string keys)
    {
        var prefs = Store(coins: 30, more: p =>
        {
            var typed = new TypedPrefs(p);
            typed.SetIntArray(SaveKeys.MissionTypes, new[] { 1, 0, 20 });
            // kills, souls, deaths: the last set is all done and only waits for a run's end
            typed.SetIntArray(SaveKeys.MissionValues, before == "set finished" ? new[] { 50, 15, 3 } : new[] { 2, 1, 0 });
            if (before == "last lesson") p.SetInt(SaveKeys.TutorialIndex, 4);
        });
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.StartEndlessRun();
        Pickups.Collected();

        WritesOnceAsOne(prefs, before, keys, () => LoseRunInProgress(game));
    }

    [Fact]
    public void A_lost_exam_past_the_last_belt_books_its_better_record_with_the_run()
    {
        using var exam = new ExamHost(70);
        exam.StartExam();
        exam.ReadIntro();
        exam.Story.hitsTaken = 80;

        WritesOnceAsOne(exam.Prefs, "a lost exam", "coins gameOverCount lastTipIndex statValues storyLevel",
            () => exam.Match.GameOver(instant: true));
        Assert.Equal(80, exam.Prefs.GetInt(SaveKeys.StoryLevel, -1));
    }
}
