/*
 * Checks both places that offer a replay, with and without a handler in ReplayOffer.Watch. A pilot
 * plays one run to its end, the keeper stores it, and the game-over offer must then appear only if
 * the handler is set. With a handler, a touch on the button must pass on exactly the bytes the
 * keeper holds as its last run.
 */
using RailFist.Engine.Hosting;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Replay;
using RailFist.Game.Save;
using RailFist.Game.Tools;
using RailFist.Sim;

namespace RailFist.Game.Tests.Replay;

/// <summary>"观看回放" on the game-over screen and the statistics page: shown where the host can play a replay, and it hands over the run just played.</summary>
public sealed class ReplayOfferTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_over_screen_offers_the_run_just_played_where_the_host_can_play_it(bool windowCanPlay)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        EngineContext.Enter(new EngineContext());
        Rng.Seed(9);
        byte[]? watched = null;
        // The handler only keeps the bytes it is given, so a later null check shows whether the
        // touch reached it.
        ReplayOffer.Watch = windowCanPlay ? file => watched = file : null;
        using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = prefs });
        var keeper = host.Game.Recorder!.Keeper;
        var offers = new List<ReplayOffer>();
        foreach (var root in host.Scene.Roots) root.GetComponentsInChildren(offers, includeInactive: true);
        // A card is what tells the two offers apart: the game-over one has it, the statistics one
        // does not.
        var over = offers.Single(o => o.card != null);
        var stats = offers.Single(o => o.card == null);
        host.Step(2);
        Assert.False(stats.CanPlay, "nothing to watch before a run");
        Assert.False(stats.button!.Interactable);

        // The pilot plays one run and then stands still at the game-over screen.
        var player = new AutoPlayer(host, new HumanPilot(9));
        // Ends when the keeper counts a run; the cap of 20000 frames stops a pilot that survives
        // from looping forever.
        for (int i = 0; i < 20000 && keeper.RunsKept == 0; i++)
        {
            player.BeforeFrame();
            host.Step();
        }
        Assert.True(keeper.Flush(TimeSpan.FromSeconds(10)));
        // Without a handler this uses up all 240 frames, which shows that the card stays hidden
        // and is not merely late.
        bool shown = host.Until(() => over.shown!.ActiveInHierarchy, 4 * 60);
        Assert.Equal(windowCanPlay, shown);
        Assert.Equal(windowCanPlay, stats.CanPlay);
        if (!windowCanPlay) return;

        var rect = over.button!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        host.Touch(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        host.Step();
        Assert.NotNull(watched);
        Assert.Equal(keeper.LastRun, watched);
        Assert.True(ReplayCodec.TryRead(watched, out _)!.Claimed.Kills > 0);
        Assert.Equal(ReplayOffer.Caption, over.button.GameObject.GetComponentInChildren<Label>()!.Value);
    }
}
