using RailFist.Engine.Cameras;
using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>Keeps the object turned like the main camera, whatever its parent does.</summary>
public sealed class TurnWithCamera : Component
{
    protected override void Update()
    {
        var camera = Scene.MainCamera;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }
}
