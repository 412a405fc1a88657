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
}

/// <summary>The one place the game reads its object off the scene.</summary>
public static class GameServicesReach
{
    extension(Scene scene)
    {
        /// <summary>The game's object of this scene; a scene the game did not build has none, which is a fault.</summary>
        public GameServices Game => scene.Services as GameServices
            ?? throw new InvalidOperationException($"the scene \"{scene.Name}\" holds no game services: it was not built by the game");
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
