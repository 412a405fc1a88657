using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>A polyline with a width and a colour that blend from its first point to its last.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[4];
    int count;

    /// <summary>Points are world positions when true, else local to this object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public string Texture { get; set; } = "";

    /// <summary>Sets both widths.</summary>
    public float Width { set { StartWidth = value; EndWidth = value; } }

    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, count);

    public int PointCount
    {
        get => count;
        set
        {
            if (value < 0) { Log.Warning($"{Name}: line point count {value}; using 0"); value = 0; }
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            // Points past the old end start at the origin rather than at stale values.
            if (value > count) Array.Clear(points, count, value - count);
            count = value;
        }
    }

    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        PointCount = newPoints.Length;
        newPoints.CopyTo(points);
    }

    public void SetPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)count)
        {
            Log.Warning($"{Name}: line point {index} is outside its {count} points");
            return;
        }
        points[index] = point;
    }

    /// <summary>A point in world space, whatever space the line keeps them in.</summary>
    public Vector3 GetWorldPoint(int index) => UseWorldSpace ? points[index] : Transform.TransformPoint(points[index]);

    /// <summary>The width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);
}
