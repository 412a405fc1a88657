using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Story;

namespace RailFist.Game.Tests.Items;

/// <summary>
/// A scene holding the item catalogue (and, unless told otherwise, the story level) over a store in
/// memory. Disposing it ends the scene and checks that the game's object (its managers) does not outlive it.
/// </summary>
public sealed class ItemScene : IDisposable
{
    readonly HeadlessHost host;

    public ItemScene(MemoryPrefs? prefs = null, bool withStory = true)
    {
        Prefs = prefs ?? new MemoryPrefs();
        host = new HeadlessHost(scene =>
        {
            var story = withStory ? new StoryManager() : null;
            var catalogue = new ItemCatalogue { storyLevel = () => story?.level ?? 0 };
            var loadout = new FighterLoadout();
            scene.Services = new GameServices(GameServices.Only.Some) { Story = story!, Catalogue = catalogue, Loadout = loadout };
            if (story != null) new GameObject(scene, "StoryManager").AddComponent(story);
            var items = new GameObject(scene, "Items");
            items.AddComponent(catalogue);
            items.AddComponent(loadout);
        }, new HeadlessOptions { Prefs = Prefs });
        host.Scene.CatchComponentErrors = false;
        host.Step();
    }

    public MemoryPrefs Prefs { get; }

    /// <summary>The game's object of this scene: the managers it built (the others are absent).</summary>
    public GameServices Game => host.Game;
    public FighterLoadout Items => Game.Loadout ?? throw new InvalidOperationException("no loadout");
    public ItemCatalogue Catalogue => Game.Catalogue ?? throw new InvalidOperationException("no catalogue");
    public Weapon Weapon(string id) => Game.Catalogue!.weaponsById[id];
    public Hat Hat(string id) => Game.Catalogue!.hatsById[id];

    public void Dispose()
    {
        host.Dispose();
        Assert.Null(host.Scene.Services);
    }
}
