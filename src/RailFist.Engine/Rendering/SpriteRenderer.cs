using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Tweens;

namespace RailFist.Engine.Rendering;

/// <summary>
/// Draws one picture on a quad in the object's plane. Its size is either given in world units or
/// follows the picture's pixels at <see cref="PixelsPerUnit"/>; the quad sits on the picture's pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer, IFadeable
{
    string picture = "";
    float pixelsPerUnit = 100f;
    PictureMetrics metrics = PictureMetrics.Unknown;

    /// <summary>The picture's resource name ("Items/Weapons/3"); empty draws nothing.</summary>
    public string Picture
    {
        get => picture;
        set
        {
            value ??= "";
            if (value == picture) return;
            picture = value;
            // Looked up once per change, never per frame.
            metrics = PictureCatalog.Lookup(value);
            Pivot = metrics.Pivot;
            if (metrics.PixelsPerUnit > 0f) pixelsPerUnit = metrics.PixelsPerUnit;
        }
    }

    public PictureMetrics Metrics => metrics;

    /// <summary>The tint; its alpha is what fades drive.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about its pivot.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The pivot, 0..1 from the bottom left; taken from the picture when it changes.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Picture pixels per world unit; taken from the picture when it says, else 100.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"{Name}: pixels per unit {value} is not usable; using 100");
                value = 100f;
            }
            pixelsPerUnit = value;
        }
    }

    /// <summary>An explicit size in world units; null follows the picture's pixels.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The quad's size in local world units.</summary>
    public Vector2 WorldSize => Size ?? new Vector2(metrics.Width / pixelsPerUnit, metrics.Height / pixelsPerUnit);

    /// <summary>The quad in the object's local space, the pivot at the origin.</summary>
    public Rect LocalBounds
    {
        get
        {
            var size = WorldSize;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
