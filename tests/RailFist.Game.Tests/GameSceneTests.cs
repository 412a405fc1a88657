using System.Reflection;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;

namespace RailFist.Game.Tests;

public sealed class GameSceneTests
{
    /// <summary>The game's object's managers, each with its member's name: the required ones (made by the composition root).</summary>
    public static TheoryData<string> RequiredManagers()
    {
        var data = new TheoryData<string>();
        foreach (var p in typeof(GameServices).GetProperties())
            if (p.GetCustomAttribute<System.Runtime.CompilerServices.RequiredMemberAttribute>() != null) data.Add(p.Name);
        return data;
    }

    /// <summary>
    /// A manager the composition root makes (the compiler sees to that) but never adds to the scene would never wake:
    /// every one is on a game object of the built scene, and awake.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequiredManagers))]
    public void Every_manager_of_the_game_object_is_on_the_built_scene(string member)
    {
        using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = new MemoryPrefs() });
        var manager = typeof(GameServices).GetProperty(member)!.GetValue(host.Game) as Component;
        Assert.NotNull(manager);
        Assert.NotNull(manager.GameObject);
        Assert.Same(host.Scene, manager.GameObject.Scene);
        Assert.Contains(manager, host.Scene.Components);
    }

    [Fact]
    public void The_ended_scene_lets_its_game_object_go_and_gives_no_new_one()
    {
        var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = new MemoryPrefs() });
        Assert.IsType<GameServices>(host.Scene.Services);
        host.Dispose();
        Assert.Null(host.Scene.Services);
        Assert.Throws<InvalidOperationException>(() => host.Scene.Game);
    }
}
