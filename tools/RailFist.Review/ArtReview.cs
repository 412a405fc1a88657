/*
 * Rasterizes a whole picture library once and uses the resulting images twice: each is saved as
 * its own PNG, then all are laid out in rows on one sheet. The sheet takes two passes, because its
 * surface needs a final size before anything can be drawn: the first pass only assigns positions,
 * the second draws at them.
 */
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// Writes every picture as a PNG, plus a contact sheet of all of them over a dusk sky, so the art can
/// be looked at without starting the game.
/// </summary>
public static class ArtReview
{
    /// <summary>
    /// Returns how many single pictures were saved; a failed save only lowers the count, and the
    /// contact sheet is not counted. ArtReviewTool.Run creates the folder before calling this.
    /// </summary>
    public static int Write(PictureLibrary library, string folder, float scale)
    {
        var images = PictureRasterizer.RasterizeAll(library, scale);
        int written = 0;
        foreach (var image in images)
            if (PictureRasterizer.SavePng(image, Path.Combine(folder, image.Name.Replace('/', '_') + ".png"))) written++;
        // With no images the sheet's width would stay 0, and no surface can be made from that.
        if (images.Count > 0) WriteContactSheet(images, Path.Combine(folder, "contact-sheet.png"));
        Log.Info($"art review: {written} pictures written to {folder}");
        return written;
    }

    static void WriteContactSheet(IReadOnlyList<RasterImage> images, string path)
    {
        const int margin = 24, label = 22, maxRowWidth = 1800;
        var cells = new List<(RasterImage Image, int X, int Y)>();
        int x = margin, y = margin, rowHeight = 0, sheetWidth = 0;
        foreach (var image in images)
        {
            // The first test keeps a picture wider than the limit from leaving an empty row before
            // it. At x = 1700 a 200 pixel picture would end at 1900, so it moves to the next row.
            if (x > margin && x + image.Width > maxRowWidth) { x = margin; y += rowHeight + label + margin; rowHeight = 0; }
            cells.Add((image, x, y));
            x += image.Width + margin;
            rowHeight = Math.Max(rowHeight, image.Height);
            sheetWidth = Math.Max(sheetWidth, x);
        }
        int sheetHeight = y + rowHeight + label + margin;

        var info = new SKImageInfo(sheetWidth, sheetHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, sheetHeight),
                new[] { new SKColor(0x3A, 0x2A, 0x5C), new SKColor(0xE8, 0x8A, 0x4A) }, null, SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(0, 0, sheetWidth, sheetHeight, sky);

        using var frame = new SKPaint { Style = SKPaintStyle.Stroke, Color = new SKColor(255, 255, 255, 60), StrokeWidth = 1 };
        using var font = new SKFont(SKTypeface.Default, 14);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        foreach (var (image, cx, cy) in cells)
        {
            var imageInfo = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var picture = SKImage.FromPixelCopy(imageInfo, image.Rgba);
            canvas.DrawImage(picture, cx, cy, new SKSamplingOptions(SKFilterMode.Linear));
            // The half-pixel offset puts the one-pixel stroke just outside the picture, covering
            // none of it.
            canvas.DrawRect(cx - 0.5f, cy - 0.5f, image.Width + 1, image.Height + 1, frame);
            canvas.DrawText($"{image.Name} {image.Width}x{image.Height}", cx, cy + image.Height + 16, SKTextAlign.Left, font, ink);
        }
        using var snapshot = surface.Snapshot();
        PictureRasterizer.SavePng(snapshot, path);
    }
}
