using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Match;

/// <summary>The train of seven wagons under the fighter and its intro mover.</summary>
static class TrainBuilder
{
    /// <summary>The wagon picture is 7.2 units long; it is drawn at one wagon's length.</summary>
    const float pictureScale = TrainManager.vagonDistance / 7.2f;
    const float roofHeight = 2.32f * pictureScale;

    /// <summary>Game seconds the arriving train slides before it stands where the fight takes place (the title comes then).</summary>
    public const float slideSeconds = 0.5f;

    /// <summary>Builds the train round <paramref name="manager"/> (the scene's, made by the composition root).</summary>
    public static (TrainManager Manager, TrainSlideIn Mover) Build(Scene scene, TrainManager manager, GameObject player, float depth)
    {
        var train = new GameObject(scene, "Train");
        // The train slides in from the left at the mover's 10 units a second and stops at its place.
        var mover = train.AddComponent(new TrainSlideIn { move = true, rotate = false, stopX = 0f });
        var center = Wagon(scene, train.Transform, "Wagon C");
        // A wagon's x is its right end; the centre wagon spans the fighter's start.
        center.Transform.Position = new Vector3(TrainManager.vagonDistance / 2f, -roofHeight, depth + 0.3f);
        var others = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            others[i] = Wagon(scene, train.Transform, "Wagon " + (i < 3 ? "L" + (i + 1) : "R" + (i - 2)));
            others[i].Transform.Position = new Vector3(0f, -roofHeight, depth + 0.3f);
        }
        manager.centerVagonObject = center;
        manager.trainVagonObjects = others;
        manager.playerObject = player;
        train.AddComponent(manager);
        // Disabled until the train has arrived (the match flow turns it on).
        manager.Enabled = false;
        // The wagons stand round the fighter's start; the whole train begins a slide's length to the left of it.
        train.Transform.Position = new Vector3(-10f * mover.speed * slideSeconds, 0f, 0f);
        return (manager, mover);
    }

    static GameObject Wagon(Scene scene, Transform parent, string name)
    {
        var o = new GameObject(scene, name, parent);
        var art = new GameObject(scene, "Art", o.Transform);
        art.Transform.LocalPosition = new Vector3(-TrainManager.vagonDistance / 2f, 0f, 0f);
        art.Transform.LocalScale = new Vector3(pictureScale, pictureScale, 1f);
        var s = art.AddComponent<SpriteRenderer>();
        s.Picture = "World/wagon";
        s.SortingOrder = -1;
        // The windows are lamps, not paint: drawn over the wagon unlit, dim by day and glowing at night.
        var windows = new GameObject(scene, "Windows", art.Transform);
        windows.Transform.LocalPosition = new Vector3(0f, 0f, -0.001f);
        var lit = windows.AddComponent(new SpriteRenderer { Picture = "World/wagonWindows", SortingOrder = -1, Unlit = true });
        windows.AddComponent(new RailFist.Game.World.NightGlow { glow = lit, dayAlpha = 0.3f, nightAlpha = 1f });
        return o;
    }
}
