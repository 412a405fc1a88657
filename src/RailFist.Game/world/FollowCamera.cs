using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Game.World;

/// <summary>Keeps its object level with the camera (x, and y when asked): the sky and what hangs in it never come closer.</summary>
public sealed class FollowCamera : Component
{
    public bool followY = true;

    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null) return;
        var c = camera.Transform.Position;
        var p = Transform.Position;
        Transform.Position = new Vector3(c.X, followY ? c.Y : p.Y, p.Z);
    }
}
