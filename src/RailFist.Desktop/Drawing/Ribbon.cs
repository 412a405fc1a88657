using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>A ribbon through points, each as wide as its width, facing the camera: how lines and trails are drawn.</summary>
sealed class Ribbon
{
    readonly WorldFrame frame;
    // Reused between strips so drawing lines and trails does not allocate.
    Vector3[] points = new Vector3[64];
    float[] widths = new float[64];
    EColor[] colors = new EColor[64];

    public Ribbon(WorldFrame frame) => this.frame = frame;

    /// <summary>Room for <paramref name="count"/> points, to be set with <see cref="Set"/>.</summary>
    public void Ensure(int count)
    {
        if (points.Length >= count) return;
        int size = Math.Max(count, points.Length * 2);
        Array.Resize(ref points, size);
        Array.Resize(ref widths, size);
        Array.Resize(ref colors, size);
    }

    public void Set(int i, Vector3 point, float width, EColor color)
    {
        points[i] = point;
        widths[i] = width;
        colors[i] = color;
    }

    /// <summary>Draws the ribbon through the first <paramref name="count"/> points set, in the picture.</summary>
    public void Draw(in PictureRegion tex, int count)
    {
        if (count < 2) return;
        var batch = frame.Batch;
        int first = batch.Reserve(tex.Solid ? null : tex.Texture, SamplerState.LinearClamp, count * 2, (count - 1) * 6);
        for (int i = 0; i < count; i++)
        {
            var prev = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(count - 1, i + 1)];
            var dir = new Vector2(next.X - prev.X, next.Y - prev.Y);
            if (dir.LengthSquared() < 1e-10f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var n = new Vector3(-dir.Y, dir.X, 0f) * (widths[i] * 0.5f);
            var c = frame.Light.Tint(colors[i]);
            float u = tex.U0 + (tex.U1 - tex.U0) * i / (count - 1);
            batch.Vertex(points[i] + n, c, u, tex.V0);
            batch.Vertex(points[i] - n, c, u, tex.V1);
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = first + i * 2;
            batch.Index(a); batch.Index(a + 1); batch.Index(a + 3);
            batch.Index(a); batch.Index(a + 3); batch.Index(a + 2);
        }
    }
}

/// <summary>Draws lines: a ribbon through their points, as wide and coloured as the line is along its length.</summary>
sealed class LineDrawer : IWorldDrawer
{
    readonly WorldFrame frame;
    readonly Ribbon ribbon;

    public LineDrawer(WorldFrame frame, Ribbon ribbon)
    {
        this.frame = frame;
        this.ribbon = ribbon;
    }

    public Type Kind => typeof(LineRenderer);

    public void Draw(Renderer renderer, DrawnAhead ahead)
    {
        var l = (LineRenderer)renderer;
        int n = l.PointCount;
        ribbon.Ensure(n);
        for (int i = 0; i < n; i++)
        {
            float t = n <= 1 ? 0f : (float)i / (n - 1);
            ribbon.Set(i, l.GetWorldPoint(i), l.WidthAt(t), l.ColorAt(t));
        }
        ribbon.Draw(frame.Textures.Region(l.Texture), n);
    }
}

/// <summary>Draws trails: a ribbon through the points they left, as wide and coloured as each point is now.</summary>
sealed class TrailDrawer : IWorldDrawer
{
    readonly WorldFrame frame;
    readonly Ribbon ribbon;

    public TrailDrawer(WorldFrame frame, Ribbon ribbon)
    {
        this.frame = frame;
        this.ribbon = ribbon;
    }

    public Type Kind => typeof(TrailRenderer);

    public void Draw(Renderer renderer, DrawnAhead ahead)
    {
        var t = (TrailRenderer)renderer;
        int n = t.PointCount;
        ribbon.Ensure(n);
        for (int i = 0; i < n; i++) ribbon.Set(i, t.GetPoint(i).Position, t.WidthAt(i), t.ColorAt(i));
        ribbon.Draw(frame.Textures.Region(t.Texture), n);
    }
}
