using System.ComponentModel;
using System.Diagnostics;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;

namespace RailFist.Desktop.Text;

/// <summary>
/// Finds the fonts to use. In order, for each face: the environment variable (RAILFIST_FONT for the
/// text face, RAILFIST_FONT_DISPLAY, RAILFIST_FONT_CJK), then fonts.json beside the program (keys
/// text, display, cjk), then the faces the game ships in its Fonts folder (the same on every system:
/// Noto Sans CJK SC cut down to the game's characters, Regular for text, Bold for display), then
/// fontconfig, then the usual Debian paths. On Windows and macOS, where fontconfig is not, the system's own
/// faces stand in for the last two (Segoe UI, Microsoft YaHei, SimHei; Helvetica, Hiragino Sans GB, STHeiti).
/// Values are "path" or "path:index" for a face inside a .ttc.
/// Nothing found means a log line naming the packages to install.
/// </summary>
public sealed class FontDiscovery
{
    public const string TextVariable = "RAILFIST_FONT";
    public const string DisplayVariable = "RAILFIST_FONT_DISPLAY";
    public const string CjkVariable = "RAILFIST_FONT_CJK";
    public const string SettingsFileName = "fonts.json";
    public const string InstallHint =
        "install fonts with: apt-get install fonts-dejavu-core fonts-droid-fallback (or fonts-noto-cjk), "
        + "or set RAILFIST_FONT to a .ttf, .otf or .ttc file";

    const string chineseLanguage = "zh-cn";

    /// <summary>The folder beside the program that holds the shipped faces, and their files.</summary>
    public const string ShippedFolderName = "Fonts";
    public const string ShippedRegular = "NotoSansCJKsc-Regular-Subset.otf";
    public const string ShippedBold = "NotoSansCJKsc-Bold-Subset.otf";

    // When fontconfig is missing or answers nothing usable, the files the Debian font packages install.
    static readonly FontFace[] debianText =
    {
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0),
        new("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", 0),
    };
    static readonly FontFace[] debianDisplay =
    {
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2),
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 0),
    };
    static readonly FontFace[] debianCjk =
    {
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
    };

    readonly Func<string, string?> environment;
    readonly Func<IReadOnlyList<string>, string?> runFontConfig;
    readonly Func<string, bool> fileExists;
    readonly string? shippedFolder;
    readonly HostSystem system;
    List<FontListEntry>? allFaces;
    bool reportedMissingShipped;

    public FontDiscovery() : this(Environment.GetEnvironmentVariable, RunFontConfig, File.Exists, DefaultShippedFolder, DataFolder.CurrentSystem) { }

    /// <param name="runFontConfig">Runs a fontconfig tool (program name first, then its arguments) and returns what it printed, or null.</param>
    /// <param name="shippedFolder">The folder of the shipped faces; null when there are none.</param>
    public FontDiscovery(Func<string, string?> environment, Func<IReadOnlyList<string>, string?> runFontConfig, Func<string, bool> fileExists,
        string? shippedFolder = null, HostSystem system = HostSystem.Linux)
    {
        this.system = system;
        this.environment = environment;
        this.runFontConfig = runFontConfig;
        this.fileExists = fileExists;
        this.shippedFolder = shippedFolder;
    }

    public static string DefaultSettingsPath => Path.Combine(AppContext.BaseDirectory, SettingsFileName);
    public static string DefaultShippedFolder => Path.Combine(AppContext.BaseDirectory, ShippedFolderName);

    public FontSet Discover(string? settingsPath = null)
    {
        var settings = FontSettings.Load(settingsPath ?? DefaultSettingsPath);
        var (knownText, knownDisplay, knownCjk) = KnownFaces();
        var text = Override(TextVariable, settings.Text, "text") ?? Shipped(ShippedRegular) ?? Match("sans:lang=en", null) ?? Known(knownText);
        var cjk = Override(CjkVariable, settings.Cjk, "cjk") ?? Shipped(ShippedRegular)
            ?? Match("sans:lang=" + chineseLanguage, chineseLanguage) ?? Known(knownCjk);
        var display = Override(DisplayVariable, settings.Display, "display")
            ?? Shipped(ShippedBold)
            ?? Match("sans:bold:lang=" + chineseLanguage, chineseLanguage)
            ?? Match("sans:bold", null)
            ?? Known(knownDisplay);

        var fonts = new FontSet(text, display, cjk);
        if (fonts.IsEmpty) Log.Error("no usable font found: text cannot be drawn; " + InstallHint);
        else if (cjk == null) Log.Warning("no font with Chinese characters found: they will be missing; install fonts-noto-cjk or fonts-droid-fallback");
        Log.Info("fonts: " + fonts);
        return fonts;
    }

    FontFace? Override(string variable, string? fromSettings, string key)
    {
        foreach (var (value, source) in new[] { (environment(variable), variable), (fromSettings, $"{SettingsFileName} {key}") })
        {
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (FontFace.TryParse(value, out var face) && fileExists(face.Path)) return face;
            Log.Error($"{source} names {value}, which is not a font file here; looking for one instead");
        }
        return null;
    }

    /// <summary>The faces each system installs (text, display, Chinese), tried in order when nothing better was found.</summary>
    (FontFace[] Text, FontFace[] Display, FontFace[] Cjk) KnownFaces()
    {
        switch (system)
        {
            case HostSystem.Windows:
                var windir = environment("WINDIR");
                var fonts = Path.Combine(string.IsNullOrWhiteSpace(windir) ? @"C:\Windows" : windir, "Fonts");
                FontFace In(string file, int index = 0) => new(Path.Combine(fonts, file), index);
                return ([In("segoeui.ttf"), In("arial.ttf")], [In("msyhbd.ttc"), In("simhei.ttf"), In("segoeuib.ttf")],
                    [In("msyh.ttc"), In("Deng.ttf"), In("simhei.ttf")]);
            case HostSystem.MacOS:
                return ([new("/System/Library/Fonts/Helvetica.ttc", 0)],
                    [new("/System/Library/Fonts/STHeiti Medium.ttc", 0), new("/System/Library/Fonts/Hiragino Sans GB.ttc", 1)],
                    [new("/System/Library/Fonts/Hiragino Sans GB.ttc", 0), new("/System/Library/Fonts/STHeiti Light.ttc", 0)]);
            default:
                return (debianText, debianDisplay, debianCjk);
        }
    }

    /// <summary>Asks fc-match; with a language, the face must have Chinese, and a collection's face is checked against fc-list.</summary>
    FontFace? Match(string pattern, string? language)
    {
        if (system != HostSystem.Linux) return null;
        var entry = FontConfigLines.ParseLine(runFontConfig(new[] { "fc-match", "-f", FontConfigLines.Format, pattern })?.Split('\n')[0]);
        if (entry == null || !fileExists(entry.File)) return null;
        if (language == null) return entry.Face;
        if (!CoversChinese(entry)) return null;
        if (!entry.Face.IsCollection) return entry.Face;
        allFaces ??= FontConfigLines.ParseLines(runFontConfig(new[] { "fc-list", "-f", FontConfigLines.Format }));
        return new FontFace(entry.File, FontConfigLines.ChooseCollectionIndex(allFaces, entry.File, language, entry.Index));
    }

    /// <summary>
    /// Any Chinese coverage will do for the fallback: fontconfig lists Droid Sans Fallback under ja and
    /// zh-tw only, though it has the Simplified characters too.
    /// </summary>
    static bool CoversChinese(FontListEntry entry) => entry.Languages.Any(l => l.StartsWith("zh", StringComparison.OrdinalIgnoreCase));

    FontFace? Shipped(string file)
    {
        if (shippedFolder == null) return null;
        var path = Path.Combine(shippedFolder, file);
        if (fileExists(path)) return new FontFace(path, 0);
        if (!reportedMissingShipped) Log.Warning($"the shipped font {path} is missing; looking for the system's fonts");
        reportedMissingShipped = true;
        return null;
    }

    FontFace? Known(FontFace[] candidates)
    {
        foreach (var face in candidates) if (fileExists(face.Path)) return face;
        return null;
    }

    static bool reportedMissingTool;

    /// <summary>Runs the tool directly (never through a shell), waiting a few seconds at most.</summary>
    public static string? RunFontConfig(IReadOnlyList<string> command)
    {
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        for (int i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                Log.Warning($"{command[0]} did not answer; looking for fonts in the usual places");
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            if (!reportedMissingTool)
            {
                reportedMissingTool = true;
                Log.Warning($"{command[0]} could not run ({e.Message}); looking for fonts in the usual places (Debian: apt-get install fontconfig)");
            }
            return null;
        }
    }
}
