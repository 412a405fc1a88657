using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using SkiaSharp;

namespace RailFist.Desktop.Art;

/// <summary>
/// Draws vector pictures with anti-aliasing into premultiplied RGBA bytes (see <see cref="RasterImage"/>),
/// once at start. A scale above 1 draws the same art with more pixels for large windows.
/// </summary>
public static class PictureRasterizer
{
    public const int MaxTextureSize = 8192;

    public static RasterImage Rasterize(VectorPicture picture, float scale = 1f)
    {
        var info = picture.Info;
        if (!float.IsFinite(scale) || scale <= 0f)
        {
            Log.Warning($"art {info.Name}: drawing scale {scale} is not usable, drawing at 1");
            scale = 1f;
        }
        float largest = Math.Max(info.Width, info.Height) * scale;
        if (largest > MaxTextureSize)
        {
            float capped = MaxTextureSize / (float)Math.Max(info.Width, info.Height);
            Log.Warning($"art {info.Name}: scale {scale} would exceed {MaxTextureSize} pixels, drawing at {capped}");
            scale = capped;
        }
        int width = Math.Max(1, (int)MathF.Round(info.Width * scale));
        int height = Math.Max(1, (int)MathF.Round(info.Height * scale));

        var imageInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Drawn straight into the picture's own array: no native copy of the pixels to make and free.
        var rgba = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* pixels = rgba)
            {
                using var surface = SKSurface.Create(imageInfo, (IntPtr)pixels, width * 4);
                if (surface == null)
                {
                    Log.Warning($"art {info.Name}: no {width}x{height} picture could be drawn into, left clear");
                    return new RasterImage(info.Name, width, height, width / (float)info.Width, rgba);
                }
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / (float)info.Width, height / (float)info.Height);
                foreach (var shape in picture.Shapes) ShapeDrawer.Draw(canvas, shape);
                canvas.Flush();
            }
        }
        return new RasterImage(info.Name, width, height, width / (float)info.Width, rgba);
    }

    /// <summary>Every picture of the library, drawn in parallel; the order follows <see cref="PictureLibrary.Names"/>.</summary>
    public static IReadOnlyList<RasterImage> RasterizeAll(PictureLibrary library, float scale = 1f)
    {
        var pictures = library.Pictures.ToArray();
        var images = new RasterImage[pictures.Length];
        Parallel.For(0, pictures.Length, i => images[i] = Rasterize(pictures[i], scale));
        return images;
    }

    /// <summary>Writes the image as a PNG (for review). Logs and returns false when the file cannot be written.</summary>
    public static bool SavePng(RasterImage image, string path)
    {
        var imageInfo = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var skImage = SKImage.FromPixelCopy(imageInfo, image.Rgba);
        return SavePng(skImage, path);
    }

    /// <summary>Writes a drawn sheet or picture as a PNG, making its folder. Logs and returns false when the file cannot be written.</summary>
    public static bool SavePng(SKImage image, string path)
    {
        try
        {
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            data.SaveTo(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {path}: {e.Message}");
            return false;
        }
    }
}
