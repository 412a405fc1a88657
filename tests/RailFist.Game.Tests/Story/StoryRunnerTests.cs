/*
 * Checks how a belt exam runs from its start, through the master's intro and the fight, to the
 * stored level, and how endless runs stay apart from it. A test builds an ExamHost on a stored
 * level, then either plays the exam out with PlayUntil or reads the intro and sets the story's
 * state by hand to reach one case quickly. Results are read both from the live story and from the
 * prefs, because a won level has to be in the store before its run ends. Tests that look at the
 * master's sides or force an ending let the intro finish first.
 */
using RailFist.Engine.Cameras;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class StoryRunnerTests
{
    [Fact]
    public void A_level_0_exam_played_from_the_title_is_won_and_stored_before_the_run_ends()
    {
        using var exam = new ExamHost(0);
        exam.StartExam();
        // Holds state changes rather than frames: a state is added when it differs from the last
        // one, so the order can be compared without knowing how long each lasted.
        var states = new List<RunFlow.State>();
        // −1 means not sampled yet. The store is read on the first frame seen in gameOver, so a
        // level written later than that would fail the check for 1.
        int storedWhenRunEnded = -1;
        exam.PlayUntil(() => exam.Story.levelCompleted, 60 * MatchHost.Fps, "the exam won", () =>
        {
            var s = exam.Match.CurrentState;
            if (states.Count == 0 || states[^1] != s) states.Add(s);
            if (s == RunFlow.State.gameOver && storedWhenRunEnded < 0) storedWhenRunEnded = exam.Prefs.GetInt(SaveKeys.StoryLevel, -1);
        });

        // The master's finisher clip carries events too: none of them ended the run before the reward.
        Assert.Equal(new[] { RunFlow.State.gotItem, RunFlow.State.gameOver }, states.SkipWhile(s => s == RunFlow.State.gameStarted).Take(2));
        Assert.Equal(1, storedWhenRunEnded);
        Assert.Equal(1, exam.Story.level);
        Assert.False(exam.Match.IsBeltExamReady);
        Assert.Equal(1, exam.Story.introsCompleted);
        Assert.True(exam.Items.kungfuBelt!.GameObject.ActiveSelf);
        Assert.Equal(BeltNames.DefaultColors()[0], exam.Items.kungfuBelt.mainSrs[0].Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_belt_is_stored_in_one_write_while_its_panel_is_open_and_closing_the_panel_books_nothing_again(bool killedWithPanelOpen)
    {
        var exam = new ExamHost(0);
        var prefs = exam.Prefs;
        bool ended = false;
        var commits = new List<HashSet<string>>();
        // Copies the keys, so a recorded commit does not depend on what becomes of the set after
        // the event.
        void Record(IReadOnlySet<string> keys) => commits.Add(new HashSet<string>(keys, StringComparer.Ordinal));
        try
        {
            exam.StartExam();
            // Recording starts after the exam has begun, which keeps the writes made by starting
            // it out of the list.
            prefs.Committed += Record;
            exam.PlayUntil(() => exam.Services.Reveal!.endStory, 60 * MatchHost.Fps, "the belt won");
            exam.Until(() => exam.Services.Reveal!.GotItemOpen, 3 * MatchHost.Fps, "the reward panel");
            prefs.Committed -= Record;
            // The win is already stored here, yet the level does not count as completed until the
            // panel is closed.
            Assert.False(exam.Story.levelCompleted);

            var typed = new TypedPrefs(prefs);
            var stored = typed.GetIntArray(SaveKeys.StatValues);
            // These totals, with the stat array above, are the baseline that must be unchanged
            // after the panel closes.
            int runs = prefs.GetInt(SaveKeys.GameOverCount, 0), souls = prefs.GetInt(SaveKeys.Coins, 0);
            Assert.Equal(1, prefs.GetInt(SaveKeys.StoryLevel, 0));
            Assert.Equal(1, stored[StatManager.Belt]);
            Assert.Equal(1, runs);
            // One commit has to hold all four keys together. Spread over two commits, a kill
            // between them could keep the belt and lose the coins, or the reverse. Further keys in
            // the same commit are allowed.
            Assert.Contains(commits, c => c.IsSupersetOf(new[] { SaveKeys.StoryLevel, SaveKeys.StatValues, SaveKeys.GameOverCount, SaveKeys.Coins }));

            if (killedWithPanelOpen)
            {
                // The process dies here: the scene's end must write nothing, so the store is what a kill leaves.
                prefs.Committed += Record;
                commits.Clear();
                // Set before the game is disposed, so the finally block does not dispose the exam
                // on top of it, even when an assertion below fails.
                ended = true;
                exam.Game.Dispose();
                prefs.Committed -= Record;
                Assert.Empty(commits);
                // A second host on the same prefs plays the part of the next launch: level, worn
                // belt and belt stat can come only from what was stored.
                using var again = new MatchHost(prefs);
                again.WaitForTitle();
                Assert.Equal(1, again.Game.Story!.level);
                Assert.True(again.Game.Loadout!.kungfuBelt!.GameObject.ActiveSelf);
                Assert.Equal(1, again.Stats.Value(StatManager.Belt));
                return;
            }

            exam.Services.Reveal!.CloseGotItem();
            exam.Until(() => exam.Match.CurrentState == RunFlow.State.gameOver, 3 * MatchHost.Fps, "the run over");
            // Three more seconds leave time for a late second booking to show up before the totals
            // are compared.
            exam.Step(3 * MatchHost.Fps);
            Assert.True(exam.Story.levelCompleted);
            Assert.Equal(1, exam.Story.level);
            Assert.Equal(1, prefs.GetInt(SaveKeys.StoryLevel, 0));
            Assert.Equal(stored, typed.GetIntArray(SaveKeys.StatValues));
            // The live count must match the stored one as well, or a later save would write a
            // different number.
            Assert.Equal(stored[StatManager.EnemiesKilled], exam.Game.Stats.Value(StatManager.EnemiesKilled));
            Assert.Equal((runs, souls), (prefs.GetInt(SaveKeys.GameOverCount, 0), prefs.GetInt(SaveKeys.Coins, 0)));
        }
        finally
        {
            // Needed when an assertion throws while recording is on. Removing a handler that is
            // already gone does nothing.
            prefs.Committed -= Record;
            if (!ended) exam.Dispose();
        }
    }

    [Fact]
    public void The_next_exam_in_the_same_scene_is_set_up_afresh_for_its_own_master()
    {
        using var exam = new ExamHost(0);
        exam.StartExam();
        int firstRunIn = ReadIntroCountingRunIn(exam);
        // The master has four sides per level on top of eleven: 0 * 4 + 11 = 11 here, and 1 * 4 +
        // 11 = 15 in the second exam.
        Assert.Equal(0 * 4 + 11, exam.Boss.hitSides.Count);
        exam.PlayUntil(() => exam.Story.levelCompleted, 60 * MatchHost.Fps, "the first exam won");

        // The next set is taken as done: the pilot's next start is the level-1 exam, in the same scene.
        exam.Match.MarkBeltExamReady();
        // Waits for a run that is not endless, so an endless run started in between would not be
        // mistaken for the exam.
        exam.PlayUntil(() => exam.Match.GameStarted && !exam.Match.IsEndless, 20 * MatchHost.Fps, "the second exam started");
        // Works on a copy of the queue, so looking at the steps by index takes none away from the
        // intro that still has to run.
        var steps = exam.Story.levelSteps.ToArray();
        Assert.Equal("#卡曼", Assert.IsType<TipStep>(steps[2]).text);
        Assert.Equal(("dagger4", "pennywise"), (Assert.IsType<SummonEnemyStep>(steps[3]).weaponString, ((SummonEnemyStep)steps[3]).hatString));
        Assert.Equal(StoryContent.bosses[1].Lines.Select(l => l.Text), steps.OfType<SpeechStep>().Select(l => l.text));
        Assert.Equal(new[] { "DaggerRun", "DaggerIdle", "DaggerRun" }, steps.OfType<PlayClipStep>().Skip(1).Select(a => a.animationName));

        // The master runs in over the same half second, not at once, and is armed for his own level.
        Assert.Equal(firstRunIn, ReadIntroCountingRunIn(exam));
        // Half a second is about 30 frames, with five to spare on either side. Equal counts alone
        // would also pass if both run-ins were instant.
        Assert.InRange(firstRunIn, 25, 35);
        Assert.Equal(1 * 4 + 11, exam.Boss.hitSides.Count);
        Assert.Equal(2, exam.Story.introsCompleted);
    }

    /// <summary>Taps through the intro as <see cref="ExamHost.ReadIntro"/> does; the frames the master's run-in step lasted.</summary>
    static int ReadIntroCountingRunIn(ExamHost exam)
    {
        int runIn = 0;
        for (int frame = 0; frame < 40 * MatchHost.Fps && !exam.Story.introCompleted; frame++)
        {
            // Looks at the step before advancing, so a frame is counted for the step that was
            // current when it began.
            if (exam.Story.currentStep is MoveObjectStep) runIn++;
            if (exam.Dialog.isOpen && exam.Dialog.IsTextComplete) exam.Game.Host.Tap(1);
            exam.Step();
        }
        // The loop also stops after 40 seconds. Without this check a stuck intro would return a
        // plausible but meaningless count.
        Assert.True(exam.Story.introCompleted, "the intro did not end");
        return runIn;
    }

    [Fact]
    public void The_first_launch_opens_wider_than_later_ones()
    {
        // Deleting the key makes this a launch with no stored level, which is different from a
        // stored 0 although the level reads 0 in both. The block disposes this host before the
        // second one is built.
        using (var first = new ExamHost(0, beltExam: false, preset: p => p.DeleteKey(SaveKeys.StoryLevel)))
        {
            first.Step();
            // One frame has passed, so the camera may have left −10 by up to a tenth. A later
            // launch stands at −9 after the same frame.
            Assert.InRange(first.Game.Host.Scene.MainCamera!.Transform.Position.Z, -10f, -9.9f);
            Assert.Equal(0, first.Story.level);
        }
        using var later = new ExamHost(4, beltExam: false);
        later.Step();
        Assert.InRange(later.Game.Host.Scene.MainCamera!.Transform.Position.Z, -9.01f, -8.99f);
    }

    /// <summary>
    /// A level below the range becomes 0 and one above it becomes the maximum.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(int.MaxValue, StoryManager.maxLevel)]
    public void A_broken_stored_level_is_logged_and_replaced(int stored, int used)
    {
        // Opened before the host, because the message is expected before the exam is started and
        // would otherwise be missed.
        using var log = new LogCapture();
        using var exam = new ExamHost(stored);
        Assert.Equal(used, exam.Story.level);
        Assert.True(log.Contains("story: stored level"));
        exam.StartExam();
        exam.ReadIntro();
        // The master must be built from the replaced level: −4 is used as 0 and gives 11 sides,
        // where the raw value would give −5.
        Assert.Equal(used * 4 + 11, exam.Boss.hitSides.Count);
    }

    [Fact]
    public void Starting_an_exam_clears_the_stored_exam_flag_before_any_step_runs()
    {
        using var exam = new ExamHost(2);
        exam.Game.WaitForTitle();
        Assert.True(exam.Match.IsBeltExamReady);
        // Starts the game directly and steps no frame afterwards, so the checks below see what the
        // start itself has done.
        exam.Match.StartGame();
        Assert.False(exam.Match.IsBeltExamReady);
        // The default of 1 makes a missing key fail: the 0 must really have been written.
        Assert.Equal(0, exam.Prefs.GetInt(SaveKeys.BeltExam, 1));
        Assert.IsType<WaitStep>(exam.Story.currentStep);
        Assert.False(exam.Match.InputStarted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_instant_step_takes_one_frame_and_the_intro_ends_once(int steps)
    {
        using var exam = new ExamHost(0, beltExam: false);
        // An endless run keeps an exam's own intro out of the way, so the queue and the count of
        // finished intros belong to this test.
        exam.Game.StartEndlessRun();
        var story = exam.Story;
        story.levelSteps = new Queue<ExamStep>();
        for (int i = 0; i < steps; i++) story.levelSteps.Enqueue(new ExamStep());
        story.introCompleted = false;
        story.StartNextStep();
        // With four steps the intro is still open after three frames and ends on the fourth. With
        // one step this advances no frame at all.
        exam.Step(steps - 1);
        Assert.False(story.introCompleted);
        exam.Step();
        Assert.True(story.introCompleted);

        // Polled again with nothing queued, the intro does not end a second time.
        story.StartNextStep();
        story.UpdateCurrentStep();
        exam.Step(3);
        Assert.Equal(1, story.introsCompleted);
    }

    /// <summary>
    /// Won ends the exam through LevelCompleted, Lost through the story's GameOver.
    /// </summary>
    public enum Ending { Won, Lost }

    [Fact]
    public void A_won_exam_is_photographed_as_its_run_ends()
    {
        using var exam = new ExamHost(14);
        exam.StartExam();
        exam.ReadIntro();
        var photo = exam.Services.Photo!;
        // A marker text, so the empty caption below proves that the photo replaced it and was not
        // simply empty from the start.
        photo.beltText!.Value = "?";
        exam.Story.LevelCompleted();
        // A won belt's photo has an empty caption, shown for the frame the photo is taken in.
        Assert.True(photo.screenshotItems!.ActiveSelf, "the photo's caption shows");
        Assert.Equal("", photo.beltText.Value);
    }

    /// <summary>
    /// A win stores the next level or the hits taken, whichever is higher: 14 with 5 hits gives 15,
    /// and 15 with 70 hits gives 70. A loss at 70 rises to 80 hits but does not drop to 50. A loss
    /// at 3 stays at 3 despite 40 hits, so hits do not lift a low level on a loss.
    /// </summary>
    [Theory]
    [InlineData(14, Ending.Won, 5, 15)]
    [InlineData(15, Ending.Won, 70, 70)]
    [InlineData(70, Ending.Lost, 80, 80)]
    [InlineData(70, Ending.Lost, 50, 70)]
    [InlineData(3, Ending.Lost, 40, 3)]
    public void The_stored_level_after_an_exam(int level, Ending ending, int hitsTaken, int stored)
    {
        using var exam = new ExamHost(level);
        exam.StartExam();
        exam.ReadIntro();
        exam.Story.hitsTaken = hitsTaken;
        if (ending == Ending.Won) exam.Story.LevelCompleted();
        else exam.Story.GameOver();
        Assert.Equal(stored, exam.Prefs.GetInt(SaveKeys.StoryLevel, -1));
        Assert.Equal(stored, exam.Story.level);
        // The belt stat is compared only when the level has changed, as an unchanged level need
        // not have touched it.
        if (stored != level) Assert.Equal(stored, exam.Services.Stats!.Value(StatManager.Belt));
        // Either ending must also reset the intro, so that nothing of this exam is left running
        // for the next one.
        Assert.False(exam.Story.introCompleted);
        Assert.Null(exam.Story.currentStep);
    }

    /// <summary>
    /// Exam meets the conditions for the finisher. Each other value breaks one of them, so a
    /// failing case points at the rule that was lost.
    /// </summary>
    public enum Situation { Exam, Endless, IntroRunning, LevelWon, SidesLeft }

    [Theory]
    [InlineData(Situation.Exam, true)]
    [InlineData(Situation.Endless, false)]
    [InlineData(Situation.IntroRunning, false)]
    [InlineData(Situation.LevelWon, false)]
    [InlineData(Situation.SidesLeft, false)]
    public void The_finishing_move_only_on_a_beaten_master_after_the_intro(Situation situation, bool finisher)
    {
        using var exam = new ExamHost(0, beltExam: situation != Situation.Endless);
        Enemy boss;
        if (situation == Situation.Endless)
        {
            exam.Game.StartEndlessRun();
            exam.Game.ClearField();
            boss = exam.Game.Place(1, 3f);
            // Gives the endless run a miniboss and a finished intro, leaving the kind of run as
            // what should refuse the finisher.
            exam.Story.miniboss = boss;
            exam.Story.introCompleted = true;
        }
        else
        {
            exam.StartExam();
            exam.ReadIntro();
            boss = exam.Boss;
        }
        // Drops the master's own sides so that the next blow is his last, without fighting through
        // all eleven.
        boss.hitSides.Clear();
        // The blow that takes the last side is the finisher; with two left one remains after it.
        if (situation == Situation.SidesLeft) { boss.hitSides.Add(boss.side); boss.hitSides.Add(boss.side); }
        if (situation == Situation.IntroRunning) exam.Story.introCompleted = false;
        if (situation == Situation.LevelWon) exam.Story.levelCompleted = true;
        // The strike is judged on a single frame, so the master must already be marked and
        // hittable when it is queued.
        exam.Until(() => boss.markedForKill && boss.CanBeHit(), 5 * MatchHost.Fps, "the master in reach");

        // Queued directly rather than tapped, so the outcome does not hang on whether taps are
        // being let in.
        exam.Fighter.inputQueue.Enqueue(boss.side);
        exam.Step();
        Assert.Equal(finisher, exam.Fighter.skeletonAnimation!.CurrentName == "FistFatality");
        // The finisher also takes the match out of its started state within the same frame. An
        // ordinary hit leaves it running.
        Assert.Equal(finisher, !exam.Match.GameStarted);
        Assert.Equal(finisher, boss.skeletonAnimation!.CurrentName == StoryManager.FatalityGotHitClip);
    }

    [Fact]
    public void An_endless_death_never_hands_out_the_belt_reward()
    {
        using var exam = new ExamHost(5, beltExam: false);
        exam.Game.StartEndlessRun();
        exam.Game.ClearField();
        // An enemy placed this close and left unanswered finishes the fighter off within a second.
        exam.Game.Place(1, 0.2f);
        exam.Until(() => exam.Fighter.skeletonAnimation!.CurrentName == StoryManager.FatalityGotHitClip, MatchHost.Fps, "the fighter finished off");
        bool rewarded = false;
        for (int i = 0; i < 5 * MatchHost.Fps; i++)
        {
            exam.Step();
            // Collected over five seconds of frames, since a panel or item that showed briefly
            // would be gone by the final checks.
            rewarded |= exam.Services.Reveal!.GotItemOpen || exam.Match.CurrentState == RunFlow.State.gotItem || exam.Services.Reveal!.droppingItem!.GameObject.ActiveSelf;
        }
        Assert.Equal(RunFlow.State.gameOver, exam.Match.CurrentState);
        Assert.False(rewarded);
        Assert.False(exam.Services.Reveal!.isLastItemBelt);
        Assert.NotEqual(RunFlow.State.gotItem, exam.Match.CurrentState);
        Assert.Equal(5, exam.Prefs.GetInt(SaveKeys.StoryLevel, -1));
    }
}
