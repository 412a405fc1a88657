/*
 * Steps a new scene for one second, once as a first launch and once as a later one, and fails on
 * the first frame in which a blood system is alive.
 */
using RailFist.Engine.Rendering;
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

public class FirstLaunchTests
{
    /// <summary>Every blood system of the figures: the fighter's and the pooled enemies'.</summary>
    static List<ParticleSystem> BloodSystems(MatchHost game)
    {
        var all = new List<ParticleSystem>();
        foreach (var c in game.Host.Scene.Components)
            if (c is ParticleSystem p && p.GameObject.Name.Contains("Blood", StringComparison.Ordinal)) all.Add(p);
        return all;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_blood_flies_before_anyone_is_struck(bool firstLaunch)
    {
        using var game = new MatchHost(firstLaunch: firstLaunch);
        var blood = BloodSystems(game);
        // Keeps the loop honest: if no object name contained "Blood", the list would be empty and
        // the test would pass without checking anything.
        Assert.NotEmpty(blood);
        for (int frame = 0; frame < MatchHost.Fps; frame++)
        {
            game.Step();
            foreach (var p in blood)
                Assert.False(p.IsAlive, $"frame {frame}: {p.Transform.Parent?.GameObject.Name}/{p.GameObject.Name} shows {p.Particles.Length} particles");
        }
    }
}
