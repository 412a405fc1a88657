using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Logging;
using EngineColor = RailFist.Engine.Mathematics.Color;

namespace RailFist.Desktop.Text;

/// <summary>
/// Measures and draws text with FontStashSharp: a text face and a bold display face, each falling
/// back along its chain for characters it lacks (Chinese in a Latin face). Sizes are em sizes in pixels.
/// Measuring needs no GraphicsDevice. Without any font, measuring estimates and drawing does nothing.
/// </summary>
public sealed class FontService : IDisposable
{
    /// <summary>
    /// The largest glyph asked of the text atlas (1024 px a page, plus the shadow's blur): larger text, as in a
    /// very tall window, is drawn from this size scaled up rather than from a glyph the atlas cannot hold.
    /// </summary>
    public const float MaxGlyphSize = 640f;

    readonly FontSystem? text;
    readonly FontSystem? display;
    bool reportedNoFonts;

    public FontService(FontSet fonts)
    {
        Fonts = fonts;
        var files = new Dictionary<string, byte[]?>();
        text = Build(fonts.TextChain, "text", files);
        display = Build(fonts.DisplayChain, "display", files) ?? text;
    }

    /// <summary>Finds the fonts on this machine (see <see cref="FontDiscovery"/>) and loads them.</summary>
    public static FontService CreateDefault() => new(new FontDiscovery().Discover());

    public FontSet Fonts { get; }
    public bool HasFonts => text != null;

    /// <summary>The width of a line of body text, in pixels.</summary>
    public float MeasureWidth(string text, float size) => Measure(text, size, FontRole.Text).X;

    /// <summary>The distance between two lines of body text, in pixels.</summary>
    public float LineHeight(float size) => LineHeight(size, FontRole.Text);

    public float LineHeight(float size, FontRole role)
    {
        var font = Font(role, size, out float scale);
        return font != null ? font.LineHeight * scale : size * 1.2f;
    }

    public Vector2 Measure(string text, float size, FontRole role = FontRole.Text)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size, role));
        var font = Font(role, size, out float scale);
        return font != null ? font.MeasureString(text) * scale : new Vector2(text.Length * size * 0.55f, size * 1.2f);
    }

    public float MeasureRuns(IReadOnlyList<ColoredRun> runs, float size, FontRole role = FontRole.Text)
    {
        float width = 0f;
        for (int i = 0; i < runs.Count; i++) width += Measure(runs[i].Text, size, role).X;
        return width;
    }

    /// <summary>Draws one line of coloured runs from its top-left corner; returns its width. Text colour alpha is straight.</summary>
    public float DrawRuns(SpriteBatch batch, IReadOnlyList<ColoredRun> runs, Vector2 position, float size, FontRole role = FontRole.Text, TextShadow? shadow = null)
    {
        var font = Font(role, size, out float k);
        if (font == null) return 0f;
        var scale = new Vector2(k);
        if (shadow is { } s)
        {
            float sx = position.X;
            for (int i = 0; i < runs.Count; i++)
            {
                var shade = ToXna(new EngineColor(0f, 0f, 0f, s.Opacity * runs[i].Color.A));
                font.DrawText(batch, runs[i].Text, new Vector2(sx, position.Y) + s.Offset, shade, scale: scale, effect: FontSystemEffect.Blurry, effectAmount: s.Blur);
                sx += font.MeasureString(runs[i].Text).X * k;
            }
        }
        float x = position.X;
        for (int i = 0; i < runs.Count; i++)
        {
            font.DrawText(batch, runs[i].Text, new Vector2(x, position.Y), ToXna(runs[i].Color), scale: scale);
            x += font.MeasureString(runs[i].Text).X * k;
        }
        return x - position.X;
    }

    /// <summary>Draws lines of runs downwards from the top-left corner.</summary>
    public void DrawLines(SpriteBatch batch, IReadOnlyList<IReadOnlyList<ColoredRun>> lines, Vector2 position, float size,
        FontRole role = FontRole.Text, TextShadow? shadow = null, float lineSpacing = 1f)
    {
        float step = LineHeight(size, role) * lineSpacing;
        for (int i = 0; i < lines.Count; i++)
            DrawRuns(batch, lines[i], position + new Vector2(0, i * step), size, role, shadow);
    }

    public float Draw(SpriteBatch batch, string text, Vector2 position, float size, EngineColor color, FontRole role = FontRole.Text, TextShadow? shadow = null) =>
        DrawRuns(batch, new[] { new ColoredRun(text, color) }, position, size, role, shadow);

    /// <summary>SpriteBatch with BlendState.AlphaBlend and premultiplied glyphs wants premultiplied colours.</summary>
    public static Microsoft.Xna.Framework.Color ToXna(EngineColor c) =>
        new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    internal DynamicSpriteFont? Font(FontRole role, float size) => Font(role, size, out _);

    /// <summary>The font to draw a size with, and the scale to draw it at (1 up to <see cref="MaxGlyphSize"/>).</summary>
    internal DynamicSpriteFont? Font(FontRole role, float size, out float scale)
    {
        scale = 1f;
        var system = role == FontRole.Display ? display : text;
        if (system == null)
        {
            if (!reportedNoFonts) { reportedNoFonts = true; Log.Error("text is not drawn: no font loaded; " + FontDiscovery.InstallHint); }
            return null;
        }
        // NaN or a negative size draws as 1 px rather than asking the atlas for nonsense.
        float glyph = size >= 1f && float.IsFinite(size) ? size : 1f;
        if (glyph > MaxGlyphSize)
        {
            scale = glyph / MaxGlyphSize;
            glyph = MaxGlyphSize;
        }
        else
        {
            // Glyphs are drawn at sizes an eighth of a pixel apart and scaled the rest of the way
            // (0.4 % at most): text that grows and shrinks (a pulse) then draws from a few cached
            // sizes instead of drawing its glyphs anew at every size it passes through.
            float stepped = MathF.Max(1f, MathF.Round(glyph * 8f) / 8f);
            scale = glyph / stepped;
            glyph = stepped;
        }
        return system.GetFont(glyph);
    }

    static FontSystem? Build(IReadOnlyList<FontFace> chain, string role, Dictionary<string, byte[]?> files)
    {
        var loader = new CollectionFontLoader();
        var system = new FontSystem(new FontSystemSettings { FontLoader = loader, PremultiplyAlpha = true });
        int added = 0;
        foreach (var face in chain)
        {
            if (!files.TryGetValue(face.Path, out var data))
            {
                try { data = File.ReadAllBytes(face.Path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"font {face.Path} unreadable: {e.Message}");
                    data = null;
                }
                files[face.Path] = data;
            }
            if (data == null) continue;
            try
            {
                loader.Expect(data, face.Index);
                system.AddFont(data);
                added++;
            }
            catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException)
            {
                Log.Error($"font {face} skipped for the {role} role: {e.Message}");
            }
        }
        if (added > 0) return system;
        system.Dispose();
        return null;
    }

    public void Dispose()
    {
        text?.Dispose();
        if (!ReferenceEquals(display, text)) display?.Dispose();
    }
}
