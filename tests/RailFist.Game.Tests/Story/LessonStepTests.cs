/*
 * Steps two tutorial lessons by hand on a quiet endless run, calling Update directly and reading
 * its result as whether the lesson is over. AssertTip wraps the expected text at the tip manager's
 * own length before comparing.
 */
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class LessonStepTests
{
    static void AssertTip(string text) =>
        Assert.Equal(DialogText.Printed(text, TipManager.wrapLength), string.Concat(GameServices.Active.Tips!.targetString));

    [Fact]
    public void The_soul_lesson_goes_from_four_souls_straight_to_its_last_tip()
    {
        using var exam = ExamHost.QuietRun();
        var lesson = new SoulLessonStep();
        Assert.Equal(-1, lesson.step);
        var souls = exam.Services.Souls!;
        // Earning the difference sets the balance to exactly 10 whatever the run began with, so
        // the target of 14 is four more.
        souls.Earn(10 - souls.Balance, false);
        lesson.Start();
        lesson.ChangeStep(5);
        Assert.Equal(14, lesson.coinsToReach);
        Assert.True(exam.Match.InputStarted);
        souls.Earn(13 - souls.Balance, false);
        Assert.False(lesson.Update());
        Assert.Equal(5, lesson.step);
        souls.Earn(14 - souls.Balance, false);
        Assert.False(lesson.Update());
        Assert.Equal(7, lesson.step);
        Assert.False(exam.Match.InputStarted);
        AssertTip("很好！ 别忘了：每100枚硬币就能让你获得一个#史诗物品 。");

        // Its tip closes by a touch once printed, and the lesson is over.
        exam.Step(3 * MatchHost.Fps);
        // The Update that sees this tap moves to step 8 but still returns false; the next one
        // returns true.
        exam.Game.Tap(1);
        Assert.False(lesson.Update());
        Assert.Equal(8, lesson.step);
        Assert.True(lesson.Update());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_plain_practice_enemy_freezes_the_fight_until_the_right_half_is_tapped(int side)
    {
        using var exam = ExamHost.QuietRun();
        var practice = new PracticeEnemyStep(true, true, 0, 3f, side);
        practice.Start();
        var npc = exam.Game.Npcs.Queue(side).First!.Value;
        // The lesson is a local object, so the condition has to call Update itself between frames.
        exam.Until(() => { exam.Step(); return practice.Update() || exam.Game.Host.Scene.Clock.TimeScale == 0f; }, 10 * MatchHost.Fps, "the fight frozen");
        Assert.True(npc.markedForKill);
        AssertTip(side == 1 ? "#点击 #右 攻击！" : "#点击 #左 攻击！");
        exam.Step(MatchHost.Fps);
        // A tap on the wrong half leaves the lesson waiting; the right one restores the time scale
        // and leaves its side at the head of the input queue.
        exam.Game.Tap(-side);
        Assert.False(practice.Update());
        exam.Game.Tap(side);
        Assert.True(practice.Update());
        Assert.Equal(1f, exam.Game.Host.Scene.Clock.TimeScale);
        Assert.Equal(side, exam.Fighter.inputQueue.Peek());
        AssertTip(side == 1 ? "干得好， #等待 另一个人" : "完美！小心剩下的人。");
    }
}
