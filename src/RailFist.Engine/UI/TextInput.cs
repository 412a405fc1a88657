using RailFist.Engine.Input;
using RailFist.Engine.Logging;

namespace RailFist.Engine.UI;

/// <summary>
/// A one-line field (the leaderboard name). While focused it takes the typed characters and
/// Backspace, Left and Right, and keeps every other key from the game, so typing "a" does not move
/// the fighter. Enter raises <see cref="Submitted"/>.
/// </summary>
public sealed class TextInput : Selectable
{
    string value = "";
    int caret;
    int maxLength;

    /// <summary>The field's text (shown through <see cref="TextComponent"/>).</summary>
    public string Value
    {
        get => value;
        set
        {
            value = Clip(value ?? "", maxLength);
            if (value == this.value) return;
            this.value = value;
            caret = Math.Min(caret, value.Length);
            if (caret > 0 && caret < value.Length && char.IsLowSurrogate(value[caret])) caret--;
            Refresh();
        }
    }

    /// <summary>The most characters allowed; 0 for no limit.</summary>
    public int MaxLength
    {
        get => maxLength;
        set
        {
            if (value < 0) { Log.Warning($"{Name}: max length {value}; using no limit"); value = 0; }
            maxLength = value;
            Value = this.value;
        }
    }

    /// <summary>Where typing goes, as an index into <see cref="Value"/>.</summary>
    public int Caret
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set { field = value; Refresh(); } }

    /// <summary>A label shown only while the field is empty.</summary>
    public Label? Placeholder { get; set { field = value; Refresh(); } }

    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;

    protected internal override bool TakesFocusOnTouch => true;

    // A touch only focuses the field (the UI input does that); Enter while focused submits.
    protected override void OnClicked() { }

    protected override void OnActivated() => Submitted?.Invoke(value);

    protected internal override void ProcessFocusedInput(InputState input)
    {
        if (!IsEffectivelyInteractable) return;
        string before = value;
        if (input.GetKeyDown(Key.Backspace)) DeleteBack();
        if (input.GetKeyDown(Key.Left)) MoveCaret(-1);
        if (input.GetKeyDown(Key.Right)) MoveCaret(1);
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b') { DeleteBack(); continue; }
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                Insert(typed.AsSpan(i, 2));
                i++;
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            Insert(typed.AsSpan(i, 1));
        }
        // The field owns the keyboard while focused, except the keys that leave it.
        foreach (var key in keysTakenWhileTyping) input.UseKey(key);
        if (!ReferenceEquals(before, value)) { Refresh(); ValueChanged?.Invoke(value); }
    }

    static readonly Key[] keysTakenWhileTyping =
        { Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.S, Key.P, Key.Space, Key.Backspace };

    void Insert(ReadOnlySpan<char> chars)
    {
        if (maxLength > 0 && value.Length + chars.Length > maxLength) return;
        value = string.Concat(value.AsSpan(0, caret), chars, value.AsSpan(caret));
        caret += chars.Length;
    }

    void DeleteBack()
    {
        if (caret == 0) return;
        int n = caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : 1;
        value = value.Remove(caret - n, n);
        caret -= n;
    }

    void MoveCaret(int direction)
    {
        int next = caret + direction;
        if (next < 0 || next > value.Length) return;
        // Never stop between the halves of a surrogate pair.
        if (next > 0 && next < value.Length && char.IsLowSurrogate(value[next])) next += direction;
        caret = Math.Clamp(next, 0, value.Length);
    }

    static string Clip(string s, int max)
    {
        if (max <= 0 || s.Length <= max) return s;
        int n = max;
        if (char.IsLowSurrogate(s[n]) && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = value;
        if (Placeholder != null) Placeholder.GameObject.SetActive(value.Length == 0);
    }
}
