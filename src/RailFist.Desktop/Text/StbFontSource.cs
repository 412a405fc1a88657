using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace RailFist.Desktop.Text;

/// <summary>
/// One face of a font file for FontStashSharp, read by StbTrueTypeSharp. Unlike the stock loader it
/// can start at any face of a .ttc collection. The file's bytes stay pinned while the face lives.
/// </summary>
sealed unsafe class StbFontSource : IFontSource
{
    readonly stbtt_fontinfo font = new();
    GCHandle pin;
    // Vertical metrics in ems. FontStashSharp places a whole run on the baseline of its first
    // character's face, so every face of a chain takes the first face's metrics: runs that start in
    // different faces (a Chinese word, then " and more") then share one baseline and line height.
    float ascent, descent, lineHeight;

    public StbFontSource(byte[] data, int index)
    {
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        var bytes = (byte*)pin.AddrOfPinnedObject();
        int offset = stbtt_GetFontOffsetForIndex(bytes, index);
        if (offset < 0 || stbtt_InitFont(font, bytes, offset) == 0)
        {
            pin.Free();
            throw new InvalidDataException($"face {index} is not in this font file");
        }
        int a, d, gap;
        stbtt_GetFontVMetrics(font, &a, &d, &gap);
        float em = Scale(1f);
        (ascent, descent, lineHeight) = (a * em, d * em, (a - d + gap) * em);
    }

    /// <summary>Takes another face's vertical metrics (the first face of the chain).</summary>
    public void ShareMetricsOf(StbFontSource primary) =>
        (ascent, descent, lineHeight) = (primary.ascent, primary.descent, primary.lineHeight);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        ascent = (int)(this.ascent * fontSize + 0.5f);
        descent = (int)(this.descent * fontSize - 0.5f);
        lineHeight = (int)(this.lineHeight * fontSize + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        int glyph = stbtt_FindGlyphIndex(font, codepoint);
        return glyph == 0 ? null : glyph;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        int advanceUnits, bearing, ax0, ay0, ax1, ay1;
        stbtt_GetGlyphHMetrics(font, glyphId, &advanceUnits, &bearing);
        float scale = Scale(fontSize);
        stbtt_GetGlyphBitmapBox(font, glyphId, scale, scale, &ax0, &ay0, &ax1, &ay1);
        advance = (int)(advanceUnits * scale + 0.5f);
        (x0, y0, x1, y1) = (ax0, ay0, ax1, ay1);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        float scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
            stbtt_MakeGlyphBitmap(font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        float scale = Scale(fontSize);
        return (int)(stbtt_GetGlyphKernAdvance(font, previousGlyphId, glyphId) * scale);
    }

    // Sizes are em sizes, as in Skia and CSS, so every face of a fallback chain draws at the same
    // scale; the stock loader scales each face by its ascent-to-descent height instead, which makes
    // Chinese from a tall CJK face come out smaller than the Latin text around it.
    float Scale(float fontSize) => stbtt_ScaleForMappingEmToPixels(font, fontSize);

    public void Dispose()
    {
        if (pin.IsAllocated) pin.Free();
    }
}
