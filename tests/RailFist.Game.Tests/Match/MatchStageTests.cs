/*
 * Runs the staged variants of the game scene, made by wrapping GameScene.Build, and checks that
 * they play out as intended and leave the player's stored preferences alone. Hosts are built
 * directly, because MatchHost knows only the plain scene. A test's own MemoryPrefs stands for the
 * player's store and is inspected after the host is disposed, so anything written while closing is
 * caught too.
 */
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tools;

namespace RailFist.Game.Tests.Match;

public class MatchStageTests
{
    [Fact]
    public void The_stage_scene_fights_three_rounds_of_two_strikers_then_lets_one_through_for_the_finishing_move()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        using var host = new HeadlessHost(MatchStageScene.Over(GameScene.Build), new HeadlessOptions { Prefs = prefs });
        host.Scene.CatchComponentErrors = false;
        bool sawBlueOnLeft = false;
        Assert.True(host.Until(() =>
        {
            var npcs = host.Game.Enemies!;
            // Looked for in every frame, because an enemy leaves the queue once struck and could
            // not be found at the end.
            foreach (var npc in npcs.leftNpcs) if (npc.currentHat == "spikey") sawBlueOnLeft = true;
            return host.Game.Run!.CurrentState == RunFlow.State.gameOver;
        }, 60 * 60));
        Assert.True(sawBlueOnLeft);
        // Three rounds of two strikers make six kills at the least.
        Assert.True(host.Game.Enemies!.killCount >= 6, $"kills: {host.Game.Enemies!.killCount}");
    }

    [Fact]
    public void On_a_fresh_data_folder_the_stage_starts_its_fight_and_leaves_the_lessons_and_first_launch_stored()
    {
        var prefs = new MemoryPrefs();
        using (var host = new HeadlessHost(MatchStageScene.Over(GameScene.Build), new HeadlessOptions { Prefs = prefs }))
        {
            host.Scene.CatchComponentErrors = false;
            Assert.True(host.Until(() => host.Game.Enemies!.killCount >= 1, 10 * 60), "no enemy struck within 10 s");
            Assert.Null(host.Game.Tutorial!.activeTutorial);
        }
        Assert.False(prefs.HasKey(SaveKeys.FirstStart));
        Assert.False(prefs.HasKey(SaveKeys.TutorialIndex));
    }

    [Theory]
    [InlineData(WorldStageScene.Name)]
    [InlineData(CueStageScene.Name)]
    public void On_a_fresh_data_folder_a_held_stage_shows_no_lesson_and_stores_nothing_of_its_own(string name)
    {
        // An attribute cannot carry a delegate, so the test gets the stage's name and picks the
        // builder here.
        Action<RailFist.Engine.Core.Scene> build = name == WorldStageScene.Name ? WorldStageScene.Over(GameScene.Build) : CueStageScene.Over(GameScene.Build);
        var prefs = new MemoryPrefs();
        using (var host = new HeadlessHost(build, new HeadlessOptions { Prefs = prefs }))
        {
            host.Scene.CatchComponentErrors = false;
            // A first launch opens its first lesson within a few seconds.
            for (int second = 0; second < 8; second++)
            {
                host.StepSecondsOf(1f);
                Assert.Null(host.Game.Tutorial!.activeTutorial);
            }
            // While the stage runs, the current preferences say the lessons are done, yet the
            // player's store must lack that key afterwards: the stage works on a store of its own.
            Assert.Equal(5, Prefs.Current.GetInt(SaveKeys.TutorialIndex));
        }
        foreach (var key in new[] { SaveKeys.FirstStart, SaveKeys.TutorialIndex, SaveKeys.AmbientTime, SaveKeys.ToggleWeather, SaveKeys.BeltExam })
            Assert.False(prefs.HasKey(key), $"{key} was written to the player's store");
    }
}
