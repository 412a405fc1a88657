namespace RailFist.Rename;

/// <summary>What one row of the name table renames.</summary>
enum EntryKind
{
    /// <summary>A class, struct, interface, enum or delegate, by its dotted full name (nested types too).</summary>
    Type,
    /// <summary>A field, property, method or event, by its type's dotted full name and its own name.</summary>
    Member,
}

/// <summary>
/// One rename: <see cref="Old"/> is the full name today, <see cref="New"/> the plain name it takes;
/// <see cref="InComments"/> whether a mention of the old name in a comment follows too.
/// </summary>
sealed record NameEntry(EntryKind Kind, string Old, string New, int Line, bool InComments)
{
    /// <summary>The last part of the old name.</summary>
    public string OldName => Old[(Old.LastIndexOf('.') + 1)..];

    /// <summary>Where the old name lives: a namespace or type for a type, the type for a member.</summary>
    public string Container => Old.Contains('.') ? Old[..Old.LastIndexOf('.')] : "";
}

/// <summary>
/// The table of renames: one row a line, `kind old new` separated by tabs, and optionally a fourth cell
/// `comments` or `code`; `#` starts a comment, blank lines are skipped. A row the reader cannot use is
/// reported and left out, never fatal.
///
/// The renamer finds a mention in a comment by its text alone, in every file. A compound type name
/// (`SceneManager`, `LevelStep_Wait`, `Terrain2D`) is never an ordinary word, so its mentions follow; a
/// type named by a plain word (`Jump`, `Helpers`) would rewrite prose everywhere, and a member's name
/// is often a parameter's elsewhere (`weaponId` in another method's `paramref`), so for those only the
/// code follows unless the row says `comments` (a made-up word such as `Vagon`). `code` keeps comments
/// alone for a compound type name too (a name that is also a message the SDK sends).
/// </summary>
static class NameTable
{
    public static List<NameEntry> Parse(IEnumerable<string> lines, Action<string> report)
    {
        var entries = new List<NameEntry>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Split('#')[0].TrimEnd();
            if (line.Trim().Length == 0) continue;
            var cells = line.Split('\t', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (cells.Length is not (3 or 4))
            {
                report($"names: line {number}: wants three tab-separated cells (kind, old name, new name) and maybe 'comments' or 'code', has {cells.Length}; skipped");
                continue;
            }
            EntryKind? kind = cells[0] switch { "type" => EntryKind.Type, "member" => EntryKind.Member, _ => null };
            if (kind == null)
            {
                report($"names: line {number}: kind '{cells[0]}' is neither 'type' nor 'member'; skipped");
                continue;
            }
            if (!IsDotted(cells[1]) || (kind == EntryKind.Member && !cells[1].Contains('.')))
            {
                report($"names: line {number}: '{cells[1]}' is not a full dotted name; skipped");
                continue;
            }
            if (!IsIdentifier(cells[2]))
            {
                report($"names: line {number}: '{cells[2]}' is not a plain identifier; skipped");
                continue;
            }
            bool? inComments = cells.Length == 3 ? kind == EntryKind.Type && IsCompound(cells[1][(cells[1].LastIndexOf('.') + 1)..]) : cells[3] switch
            {
                "comments" => true,
                "code" => false,
                _ => null,
            };
            if (inComments == null)
            {
                report($"names: line {number}: the fourth cell '{cells[3]}' is neither 'comments' nor 'code'; skipped");
                continue;
            }
            entries.Add(new NameEntry(kind.Value, cells[1], cells[2], number, inComments.Value));
        }
        return entries;
    }

    /// <summary>Whether a name is more than one word: a capital after the first letter, a digit or an underscore.</summary>
    public static bool IsCompound(string name) =>
        name.Skip(1).Any(c => char.IsUpper(c) || char.IsDigit(c) || c == '_');

    static bool IsDotted(string name) => name.Split('.').All(IsIdentifier);

    static bool IsIdentifier(string name) =>
        name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') && name.All(c => char.IsLetterOrDigit(c) || c == '_');
}
