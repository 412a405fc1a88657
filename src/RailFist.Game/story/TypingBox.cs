using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Story;

/// <summary>
/// A box that prints its text a piece at a time: "#" words highlighted, long texts wrapped between
/// words, the background grown with the text, a fade in and out, and an optional close by itself.
/// The tip box and the speech bubble are this machine on different clocks and paces.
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

    // The label's text after each piece, built when the box opens so printing a letter does not allocate.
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
        if (textBox != null) textBox.Value = "";
        PrepareString(str);
        SetContainerSize();
        delay = LetterDelay;
        charCount = 0;
        if (container != null) container.SizeDelta = new Vector2(minContainerSize, minContainerSize);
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
        if (prefixes.Length > 0) RailFist.Engine.UI.TextMarkup.Reserve(prefixes[^1].Length);
        if (textBox == null || prefixes.Length == 0) return;
        // Every piece may be a colour run of its own, and every piece a line at worst.
        textBox.Reserve(prefixes[^1].Length, pieces.Count, pieces.Count + 1);
    }

    static string[] Prefixes(List<string> pieces)
    {
        var result = new string[pieces.Count];
        string text = "";
        for (int i = 0; i < pieces.Count; i++) result[i] = text += pieces[i];
        return result;
    }

    /// <summary>A word's printed length: its characters less the highlight markup.</summary>
    public int GetWordLength(string word) => word.Length - (word.Contains(DialogText.HighlightClose, StringComparison.Ordinal) ? 24 : 0);

    /// <summary>The background wraps the text with a margin, never smaller than 250 × 250.</summary>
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
                if (textBox != null) textBox.Value = printed[charCount - 1];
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
