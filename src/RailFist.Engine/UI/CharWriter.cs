using System.Globalization;

namespace RailFist.Engine.UI;

/// <summary>
/// Writes a short line of numbers and words into a caller's buffer (a <c>stackalloc</c>), for
/// <see cref="Label.SetChars"/>: nothing is allocated, whichever way the code around it is compiled.
/// Numbers are written in the invariant culture. What does not fit is left off.
/// </summary>
public ref struct CharWriter
{
    readonly Span<char> buffer;
    int length;

    public CharWriter(Span<char> buffer) => this.buffer = buffer;

    /// <summary>The characters written so far.</summary>
    public readonly ReadOnlySpan<char> Written => buffer[..length];

    public void Add(int number)
    {
        if (number.TryFormat(buffer[length..], out int n, default, CultureInfo.InvariantCulture)) length += n;
    }

    public void Add(ReadOnlySpan<char> text)
    {
        if (text.TryCopyTo(buffer[length..])) length += text.Length;
    }
}
