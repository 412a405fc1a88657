using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;

namespace RailFist.Game.World;

/// <summary>Keeps its object level with the camera (x, and y when asked): the sky and what hangs in it never come closer.</summary>
public sealed class FollowCamera : Component
{
    public bool followY = true;
    /// <summary>Where the object stays below (negative) or above the camera when it follows its height.</summary>
    public float offsetY;

    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null) return;
        var c = camera.Transform.Position;
        var p = Transform.Position;
        Transform.Position = new Vector3(c.X, followY ? c.Y + offsetY : p.Y, p.Z);
    }
}

/// <summary>
/// Goes along with the camera across by a share of its moves: the far mountains keep a little of their
/// slow passing-by while the fighter works his way along the train, yet stay in the view over any run.
/// </summary>
public sealed class TrailCamera : Component
{
    /// <summary>The share of the camera's moves across that the object makes too (0 stays, 1 keeps level).</summary>
    public float share = 0.95f;

    float startX;

    protected override void Start() => startX = Transform.LocalPosition.X;

    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(startX + share * camera.Transform.Position.X, p.Y, p.Z);
    }
}
