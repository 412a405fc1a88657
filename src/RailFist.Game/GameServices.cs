using System.Diagnostics.CodeAnalysis;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;

namespace RailFist.Game;

/// <summary>
/// Everything the game's rules reach in one running game: its managers, one member each (listed in
/// <c>GameServices.Members.cs</c>). The composition root (<see cref="GameScene"/>) makes it with every manager it
/// builds, so a manager left unwired fails to compile, and hangs it on the scene (<see cref="Scene.Services"/>).
/// Components reach it as <c>this.Game</c>, tests as <c>host.Game</c>; plain classes are handed it or what they use.
/// </summary>
public sealed partial class GameServices
{
    /// <summary>The composition root's constructor: every required member is set in its initializer.</summary>
    public GameServices() { }

    /// <summary>
    /// A scene that builds only some managers (a test's small scene): the members it leaves unset are null at run
    /// time, so the rules see those managers as absent.
    /// </summary>
    [SetsRequiredMembers]
    internal GameServices(PartialScene _) { }

    /// <summary>The marker of <see cref="GameServices(PartialScene)"/>.</summary>
    internal enum PartialScene { Some }

    /// <summary>
    /// The object of the running scene, for code that has no scene in reach yet; each use is one to pass the object
    /// to instead (the rewrite that made them lists them).
    /// </summary>
    public static GameServices Active => Scene.Active.Game;

    /// <summary>Hangs a new object on a scene that has none (the composition root, or a small scene on first use).</summary>
    public static GameServices Attach(Scene scene)
    {
        if (scene.Services is GameServices had) return had;
        if (scene.Ended) throw new InvalidOperationException($"the scene \"{scene.Name}\" has ended: its game's object is gone");
        if (scene.Services != null)
            throw new InvalidOperationException($"the scene \"{scene.Name}\" holds another object ({scene.Services.GetType().Name}) where the game's belongs");
        var made = new GameServices();
        scene.Services = made;
        return made;
    }
}

/// <summary>The one place the game reads its object off the scene.</summary>
public static class GameServicesReach
{
    extension(Scene scene)
    {
        /// <summary>
        /// The game's object of this scene. A small scene that did not go through the composition root (a test's, a
        /// tool's) gets an empty one the first time it is asked, which its managers fill as they wake.
        /// </summary>
        public GameServices Game => scene.Services as GameServices ?? GameServices.Attach(scene);
    }

    extension(GameObject gameObject)
    {
        public GameServices Game => gameObject.Scene.Game;
    }

    extension(Component component)
    {
        public GameServices Game => component.GameObject.Scene.Game;
    }

    extension(HeadlessHost host)
    {
        public GameServices Game => host.Scene.Game;
    }
}
