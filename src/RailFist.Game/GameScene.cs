using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Items;
using RailFist.Game.Story;
using RailFist.Game.World;

namespace RailFist.Game;

/// <summary>
/// Builds the one scene of the game: every manager and every scene object, with the values the rules
/// leave to the scene. Hosts call <see cref="Build"/> once on a fresh scene.
/// </summary>
public static class GameScene
{
    /// <summary>The camera's starting depth; the match eases it between −10 and −5.</summary>
    public const float CameraZ = -9f;

    public static void Build(Scene scene)
    {
        // Sizes and pivots of the pictures come from their descriptions, so layout works headless too.
        PictureCatalog.Current = PictureLibrary.Shared;

        var cameraObject = new GameObject(scene, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1f, CameraZ);
        scene.MainCamera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraFollower>();

        new GameObject(scene, "StoryManager").AddComponent<StoryManager>();
        new GameObject(scene, "ItemManager").AddComponent<ItemManager>();
        WorldBuilder.Build(scene, scene.MainCamera);
    }
}
