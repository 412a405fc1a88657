/*
 * Plays the items against their neighbours: the story level behind ItemCatalogue.StoryLevel, the
 * belt a won exam hands to the reward reveal, and the MatchItems flags the fight reads. Most tests
 * start from AtTitle, a whole game over a prepared store, change one manager and read the effect
 * through another. One test builds a bare scene instead, because it needs a catalogue whose
 * storyLevel is not set.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Items;

/// <summary>Where the catalogue, the loadout, the item menu and the reward reveal meet the rooms around them.</summary>
public class ItemSeamTests
{
    /// <summary>
    /// The managers are reached only after the title has come up. The caller owns the returned game
    /// and disposes it.
    /// </summary>
    static MatchHost AtTitle(int level)
    {
        var game = NewGame(Store(level: level), new ManualWallClock(Launch));
        game.WaitForTitle();
        return game;
    }

    [Fact]
    public void The_game_scene_gives_the_catalogue_the_story_level_and_it_follows_a_new_belt()
    {
        using var game = AtTitle(3);
        // The sword opens one level above the stored 3, so raising the level by one must flip the
        // same object. IsOwned therefore has to ask for the level at each call and not keep an
        // answer.
        var sword = game.Game.Catalogue!.weaponsById.Values.First(w => w.unlockLevel == 4);
        Assert.Equal(3, ItemCatalogue.StoryLevel);
        Assert.False(sword.IsOwned());
        game.Game.Story!.level = 4;
        Assert.True(sword.IsOwned());
    }

    [Fact]
    public void A_catalogue_without_a_story_level_owns_only_what_is_open_from_the_start()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(RailFist.Game.Save.SaveKeys.StoryLevel, 9);
        using var host = new HeadlessHost(scene =>
        {
            var story = new StoryManager();
            // storyLevel stays unset although a StoryManager runs and the store holds 9. The level
            // then reads as 0, which leaves just the items with an unlockLevel below 1 owned.
            var catalogue = new ItemCatalogue();
            scene.Services = new GameServices(GameServices.Only.Some) { Story = story, Catalogue = catalogue };
            new GameObject(scene, "StoryManager").AddComponent(story);
            new GameObject(scene, "Items").AddComponent(catalogue);
        }, new HeadlessOptions { Prefs = prefs });
        host.Scene.CatchComponentErrors = false;
        host.Step();
        var catalogue = host.Game.Catalogue!;
        Assert.Equal(0, ItemCatalogue.StoryLevel);
        Assert.All(catalogue.weaponsById.Values, w => Assert.Equal(w.unlockLevel < 1, w.IsOwned()));
    }

    [Fact]
    public void A_won_exams_belt_reaches_the_reward_reveal_through_the_story()
    {
        using var game = AtTitle(2);
        // Called directly, so no exam has to be fought to reach the reveal.
        game.Game.Story!.AfterFatality();
        var reveal = game.Game.Reveal!;
        Assert.True(reveal.isLastItemBelt);
        Assert.True(reveal.endStory);
        Assert.True(MatchItems.Catching);
        Assert.Equal(RunFlow.State.gotItem, game.Match.CurrentState);
    }

    // What the reveal does is what the fight reads from the loadout: catching, then the panel open, then closed.
    [Fact]
    public void The_fight_sees_the_catch_and_the_open_panel_the_reveal_shows()
    {
        using var game = AtTitle(0);
        var reveal = game.Game.Reveal!;
        // Kind 2 gives a hat here: once the panel is closed, currentHat carries this id.
        reveal.GotItem(2, "troll", false, false);
        Assert.True(MatchItems.Catching && !MatchItems.GotItemOpen);
        game.Until(() => reveal.GotItemOpen, 3 * MatchHost.Fps, "the catch");
        Assert.True(MatchItems.GotItemOpen && !MatchItems.Catching);
        reveal.CloseGotItem();
        Assert.False(MatchItems.GotItemOpen);
        Assert.Equal("troll", game.Game.Loadout!.currentHat.id);
    }

    [Fact]
    public void The_fight_sees_the_item_menu_open_and_closed()
    {
        using var game = AtTitle(0);
        var menu = game.Game.ItemMenu!;
        menu.OpenItemMenu();
        Assert.True(MatchItems.ItemMenuOpen);
        menu.CloseItemMenu();
        Assert.False(MatchItems.ItemMenuOpen);
    }
}
