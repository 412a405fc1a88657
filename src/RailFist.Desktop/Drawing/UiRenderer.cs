/*
 * Walks the scene's sorted draw list once per frame and sends each item to the drawing routine for
 * its graphic type, all through one sprite batch. Later items cover earlier ones, so list order is
 * paint order. The batch stays open from item to item and is ended and begun again only when the
 * clip changes, since scissoring is device state for a whole batch. The screen height is stored
 * before anything is drawn, because the y flips read it. Text is cut into coloured pieces that are
 * cached per label, while colours and positions are worked out afresh on every draw.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Text;
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using EColor = RailFist.Engine.Mathematics.Color;
using ERect = RailFist.Engine.Mathematics.Rect;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Draws the canvases over the world: images (flat, pictured, nine-sliced, filled), raw images and
/// text with its colour runs and shadow. Screen rects arrive with the origin at the bottom left.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly TextureStore textures;
    readonly FontService fonts;
    readonly Dictionary<Label, TextCache> texts = new();
    /// <summary>
    /// Scratch list refilled for each line of text, so that a line needs no new list.
    /// </summary>
    readonly List<ColoredRun> runs = new();
    readonly RasterizerState scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    /// <summary>
    /// Target height in pixels for the current draw, needed to turn y over: at height 720, a rect
    /// with Y 100 and Height 50 gets its top at 720 - 100 - 50 = 570.
    /// </summary>
    int height;
    bool clipping;
    Rectangle clip;

    public UiRenderer(GraphicsDevice device, TextureStore textures, FontService fonts)
    {
        this.device = device;
        this.textures = textures;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
    }

    /// <summary>
    /// Frees what this class created; the device, texture store and font service are passed in and
    /// are left alone.
    /// </summary>
    public void Dispose()
    {
        batch.Dispose();
        scissor.Dispose();
    }

    public void Draw(Scene scene, int screenHeight)
    {
        height = screenHeight;
        var list = scene.Ui.DrawList;
        // Sorted here unless something already did this frame (the scene marks it stale before each draw).
        var items = list.Items;
        // Must be reset before Begin, which reads it to choose the rasterizer state; otherwise a
        // clip left from the last frame would carry over.
        clipping = false;
        Begin();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            SetClip(item);
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item); break;
                case RawImage raw: DrawRaw(raw, item); break;
                case Label text: DrawText(text, item); break;
                case SkeletonGraphic figure: DrawFigure(figure, item); break;
            }
        }
        batch.End();
    }

    /// <summary>
    /// Opens the batch in the state that clipping and clip describe, so both must be set first and
    /// no batch may be open. Deferred mode keeps the sprites in the order they were submitted.
    /// </summary>
    void Begin()
    {
        if (clipping)
        {
            device.ScissorRectangle = clip;
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissor);
        }
        else batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    /// <summary>
    /// Neighbouring items with the same clip, or with none, share a batch. Clips are compared after
    /// rounding to pixels, so differences that vanish in rounding cause no break.
    /// </summary>
    void SetClip(in UiDrawItem item)
    {
        var want = item.IsClipped ? ToScreen(item.ClipRect) : Rectangle.Empty;
        if (item.IsClipped == clipping && (!clipping || want == clip)) return;
        // The queued sprites reach the device here, so this has to come before the scissor
        // rectangle changes, or they would be cut by the new clip.
        batch.End();
        clipping = item.IsClipped;
        clip = want;
        Begin();
    }

    /// <summary>Bottom-left origin to the top-left origin the sprite batch uses.</summary>
    Rectangle ToScreen(ERect r) =>
        new((int)MathF.Round(r.X), (int)MathF.Round(height - r.Y - r.Height), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));

    /// <summary>
    /// AlphaBlend expects colour already multiplied by alpha: white at alpha 0.5 becomes 0.5 in all
    /// four channels. Without this, translucent edges would come out too bright.
    /// </summary>
    static Color Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(c.R * a, c.G * a, c.B * a, a);
    }

    void DrawImage(Image image, in UiDrawItem item)
    {
        var color = Premultiplied(item.Color);
        // With no picture the whole rect is filled from the white region, which the tint turns
        // into a flat colour; fitting, slicing and filling are passed over.
        if (!image.HasPicture) { batch.Draw(textures.WhiteRegion.Texture, ToScreen(item.ScreenRect), textures.WhiteRegion.Source, color); return; }
        var region = textures.Region(image.Picture);
        var tex = region.Texture;
        var whole = region.Source;
        var rect = image.Fit(item.ScreenRect);
        // Slicing is decided before filling, so a sliced image is drawn whole whatever its fill
        // amount.
        if (image.Sliced)
        {
            var b = image.Metrics.Border;
            DrawSliced(tex, whole, rect, b.X, b.Y, b.Z, b.W, item.Scale, color);
            return;
        }
        if (image.FillMethod is ImageFill.Horizontal or ImageFill.Vertical && image.FillAmount < 1f)
        {
            // The source and the target are cut by the same fraction, so the picture is uncovered
            // rather than squeezed. For a rect at X 100, 200 wide, filled to 0.25 from the end,
            // the strip is 50 wide and starts at 250, showing the last quarter of the picture.
            float k = Math.Clamp(image.FillAmount, 0f, 1f);
            var src = whole;
            if (image.FillMethod == ImageFill.Horizontal)
            {
                int w = (int)(whole.Width * k);
                float rw = rect.Width * k;
                if (image.FillFromEnd) { src = new Rectangle(whole.Right - w, whole.Y, w, whole.Height); rect = rect with { X = rect.XMax - rw, Width = rw }; }
                else { src = new Rectangle(whole.X, whole.Y, w, whole.Height); rect = rect with { Width = rw }; }
            }
            else
            {
                int h = (int)(whole.Height * k);
                float rh = rect.Height * k;
                // Texture rows run top down, screen rects bottom up.
                if (image.FillFromEnd) { src = new Rectangle(whole.X, whole.Y, whole.Width, h); rect = rect with { Y = rect.YMax - rh, Height = rh }; }
                else { src = new Rectangle(whole.X, whole.Bottom - h, whole.Width, h); rect = rect with { Height = rh }; }
            }
            batch.Draw(tex, ToScreen(rect), src, color);
            return;
        }
        batch.Draw(tex, ToScreen(rect), whole, color);
    }

    /// <summary>Nine pieces: the corners keep their size (border insets in picture pixels, scaled with the canvas).</summary>
    void DrawSliced(Texture2D tex, Rectangle whole, ERect rect, float left, float bottom, float right, float top, float canvasScale, Color color)
    {
        float s = textures.Scale;
        // Source insets follow the texture store's scale and target insets the canvas scale, so
        // the two sets of cuts are worked out separately.
        int l = (int)(left * s), r = (int)(right * s), t = (int)(top * s), b = (int)(bottom * s);
        float sl = left * canvasScale, sr = right * canvasScale, st = top * canvasScale, sb = bottom * canvasScale;
        // Keep the corners inside small rects.
        float fx = Math.Min(1f, rect.Width / Math.Max(1f, sl + sr)), fy = Math.Min(1f, rect.Height / Math.Max(1f, st + sb));
        // If the borders need more room than there is, both sides shrink alike: two 20-pixel
        // borders in a 30-pixel width get factor 0.75, so 15 each, and the empty middle column is
        // skipped below.
        sl *= fx; sr *= fx; st *= fy; sb *= fy;
        var dst = ToScreen(rect);
        // Four cut positions bound three columns, and likewise three rows. Neighbouring pieces
        // share a cut, so rounding leaves no gap or overlap. Rows run from the top, hence the top
        // inset comes first.
        int[] dx = { dst.X, dst.X + (int)sl, dst.Right - (int)sr, dst.Right };
        int[] dy = { dst.Y, dst.Y + (int)st, dst.Bottom - (int)sb, dst.Bottom };
        int[] sx = { whole.X, whole.X + l, whole.Right - r, whole.Right };
        int[] sy = { whole.Y, whole.Y + t, whole.Bottom - b, whole.Bottom };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (d.Width > 0 && d.Height > 0 && src.Width > 0 && src.Height > 0) batch.Draw(tex, d, src, color);
            }
    }

    /// <summary>
    /// A figure's parts as rotated, scaled sprites around the element's pivot. The canvas has y up and
    /// the sprite batch y down, so angles turn the other way, and a mirrored part flips vertically.
    /// </summary>
    void DrawFigure(SkeletonGraphic figure, in UiDrawItem item)
    {
        var r = item.ScreenRect;
        var pivot = figure.RectTransform.Pivot;
        float ox = r.X + pivot.X * r.Width, oy = height - (r.Y + pivot.Y * r.Height);
        // The element's rect carries every scale above it (a card shrunk to fit, a pulse): the figure follows.
        float size = figure.RectTransform.SizeDelta.X;
        // The drawn width over the laid-out width gives the scale in force: 100 pixels for a
        // SizeDelta of 200 halves the figure. With no laid-out width to divide by, the item's own
        // scale is used.
        float k = figure.UnitsToCanvas * (size > 0f ? MathF.Abs(r.Width) / size : item.Scale);
        var tint = item.Color;
        if (!figure.LocalSpace(out var toLocal)) return;
        int n = figure.PartCount;
        for (int i = 0; i < n; i++)
        {
            if (!figure.GetLocalPart(i, toLocal, out var part) || string.IsNullOrEmpty(part.Picture) || part.Color.A <= 0f) continue;
            FigureQuad(textures.Region(part.Picture), part.World, part.Size, part.Pivot, part.Color * tint, ox, oy, k, false, false);
        }
        // Attached sprites are queued after the parts and so are painted over them.
        foreach (var sprite in figure.Sprites)
        {
            if (!sprite.IsActiveAndEnabled || string.IsNullOrEmpty(sprite.Picture) || sprite.Color.A <= 0f) continue;
            // Goes from the sprite's own space to the world and then into the figure's space, so
            // sprites and parts share one pivot and scale.
            var world = sprite.Transform.LocalToWorld * toLocal;
            FigureQuad(textures.Region(sprite.Picture), world, sprite.WorldSize, sprite.Pivot, sprite.Color * tint, ox, oy, k, sprite.FlipX, sprite.FlipY);
        }
    }

    void FigureQuad(in PictureRegion region, in System.Numerics.Matrix4x4 m, System.Numerics.Vector2 size, System.Numerics.Vector2 pivot, EColor color,
        float ox, float oy, float k, bool flipX, bool flipY)
    {
        float xx = m.M11, xy = m.M12, yx = m.M21, yy = m.M22;
        // The lengths of the matrix's first two rows are the scales along x and y. A zero length
        // means the quad has collapsed, so it is not drawn.
        float sx = MathF.Sqrt(xx * xx + xy * xy), sy = MathF.Sqrt(yx * yx + yy * yy);
        if (sx <= 0f || sy <= 0f) return;
        // Negating y suits the downward axis: a quarter turn counterclockwise has xx 0 and xy 1,
        // giving -π/2, which the sprite batch also shows as counterclockwise.
        float rotation = MathF.Atan2(-xy, xx);
        // A mirroring matrix turns the quad over: once its x axis is turned into place, its y axis
        // points the other way, so the pivot is measured from the other edge and the picture flips.
        // A sprite's own flips only swap the picture on an unchanged quad.
        bool mirrored = xx * yy - xy * yx < 0f;
        var src = region.Source;
        // The origin is in source pixels, before scaling, and is counted from the top, while the
        // pivot is counted from the bottom.
        var origin = new Vector2(pivot.X * src.Width, (mirrored ? pivot.Y : 1f - pivot.Y) * src.Height);
        // Dividing by the source size makes the result independent of picture resolution: size 2
        // at k 50 and unit matrix scale covers 100 pixels, so a 64-pixel source is scaled by
        // 1.5625.
        var scale = new Vector2(k * sx * size.X / src.Width, k * sy * size.Y / src.Height);
        var at = new Vector2(ox + k * m.M41, oy - k * m.M42);
        // A mirrored matrix and a vertical flip cancel out, hence the inequality.
        var effects = (mirrored != flipY ? SpriteEffects.FlipVertically : SpriteEffects.None) | (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None);
        batch.Draw(region.Texture, at, src, Premultiplied(color), rotation, origin, scale, effects, 0f);
    }

    void DrawRaw(RawImage raw, in UiDrawItem item)
    {
        if (raw.Texture == null) return;
        var tex = textures.Get(raw.Texture);
        var uv = raw.UvRect;
        // V counts from the bottom and texture rows from the top: with Y 0 and Height 0.25 on a
        // 100-row texture, the source starts at row 75.
        var src = new Rectangle((int)(uv.X * tex.Width), (int)((1f - uv.Y - uv.Height) * tex.Height), (int)(uv.Width * tex.Width), (int)(uv.Height * tex.Height));
        batch.Draw(tex, ToScreen(item.ScreenRect), src, Premultiplied(item.Color));
    }

    sealed class TextCache
    {
        public string Plain = "";
        /// <summary>
        /// No layout has -1 lines, so a new cache fails the comparison and gets filled.
        /// </summary>
        public int LineCount = -1;
        public int LinesHash;
        /// <summary>
        /// Keeps the run's index rather than its colour, so recolouring or fading a label needs no
        /// new split.
        /// </summary>
        public readonly List<(string Text, int Run)> Pieces = new();
        public readonly List<int> LineFirstPiece = new();
    }

    void DrawText(Label text, in UiDrawItem item)
    {
        var lines = text.Lines;
        if (lines.Length == 0) return;
        var cache = Cached(text, lines);
        float scale = item.Scale;
        float size = text.DrawnSize * scale;
        var role = text.Font == TextFont.Display || text.Bold ? FontRole.Display : FontRole.Text;
        TextShadow? shadow = text.Shadow ? TextShadow.Soft(size) with { Opacity = text.ShadowColor.A } : null;
        float lineHeight = text.LineHeight;
        var textRuns = text.Runs;
        for (int li = 0; li < lines.Length; li++)
        {
            runs.Clear();
            // A line's pieces end where the next line's begin; the last line takes what remains.
            int end = li + 1 < cache.LineFirstPiece.Count ? cache.LineFirstPiece[li + 1] : cache.Pieces.Count;
            for (int p = cache.LineFirstPiece[li]; p < end; p++)
            {
                var (piece, run) = cache.Pieces[p];
                var c = text.RunColor(textRuns[run], item.GroupAlpha);
                runs.Add(new ColoredRun(piece, c));
            }
            var line = lines[li];
            float x = item.ScreenRect.X + line.X * scale;
            // Line Y is measured up from the element's bottom, so adding the line height gives the
            // top edge. With height 1080, rect Y 100, line Y 20, line height 30 and scale 2, the
            // top is 1080 - 200 = 880.
            float top = height - (item.ScreenRect.Y + (line.Y + lineHeight) * scale);
            fonts.DrawRuns(batch, runs, new Vector2(MathF.Round(x), MathF.Round(top)), size, role, shadow);
        }
    }

    /// <summary>Splits each line at the colour runs once per change of text or layout, so drawing allocates nothing.</summary>
    TextCache Cached(Label text, ReadOnlySpan<TextLine> lines)
    {
        if (!texts.TryGetValue(text, out var cache)) texts[text] = cache = new TextCache();
        int hash = 17;
        foreach (var l in lines) hash = hash * 31 + l.Start * 7 + l.Length;
        // The text is compared by reference, which avoids reading it each frame; the line count
        // and hash catch a new wrapping of the same string.
        if (ReferenceEquals(cache.Plain, text.PlainText) && cache.LineCount == lines.Length && cache.LinesHash == hash) return cache;
        cache.Plain = text.PlainText;
        cache.LineCount = lines.Length;
        cache.LinesHash = hash;
        cache.Pieces.Clear();
        cache.LineFirstPiece.Clear();
        var textRuns = text.Runs;
        string plain = text.PlainText;
        foreach (var line in lines)
        {
            // Added even when the line yields no pieces, so that the list stays in step with the
            // lines and the drawing loop finds an empty range.
            cache.LineFirstPiece.Add(cache.Pieces.Count);
            for (int r = 0; r < textRuns.Length; r++)
            {
                // The overlap of line and run: a line over 0–10 with runs 0–4 and 4–12 gives
                // pieces 0–4 and 4–10. Runs outside the line give b <= a and add nothing.
                int a = Math.Max(line.Start, textRuns[r].Start), b = Math.Min(line.End, textRuns[r].End);
                if (b > a) cache.Pieces.Add((plain.Substring(a, b - a).TrimEnd('\n'), r));
            }
        }
        return cache;
    }
}
