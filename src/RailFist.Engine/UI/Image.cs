using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.UI;

/// <summary>A picture, or a flat colour when it has none, filling its rect.</summary>
public sealed class Image : Graphic
{
    string picture = "";
    float fillAmount = 1f;
    PictureMetrics metrics = PictureMetrics.Unknown;

    /// <summary>The picture's resource name; empty draws a flat rectangle of <see cref="Graphic.Color"/>.</summary>
    public string Picture
    {
        get => picture;
        set
        {
            value ??= "";
            if (value == picture) return;
            picture = value;
            metrics = value.Length == 0 ? PictureMetrics.Unknown : PictureCatalog.Lookup(value);
        }
    }

    public bool HasPicture => picture.Length > 0;
    public PictureMetrics Metrics => metrics;

    /// <summary>Fit the picture inside the rect at its own aspect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice: the picture's borders stay at their pixel size and the middle stretches.</summary>
    public bool Sliced { get; set; }

    public ImageFill FillMethod { get; set; }

    /// <summary>How much shows, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"{Name}: fill amount is not a number; using 1"); value = 1f; }
            fillAmount = Mathf.Clamp01(value);
        }
    }

    /// <summary>Fill from the far edge (right or top) instead of the near one.</summary>
    public bool FillFromEnd { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Where the picture is drawn in screen pixels: the rect, or the fitted part of it with <see cref="PreserveAspect"/>.</summary>
    public Rect DrawRect => Fit(ScreenRect);

    public Rect Fit(Rect rect)
    {
        if (!PreserveAspect || !HasPicture || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float aspect = (float)metrics.Width / metrics.Height;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
