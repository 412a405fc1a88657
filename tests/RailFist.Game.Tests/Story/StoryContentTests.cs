/*
 * Checks what the story builds for a level: the master's name, weapon, hat and strength, and the
 * queue of steps that plays the exam. StartExam builds the level and starts its first step, so
 * tests inspect levelSteps from the second step on. ReadIntro then runs the opening steps, and
 * only after it does the master carry the equipment and values being checked.
 */
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class StoryContentTests
{
    [Theory]
    [InlineData(0, "#蕃山", "fist2", "fullmetaljacket", 15)]
    [InlineData(1, "#卡曼", "dagger4", "pennywise", 16)]
    [InlineData(4, "#鲁赫", "sword1h2", "maskofthedead", 15)]
    [InlineData(15, "#白梅大师", "sword2h5", "paimei", 17)]
    [InlineData(16, "#Vantor", "sword2h2", "thor", 15)]
    public void Each_level_builds_its_master_and_its_steps(int level, string name, string weapon, string hat, int steps)
    {
        using var exam = new ExamHost(level);
        exam.StartExam();
        // The first step has started; the rest wait in the queue.
        Assert.Equal(steps, exam.Story.levelSteps.Count + 1);
        var all = exam.Story.levelSteps.ToArray();
        // Indices count from the second step, as the first has already left the queue: all[2] is
        // the fourth step of the level.
        var tip = Assert.IsType<TipStep>(all[2]);
        Assert.Equal(name, tip.text);
        var summon = Assert.IsType<SummonEnemyStep>(all[3]);
        Assert.Equal((weapon, hat), (summon.weaponString, summon.hatString));
        Assert.Same(exam.Story.miniboss, summon.miniBoss);

        exam.ReadIntro();
        var boss = exam.Boss;
        Assert.Equal((weapon, hat), (boss.currentWeapon, boss.currentHat));
        Assert.True(boss.isLieutenant);
        Assert.Equal(level * 4 + 11, boss.hitSides.Count);
        // Level 4 gives 27 sides and a speed of about 3.67. Level 16 would reach 5.67 and is held
        // at 5.5.
        Assert.Equal(MathF.Min(level / 6f + 3f, 5.5f), boss.speed, 3);
        Assert.Equal(RailFist.Engine.Mathematics.Color.FromHex("#101014"), boss.hatSprite!.Color);
    }

    /// <summary>
    /// The level has three spoken lines; the outer two hang over the master's head and the middle
    /// one over the fighter's.
    /// </summary>
    [Fact]
    public void Level_15_the_second_line_is_the_fighters_own_over_his_head()
    {
        using var exam = new ExamHost(15);
        exam.StartExam();
        var lines = exam.Story.levelSteps.OfType<SpeechStep>().ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("影子大师？", lines[1].text);
        Assert.Same(exam.Fighter.head, lines[1].targetObject);
        Assert.Same(exam.Boss.head, lines[0].targetObject);
        Assert.Same(exam.Boss.head, lines[2].targetObject);
    }

    [Fact]
    public void The_mirror_copies_the_fighters_equipment_when_the_level_is_built()
    {
        // The equipment is written to the save before the game starts, so the fighter already
        // wears it when the level is built.
        using var exam = new ExamHost(40, preset: p =>
        {
            p.SetString(RailFist.Game.Save.SaveKeys.CurrentWeapon, "axe5");
            p.SetString(RailFist.Game.Save.SaveKeys.CurrentHat, "viking");
        });
        exam.StartExam();
        var steps = exam.Story.levelSteps.ToArray();
        Assert.Equal("#镜像", Assert.IsType<TipStep>(steps[2]).text);
        Assert.Equal(0f, steps.OfType<MoveObjectStep>().Single().duration);
        // The first clip step is skipped; the rest use the axe clips, which follow from the copied
        // weapon.
        Assert.Equal(new[] { "AxeRun", "AxeIdle", "AxeRun" }, steps.OfType<PlayClipStep>().Skip(1).Select(a => a.animationName));

        // Changing clothes after the build leaves the copy as it was.
        var items = exam.Items;
        // The change falls between the build and the summoning in ReadIntro, so a summon step that
        // looked up the equipment late would dress the mirror in the new items.
        items.currentWeapon = exam.Services.Catalogue!.GetWeapon("fist0");
        items.currentHat = exam.Services.Catalogue!.GetHat("hat0");
        items.EquipCurrentWeapon(false);
        items.EquipCurrentHat(false);
        exam.ReadIntro();
        Assert.Equal(("axe5", "viking"), (exam.Boss.currentWeapon, exam.Boss.currentHat));
        // Sides have no cap: level 40 gives 171. The speed would be about 9.67 and is held at 5.5.
        Assert.Equal(40 * 4 + 11, exam.Boss.hitSides.Count);
        Assert.Equal(5.5f, exam.Boss.speed);
    }

    [Fact]
    public void Every_shipped_masters_items_are_in_the_catalogue()
    {
        using var exam = new ExamHost(0, beltExam: false);
        exam.Game.WaitForTitle();
        foreach (var boss in StoryContent.bosses)
        {
            Assert.True(exam.Services.Catalogue!.weaponsById.ContainsKey(boss.WeaponId), boss.WeaponId);
            Assert.True(exam.Services.Catalogue!.hatsById.ContainsKey(boss.HatId), boss.HatId);
            // A master's category is stored beside the weapon id and must agree with the one
            // derived from that id.
            Assert.Equal(boss.Category, MatchItems.CategoryOf(boss.WeaponId));
        }
    }
}
