using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Story;

namespace RailFist.Game.Tests;

public sealed class GameSceneTests
{
    /// <summary>A build that fails still frees what it made, so no half-built manager outlives this test.</summary>
    static Action<RailFist.Engine.Core.Scene> BuildOrTidy(Type missing) => scene =>
    {
        try
        {
            GameScene.Build(scene, leaveOut: missing);
        }
        catch
        {
            scene.Dispose();
            throw;
        }
    };

    [Theory]
    [InlineData(typeof(TipManager))]
    [InlineData(typeof(StatManager))]
    [InlineData(typeof(AudioManager))]
    [InlineData(typeof(SoulWallet))]
    [InlineData(typeof(GameOverOffers))]
    public void A_scene_missing_a_manager_fails_when_it_is_built_naming_it(Type missing)
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            using var host = new HeadlessHost(BuildOrTidy(missing), new HeadlessOptions { Prefs = new MemoryPrefs() });
        });
        Assert.Contains(missing.Name, error.Message);
        Assert.DoesNotContain(nameof(NpcManager), error.Message);
    }
}
