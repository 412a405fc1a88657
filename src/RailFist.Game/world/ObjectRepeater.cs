using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.World;

/// <summary>
/// Scatters decorative objects ahead of the camera and throws each one ahead again once it is
/// 15 units behind the camera. Each object's depth is its parent's: only x and y are chosen.
/// </summary>
public sealed class ObjectRepeater : Component
{
    public const float behindDistance = 15f;

    public readonly List<GameObject> objects = new();
    public float minDist, maxDist;
    public float minYOffset, maxYOffset;

    protected override void Start() => Scatter();

    /// <summary>Back to x = 0 and scattered again as at start.</summary>
    public void ResetPosition()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, p.Y, p.Z);
        Scatter();
    }

    void Scatter()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i].Transform;
            float px = ParentX(o);
            o.LocalPosition = new Vector3(Rng.Float(-minDist, maxDist) - px, Rng.Float(minYOffset, maxYOffset), 0f);
        }
    }

    protected override void Update()
    {
        var camera = Scene.MainCamera;
        if (camera == null) return;
        float cx = camera.Transform.Position.X;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i].Transform;
            if (o.Position.X < cx - behindDistance)
            {
                float px = ParentX(o);
                o.LocalPosition = new Vector3(cx - px + Rng.Float(minDist, maxDist), Rng.Float(minYOffset, maxYOffset), 0f);
            }
        }
    }

    static float ParentX(Transform o) => o.Parent?.Position.X ?? 0f;
}
