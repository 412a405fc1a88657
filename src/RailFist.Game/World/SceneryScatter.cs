using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.World;

/// <summary>
/// Scatters decorative objects ahead of the camera and throws each one ahead again once it is
/// 15 units behind the camera. Each object's depth is its parent's: only x and y are chosen.
/// </summary>
public sealed class SceneryScatter : Component
{
    public const float behindDistance = 15f;

    public readonly List<GameObject> objects = new();
    public float minDist, maxDist;
    public float minYOffset, maxYOffset;
    /// <summary>No two objects stand closer than this along x: a drawn place too near another moves on past it.</summary>
    public float minSpacing;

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
            float x = Spaced(i, CosmeticRng.Float(-minDist, maxDist), i);
            o.LocalPosition = new Vector3(x - px, CosmeticRng.Float(minYOffset, maxYOffset), 0f);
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
                float x = Spaced(i, cx + CosmeticRng.Float(minDist, maxDist), objects.Count);
                o.LocalPosition = new Vector3(x - px, CosmeticRng.Float(minYOffset, maxYOffset), 0f);
            }
        }
    }

    /// <summary>
    /// World x <paramref name="x"/> for object <paramref name="self"/>, moved on (never back) until it is
    /// <see cref="minSpacing"/> clear of the first <paramref name="placed"/> objects. No extra draws, so the
    /// random sequence stays the same whatever the spacing.
    /// </summary>
    float Spaced(int self, float x, int placed)
    {
        if (minSpacing <= 0f) return x;
        for (int round = 0; round <= objects.Count; round++)
        {
            bool clear = true;
            for (int j = 0; j < placed && j < objects.Count; j++)
            {
                if (j == self) continue;
                float other = objects[j].Transform.Position.X;
                if (MathF.Abs(other - x) < minSpacing) { x = other + minSpacing; clear = false; }
            }
            if (clear) break;
        }
        return x;
    }

    static float ParentX(Transform o) => o.Parent?.Position.X ?? 0f;
}
