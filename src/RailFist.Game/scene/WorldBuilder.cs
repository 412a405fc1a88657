/*
 * Sets up what the scene needs before any scenery: a camera with its follower, and a backdrop of
 * fog, sky and mountains. Camera and Sky do not call each other, but they share SkyBottom, so the
 * camera's background blends into the lower edge of the sky.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.SceneParts;

/// <summary>The camera and a plain dusk sky with fog; the world's own builder replaces the sky later.</summary>
static class WorldBuilder
{
    public static readonly Color SkyTop = Color.FromHex("#2B1E4A");
    public static readonly Color SkyBottom = Color.FromHex("#F08A4B");

    /// <summary>
    /// Also registers the camera as the scene's main one. The follower is returned without a
    /// target, which the caller has to supply.
    /// </summary>
    public static CameraFollower Camera(Scene scene, float z)
    {
        var cameraObject = new GameObject(scene, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, z);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = SkyBottom;
        scene.MainCamera = camera;
        var follower = cameraObject.AddComponent<CameraFollower>();
        // The follow point is the fighter's feet; he stands a little below the middle of the view.
        follower.FramingOffset = new Vector2(0f, -1.2f);
        follower.Smoothing = 8f;
        return follower;
    }

    public static void Sky(Scene scene)
    {
        var fog = scene.Graphics.Settings;
        fog.FogEnabled = true;
        fog.FogMode = FogMode.Linear;
        // Fog grows evenly between the two distances: at 76 units it is (76 - 12) / (140 - 12) =
        // half strength.
        fog.FogStartDistance = 12f;
        fog.FogEndDistance = 140f;
        fog.FogColor = Color.FromHex("#C9706A");
        fog.AmbientColor = Color.White;

        var sky = new GameObject(scene, "Sky");
        sky.Transform.Position = new Vector3(0f, 0f, 300f);
        var mesh = sky.AddComponent<MeshRenderer>();
        // At z 300 the sky lies far beyond the fog's end at 140, so with fog on it would turn into
        // one flat fog colour.
        mesh.Fogged = false;
        float w = 900f, h = 360f;
        mesh.SetMesh(
            new[] { new Vector3(-w, -h * 0.25f, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h * 0.25f, 0) },
            new[] { Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero },
            new[] { 0, 1, 2, 0, 2, 3 });
        // Colours go by vertex: 0 and 3 are the bottom corners at y -90, 1 and 2 the top ones at
        // 360, which gives the vertical gradient.
        mesh.SetColors(new[] { SkyBottom, SkyTop, SkyTop, SkyBottom });

        var far = new GameObject(scene, "Far mountains");
        far.Transform.Position = new Vector3(0f, -44f, 70f);
        far.Transform.LocalScale = new Vector3(22f, 10f, 1f);
        var s = far.AddComponent<SpriteRenderer>();
        s.Picture = "World/mountains";
        s.Color = Color.FromHex("#6B4A7E");
    }
}
