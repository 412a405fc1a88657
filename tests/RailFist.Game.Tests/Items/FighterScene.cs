using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Tests.Items;

/// <summary>
/// The item catalogue and the loadout with the fighter's figure (the game's rig and clips) dressed by it, over a store in
/// memory, after the first frame (catalogue built, saved items worn). Disposing ends the scene and checks
/// that the game's object (its managers) does not outlive it.
/// </summary>
public sealed class FighterScene : IDisposable
{
    readonly HeadlessHost host;

    public FighterScene(MemoryPrefs? prefs = null)
    {
        Prefs = prefs ?? new MemoryPrefs();
        host = new HeadlessHost(scene =>
        {
            PictureCatalog.Current = PictureLibrary.Shared;
            var story = new StoryManager();
            var catalogue = new ItemCatalogue { storyLevel = () => story.level };
            var items = new FighterLoadout();
            scene.Services = new GameServices(GameServices.Only.Some) { Story = story, Catalogue = catalogue, Loadout = items };
            new GameObject(scene, "StoryManager").AddComponent(story);
            var managers = new GameObject(scene, "Items");
            managers.AddComponent(catalogue);
            managers.AddComponent(items);
            var fighter = new GameObject(scene, "Fighter");
            Figure = fighter.AddComponent<SkeletonAnimation>();
            Figure.Initialize(SkeletonData.Shared);
            fighter.AddComponent<SkeletonRenderer>();
            FighterItems.Attach(items, Figure);
        }, new HeadlessOptions { Prefs = Prefs });
        host.Scene.CatchComponentErrors = false;
        host.Step();
    }

    /// <summary>A scene whose store already holds these worn items and story level.</summary>
    public static FighterScene Saved(string? weapon, string? hat, int storyLevel = 0)
    {
        var prefs = new MemoryPrefs();
        if (weapon != null) prefs.SetString(SaveKeys.CurrentWeapon, weapon);
        if (hat != null) prefs.SetString(SaveKeys.CurrentHat, hat);
        prefs.SetInt(SaveKeys.StoryLevel, storyLevel);
        return new FighterScene(prefs);
    }

    public MemoryPrefs Prefs { get; }
    public Scene Scene => host.Scene;

    /// <summary>The game's object of this scene: the managers it built (the others are absent).</summary>
    public GameServices Game => host.Game;
    public SkeletonAnimation Figure { get; private set; } = null!;
    public FighterLoadout Items => Game.Loadout ?? throw new InvalidOperationException("no loadout");
    public ItemCatalogue Catalogue => Game.Catalogue ?? throw new InvalidOperationException("no catalogue");

    public void Step(int frames = 1) => host.Step(frames);
    public void Seconds(float seconds) => host.StepSecondsOf(seconds);

    /// <summary>Wears a weapon the way the item menu does: set it, then equip it.</summary>
    public void Wear(string weaponId, bool save = false)
    {
        Items.currentWeapon = Game.Catalogue!.weaponsById[weaponId];
        Items.EquipCurrentWeapon(save);
    }

    public SpriteRenderer Slot(int slot) => Items.weaponSpriteRenderers[slot];

    /// <summary>The weapon slots whose pictures are shown, in slot order.</summary>
    public int[] ShownSlots() =>
        Enumerable.Range(0, ItemSlots.Count).Where(i => Slot(i).GameObject.ActiveInHierarchy).ToArray();

    /// <summary>Where a point of a slot's picture is in the world.</summary>
    public Vector3 World(int slot, Vector2 local) => Slot(slot).Transform.TransformPoint(new Vector3(local, 0f));

    public void Dispose()
    {
        host.Dispose();
        Assert.Null(host.Scene.Services);
    }
}
