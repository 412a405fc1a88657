/*
 * Paints a shape tree depth first. Draw applies a shape's transform and opacity to the canvas,
 * then either recurses into a group's children or builds an outline with ShapeGeometry and paints
 * it in up to three passes. Transforms and opacity nest through the canvas's save stack, so each
 * Save or SaveLayer must be matched by a Restore. A group contributes only its transform and
 * opacity; its own glow, fill and stroke are not read.
 */
using RailFist.Engine.Art;
using SkiaSharp;

namespace RailFist.Desktop.Art;

/// <summary>Paints one shape (and a group's children) onto a Skia canvas: glow, then fill, then stroke.</summary>
static class ShapeDrawer
{
    public static void Draw(SKCanvas canvas, Shape shape)
    {
        var style = shape.Style;
        // Leaving before Save keeps the stack balanced, and skips a group's children too.
        if (style.Opacity <= 0f) return;
        canvas.Save();
        canvas.Concat(shape.Transform.ToSkia());
        // Fading through a layer keeps overlaps (fill under stroke, parts of a group) from showing through.
        bool layered = style.Opacity < 1f;
        if (layered)
        {
            // The layer is blended as one picture with this alpha: opacity 0.5 gives 127.5,
            // rounded to 128.
            using var layerPaint = new SKPaint { Color = SKColors.White.WithAlpha((byte)MathF.Round(style.Opacity * 255f)) };
            canvas.SaveLayer(layerPaint);
        }

        if (shape is GroupShape group)
        {
            foreach (var child in group.Children) Draw(canvas, child);
        }
        else
        {
            using var path = ShapeGeometry.ToPath(shape);
            if (style.Glow is { } glow) DrawGlow(canvas, path, style, glow);
            if (style.Fill != null) DrawFill(canvas, path, style, style.Fill);
            if (style.Stroke is { } stroke)
            {
                using var paint = new SKPaint
                {
                    IsAntialias = true,
                    Style = SKPaintStyle.Stroke,
                    Color = stroke.ToSkia(),
                    StrokeWidth = style.StrokeWidth,
                    StrokeJoin = style.LineJoin.ToSkia(),
                    StrokeCap = style.LineCap.ToSkia(),
                    MaskFilter = Blur(style.Blur),
                };
                canvas.DrawPath(path, paint);
            }
        }

        // The layer was pushed last, so it is popped first; the second Restore undoes the
        // transform.
        if (layered) canvas.Restore();
        canvas.Restore();
    }

    static void DrawFill(SKCanvas canvas, SKPath path, ShapeStyle style, Paint fill)
    {
        using var shader = Shader(fill);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Fill,
            Color = fill.Kind == PaintKind.Solid ? fill.Color.ToSkia() : SKColors.White,
            Shader = shader,
            MaskFilter = Blur(style.Blur),
        };
        canvas.DrawPath(path, paint);
    }

    static void DrawGlow(SKCanvas canvas, SKPath path, ShapeStyle style, Glow glow)
    {
        // The glow blurs the silhouette that will be painted over it: outline and inside, outline
        // alone, or the inside when there is no stroke.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = style.Stroke.HasValue ? (style.Fill != null ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Stroke) : SKPaintStyle.Fill,
            StrokeWidth = style.StrokeWidth,
            StrokeJoin = style.LineJoin.ToSkia(),
            StrokeCap = style.LineCap.ToSkia(),
            Color = glow.Color.ToSkia(),
            MaskFilter = Blur(glow.Blur),
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Null means no mask filter, so a sigma of zero or less leaves crisp edges.
    /// </summary>
    static SKMaskFilter? Blur(float sigma) => sigma > 0f ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) : null;

    static SKShader? Shader(Paint fill)
    {
        // A solid paint needs no shader; DrawFill puts its colour on the paint, and uses opaque
        // white for gradients so their colours come through unaltered.
        if (fill.Kind == PaintKind.Solid) return null;
        var colors = new SKColor[fill.Stops.Count];
        var offsets = new float[fill.Stops.Count];
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = fill.Stops[i].Color.ToSkia();
            offsets[i] = fill.Stops[i].Offset;
        }
        // Any kind but Solid and Linear is drawn as radial. Clamp carries the end colours on past
        // the first and last stops.
        return fill.Kind == PaintKind.Linear
            ? SKShader.CreateLinearGradient(fill.Start.ToSkia(), fill.End.ToSkia(), colors, offsets, SKShaderTileMode.Clamp)
            : SKShader.CreateRadialGradient(fill.Center.ToSkia(), fill.Radius, colors, offsets, SKShaderTileMode.Clamp);
    }
}
