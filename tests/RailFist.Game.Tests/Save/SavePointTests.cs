using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Save;

/// <summary>The statistics of a run in progress reach the store when the window closes, loses the focus or the run pauses, and are booked once.</summary>
public sealed class SavePointTests
{
    static MatchHost RunWithTwoKills(MemoryPrefs prefs)
    {
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        var game = new MatchHost(prefs);
        game.StartEndlessRun();
        game.ClearField();
        for (int i = 0; i < 2; i++)
        {
            game.Place(1, 2f);
            game.Tap(1);
            game.FinishDash();
            game.Until(() => game.Npcs.rightNpcs.Count == 0, 3 * MatchHost.Fps, "the victim gone");
        }
        Assert.Equal(2, game.Npcs.killCount);
        return game;
    }

    /// <summary>A store in memory that counts the flushes it is asked for.</summary>
    sealed class FlushCounter : IPrefs
    {
        readonly MemoryPrefs inner = new();
        public int Flushes;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void BeginTransaction() => inner.BeginTransaction();
        public void EndTransaction() => inner.EndTransaction();
        public void Flush() => Flushes++;
    }

    /// <summary>
    /// A save point asks the store to flush whatever stands in front of it: the game's store itself, or the
    /// presets a developer scene puts before it (which once kept the writes a busy file left waiting).
    /// </summary>
    [Theory]
    [InlineData("game", false)]
    [InlineData("game", true)]
    [InlineData("bare scene", true)]
    public void A_save_point_flushes_the_store_even_behind_presets(string scene, bool presets)
    {
        var store = new FlushCounter();
        store.SetInt(SaveKeys.FirstStart, 0);
        store.SetInt(SaveKeys.TutorialIndex, 5);
        IPrefs prefs = presets ? new RailFist.Game.Tools.PresetPrefs(store, new Dictionary<string, int> { [SaveKeys.TutorialIndex] = 5 }) : store;
        using var host = new RailFist.Engine.Hosting.HeadlessHost(scene == "game" ? GameScene.Build : _ => { },
            new RailFist.Engine.Hosting.HeadlessOptions { Prefs = prefs });
        host.Step();

        SavePoint.Save(host.Scene);

        Assert.Equal(1, store.Flushes);
    }

    static int[] Stored(MemoryPrefs prefs) => new TypedPrefs(prefs).GetIntArray(SaveKeys.StatValues);

    [Theory]
    [InlineData("pause")]
    [InlineData("focus loss")]
    [InlineData("window close")]
    public void A_run_in_progress_is_stored_at_each_save_point_and_its_end_books_it_once(string when)
    {
        var prefs = new MemoryPrefs();
        using var game = RunWithTwoKills(prefs);
        Assert.False(prefs.HasKey(SaveKeys.StatValues));
        int point = game.Endless.point;
        Assert.True(point > 0);

        switch (when)
        {
            case "pause": game.Menu.PauseRun(); break;
            case "focus loss":
                // What the desktop window does when it loses the focus.
                game.Host.Scene.SetApplicationPaused(true);
                game.Menu.PauseRun();
                SavePoint.Save(game.Host.Scene);
                break;
            default: SavePoint.Save(game.Host.Scene); break;
        }

        var stored = Stored(prefs);
        Assert.Equal(2, stored[StatManager.EnemiesKilled]);
        Assert.Equal(point, stored[StatManager.HighScore]);
        // The counters themselves wait for the run's end, which books the kills.
        Assert.Equal(0, game.Stats.Value(StatManager.EnemiesKilled));

        if (when != "window close")
        {
            game.Host.Scene.SetApplicationPaused(false);
            game.Menu.Unpause();
            game.Until(() => !game.Menu.isCounting, 5 * MatchHost.Fps, "the count-down");
        }
        game.Place(1, 0.3f);
        game.Until(() => game.Match.CurrentState == RunFlow.State.gameOver, 5 * MatchHost.Fps, "the game over");
        game.Until(() => !game.Match.GameStarted && game.Npcs.rightNpcs.Count == 0, 3 * MatchHost.Fps, "the reset");
        stored = Stored(prefs);
        Assert.Equal(2, stored[StatManager.EnemiesKilled]);
        Assert.Equal(2, game.Stats.Value(StatManager.EnemiesKilled));
        Assert.Equal(1, stored[StatManager.Deaths]);

        // A save point after the run adds nothing more.
        SavePoint.Save(game.Host.Scene);
        Assert.Equal(2, Stored(prefs)[StatManager.EnemiesKilled]);
    }
}
