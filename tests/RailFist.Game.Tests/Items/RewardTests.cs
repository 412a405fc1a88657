/*
 * Opens the reward panel in a hosted game waiting at its title and checks what the panel shows,
 * what the fighter then wears and what is saved. Most tests get their host from AtTitle, call
 * GotItem or GotCoin on the reveal, and read the reveal's fields. The duplicate flag, its label
 * and its counter are settled inside the call, so they are read at once; tests of the worn item
 * wait for UntilCaught first. Closing the panel is a separate step, and a requested change of the
 * notifications setting takes effect only then.
 */
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using RailFist.Game.Tests.Story;

namespace RailFist.Game.Tests.Items;

public class RewardTests
{
    /// <summary>
    /// The host is returned undisposed, so the caller owns it and takes it with a using
    /// declaration.
    /// </summary>
    static ExamHost AtTitle(int level)
    {
        var exam = new ExamHost(level, beltExam: false);
        exam.Game.WaitForTitle();
        return exam;
    }

    /// <summary>
    /// Being open is not enough: the alpha must also have reached 1, which tells that the fade-in
    /// is over. The wait gives up after three seconds' worth of frames.
    /// </summary>
    static void UntilCaught(ExamHost exam) =>
        exam.Until(() => exam.Services.Reveal!.GotItemOpen && exam.Services.Reveal!.gotItem!.Alpha >= 1f, 3 * MatchHost.Fps, "the reward caught and shown");

    /// <summary>
    /// Level 0 wears no belt, level 1 a plain one and level 3 a striped one. Levels 16 and 20 are
    /// both plain, and their colour goes through ColorIndex instead of using the level itself as
    /// the index.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(3, true, true)]
    [InlineData(16, true, false)]
    [InlineData(20, true, false)]
    public void The_fighters_belt_has_the_levels_colour_and_stripe(int level, bool worn, bool stripe)
    {
        using var exam = AtTitle(level);
        var belt = exam.Items.kungfuBelt!;
        Assert.Equal(worn, belt.GameObject.ActiveSelf);
        // Without a belt there is no colour to compare, so level 0 ends here, before ColorIndex is
        // asked.
        if (!worn) return;
        var main = BeltNames.DefaultColors()[BeltNames.ColorIndex(level)];
        Assert.Equal(main, belt.mainSrs[0].Color);
        // On the fighter a plain belt still has its second part, painted in the main colour. The
        // reward panel differs: there the second image is switched off when no stripe is due.
        Assert.Equal(stripe ? ItemCatalogue.StripeColor : main, belt.altSrs[0].Color);
    }

    /// <summary>
    /// The stripe appears in the panel at level 2, while the fighter's own belt is striped at level
    /// 3, so the two tables must not be read as one. Level 17 swaps both the heading and the
    /// caption for the final title.
    /// </summary>
    [Theory]
    [InlineData(0, "你获得", "白 腰带", false)]
    [InlineData(2, "你获得", "深黄 腰带", true)]
    [InlineData(16, "你获得", "黑 腰带", false)]
    [InlineData(17, "恭喜！", "现在，你是一个Vantor", false)]
    public void A_belt_reward_names_the_belt_won(int level, string heading, string caption, bool stripe)
    {
        using var exam = AtTitle(level);
        // The third argument asks for a belt, and the fourth is the notifications request, left
        // off here. No frame is stepped before the next two checks, so the call itself must set
        // the state and endStory.
        exam.Services.Reveal!.GotItem(0, "", true, false);
        Assert.Equal(RunFlow.State.gotItem, exam.Match.CurrentState);
        Assert.True(exam.Services.Reveal!.endStory);
        UntilCaught(exam);
        Assert.Equal(heading, exam.Services.Reveal!.youEarnedText!.Value);
        Assert.Equal(caption, exam.Services.Reveal!.gotBeltText!.Value);
        Assert.True(exam.Services.Reveal!.gotBeltImage!.GameObject.ActiveSelf);
        Assert.Equal(stripe, exam.Services.Reveal!.gotBeltAltImage!.GameObject.ActiveSelf);
        // The index stops at 15: level 2 reads entry 2, while levels 16 and 17 both read entry 15.
        Assert.Equal(BeltNames.DefaultColors()[Math.Min(level, 15)], exam.Services.Reveal!.gotBeltImage.Color);
        Assert.Contains("gotItemBelt", Sounds());
    }

    /// <summary>
    /// The hub is static and serves the whole game, so the list may hold other sounds too. Callers
    /// look for one name in it and do not compare the whole list.
    /// </summary>
    static List<string> Sounds()
    {
        var played = new List<string>();
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        return played;
    }

    /// <summary>
    /// Type 1 is a weapon and type 2 a hat. At level 0 fist1 and bandana are already owned, while
    /// fist3 and troll are not.
    /// </summary>
    [Theory]
    [InlineData(1, "fist1", true)]
    [InlineData(1, "fist3", false)]
    [InlineData(2, "bandana", true)]
    [InlineData(2, "troll", false)]
    public void An_item_reward_is_new_and_worn_or_a_duplicate_that_leaves_the_old_one_worn(int type, string id, bool duplicate)
    {
        using var exam = AtTitle(0);
        var items = exam.Items;
        // Read before the reward, because the counter is checked by how much it grows: 1 for a
        // duplicate, 0 for a new item.
        int duplicates = exam.Services.Stats!.Value(RewardReveal.DuplicatesStat);
        exam.Services.Reveal!.GotItem(type, id, false, false);
        var label = type == 1 ? exam.Services.Reveal!.weaponDuplicateText! : exam.Services.Reveal!.hatDuplicateText!;
        Assert.Equal(duplicate ? "已有" : "新", label.Value);
        Assert.Equal(duplicate, exam.Services.Reveal!.isDuplicate);
        Assert.Equal(duplicates + (duplicate ? 1 : 0), exam.Services.Stats!.Value(RewardReveal.DuplicatesStat));
        UntilCaught(exam);
        string worn = type == 1 ? items.currentWeapon.id : items.currentHat.id;
        // A new fist3 ends up worn, whereas a duplicate fist1 leaves fist0 on, and a duplicate
        // bandana leaves hat0.
        Assert.Equal(duplicate ? (type == 1 ? "fist0" : "hat0") : id, worn);
        // The save must agree with what is worn after a duplicate as well; a missing key would
        // give the empty fallback and fail.
        Assert.Equal(worn, exam.Prefs.GetString(type == 1 ? SaveKeys.CurrentWeapon : SaveKeys.CurrentHat, ""));
        Assert.False(exam.Services.Reveal!.droppingItem!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RailFist.Engine.Input.Key.Enter)]
    [InlineData(RailFist.Engine.Input.Key.Confirm)]
    public void The_shown_panel_closes_by_its_controls_key(RailFist.Engine.Input.Key key)
    {
        using var exam = AtTitle(0);
        exam.Services.Reveal!.GotCoin(200);
        // A second of frames lets the panel finish appearing, so the key meets an open panel and
        // not one still fading in.
        exam.Step(MatchHost.Fps);
        exam.Game.Host.PressKey(key);
        exam.Step();
        Assert.False(exam.Services.Reveal!.GotItemOpen);
        // The key that closes the panel must not also start a run from the title behind it.
        Assert.False(exam.Match.GameStarted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_won_with_the_notifications_request_turns_the_setting_on_when_the_panel_closes(bool request)
    {
        // The setting is stored as off before the host starts, so the game loads it that way and
        // any change must come from the reward.
        using var exam = new ExamHost(0, beltExam: false, preset: p => p.SetInt(SaveKeys.ToggleNotifications, 0));
        exam.Game.WaitForTitle();
        var settings = exam.Services.Reveal!.settings!;
        Assert.False(settings.Notifications);
        exam.Services.Reveal!.GotItem(1, "fist1", false, request);
        UntilCaught(exam);
        // Catching the item must not apply the request yet; only the close below may.
        Assert.False(settings.Notifications);
        exam.Services.Reveal!.CloseGotItem();
        Assert.Equal(request, settings.Notifications);
        // The fallback of -1 keeps a missing key apart from a stored 0.
        Assert.Equal(request ? 1 : 0, exam.Prefs.GetInt(SaveKeys.ToggleNotifications, -1));
    }

    [Fact]
    public void A_random_reward_is_always_a_duplicate()
    {
        using var exam = AtTitle(6);
        var fighter = exam.Game.Fighter;
        for (int seed = 1; seed <= 6; seed++)
        {
            // With a strike of the title's fight still queued the reveal is never caught (a fault of its
            // own): here the reward comes to a fighter at rest, as this test is about what is drawn.
            exam.Until(() => fighter.currentState == RailFist.Game.Match.Fighter.State.Idle && fighter.inputQueue.Count == 0, 3 * MatchHost.Fps, "the fighter at rest");
            // Seeded after the wait, so that draws made while those frames ran cannot shift the
            // result for this seed.
            Rng.Seed(seed);
            exam.Services.Reveal!.GotItem();
            Assert.True(exam.Services.Reveal!.isDuplicate);
            // Joining the two labels checks both at once: one must carry the duplicate word and
            // the other must be empty, whichever kind was drawn.
            Assert.Equal("已有", exam.Services.Reveal!.weaponDuplicateText!.Value + exam.Services.Reveal!.hatDuplicateText!.Value);
            UntilCaught(exam);
            exam.Services.Reveal!.CloseGotItem();
            exam.Step(MatchHost.Fps);
        }
    }

    [Fact]
    public void Got_coin_shows_the_sum_with_the_soul_picture_and_no_drop()
    {
        using var exam = AtTitle(0);
        exam.Services.Reveal!.GotCoin(200);
        Assert.Equal("200灵魂", exam.Services.Reveal!.gotWeaponText!.Value);
        Assert.True(exam.Services.Reveal!.soulsMarker!.ActiveSelf);
        Assert.False(exam.Services.Reveal!.droppingItem!.GameObject.ActiveSelf);
        Assert.True(exam.Services.Reveal!.GotItemOpen);
        Assert.True(exam.Match.GettingItem);
        // The sum borrows the weapon's text field, but coins are neither new nor a duplicate, so
        // the label beside it has to be blank.
        Assert.Equal("", exam.Services.Reveal!.weaponDuplicateText!.Value);
        Assert.Contains("coin", Sounds());
        exam.Step(MatchHost.Fps);
        Assert.Equal(1f, exam.Services.Reveal!.gotItem!.Alpha);
        exam.Services.Reveal!.CloseGotItem();
        Assert.False(exam.Services.Reveal!.soulsMarker.ActiveSelf);
        Assert.False(exam.Services.Reveal!.GotItemOpen);
    }

    [Fact]
    public void Closing_the_panel_while_the_game_over_screen_is_open_changes_nothing()
    {
        using var exam = AtTitle(0);
        exam.Services.Screens!.OpenGameOver();
        exam.Services.Reveal!.GotCoin(200);
        // Taken after GotCoin, so the comparison covers only what the refused close might change.
        var state = exam.Match.CurrentState;
        exam.Services.Reveal!.CloseGotItem();
        Assert.True(exam.Services.Reveal!.GotItemOpen);
        Assert.True(exam.Services.Reveal!.soulsMarker!.ActiveSelf);
        Assert.Equal(state, exam.Match.CurrentState);
    }
}
