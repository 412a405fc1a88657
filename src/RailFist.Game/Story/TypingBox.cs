using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Story;

/// <summary>
/// A box that prints its text a piece at a time: "#" words highlighted, long texts wrapped between
/// words, a fade in and out, and an optional close by itself. The whole text is laid out from the
/// start with the pieces not yet printed drawn clear, so the background is sized for the whole text
/// when the box opens and each character appears where it will stay (a centred line does not slide
/// while it types). The tip box and the speech bubble are this machine on different clocks and paces.
/// </summary>
public abstract class TypingBox : Component
{
    public const float fadeSpeed = 5f;
    public const float minContainerSize = 250f;

    public PanelGroup? canvas;
    public Label? textBox;
    public RectTransform? container;
    public readonly List<string> targetString = new();
    public bool isOpen;
    public int charCount;
    public double delay;
    public double nextLetterTime;
    public bool timed;
    public float duration;
    public float openTime;

    /// <summary>Marks the pieces not printed yet: laid out with the rest, drawn fully transparent.</summary>
    public const string HiddenOpen = "<color=#00000000>";

    // The label's text before the first piece and after each piece (the rest hidden), built when the
    // box opens so printing a letter does not allocate.
    readonly List<string> printed = new();

    // Texts known while loading (the story's lines), cut and printed ahead: opening one allocates nothing.
    readonly Dictionary<string, (string[] Pieces, string[] Printed)> prepared = new(StringComparer.Ordinal);

    /// <summary>Pieces on a line before a wrap.</summary>
    protected abstract int WrapLength { get; }
    /// <summary>Seconds between two pieces.</summary>
    protected abstract double LetterDelay { get; }
    /// <summary>The box's clock: now, and this frame's step.</summary>
    protected abstract double Now { get; }
    protected abstract float FrameTime { get; }

    /// <summary>Called each frame while the text prints in a fully shown box.</summary>
    protected virtual void WhilePrinting() { }

    /// <summary>The story's steps take a text as complete one piece early (its trailing space).</summary>
    public bool IsTextComplete => charCount >= targetString.Count - 1;

    /// <summary>Opens the box with a text; ignored while it is open.</summary>
    public void Open(string str, bool timed, float duration)
    {
        if (isOpen) return;
        this.timed = timed;
        this.duration = duration;
        openTime = (float)Now;
        canvas?.GameObject.SetActive(false);
        PrepareString(str);
        // Nothing shows yet, but the whole text is laid out: the background takes its final size now.
        if (textBox != null) textBox.Value = printed[0];
        delay = LetterDelay;
        charCount = 0;
        SetContainerSize();
        if (canvas != null)
        {
            canvas.Alpha = 0f;
            canvas.GameObject.SetActive(true);
        }
        isOpen = true;
    }

    public void PrepareString(string str)
    {
        str ??= "";
        if (prepared.TryGetValue(str, out var ready))
        {
            targetString.Clear();
            targetString.AddRange(ready.Pieces);
            printed.Clear();
            printed.AddRange(ready.Printed);
            return;
        }
        DialogText.Prepare(str, WrapLength, targetString);
        printed.Clear();
        printed.AddRange(Prefixes(targetString));
    }

    /// <summary>
    /// Cuts a text this box will show and prints it ahead, while loading, and makes room for it in
    /// the box and its label: opening the box with it later allocates nothing.
    /// </summary>
    public void Preload(string text)
    {
        text ??= "";
        if (prepared.ContainsKey(text)) return;
        var pieces = new List<string>();
        DialogText.Prepare(text, WrapLength, pieces);
        var prefixes = Prefixes(pieces);
        prepared[text] = (pieces.ToArray(), prefixes);
        targetString.EnsureCapacity(pieces.Count);
        printed.EnsureCapacity(pieces.Count);
        int longest = 0;
        foreach (var p in prefixes) longest = Math.Max(longest, p.Length);
        TextMarkup.Reserve(longest);
        if (textBox == null) return;
        // Every piece may be a colour run of its own (and the hidden rest one more), and every piece a line at worst.
        textBox.Reserve(longest, pieces.Count + 1, pieces.Count + 1);
    }

    /// <summary>
    /// The label's text with no piece printed (index 0) and after each piece: what is printed, then
    /// the characters still to come in a clear colour, so every state lays out as the whole text does.
    /// </summary>
    static string[] Prefixes(List<string> pieces)
    {
        var result = new string[pieces.Count + 1];
        var full = new System.Text.StringBuilder();
        foreach (var piece in pieces) full.Append(piece);
        string whole = full.ToString();
        string wholePlain = TextMarkup.Parse(whole, new List<TextRun>());
        var runs = new List<TextRun>();
        string text = "";
        for (int i = 0; i <= pieces.Count; i++)
        {
            if (i > 0) text += pieces[i - 1];
            result[i] = i == pieces.Count ? text : WithHiddenRest(text, wholePlain, runs);
        }
        return result;
    }

    static string WithHiddenRest(string printedText, string wholePlain, List<TextRun> runs)
    {
        string shown = TextMarkup.Parse(printedText, runs);
        // A text whose own markup is cut mid-tag, or whose rest would read as markup, is shown as printed.
        if (!wholePlain.StartsWith(shown, StringComparison.Ordinal)) return printedText;
        var rest = wholePlain.AsSpan(shown.Length);
        if (rest.Length == 0) return printedText;
        if (rest.IndexOf('<') >= 0) return printedText;
        return string.Concat(printedText, HiddenOpen, rest, DialogText.HighlightClose);
    }

    /// <summary>A word's printed length: its characters less the highlight markup.</summary>
    public int GetWordLength(string word) => word.Length - (word.Contains(DialogText.HighlightClose, StringComparison.Ordinal) ? 24 : 0);

    /// <summary>The background wraps the whole text with a margin, never smaller than 250 × 250.</summary>
    public void SetContainerSize()
    {
        if (container == null || textBox == null) return;
        var size = new Vector2(
            MathF.Max(2f * MathF.Floor(textBox.PreferredWidth) + 180f, minContainerSize),
            MathF.Max(2f * MathF.Floor(textBox.PreferredHeight) + 180f, minContainerSize));
        if (container.SizeDelta != size) container.SizeDelta = size;
    }

    protected override void Update()
    {
        if (canvas == null) return;
        float dt = FrameTime;
        if (isOpen)
        {
            if (canvas.Alpha < 1f) canvas.Alpha = MathF.Min(1f, canvas.Alpha + fadeSpeed * dt);
            if (canvas.Alpha < 1f) return;
            WhilePrinting();
            if (Now > nextLetterTime && charCount < targetString.Count)
            {
                nextLetterTime = Now + delay;
                charCount++;
                if (textBox != null) textBox.Value = printed[charCount];
            }
            return;
        }
        if (!canvas.GameObject.ActiveSelf) return;
        canvas.Alpha = MathF.Max(0f, canvas.Alpha - fadeSpeed * dt);
        if (canvas.Alpha <= 0f) canvas.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!isOpen) return;
        SetContainerSize();
        if (timed && Now > openTime + duration) isOpen = false;
    }
}
