using System.Globalization;

namespace RailFist.Desktop.Text;

/// <summary>A font file and the face inside it (.ttc/.otc collections hold several; plain files have face 0).</summary>
public readonly record struct FontFace(string Path, int Index)
{
    public override string ToString() => $"{Path}:{Index}";

    /// <summary>Reads "path" or "path:index" (the index after the last colon, when it is a number).</summary>
    public static bool TryParse(string? text, out FontFace face)
    {
        face = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        if (colon > 0 && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            face = new FontFace(text[..colon], index);
            return true;
        }
        face = new FontFace(text, 0);
        return true;
    }

    public bool IsCollection =>
        Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || Path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);
}
