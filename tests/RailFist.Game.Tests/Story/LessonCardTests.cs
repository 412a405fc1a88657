/*
 * Lets the pilot play the lessons from an empty store and checks on each pass that at most one
 * card is visible. The wait's condition does the work: it taps, samples the cards, and ends the
 * wait once the tutorial index reaches 4.
 */
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class LessonCardTests
{
    [Fact]
    public void When_the_lesson_changes_the_old_card_fades_out_before_the_new_one_shows()
    {
        using var game = new MatchHost(new RailFist.Engine.Storage.MemoryPrefs());
        var pilot = new RailFist.Game.Tools.AutoPilot();
        var shownCards = new HashSet<int>();
        game.Until(() =>
        {
            int side = pilot.Decide();
            if (side != 0) game.Host.Tap(side);
            var visible = new List<int>();
            var cards = game.Tutorial.tutorials;
            for (int i = 0; i < cards.Length; i++)
            {
                var group = cards[i].canvasGroup!;
                if (group.GameObject.ActiveInHierarchy && group.Alpha > 0f) visible.Add(i);
            }
            Assert.True(visible.Count <= 1, $"cards {string.Join(", ", visible)} are on screen together at {game.Now:0.00} s");
            shownCards.UnionWith(visible);
            return game.Tutorial.tutorialIndex == 4;
        }, 60 * MatchHost.Fps, "the lessons to be through");
        // Cards 0, 2 and 3 must each have been seen and card 1 not at all; without this the check
        // above could pass with no card shown.
        Assert.Equal(new[] { 0, 2, 3 }, shownCards.Order());
    }
}
