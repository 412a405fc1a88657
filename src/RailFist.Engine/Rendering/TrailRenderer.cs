using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object (the weapon trail). After each LateUpdate it lays a point where the
/// object is once it has moved far enough, and forgets points older than <see cref="Time"/> game
/// seconds. Points live in a fixed ring buffer, so a long swing never allocates.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    TrailPoint[] ring = new TrailPoint[64];
    int oldest;
    int count;
    float time = 0.3f;
    Vector3 head;

    /// <summary>While false no new points are laid; the old ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>How long a point lives, in game seconds.</summary>
    public float Time
    {
        get => time;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"{Name}: trail time {value} is not usable; using 0.3"); value = 0.3f; }
            time = value;
        }
    }

    /// <summary>How far the object moves before the next point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    /// <summary>Width at the object (the newest point).</summary>
    public float StartWidth { get; set; } = 0.2f;
    /// <summary>Width at the tail (a point about to expire).</summary>
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public string Texture { get; set; } = "";

    /// <summary>The most points kept; setting it clears the trail.</summary>
    public int Capacity
    {
        get => ring.Length;
        set
        {
            if (value < 2) { Log.Warning($"{Name}: trail capacity {value}; using 2"); value = 2; }
            if (value == ring.Length) return;
            ring = new TrailPoint[value];
            Clear();
        }
    }

    /// <summary>Points to draw, oldest first. While emitting, the last one is the object's own position.</summary>
    public int PointCount => HasLiveHead ? count + 1 : count;

    // The object has moved since the newest laid point but not far enough for another one.
    bool HasLiveHead => Emitting && count > 0 && ring[(oldest + count - 1) % ring.Length].Position != head;

    public TrailPoint GetPoint(int index)
    {
        if (index == count && HasLiveHead) return new TrailPoint(head, Now);
        return ring[(oldest + index) % ring.Length];
    }

    /// <summary>0 for a point laid just now, 1 for one about to expire.</summary>
    public float NormalizedAge(int index) => Mathf.Clamp01((Now - GetPoint(index).Time) / time);

    public float WidthAt(int index) => Mathf.Lerp(StartWidth, EndWidth, NormalizedAge(index));
    public Color ColorAt(int index) => Color.Lerp(StartColor, EndColor, NormalizedAge(index));

    /// <summary>Forgets every point (a pooled weapon must not streak from where it was last used).</summary>
    public void Clear()
    {
        oldest = 0;
        count = 0;
    }

    float Now => Scene.Clock.GameTime;

    protected override void OnRendererEnable() => Clear();

    protected override void LateUpdate()
    {
        float now = Now;
        while (count > 0 && now - ring[oldest].Time > time)
        {
            oldest = (oldest + 1) % ring.Length;
            count--;
        }
        if (!Emitting) return;
        head = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(ring[(oldest + count - 1) % ring.Length].Position, head) < MinVertexDistance * MinVertexDistance)
            return;
        if (count == ring.Length)
        {
            // Full: the oldest point gives way.
            oldest = (oldest + 1) % ring.Length;
            count--;
        }
        ring[(oldest + count) % ring.Length] = new TrailPoint(head, now);
        count++;
    }
}
