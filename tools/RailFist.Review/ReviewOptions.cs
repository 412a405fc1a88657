/*
 * Reads the arguments into an options object that names one sheet, or returns null with a message
 * for the caller to print. Parse walks the arguments once, each option taking its values through
 * Next, and stops at the first error. The count of sheets is checked only after the walk, so
 * options may come in any order.
 */
using System.Globalization;

namespace RailFist.Review;

/// <summary>The review program's command line: one sheet per run.</summary>
public sealed class ReviewOptions
{
    public string? ContactSheet { get; private set; }
    public string? ArtReview { get; private set; }
    public string? FigureSheet { get; private set; }
    public string? WorldPreview { get; private set; }
    /// <summary>
    /// Used by the art review alone. It does not count as a sheet, so --scale without one is an
    /// error.
    /// </summary>
    public float ArtScale { get; private set; } = 1f;
    /// <summary>--icons DESCRIPTION DIR: the program's icon in every size the systems ask for.</summary>
    public (string Description, string Folder)? Icons { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        usage: RailFist.Review SHEET
          --art-review DIR [--scale S]  write every picture and a text sample as PNG (art review)
          --figure-sheet PATH         draw every figure animation at six moments into one PNG
          --world-preview DIR         draw the world at four times of day in each weather as PNG
          --contact-sheet PATH        draw every weapon and hat on the fighter (both facings), every
                                      animation in its weapon, the enemies' looks, a trail and a drop
          --icons DESCRIPTION DIR     draw the program's icon (packaging/icon/railfist.json) as PNGs, .ico, .icns, Icon.bmp
        """;

    public static ReviewOptions? Parse(string[] args, out string? error)
    {
        var o = new ReviewOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Moves the loop's own index on, so a value is not read again as an option. Returns
            // null when the arguments have run out.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (name)
            {
                case "--contact-sheet": o.ContactSheet = Next() ?? Fail(ref error, "--contact-sheet needs a file"); break;
                case "--art-review": o.ArtReview = Next() ?? Fail(ref error, "--art-review needs a folder"); break;
                case "--figure-sheet": o.FigureSheet = Next() ?? Fail(ref error, "--figure-sheet needs a file"); break;
                case "--world-preview": o.WorldPreview = Next() ?? Fail(ref error, "--world-preview needs a folder"); break;
                case "--scale":
                    var sc = Next();
                    // The invariant culture makes "1.5" read the same whatever the system's
                    // language.
                    if (sc != null && float.TryParse(sc, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f is > 0.1f and <= 8f) o.ArtScale = f;
                    else error = "--scale takes a factor from 0.1 to 8";
                    break;
                case "--icons":
                    // The two calls must stay in this order: the description comes first on the
                    // command line.
                    var description = Next();
                    var folder = Next();
                    if (description == null || folder == null) error = "--icons needs the icon's description and a folder";
                    else o.Icons = (description, folder);
                    break;
                case "--help" or "-h": o.Help = true; break;
                default: error = "unknown option: " + name; return null;
            }
            if (error != null) return null;
        }
        // Counts kinds of sheet, not options: --figure-sheet given twice counts once, and the
        // later path wins.
        int sheets = (o.ContactSheet != null ? 1 : 0) + (o.ArtReview != null ? 1 : 0) + (o.FigureSheet != null ? 1 : 0) + (o.WorldPreview != null ? 1 : 0) + (o.Icons != null ? 1 : 0);
        if (sheets == 0 && !o.Help) { error = "name a sheet to draw"; return null; }
        if (sheets > 1) { error = "one sheet per run"; return null; }
        return o;
    }

    /// <summary>
    /// Returns a string only so that it can follow ?? in an assignment; Parse sees the error and
    /// drops the options.
    /// </summary>
    static string Fail(ref string? error, string message) { error = message; return ""; }
}
