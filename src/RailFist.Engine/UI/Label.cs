using System.Runtime.InteropServices;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// A label. Its string may carry colour markup, parsed once per change into <see cref="PlainText"/>
/// and coloured <see cref="Runs"/>; the lines are wrapped again only when the string, the size, the
/// face or the rect's width change. Font sizes and positions are in the canvas's reference pixels.
/// Labels do not catch touches unless asked, so the button under a label still gets the tap.
/// A label that changes every few frames (a score) is given its characters with <see cref="SetChars"/>
/// instead: they are copied into a buffer the label keeps, and a string is made only if one is read.
/// </summary>
public sealed class Label : Graphic
{
    const float defaultSize = 36f;
    string? value = "";
    string? plain = "";
    // Characters given through SetChars; value and plain are then made from them only when read.
    // Room for a number or a short line is made with the label, so the first one shown in play
    // (a game over's score) allocates nothing.
    char[] chars = new char[24];
    int charCount;
    bool fromChars;
    // A marked-up string's text without its tags, kept in the same buffer: parsing it makes no string.
    bool plainInChars;
    float fontSize = defaultSize;
    float lineSpacing = 1f;
    readonly List<TextRun> runs = new(2);
    readonly List<TextLine> lines = new();

    // What the current lines were laid out for.
    int contentVersion;
    int textVersion;
    int laidOutVersion = -1;
    float laidOutWidth = float.NaN, laidOutHeight = float.NaN;
    ITextMeasurer? laidOutMeasurer;
    float lineHeight;
    float laidOutScale = 1f;
    float drawnSize = defaultSize;

    public Label() => RaycastTarget = false;

    /// <summary>The string as written, markup included.</summary>
    public string Value
    {
        get => value ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (!fromChars && string.Equals(this.value, value, StringComparison.Ordinal)) return;
            fromChars = false;
            this.value = value;
            textVersion++;
            Reparse();
        }
    }

    /// <summary>
    /// Shows exactly these characters (no markup), copied into a buffer the label reuses: a number
    /// written with <c>TryFormat</c> into a stack buffer is shown without a new string. Nothing changes
    /// when they are the characters already shown.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (fromChars && text.SequenceEqual(chars.AsSpan(0, charCount))) return;
        KeepChars(text);
        fromChars = true;
        textVersion++;
        value = plain = null;
        runs.Clear();
        if (charCount > 0) runs.Add(new TextRun(0, charCount, false, Color.White));
        contentVersion++;
    }

    void KeepChars(ReadOnlySpan<char> text)
    {
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, Math.Max(16, chars.Length * 2))];
        text.CopyTo(chars);
        charCount = text.Length;
        plainInChars = false;
    }

    /// <summary>
    /// Makes room for texts of up to this many characters, colour runs and lines, so that a box that
    /// prints long lines in play (a dialog) allocates nothing when the first long one comes.
    /// </summary>
    public void Reserve(int characters, int colourRuns, int lineCount)
    {
        if (chars.Length < characters)
        {
            // What the buffer shows now stays shown.
            var grown = new char[characters];
            chars.AsSpan(0, charCount).CopyTo(grown);
            chars = grown;
        }
        runs.EnsureCapacity(colourRuns);
        lines.EnsureCapacity(lineCount);
    }

    /// <summary>Changes whenever the shown string or characters change (not with size or style), so a
    /// watcher can tell without reading <see cref="Value"/>, which makes a string for characters.</summary>
    public int TextVersion => textVersion;

    /// <summary>The characters to draw, tags removed, without making a string.</summary>
    public ReadOnlySpan<char> PlainChars => fromChars || plainInChars ? chars.AsSpan(0, charCount) : plain.AsSpan();

    /// <summary>When false the string is shown exactly as written, tags and all.</summary>
    public bool RichText
    {
        get;
        set { if (field == value) return; field = value; Reparse(); }
    } = true;

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"{Name}: font size {value} is not usable; using {defaultSize}");
                value = defaultSize;
            }
            if (value == fontSize) return;
            fontSize = value;
            contentVersion++;
        }
    }

    public TextFont Font { get; set { if (field == value) return; field = value; contentVersion++; } }
    public bool Bold { get; set { if (field == value) return; field = value; contentVersion++; } }
    public bool Wrap { get; set { if (field == value) return; field = value; contentVersion++; } } = true;
    public TextAnchor Alignment { get; set { if (field == value) return; field = value; contentVersion++; } } = TextAnchor.UpperLeft;

    /// <summary>A multiplier on the face's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"{Name}: line spacing {value} is not usable; using 1"); value = 1f; }
            if (value == lineSpacing) return;
            lineSpacing = value;
            contentVersion++;
        }
    }

    /// <summary>Whether the scene's text scale enlarges this label (a wordmark drawn to fit its art does not).</summary>
    public bool FollowsTextScale { get; set { if (field == value) return; field = value; contentVersion++; } } = true;

    /// <summary>The most the scene's text scale enlarges this label, for a layout that has only so much room.</summary>
    public float TextScaleLimit { get; set { if (field == value) return; field = value; contentVersion++; } } = float.PositiveInfinity;

    /// <summary>Draw a soft shadow under the glyphs (white text over the world).</summary>
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.6f);
    /// <summary>In reference pixels, y up (so a shadow below is negative).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>The characters to draw, tags removed.</summary>
    public string PlainText => plain ??= plainInChars ? new string(chars, 0, charCount) : Value;

    /// <summary>Coloured stretches of <see cref="PlainText"/>, end to end.</summary>
    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(runs);

    /// <summary>The laid-out lines for the label's current rect.</summary>
    public ReadOnlySpan<TextLine> Lines
    {
        get
        {
            EnsureLayout(RectTransform.Rect);
            return CollectionsMarshal.AsSpan(lines);
        }
    }

    /// <summary>
    /// The size the text is drawn at: <see cref="FontSize"/> times the scene's text scale (unless its
    /// canvas keeps its text as set). A single line grows only as far as its rect is wide, so a caption
    /// never runs past its button; a line that was already wider stays at its own size.
    /// </summary>
    public float DrawnSize
    {
        get
        {
            EnsureLayout(RectTransform.Rect);
            return drawnSize;
        }
    }

    /// <summary>Baseline-to-baseline distance in reference pixels.</summary>
    public float LineHeight => Measurer.LineHeight(DrawnSize, Font) * lineSpacing;

    /// <summary>The widest line, in reference pixels.</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0f;
            foreach (var line in Lines) w = MathF.Max(w, line.Width);
            return w;
        }
    }

    public float PreferredHeight => Lines.Length * LineHeight;

    /// <summary>The colour to draw a run with: the markup colour (its alpha times the label's) or the label's, then the groups' alpha.</summary>
    public Color RunColor(in TextRun run) => RunColor(run, GroupAlpha);

    public Color RunColor(in TextRun run, float groupAlpha)
    {
        var label = Effective(groupAlpha);
        if (!run.HasColor) return label;
        var tinted = run.Color * StateTint;
        return tinted.WithAlpha(tinted.A * label.A);
    }

    ITextMeasurer Measurer => Scene.Ui.Measurer;

    float TextScale
    {
        get
        {
            if (!FollowsTextScale) return 1f;
            var canvas = RectTransform.Canvas;
            return canvas != null && canvas.FixedText ? 1f : MathF.Max(1f, MathF.Min(Scene.Ui.TextScale, TextScaleLimit));
        }
    }

    void Reparse()
    {
        // Characters given through SetChars are shown as written whatever RichText says.
        if (fromChars) { contentVersion++; return; }
        string text = Value;
        if (RichText && text.IndexOf('<') >= 0)
        {
            // Into the label's own buffer: a dialog printing a marked-up line letter by letter makes no strings.
            KeepChars(TextMarkup.ParseChars(text, runs, Name));
            plain = null;
            plainInChars = true;
        }
        else
        {
            plain = text;
            plainInChars = false;
            runs.Clear();
            if (text.Length > 0) runs.Add(new TextRun(0, text.Length, false, Color.White));
        }
        contentVersion++;
    }

    /// <summary>Lays the lines out in <paramref name="rect"/> (canvas units) unless nothing that matters changed.</summary>
    internal void EnsureLayout(Rect rect)
    {
        var measurer = Measurer;
        float scale = TextScale;
        bool rewrap = laidOutVersion != contentVersion || !ReferenceEquals(laidOutMeasurer, measurer) || scale != laidOutScale
            || ((Wrap || scale != 1f) && rect.Width != laidOutWidth);
        if (!rewrap && rect.Height == laidOutHeight && rect.Width == laidOutWidth) return;

        if (rewrap)
        {
            float size = fontSize;
            TextWrapper.Wrap(PlainChars, Wrap ? rect.Width : float.PositiveInfinity, measurer, size, Font, Bold, lines);
            if (scale != 1f)
            {
                float grow = scale;
                if (!Wrap && lines.Count > 0)
                {
                    float widest = 0f;
                    foreach (var line in lines) widest = MathF.Max(widest, line.Width);
                    if (widest > 0f) grow = MathF.Min(scale, MathF.Max(1f, rect.Width / widest));
                }
                size = fontSize * grow;
                if (size != fontSize) TextWrapper.Wrap(PlainChars, Wrap ? rect.Width : float.PositiveInfinity, measurer, size, Font, Bold, lines);
            }
            drawnSize = size;
            lineHeight = measurer.LineHeight(size, Font) * lineSpacing;
        }
        laidOutScale = scale;
        laidOutVersion = contentVersion;
        laidOutMeasurer = measurer;
        laidOutWidth = rect.Width;
        laidOutHeight = rect.Height;
        Place(rect);
    }

    void Place(Rect rect)
    {
        int a = (int)Alignment;
        float h = (a % 3) * 0.5f;   // 0 left, 0.5 centre, 1 right
        int v = a / 3;              // 0 upper, 1 middle, 2 lower
        float block = lines.Count * lineHeight;
        float top = v == 0 ? rect.Height : v == 1 ? (rect.Height + block) * 0.5f : block;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            lines[i] = l with { X = (rect.Width - l.Width) * h, Y = top - (i + 1) * lineHeight };
        }
    }
}
