namespace RailFist.Desktop.Text;

/// <summary>One face as fontconfig lists it: file, index in the file, family names and the languages it covers.</summary>
public sealed record FontListEntry(string File, int Index, IReadOnlyList<string> Families, IReadOnlyList<string> Languages)
{
    public FontFace Face => new(File, Index);
    public bool Covers(string language) => Languages.Contains(language, StringComparer.OrdinalIgnoreCase);
}
