/*
 * Checks the missions through a live MatchHost: how a set is drawn, restored from the save,
 * advanced by kills and souls, bought on the pause screen and shown on the panel. A test first
 * fills a MemoryPrefs through Store, then builds a MatchHost over it, and only then reads
 * Missions, which goes through the shared GameServices.Active. Progress is checked both in the
 * live Mission objects and in the saved arrays. LoseTheRun and KillOne drive real frames, because
 * several rules, such as unlocking the belt exam, take effect only once a run has ended and been
 * reset. The tests on target numbers call Mission.Create directly and need no host.
 */
using RailFist.Engine.Input;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class MissionTests
{
    /// <summary>
    /// Builds the save that a host then starts from. Arrays left null are not written at all, so
    /// the game finds no stored set, which differs from storing an empty one. A tutorial index of 5
    /// leaves no lessons open; the test of the hidden panel lowers it to 3 to bring them back.
    /// </summary>
    static MemoryPrefs Store(int level = 0, int[]? types = null, int[]? values = null, int coins = 0)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        prefs.SetInt(SaveKeys.StoryLevel, level);
        prefs.SetInt(SaveKeys.Coins, coins);
        var typed = new TypedPrefs(prefs);
        if (types != null) typed.SetIntArray(SaveKeys.MissionTypes, types);
        if (values != null) typed.SetIntArray(SaveKeys.MissionValues, values);
        return prefs;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows whichever host is active. Use it only after the
    /// test has built its MatchHost.
    /// </summary>
    static MissionManager Missions => GameServices.Active.Missions!;

    /// <summary>An enemy walks into the fighter; waits until the run has been reset and booked.</summary>
    static void LoseTheRun(MatchHost game)
    {
        game.ClearField();
        game.Place(1, 0.3f);
        // This wait has to come first. Reset is not yet pending while the fighter still lives, so
        // the next wait alone would end at once, before the run was lost.
        game.Until(() => game.Match.CurrentState == RunFlow.State.gameOver, 5 * MatchHost.Fps, "the game over");
        game.Until(() => !game.Match.IsInvoking(nameof(RunFlow.Reset)), 3 * MatchHost.Fps, "the reset");
    }

    /// <summary>Strikes one plain enemy dead to the right.</summary>
    static void KillOne(MatchHost game)
    {
        game.ClearField();
        var victim = game.Place(1, 2f);
        game.Tap(1);
        game.FinishDash();
        // Falling counts as killed too, so the wait does not depend on how long the fall lasts.
        game.Until(() => victim.currentState == Enemy.State.Dead || victim.currentState == Enemy.State.Falling, 60, "the kill");
    }

    /// <summary>
    /// Draws four times in a row, each time dirtying the current set first, so progress carried
    /// over into the new missions or a change to the old objects would show.
    /// </summary>
    [Fact]
    public void Sets_drawn_in_play_are_fresh_missions_and_leave_the_set_before_them_as_it_was()
    {
        using var game = new MatchHost(Store(3, new[] { 1, 0, 20 }, new[] { 12, 7, 2 }), seed: 4);
        game.StartEndlessRun();
        for (int draw = 0; draw < 4; draw++)
        {
            var before = Missions.missions!;
            // None of these is a value a new mission starts with, so a reused object cannot pass
            // for a fresh one.
            foreach (var m in before) { m.currentValue = 9; m.tempValue = 9; m.completeTime = 3.0; }
            // ToArray takes the snapshot now. A lazy query would run only at the comparison, after
            // the draw, and would compare the old set with itself.
            var kept = before.Select(m => (m.type, m.text, m.targetValue)).ToArray();

            Missions.SetNewMissions();

            var set = Missions.missions!;
            Assert.NotSame(before, set);
            Assert.Equal(kept, before.Select(m => (m.type, m.text, m.targetValue)));
            Assert.All(before, m => Assert.Equal(9, m.currentValue));
            foreach (var m in set)
            {
                Assert.DoesNotContain(m, before);
                // Level 3 is the story level given to Store, so a mission made directly at that
                // level is the model for each drawn one.
                var made = Mission.Create(m.type, 3);
                Assert.Equal((made.targetValue, made.resetAtGameOver, made.text, 0, 0, 0.0),
                    (m.targetValue, m.resetAtGameOver, m.text, m.currentValue, m.tempValue, m.completeTime));
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_fresh_game_at_level_0_draws_three_missions_of_different_groups_from_those_open_at_level_0(int seed)
    {
        var prefs = Store();
        // Store writes level 0, but here the key must be missing, as in a game never played, so
        // the level has to come from the default.
        prefs.DeleteKey(SaveKeys.StoryLevel);
        using var game = new MatchHost(prefs, seed: seed);
        // With nothing stored, no set exists until the run starts; starting it draws the set and
        // saves it.
        Assert.Null(Missions.missions);
        game.StartEndlessRun();
        var set = Missions.missions!;
        Assert.Equal(3, set.Length);
        var groups = set.Select(m => MissionManager.RealTypeToMissionType(m.type)).ToArray();
        // Several types can share a group, so distinct types would not be enough: the rule is
        // three different groups.
        Assert.Equal(3, groups.Distinct().Count());
        Assert.All(set, m => Assert.Contains(m.type, new[] { 0, 1, 4, 5, 17, 18, 19, 20 }));
        var typed = new TypedPrefs(prefs);
        // The draw is saved straight away, types in slot order and progress as zeros, without
        // waiting for the run to end.
        Assert.Equal(set.Select(m => m.type), typed.GetIntArray(SaveKeys.MissionTypes));
        Assert.Equal(new[] { 0, 0, 0 }, typed.GetIntArray(SaveKeys.MissionValues));
    }

    /// <summary>
    /// Type 1 shows the growth: 50 for each level counted from one, so level 3 gives 4 x 50 = 200
    /// and level 15 gives 16 x 50 = 800. Level 40 gives 800 as well, because the level is capped at
    /// 15. Type 7 yields a target of 0 and an empty text.
    /// </summary>
    [Theory]
    // type, level, target, text
    [InlineData(0, 0, 15, "收集15个灵魂")]
    [InlineData(1, 3, 200, "击杀200个敌人")]
    [InlineData(1, 15, 800, "击杀800个敌人")]
    [InlineData(1, 40, 800, "击杀800个敌人")]
    [InlineData(2, 4, 17, "达到17灵魂连击")]
    [InlineData(3, 2, 16, "达到16灵魂")]
    [InlineData(4, 1, 4800, "达到4800点数")]
    [InlineData(5, 0, 2000, "不收集任何灵魂达到2000分")]
    [InlineData(11, 1, 86, "使用匕首击杀86个敌人")]
    [InlineData(14, 15, 600, "使用长矛击杀600个敌人")]
    [InlineData(16, 2, 25, "在雨雪天气击杀25个敌人")]
    [InlineData(17, 1, 6, "单局游戏击杀6红色敌人")]
    [InlineData(18, 0, 3, "单局游戏击杀3蓝色敌人")]
    [InlineData(19, 16, 325, "单局游戏击杀325个敌人")]
    [InlineData(20, 6, 13, "死亡13次")]
    [InlineData(7, 3, 0, "")]
    public void AStoredMission_TakesItsTargetAndTextFromTheStoryLevel_CappedAt15(int type, int level, int target, string text)
    {
        using var game = new MatchHost(Store(level, new[] { type, 0, 1 }, new[] { 0, 0, 0 }));
        // One frame is enough for the stored set to be loaded; no run has to be started.
        game.Step();
        var mission = Missions.missions![0];
        Assert.Equal(target, mission.targetValue);
        Assert.Equal(text, mission.text);
    }

    /// <summary>
    /// Each row holds a mission type and its targets, where the array index is the story level from
    /// 0 to 15. Type 20 climbs from 3 to 30 in steps of 1.8, so level 6 comes to 13.8 and is stored
    /// as 13; rounding would give 14.
    /// </summary>
    public static TheoryData<int, int[]> FloatTargets => new()
    {
        { 9, new[] { 50, 86, 123, 160, 196, 233, 270, 306, 343, 380, 416, 453, 490, 526, 563, 600 } },
        { 10, new[] { 50, 86, 123, 160, 196, 233, 270, 306, 343, 380, 416, 453, 490, 526, 563, 600 } },
        { 11, new[] { 50, 86, 123, 160, 196, 233, 270, 306, 343, 380, 416, 453, 490, 526, 563, 600 } },
        { 12, new[] { 50, 86, 123, 160, 196, 233, 270, 306, 343, 380, 416, 453, 490, 526, 563, 600 } },
        { 15, new[] { 14, 20, 25, 31, 37, 42, 48, 54, 59, 65, 71, 77, 82, 88, 94, 99 } },
        { 20, new[] { 3, 4, 6, 8, 10, 12, 13, 15, 17, 19, 21, 22, 24, 26, 28, 30 } },
    };

    [Theory]
    [MemberData(nameof(FloatTargets))]
    public void Fractional_targets_are_single_precision_products_and_sums_truncated(int type, int[] byLevel)
    {
        // Assert.True with a message is used so that a failure names the type and level, which a
        // plain comparison inside the loop would not.
        for (int level = 0; level < byLevel.Length; level++)
            Assert.True(byLevel[level] == Mission.Create(type, level).targetValue, $"type {type} at level {level}: {Mission.Create(type, level).targetValue}");
    }

    /// <summary>
    /// Counting types go from 2 to 3 or stay at 2. Types 4 and 5 do not add: they take over the
    /// run's score, so the stored 2 is replaced by 1250 or 900. Type 15 counts under weather 2 and
    /// not under 1, while type 16 counts under 3.
    /// </summary>
    [Theory]
    // type, kind of the kill, weather, progress after the kill (starting from 2)
    [InlineData(1, EnemyKind.Plain, 0, 3)]
    [InlineData(19, EnemyKind.Blue, 0, 3)]
    [InlineData(17, EnemyKind.Red, 0, 3)]
    [InlineData(17, EnemyKind.Blue, 0, 2)]
    [InlineData(18, EnemyKind.Blue, 0, 3)]
    [InlineData(18, EnemyKind.Plain, 0, 2)]
    [InlineData(15, EnemyKind.Plain, 2, 3)]
    [InlineData(16, EnemyKind.Plain, 3, 3)]
    [InlineData(15, EnemyKind.Plain, 1, 2)]
    [InlineData(13, EnemyKind.Plain, 0, 3)]
    [InlineData(11, EnemyKind.Plain, 0, 2)]
    [InlineData(4, EnemyKind.Plain, 0, 1250)]
    [InlineData(5, EnemyKind.Plain, 0, 900)]
    [InlineData(0, EnemyKind.Plain, 0, 2)]
    public void AKillReport_AdvancesOnlyTheMissionsItConcerns(int type, EnemyKind kind, int weather, int expected)
    {
        using var game = new MatchHost(Store(6, new[] { type, 0, 20 }, new[] { 2, 0, 0 }));
        game.StartEndlessRun();
        game.Game.Weather!.activeWeather = weather;
        // The two scores differ so that a mission reading the wrong one is caught.
        game.Endless.point = 1250;
        game.Endless.pointWithoutCoins = 900;
        // The kill is reported directly, without a fight, so no points or souls from a real strike
        // can disturb the expected numbers.
        Missions.OnEnemyKilled(kind);
        Assert.Equal(expected, Missions.missions![0].currentValue);
        Assert.Equal(expected, Missions.missions![0].tempValue);
    }

    /// <summary>
    /// The first mission follows the score made without souls, the second counts souls. One soul
    /// therefore sets the first from 700 back to 0 and raises the second from 0 to 1.
    /// </summary>
    [Fact]
    public void Picking_up_a_soul_spoils_the_no_souls_mission_until_the_next_kill()
    {
        using var game = new MatchHost(Store(0, new[] { 5, 0, 20 }, new[] { 0, 0, 0 }));
        game.StartEndlessRun();
        game.Endless.pointWithoutCoins = 700;
        Missions.OnEnemyKilled(EnemyKind.Plain);
        Assert.Equal(700, Missions.missions![0].currentValue);
        Missions.OnCoinCollected(1);
        Assert.Equal(0, Missions.missions![0].currentValue);
        // The score behind the mission is cleared as well; otherwise the next kill would copy 700
        // straight back.
        Assert.Equal(0, game.Endless.pointWithoutCoins);
        Assert.Equal(1, Missions.missions![1].currentValue);
    }

    [Fact]
    public void At_a_runs_end_within_one_run_progress_falls_back_totals_stay_and_deaths_count()
    {
        // Souls within one run (3), souls in total (0), deaths (20).
        var prefs = Store(0, new[] { 3, 0, 20 }, new[] { 0, 2, 1 });
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        Missions.OnCoinCollected(4);
        // Four souls take the within-run count from 0 to 4 and the total from 2 to 6, and deaths
        // stay at 1.
        Assert.Equal(new[] { 4, 6, 1 }, Missions.missions!.Select(m => m.tempValue));
        LoseTheRun(game);
        // The lost run clears the 4, keeps the 6 and makes the deaths 2. At level 0 the targets
        // for souls and deaths are 15 and 3, so the set is not finished and no new one replaces
        // it.
        Assert.Equal(new[] { 0, 6, 2 }, new TypedPrefs(prefs).GetIntArray(SaveKeys.MissionValues));

        game.Match.StartGame();
        Assert.Equal(new[] { 0, 6, 2 }, Missions.missions!.Select(m => m.tempValue));
    }

    [Fact]
    public void Finishing_the_last_mission_mid_run_keeps_the_panel_up_but_unlocks_the_exam_only_at_the_runs_end()
    {
        // 49 of 50 kills; the souls and deaths missions are already done.
        var prefs = Store(0, new[] { 1, 0, 20 }, new[] { 49, 15, 3 });
        using var game = new MatchHost(prefs, seed: 5);
        game.StartEndlessRun();
        // Empties the record of sounds played so far, so that the list read after the kill holds
        // only what came later.
        RailFist.Engine.Audio.SoundHub.DrainPlayed(new List<string>());
        KillOne(game);
        var sounds = new List<string>();
        RailFist.Engine.Audio.SoundHub.DrainPlayed(sounds);

        var kills = Missions.missions![0];
        Assert.True(kills.IsComplete());
        Assert.Contains("missionComplete", sounds);
        Assert.True(kills.completeTime > 0);
        // The fade time lies ahead of the clock; the half second of room covers the frames between
        // the completion and this check.
        Assert.InRange(Missions.missionFadeTime, (float)game.Now + 3.5f, (float)game.Now + 4f);
        // The exam must be locked both in the running match and in the save, since the run is
        // still going.
        Assert.False(game.Match.IsBeltExamReady);
        Assert.False(new TypedPrefs(prefs).GetBool(SaveKeys.BeltExam, false));
        game.Step(30);
        Assert.Equal(1f, Missions.missionCanvases[0]!.Alpha);
        Assert.True(Missions.missionLines[0]!.GameObject.ActiveSelf);

        LoseTheRun(game);
        Assert.True(game.Match.IsBeltExamReady);
        Assert.True(new TypedPrefs(prefs).GetBool(SaveKeys.BeltExam, false));
        // The finished types are kept here after the new set has taken their place.
        Assert.Equal(new[] { 1, 0, 20 }, Missions.oldMissionTypes);
        // The new set avoids the finished set's groups and is stored with no progress.
        var fresh = new TypedPrefs(prefs).GetIntArray(SaveKeys.MissionTypes);
        Assert.Equal(3, fresh.Length);
        Assert.DoesNotContain(fresh, t => new[] { 0, 1, 12 }.Contains(MissionManager.RealTypeToMissionType(t)));

        // With the exam ready, the same call that otherwise begins an endless run begins the exam.
        game.Match.StartGame();
        Assert.False(game.Match.IsEndless);
    }

    [Theory]
    // souls, mission type, bought?, price label after the press
    [InlineData(250, 1, true, "200灵魂")]
    [InlineData(150, 1, false, "还差50灵魂")]
    [InlineData(500, 11, false, "200灵魂")]
    public void OnThePauseScreen_AMissionNotTiedToAWeapon_IsBoughtFor200Souls(int souls, int type, bool bought, string label)
    {
        // At level 3 the progress of 75 and 99 already completes the first and third missions.
        // Only the middle one is open, so buying it finishes the whole set.
        var prefs = Store(3, new[] { 0, type, 20 }, new[] { 75, 0, 99 }, coins: souls);
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        game.Host.PressKey(Key.P);
        game.Step(2);
        Assert.True(game.Menu.isPaused);
        var buy = Missions.missionColliders[1]!;
        // Type 11 asks for kills with a dagger and gets no buy control, however many souls are
        // held. The first mission has none either, being complete.
        Assert.Equal(type != 11, buy.ActiveSelf);
        Assert.False(Missions.missionColliders[0]!.ActiveSelf);
        Assert.Equal(Color.White, Missions.missionTexts[1]!.Color);

        // Where the control is shown it is pressed by touch, through the real input path. Where it
        // is hidden, BuyMission is called directly to show that the method itself refuses, not
        // just the screen.
        if (buy.ActiveSelf)
        {
            var rect = buy.GetComponent<RectTransform>()!.ScreenRect;
            game.Host.Touch(rect.Center);
            game.Step(2);
        }
        else Missions.BuyMission(1);

        Assert.Equal(bought, Missions.missions![1].IsComplete());
        Assert.Equal(bought ? souls - 200 : souls, game.Game.Souls!.Balance);
        // The default of -1 tells a missing key from a balance of zero. With 250 souls 50 remain;
        // with 150 nothing is taken and the label names the 50 still lacking.
        Assert.Equal(bought ? souls - 200 : souls, prefs.GetInt(SaveKeys.Coins, -1));
        Assert.Equal(label, Missions.missionPriceTexts[1]!.Value);
        // Buying the last open mission finishes the set, but the exam waits for the run's end.
        Assert.False(game.Match.IsBeltExamReady);

        game.Menu.Unpause();
        game.Step(4 * MatchHost.Fps);
        LoseTheRun(game);
        Assert.Equal(bought, game.Match.IsBeltExamReady);
    }

    /// <summary>
    /// The first and third missions are complete at level 0, so the middle one has the only buy
    /// control the focus can reach.
    /// </summary>
    [Fact]
    public void On_the_pause_screen_the_keys_reach_the_buy_controls_after_the_pause_screens_own()
    {
        var prefs = Store(0, new[] { 0, 1, 20 }, new[] { 15, 0, 3 }, coins: 200);
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        game.Menu.Pause();
        game.Step(MatchHost.Fps);
        var ui = game.Host.Scene.Ui.Input;
        Assert.Equal("Continue", ui.Focused!.GameObject.Name);
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            game.Host.PressKey(Key.Down);
            game.Step();
            names.Add(ui.Focused!.GameObject.Name);
        }
        Assert.Equal(new[] { "Sound", "Music", "Buy" }, names);
        // The name alone does not say which mission the control belongs to, so the object is
        // compared too.
        Assert.Same(Missions.missionColliders[1], ui.Focused!.GameObject);
        game.Host.PressKey(Key.Confirm);
        game.Step(2);
        Assert.True(Missions.missions![1].IsComplete());
        Assert.Equal(0, prefs.GetInt(SaveKeys.Coins, -1));
    }

    [Fact]
    public void The_panel_stays_hidden_while_lessons_remain()
    {
        var prefs = Store(2, new[] { 1, 3, 20 }, new[] { 7, 0, 0 });
        // Overrides the index written by Store, and must do so before the host is built on this
        // save.
        prefs.SetInt(SaveKeys.TutorialIndex, 3);
        using var game = new MatchHost(prefs);
        game.WaitForTitle();
        game.Match.StartGame();
        game.Step(3 * MatchHost.Fps);
        // The panel's own alpha is at full while its canvases stay at 0, so it is the open lessons
        // that hide it and not the fade.
        Assert.Equal(1f, Missions.missionAlpha);
        Assert.All(Missions.missionCanvases, g => Assert.Equal(0f, g!.Alpha));
    }

    [Fact]
    public void The_panel_shows_the_next_belts_heading_and_progress_at_a_runs_start_then_fades()
    {
        using var game = new MatchHost(Store(2, new[] { 1, 3, 20 }, new[] { 7, 0, 0 }));
        game.StartEndlessRun();
        Assert.All(Missions.missionCanvases, g => Assert.Equal(0f, g!.Alpha));
        game.Step(2 * MatchHost.Fps);
        // Slots 0 to 2 hold the missions and slot 3 the heading. Level 2 makes the kill target 3 x
        // 50 = 150, with the stored progress of 7 in brackets.
        Assert.Equal("深黄带任务", Missions.missionTexts[3]!.Value);
        Assert.Equal("击杀150个敌人 (7)", Missions.missionTexts[0]!.Value);
        Assert.Equal("死亡6次 (0)", Missions.missionTexts[2]!.Value);
        Assert.All(Missions.missionCanvases, g => Assert.Equal(1f, g!.Alpha));
        // The line across a mission appears only when it is complete, and none of these is.
        Assert.All(Missions.missionLines.Take(3), l => Assert.False(l!.GameObject.ActiveSelf));

        // 3.5 s after the fade time was set, the panel goes.
        game.Step(4 * MatchHost.Fps);
        Assert.Equal(0f, Missions.missionAlpha);
        Assert.All(Missions.missionCanvases, g => Assert.Equal(0f, g!.Alpha));
    }

    /// <summary>
    /// Covers both arrays too short, only the values too short, and values empty. Each gives up the
    /// stored set as a whole; nothing is patched or partly kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0 }, new[] { 4, 4 })]
    [InlineData(new[] { 1, 0, 20 }, new[] { 4, 4 })]
    [InlineData(new[] { 1, 0, 20 }, new int[0])]
    public void A_stored_set_with_short_or_uneven_arrays_is_replaced_by_a_new_set_and_logged(int[] types, int[] values)
    {
        // Must exist before the host does, or a message logged while the set is loaded could be
        // missed.
        using var log = new LogCapture();
        var prefs = Store(0, types, values);
        using var game = new MatchHost(prefs);
        game.Step();
        Assert.True(log.Contains("drawing a new set"));
        var set = Missions.missions!;
        Assert.Equal(3, set.Length);
        // The stored progress was 4, so a zero shows that none of it was carried into the new set.
        Assert.All(set, m => Assert.Equal(0, m.currentValue));
        var typed = new TypedPrefs(prefs);
        Assert.Equal(set.Select(m => m.type), typed.GetIntArray(SaveKeys.MissionTypes));
        Assert.Equal(3, typed.GetIntArray(SaveKeys.MissionValues).Length);
    }
}
