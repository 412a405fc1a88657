using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Tests.Items;

/// <summary>Whether an item counts as owned: its unlock level against the story level; being won does not enter.</summary>
public sealed class ItemOwnershipTests
{
    static MemoryPrefs AtLevel(int level)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.StoryLevel, level);
        return prefs;
    }

    [Theory]
    [InlineData(3, 2, true, false)]    // won early: still locked
    [InlineData(3, 3, false, true)]    // reached: owned though never won
    [InlineData(3, 16, false, true)]
    [InlineData(0, 0, false, true)]
    [InlineData(0, 9, true, true)]
    [InlineData(-2, 0, false, true)]   // 0 or less needs no level
    [InlineData(17, 16, true, false)]
    public void Unlock_level_against_story_level(int unlockLevel, int storyLevel, bool won, bool owned)
    {
        using var scene = new ItemScene(AtLevel(storyLevel));
        var weapon = new Weapon { unlockLevel = unlockLevel, isOwned = won };
        var hat = new Hat { unlockLevel = unlockLevel, isOwned = won };

        Assert.Equal(storyLevel, scene.Game.Story!.level);
        Assert.Equal(owned, weapon.IsOwned());
        Assert.Equal(owned, hat.IsOwned());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Without_a_story_the_level_is_0(int unlockLevel, bool owned)
    {
        using var scene = new ItemScene(AtLevel(5), withStory: false);
        Assert.Equal(owned, new Weapon { unlockLevel = unlockLevel }.IsOwned());
    }

    [Fact]
    public void A_negative_stored_level_is_logged_and_read_as_0()
    {
        using var log = new LogCapture();
        using var scene = new ItemScene(AtLevel(-4));
        Assert.Equal(0, scene.Game.Story!.level);
        Assert.True(log.Contains("stored level -4"));
    }

    [Fact]
    public void A_boss_item_counts_as_owned_from_the_level_after_its_exam()
    {
        // The examiner of level 2 carries dagger2 and beertime; passing the exam makes the level 3.
        using (var before = new ItemScene(AtLevel(2)))
            Assert.False(before.Weapon("dagger2").IsOwned() || before.Hat("beertime").IsOwned());
        using (var after = new ItemScene(AtLevel(3)))
            Assert.True(after.Weapon("dagger2").IsOwned() && after.Hat("beertime").IsOwned());
    }
}
