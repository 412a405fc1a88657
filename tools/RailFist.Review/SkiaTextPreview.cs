/*
 * Renders styled text lines off screen and saves them as a PNG. Write opens one list of faces per
 * font role, sizes a canvas to fit the lines, and draws each line twice through DrawLine, shadow
 * first. DrawLine asks Segments to cut each run by face and moves the pen on by each piece's
 * measured width. The faces that Load opens belong to Write, so they must stay alive until drawing
 * ends and are disposed there.
 */
using System.Text;
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Logging;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// Draws sample lines with the discovered font files through SkiaSharp, so the font choice and the
/// fallback chain can be checked as a PNG without a window. Each character takes the first face of
/// the chain that has it, as FontStashSharp does in the game.
/// </summary>
public static class SkiaTextPreview
{
    public sealed record Line(IReadOnlyList<ColoredRun> Runs, float Size, FontRole Role);

    public static bool Write(FontSet fonts, IReadOnlyList<Line> lines, string path, int width = 900)
    {
        var typefaces = new Dictionary<FontRole, List<SKTypeface>>
        {
            [FontRole.Text] = Load(fonts.TextChain),
            [FontRole.Display] = Load(fonts.DisplayChain),
        };
        if (typefaces[FontRole.Text].Count == 0 && typefaces[FontRole.Display].Count == 0)
        {
            Log.Error("text preview skipped: no font could be opened; " + FontDiscovery.InstallHint);
            return false;
        }

        const float margin = 40f;
        // The 1.5 must equal the 1.1 and 0.4 steps that move the baseline below, or the last lines
        // run off the canvas. One line of size 20 gives 80 + 30 = 110 pixels.
        float height = margin * 2f;
        foreach (var line in lines) height += line.Size * 1.5f;
        var info = new SKImageInfo(width, (int)MathF.Ceiling(height), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1C, 0x1A, 0x2A));

        float baseline = margin;
        foreach (var line in lines)
        {
            // A display line uses the text faces when no display face opened.
            var chain = typefaces[line.Role].Count > 0 ? typefaces[line.Role] : typefaces[FontRole.Text];
            baseline += line.Size * 1.1f;
            // The shadow pass first, blurred and offset, then the text.
            DrawLine(canvas, chain, line, margin + line.Size * 0.05f, baseline + line.Size * 0.05f, shadow: true);
            DrawLine(canvas, chain, line, margin, baseline, shadow: false);
            baseline += line.Size * 0.4f;
        }

        using var image = surface.Snapshot();
        var pixels = new byte[info.BytesSize];
        // The array is pinned while native code fills it, and its size comes from the same info
        // that sets the pixel layout.
        unsafe { fixed (byte* p = pixels) image.ReadPixels(info, (IntPtr)p); }
        foreach (var t in typefaces.Values.SelectMany(x => x).Distinct()) t.Dispose();
        return PictureRasterizer.SavePng(new RasterImage("text", info.Width, info.Height, 1f, pixels), path);
    }

    static void DrawLine(SKCanvas canvas, List<SKTypeface> chain, Line line, float x, float baseline, bool shadow)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // Blur grows with the text, 3 at size 48, and stays at 1 for sizes up to 16.
        if (shadow) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(1f, line.Size / 16f));
        foreach (var run in line.Runs)
        {
            // The shadow ignores the run's hue but follows its alpha: an opaque run gives 140 of
            // 255.
            paint.Color = shadow ? new SKColor(0, 0, 0, (byte)(140 * run.Color.A)) : run.Color.ToSkia();
            foreach (var (text, face) in Segments(run.Text, chain))
            {
                using var font = new SKFont(face, line.Size) { Subpixel = true, Edging = SKFontEdging.Antialias };
                canvas.DrawText(text, x, baseline, SKTextAlign.Left, font, paint);
                x += font.MeasureText(text);
            }
        }
    }

    /// <summary>Splits text into pieces that one face of the chain can draw; spaces stay with the face before them.</summary>
    static IEnumerable<(string Text, SKTypeface Face)> Segments(string text, List<SKTypeface> chain)
    {
        var piece = new StringBuilder();
        SKTypeface? current = null;
        foreach (var rune in text.EnumerateRunes())
        {
            // Leading whitespace has no face before it, so it is looked up like other characters.
            // A character no face has goes to the first face, so the chain must not be empty.
            var face = Rune.IsWhiteSpace(rune) && current != null ? current : chain.FirstOrDefault(f => HasGlyph(f, rune.Value)) ?? chain[0];
            if (current != null && face != current)
            {
                yield return (piece.ToString(), current);
                piece.Clear();
            }
            current = face;
            piece.Append(rune.ToString());
        }
        // Flushes the last piece, which no face change ended; empty text yields nothing.
        if (current != null && piece.Length > 0) yield return (piece.ToString(), current);
    }

    static bool HasGlyph(SKTypeface face, int codepoint)
    {
        using var font = new SKFont(face);
        // Glyph 0 is the font's missing-glyph entry.
        return font.GetGlyph(codepoint) != 0;
    }

    /// <summary>
    /// Keeps the chain's order, which sets fallback priority; files that fail to open are logged
    /// and left out, so the list can be empty.
    /// </summary>
    static List<SKTypeface> Load(IReadOnlyList<FontFace> chain)
    {
        var faces = new List<SKTypeface>();
        foreach (var face in chain)
        {
            var typeface = SKTypeface.FromFile(face.Path, face.Index);
            if (typeface == null) Log.Error($"font {face} could not be opened for the preview");
            else faces.Add(typeface);
        }
        return faces;
    }
}
