namespace RailFist.Desktop.Text;

/// <summary>
/// The faces chosen for this machine. Text is the Latin body face, Display the bold face for titles
/// and numbers (a bold CJK face when there is one), Cjk the fallback for Chinese characters.
/// </summary>
public sealed record FontSet(FontFace? Text, FontFace? Display, FontFace? Cjk)
{
    public bool IsEmpty => Text == null && Display == null && Cjk == null;

    /// <summary>The faces tried in turn for each character of body text.</summary>
    public IReadOnlyList<FontFace> TextChain => Chain(Text, Cjk, Display);

    /// <summary>The faces tried in turn for each character of titles and numbers.</summary>
    public IReadOnlyList<FontFace> DisplayChain => Chain(Display, Cjk, Text);

    public IReadOnlyList<FontFace> ChainFor(FontRole role) => role == FontRole.Display ? DisplayChain : TextChain;

    static IReadOnlyList<FontFace> Chain(params FontFace?[] faces)
    {
        var chain = new List<FontFace>();
        foreach (var f in faces)
            if (f is { } face && !chain.Contains(face)) chain.Add(face);
        return chain;
    }

    public override string ToString() => $"text {Text?.ToString() ?? "none"}, display {Display?.ToString() ?? "none"}, cjk {Cjk?.ToString() ?? "none"}";
}
