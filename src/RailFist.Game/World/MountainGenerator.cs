using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// A mountain range made once at start: hills of random climb and run, with small rocky spikes on
/// their slopes, filled down to a floor at y = −200. Afterwards the range only sinks or rises slowly,
/// so that the peak under the camera stands at the height the range was placed at. Heights are the
/// object's own (local) y, so a parent sets the level a whole range settles around.
/// </summary>
public sealed class MountainGenerator : Component
{
    public const float floorY = -200f;
    const float firstTrackedPeakX = 30f;

    public int numberOfHills = 8;
    public float scale = 1f;
    public WorldMaterial material = new();
    public readonly List<Vector2> vertices2D = new();
    public readonly Dictionary<int, float> heightList = new();
    public float yOffset;
    public float lastYTarget;

    MeshRenderer? meshRenderer;

    public MeshRenderer? Mesh => meshRenderer;

    protected override void Start()
    {
        yOffset = Transform.LocalPosition.Y;
        Generate();
    }

    public void Generate()
    {
        float s = scale;
        vertices2D.Clear();
        vertices2D.Add(new Vector2(0f, floorY));
        vertices2D.Add(Vector2.Zero);
        heightList[0] = 0f;

        for (int hill = 0; hill < numberOfHills; hill++)
        {
            var b = vertices2D[^1];
            float h = CosmeticRng.Float(3f, 10f) * s;
            float w = CosmeticRng.Float(6f, 12f) * s;
            float r = CosmeticRng.Float(h - 0.1f, 0.1f - h);

            var p = new Vector2(b.X + w, b.Y + h);
            // The way down has the slope of the way up.
            var q = new Vector2(p.X + (w / h) * (h - r), b.Y + r);

            int n = (int)((p.X - b.X) / (0.5f * s) * 0.5f);
            int m = (int)((q.X - p.X) / (0.5f * s) * 0.5f);
            int k = (int)CosmeticRng.Float(0f, n / 1.5f);
            int k2 = (int)CosmeticRng.Float(0f, m / 1.5f);

            AddBumps(b, p, n, k, s);
            vertices2D.Add(p);
            AddBumps(p, q, m, k2, s);
            vertices2D.Add(q);

            int key = (int)p.X;
            if (!heightList.ContainsKey(key)) heightList.Add(key, p.Y);
            if (key >= firstTrackedPeakX && lastYTarget == 0f) lastYTarget = p.Y;
        }
        vertices2D.Add(new Vector2(vertices2D[^1].X, floorY));

        var triangles = PolygonTriangulator.Triangulate(vertices2D);
        var vertices = new Vector3[vertices2D.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(vertices2D[i], 0f);

        meshRenderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        material ??= new WorldMaterial();
        material.ApplyTo(meshRenderer);
        meshRenderer.Far = true;
        meshRenderer.SetMesh(vertices, null, triangles);

        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position.X, yOffset - lastYTarget, position.Z);
    }

    /// <summary>
    /// Spikes along one side from <paramref name="from"/> to <paramref name="to"/> in <paramref name="steps"/>
    /// steps: of the inner steps 1 … steps − 2, all but <paramref name="keep"/> are dropped at random.
    /// </summary>
    internal void AddBumps(Vector2 from, Vector2 to, int steps, int keep, float s)
    {
        if (steps < 3) return;
        var candidates = new List<int>(steps - 2);
        for (int j = 1; j <= steps - 2; j++) candidates.Add(j);
        for (int i = steps - 2 - keep; i > 0; i--) candidates.RemoveAt(CosmeticRng.Index(candidates.Count));

        var v = (to - from) / steps;
        var d = v / (0.5f * s);
        foreach (int j in candidates)
        {
            var c = from + j * v;
            float half = CosmeticRng.Float(0.3f * s, 0.5f * s);
            vertices2D.Add(c - half * d);
            vertices2D.Add(c + new Vector2(0f, CosmeticRng.Float(1.5f * s, 3f * s)));
            vertices2D.Add(c + half * d);
        }
    }

    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null) return;
        int key = (int)(camera.Transform.Position.X - Transform.Position.X);
        if (heightList.TryGetValue(key, out float height)) lastYTarget = yOffset - height;
        // Until the camera first stands over a peak the target is still the tracked peak's height.
        var position = Transform.LocalPosition;
        var target = new Vector3(position.X, lastYTarget, position.Z);
        Transform.LocalPosition = position + (target - position) * (Scene.Clock.DeltaTime / 20f);
    }
}
