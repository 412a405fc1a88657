using System.Diagnostics.CodeAnalysis;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Game.Match;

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
    /// A scene that builds only some managers (a test's or a tool's small scene), each set in the initializer
    /// before it is added: the members it leaves unset are null at run time, so the rules see those managers as
    /// absent, as they are.
    /// </summary>
    [SetsRequiredMembers]
#pragma warning disable CS8618 // The members such a scene leaves out are null: absent, as those managers are.
    public GameServices(Only _) { }
#pragma warning restore CS8618

    // What the fight asks of the rooms above it, each through a face the fight declares: the fight never names them.

    /// <summary>The belt exam, as the fight drives it.</summary>
    public IBeltExam Exam => Story;

    /// <summary>The screens round a run.</summary>
    public IRunScreens RunScreens => Screens;

    /// <summary>The advertisements between runs.</summary>
    public IRunAds RunAds => Ads;

    /// <summary>The pause screen, as taps see it.</summary>
    public IRunPause Pause => Menu;

    /// <summary>The reset's cover, once the game-over screen made it.</summary>
    public IResetCover? ResetCover => ResetFade;

    /// <summary>The picture of a run's end.</summary>
    public IRunPhoto RunPhoto => Photo;

    /// <summary>The tutorial, as the enemies' spawner sees it.</summary>
    public ITutorialGate Lessons => Tutorial;

    /// <summary>The marker of <see cref="GameServices(Only)"/>: <c>new GameServices(Only.Some) { Items = items }</c>.</summary>
    public enum Only { Some }

    /// <summary>
    /// The object of the running scene, for code that has no scene in reach yet; each use is one to pass the object
    /// to instead (the rewrite that made them lists them). With no scene running (a window closing, a flow that
    /// never entered a game) it is an empty object of its own: every manager absent.
    /// </summary>
    public static GameServices Active => Scene.HasActive ? Scene.Active.Game : new GameServices(Only.Some);

    // What the story reads of the menus, each through a face the story declares: the story never names them.

    /// <summary>The pause screen, its count-down and the main menu's panel.</summary>
    public Story.IMenuView? MenuView => Menu;

    /// <summary>The title's logo.</summary>
    public Story.ITitleLogo? TitleLogo => Screens;

    /// <summary>The ads, as the menus ask for them.</summary>
    public Menus.IMenuAds? MenuAds => Ads;

    /// <summary>Hangs an empty object on a small scene that has none, the first time it is asked for one.</summary>
    public static GameServices Attach(Scene scene)
    {
        if (scene.Services is GameServices had) return had;
        if (scene.Ended) throw new InvalidOperationException($"the scene \"{scene.Name}\" has ended: its game's object is gone");
        if (scene.Services != null)
            throw new InvalidOperationException($"the scene \"{scene.Name}\" holds another object ({scene.Services.GetType().Name}) where the game's belongs");
        var made = new GameServices(Only.Some);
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
