using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

/// <summary>
/// The swept band a blade leaves during a dash: every frame it keeps the line between two anchors (the
/// blade's two ends) and draws the recent lines as one strip in world space, fading with age. It can
/// start, stop smoothly over a time (the band fades out), or be switched off at once. The strip lives in
/// a fixed mesh on an object of its own at the scene root, so the band stays where the blade was while
/// the figure moves on, and nothing is allocated once it runs.
/// </summary>
public sealed class WeaponTrail : Component
{
    public const int Capacity = 24;

    /// <summary>The grip end and the tip of the blade (children of the weapon picture).</summary>
    public Transform? startAnchor, endAnchor;

    /// <summary>How long one swept line stays, in game seconds.</summary>
    public float lifetime = 0.12f;

    /// <summary>The tip moves this far before another line is kept.</summary>
    public float minDistance = 0.03f;

    /// <summary>The band at the tip when fresh; the grip end is fainter.</summary>
    public Color color = new(1f, 1f, 1f, 0.6f);

    public float gripAlpha = 0.2f;

    struct Edge
    {
        public Vector2 start, end;
        public float time;
    }

    readonly Edge[] ring = new Edge[Capacity];
    int oldest, count;
    bool emitting, fading;
    float fadeStart, fadeTime, fade = 1f;
    float depth;
    MeshRenderer? mesh;
    Vector3[] vertices = Array.Empty<Vector3>();
    Color[] colors = Array.Empty<Color>();

    /// <summary>New lines are being laid (started and not stopped).</summary>
    public bool Emitting => emitting;

    /// <summary>The swept lines kept now.</summary>
    public int EdgeCount => count;

    /// <summary>1 while running, falling to 0 over a smooth stop.</summary>
    public float Fade => fade;

    public MeshRenderer? Mesh => mesh;

    float Now => Scene.Clock.GameTime;

    /// <summary>Fresh and not started: no lines, nothing laid until <see cref="Activate"/>.</summary>
    public void Init()
    {
        EnsureMesh();
        Clear();
        emitting = false;
        fading = false;
        fade = 1f;
        WriteMesh();
    }

    /// <summary>Switches the trail on and starts laying lines from where the blade is now.</summary>
    public void Activate()
    {
        EnsureMesh();
        Enabled = true;
        Clear();
        emitting = true;
        fading = false;
        fade = 1f;
    }

    /// <summary>Stops laying lines; those kept fade out over <paramref name="seconds"/> (0: at the next fade update).</summary>
    public void StopSmoothly(float seconds)
    {
        emitting = false;
        fading = true;
        fadeStart = Now;
        fadeTime = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    /// <summary>Moves a smooth stop on to now; once faded, the lines are gone.</summary>
    public void UpdateFade()
    {
        if (!fading) return;
        fade = fadeTime <= 0f ? 0f : 1f - (Now - fadeStart) / fadeTime;
        if (fade > 0f) return;
        fade = 0f;
        fading = false;
        Clear();
        WriteMesh();
    }

    /// <summary>Switches the trail off: nothing is drawn until it is started again.</summary>
    public void Deactivate()
    {
        emitting = false;
        fading = false;
        Clear();
        WriteMesh();
        Enabled = false;
    }

    protected override void OnEnable()
    {
        EnsureMesh();
        mesh!.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (mesh != null) mesh.Enabled = false;
    }

    // The band's object is left to the scene: destroying it from here could run inside the scene's own teardown.
    protected override void OnDestroy()
    {
        if (mesh != null) mesh.Enabled = false;
    }

    protected override void LateUpdate()
    {
        float now = Now;
        while (count > 0 && now - ring[oldest].time > lifetime)
        {
            oldest = (oldest + 1) % Capacity;
            count--;
        }
        if (emitting) Lay(now);
        UpdateFade();
        WriteMesh();
    }

    void Lay(float now)
    {
        if (startAnchor == null || endAnchor == null) return;
        var s = startAnchor.Position;
        var e = endAnchor.Position;
        depth = e.Z;
        var tip = new Vector2(e.X, e.Y);
        if (count > 0)
        {
            var last = ring[(oldest + count - 1) % Capacity];
            if (Vector2.DistanceSquared(last.end, tip) < minDistance * minDistance) return;
        }
        if (count == Capacity)
        {
            oldest = (oldest + 1) % Capacity;
            count--;
        }
        ring[(oldest + count) % Capacity] = new Edge { start = new Vector2(s.X, s.Y), end = tip, time = now };
        count++;
    }

    void Clear()
    {
        oldest = 0;
        count = 0;
    }

    void EnsureMesh()
    {
        if (mesh != null) return;
        var holder = new GameObject(Scene, Name + " band");
        mesh = holder.AddComponent<MeshRenderer>();
        // A trail is a streak of light: no fog, no dimming by the hour.
        mesh.IgnoresFog = true;
        mesh.Unlit = true;
        vertices = new Vector3[Samples * 2];
        colors = new Color[Samples * 2];
        var triangles = new int[(Samples - 1) * 6];
        for (int i = 0; i < Samples - 1; i++)
        {
            int a = i * 2, t = i * 6;
            triangles[t] = a; triangles[t + 1] = a + 1; triangles[t + 2] = a + 3;
            triangles[t + 3] = a; triangles[t + 4] = a + 3; triangles[t + 5] = a + 2;
        }
        mesh.SetMesh(vertices, new Vector2[vertices.Length], triangles, colors);
        mesh.Enabled = IsActiveAndEnabled;
    }

    /// <summary>Points drawn between two kept lines, so a fast swing bends as a curve instead of a fan of straight wedges.</summary>
    public const int Subdivisions = 4;
    const int Samples = (Capacity - 1) * Subdivisions + 1;

    /// <summary>How far toward the tip an old line's grip end has drawn in when it dies: the band tapers to a point behind the blade.</summary>
    public float taper = 0.85f;

    /// <summary>
    /// Oldest line first, each span between two kept lines drawn as a Catmull-Rom curve through its
    /// neighbours; each line narrows toward the tip with age. Unused pairs fold onto the newest line, invisible.
    /// </summary>
    void WriteMesh()
    {
        if (mesh == null) return;
        mesh.Transform.Position = new Vector3(0f, 0f, depth);
        var clear = color.WithAlpha(0f);
        var fold = count > 0 ? ring[(oldest + count - 1) % Capacity] : default;
        float now = Now;
        int used = count < 2 ? 0 : (count - 1) * Subdivisions + 1;
        for (int k = 0; k < Samples; k++)
        {
            Vector2 start, end;
            float alpha;
            if (k < used)
            {
                int i = Math.Min(k / Subdivisions, count - 2);
                float f = k / (float)Subdivisions - i;
                var a = Kept(i - 1); var b = Kept(i); var c = Kept(i + 1); var d = Kept(i + 2);
                float age = Mathf.Lerp(Age(b, now), Age(c, now), f);
                alpha = color.A * fade * Mathf.Clamp01(1f - age);
                end = CatmullRom(a.end, b.end, c.end, d.end, f);
                var grip = CatmullRom(a.start, b.start, c.start, d.start, f);
                start = Vector2.Lerp(grip, end, taper * Mathf.Clamp01(age));
            }
            else
            {
                start = fold.start;
                end = fold.end;
                alpha = 0f;
            }
            vertices[k * 2] = new Vector3(start, 0f);
            vertices[k * 2 + 1] = new Vector3(end, 0f);
            colors[k * 2] = alpha > 0f ? color.WithAlpha(alpha * gripAlpha) : clear;
            colors[k * 2 + 1] = alpha > 0f ? color.WithAlpha(alpha) : clear;
        }
        mesh.MarkChanged();
    }

    Edge Kept(int i) => ring[(oldest + Math.Clamp(i, 0, count - 1)) % Capacity];

    float Age(in Edge e, float now) => lifetime <= 0f ? 1f : (now - e.time) / lifetime;

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
