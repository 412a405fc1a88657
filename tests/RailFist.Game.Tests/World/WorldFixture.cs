using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;

namespace RailFist.Game.Tests.World;

/// <summary>
/// A bare scene with a camera at the fight's usual place (x = 0, z = −9) and an empty store, run frame
/// by frame at 60 frames a second. Disposing it ends the scene, so the managers clear their instances.
/// </summary>
sealed class WorldFixture : IDisposable
{
    public const float Step = 1f / 60f;
    public const int ScreenWidth = 1280, ScreenHeight = 720;

    public readonly Scene Scene = new("World test") { CatchComponentErrors = false };
    public readonly Camera Camera;
    public readonly MemoryPrefs Prefs = new();
    readonly InputFrame input = new() { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight };

    public WorldFixture(int seed = 1)
    {
        Rng.Seed(seed);
        RailFist.Engine.Storage.Prefs.Current = Prefs;
        Scene.Input.SetScreen(ScreenWidth, ScreenHeight);
        var cameraObject = new GameObject(Scene, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1f, -9f);
        Camera = cameraObject.AddComponent<Camera>();
        Scene.MainCamera = Camera;
    }

    public GameObject Object(string name, Transform? parent = null) => new(Scene, name, parent);

    public void Frame(int count = 1, float dt = Step)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.RunFrame(dt, input);
            Scene.RunEndOfFrame();
        }
    }

    public void Seconds(float seconds) => Frame((int)MathF.Round(seconds / Step));

    public double Now => Scene.Clock.GameTimeExact;

    public void Dispose()
    {
        Scene.Dispose();
        RailFist.Engine.Storage.Prefs.Current = new MemoryPrefs();
    }
}
