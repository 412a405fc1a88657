/*
 * Holds each switch to one value in three places: GameSettings, the rules of a running match and
 * the store. The first test flips a switch in a hosted match and compares all three, going off and
 * back on. The second builds GameSettings over a MemoryPrefs without a scene, to fix the keys and
 * the 0/1 encoding.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using RailFist.Game.World;

namespace RailFist.Game.Tests.Save;

public sealed class GameSettingsTests
{
    static EnvironmentManager Environment(MatchHost game)
    {
        var all = new List<EnvironmentManager>();
        foreach (var root in game.Host.Scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        return all.Single();
    }

    /// <summary>What the rules do with each switch, read from the running scene.</summary>
    public static TheoryData<string> Keys => new() { SaveKeys.ToggleSound, SaveKeys.ToggleMusic, SaveKeys.ToggleWeather, SaveKeys.ToggleBlood };

    /// <summary>
    /// Sound is on only while both sources are unmuted. A key without an arm throws, so a key added
    /// to Keys needs one here.
    /// </summary>
    static bool RuleSeesOn(MatchHost game, string key) => key switch
    {
        SaveKeys.ToggleSound => !game.Game.Audio!.soundSource!.Mute && !game.Game.Audio!.enemySource!.Mute,
        SaveKeys.ToggleMusic => !game.Game.Audio!.mainBackgroundMusic!.Mute,
        SaveKeys.ToggleWeather => Environment(game).fogSystem!.IsPlaying,
        SaveKeys.ToggleBlood => game.Npcs.BloodOn,
        _ => throw new ArgumentException(key),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_switch_flip_reaches_the_rules_through_the_settings_and_is_stored(string key)
    {
        using var game = new MatchHost();
        game.Step(2);
        var settings = game.Game.Audio!.settings!;
        var heard = new List<(string, bool)>();
        settings.Changed += (k, on) => heard.Add((k, on));
        Assert.True(RuleSeesOn(game, key));

        game.Switch(key).OnToggle();
        game.Step(2);

        Assert.False(settings.Get(key));
        // Comparing the whole list also fails a flip that raises Changed twice.
        Assert.Equal([(key, false)], heard);
        Assert.False(RuleSeesOn(game, key));
        // The fallback is true, so a key that was never written cannot pass as a stored off.
        Assert.False(new TypedPrefs(game.Prefs).GetBool(key, true));

        game.Switch(key).OnToggle();
        game.Step(2);
        Assert.True(RuleSeesOn(game, key));
        Assert.True(new TypedPrefs(game.Prefs).GetBool(key, true));
    }

    [Fact]
    public void Stored_switches_are_read_on_the_existing_keys_and_encoding()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.ToggleWeather, 0);
        prefs.SetInt(SaveKeys.ToggleNotifications, 0);
        var settings = new GameSettings(new TypedPrefs(prefs));
        // The three switches left out of the store read as on.
        Assert.Equal((true, true, false, true, false), (settings.Sound, settings.Music, settings.Weather, settings.Blood, settings.Notifications));

        settings.Blood = false;
        Assert.Equal(0, prefs.GetInt(SaveKeys.ToggleBlood, 1));
    }
}
