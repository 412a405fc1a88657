using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using EText = RailFist.Engine.UI.Text;

namespace RailFist.Game.Story;

/// <summary>
/// The tip box: prints a text letter by letter on the real clock (so it runs while the fight is frozen),
/// with "#" words highlighted, grows its background with the text, fades in and out, and may close by
/// itself after a while. Boss names, lesson lines of the story and leaderboard messages use it.
/// </summary>
public sealed class TipManager : Component
{
    public const int wrapLength = 100;
    public const double letterDelay = 0.025;
    public const float fadeSpeed = 5f;
    public const float minContainerSize = 250f;

    public static TipManager? instance;

    public PanelGroup? canvas;
    public EText? textBox;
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

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    double Now => Scene.Clock.RealTimeExact;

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
        delay = letterDelay;
        charCount = 0;
        if (container != null) container.SizeDelta = new Vector2(minContainerSize, minContainerSize);
        if (canvas != null)
        {
            canvas.Alpha = 0f;
            canvas.GameObject.SetActive(true);
        }
        isOpen = true;
    }

    /// <summary>Closes the box: at once with <paramref name="fastClose"/>, else it fades out.</summary>
    public void Close(bool fastClose)
    {
        isOpen = false;
        if (!fastClose || canvas == null) return;
        canvas.Alpha = 0f;
        canvas.GameObject.SetActive(false);
    }

    public void PrepareString(string str)
    {
        DialogText.Prepare(str, wrapLength, targetString);
        printed.Clear();
        string text = "";
        for (int i = 0; i < targetString.Count; i++)
        {
            text += targetString[i];
            printed.Add(text);
        }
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
        float dt = Scene.Clock.RealDeltaTime;
        if (isOpen)
        {
            if (canvas.Alpha < 1f) canvas.Alpha = MathF.Min(1f, canvas.Alpha + fadeSpeed * dt);
            if (canvas.Alpha < 1f) return;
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
