using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>The main camera and the follower that keeps the fighter framed.</summary>
static class CameraBuilder
{
    public static CameraFollower Camera(Scene scene, float z)
    {
        var cameraObject = new GameObject(scene, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, z);
        var camera = cameraObject.AddComponent<Camera>();
        scene.MainCamera = camera;
        var follower = cameraObject.AddComponent<CameraFollower>();
        // The follow point is the fighter's feet; he stands a little below the middle of the view.
        follower.FramingOffset = new Vector2(0f, -1.2f);
        follower.Smoothing = 8f;
        return follower;
    }
}
