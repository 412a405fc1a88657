/*
 * Turns the command-line words into one checked settings object that the window's host reads when
 * it starts. Parse walks the words once, fills the properties through their private setters, then
 * tests the combinations that only make sense together. It returns either a complete object with a
 * null error, or null with a message. Most nullable properties mean "not given" when null, so the
 * reader can keep a remembered or default value. After parsing, only the window size, through
 * SizeForReplay, and the contents of the preset list can still be changed from outside.
 */
using System.Globalization;

namespace RailFist.Desktop.Hosting;

/// <summary>The desktop program's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Three states: null when neither --windowed nor --fullscreen was given, which leaves the
    /// remembered window setting alone. When both are given, the later one wins.
    /// </summary>
    public bool? Fullscreen { get; private set; }
    /// <summary>
    /// Null keeps the remembered size. A value set by Parse or SizeForReplay lies within MinWidth,
    /// MinHeight and MaxSide.
    /// </summary>
    public (int Width, int Height)? Size { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Real seconds, finite and not negative. Parse returns an object with both this and
    /// ScreenshotPath or with neither, and DesktopGame relies on that when it uses the path without
    /// a null check.
    /// </summary>
    public double? ScreenshotAt { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Compared with the window's own running time, which keeps counting while a replay is paused.
    /// DesktopGame copies it, and a script or the demo gets that copy by reference, so this value
    /// is only the starting one.
    /// </summary>
    public double? ExitAt { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>
    /// Null or one of the names in testScenes, matched exactly, case included.
    /// </summary>
    public string? TestScene { get; private set; }
    public bool Help { get; private set; }
    /// <summary>--version: print the game's version and exit.</summary>
    public bool Version { get; private set; }
    public bool FpsReport { get; private set; }
    /// <summary>
    /// Also set by --autoplay-human, so AutoPlayHuman is not true without this.
    /// </summary>
    public bool AutoPlay { get; private set; }
    /// <summary>--autoplay-human: the pilot plays like a person.</summary>
    public bool AutoPlayHuman { get; private set; }
    /// <summary>
    /// From 0 to 1 inclusive, and only together with one of the two scenes that hold an hour.
    /// </summary>
    public float? StageDay { get; private set; }
    /// <summary>
    /// Kept as typed, after WorldStageScene.TryParseWeather has accepted it; the parsed weather is
    /// thrown away, so a reader has to parse the text again.
    /// </summary>
    public string? StageWeather { get; private set; }
    public bool BareLoop { get; private set; }
    /// <summary>--live-backdrop: draw the sky and the mountains every frame instead of keeping their picture (to compare).</summary>
    public bool LiveBackdrop { get; private set; }
    /// <summary>--serial-frames: present each frame as soon as it is drawn, never laying out the next one first (as on graphics hardware).</summary>
    public bool SerialFrames { get; private set; }
    /// <summary>--startup-trace: print where the launch spent its time, at the first frame.</summary>
    public bool StartupTrace { get; private set; }
    public DesktopScript? Script { get; private set; }
    /// <summary>--record-audio PATH: the mix goes into this WAV file instead of the speakers.</summary>
    public string? RecordAudio { get; private set; }
    /// <summary>The leaderboard and promotion server (else $RAILFIST_SERVER; none: offline).</summary>
    public string? Server { get; private set; }
    /// <summary>--replay FILE: play a replay instead of the game.</summary>
    public string? ReplayFile { get; private set; }
    /// <summary>--export-replay WHICH PATH: write a kept replay to a file to send; --import-replay FILE: keep a sent one.</summary>
    public (string Which, string Path)? ExportReplay { get; private set; }
    public string? ImportReplay { get; private set; }

    /// <summary>The window takes the replay's screen size unless --size gave one.</summary>
    public void SizeForReplay(int width, int height) => Size ??= (Math.Clamp(width, MinWidth, MaxSide), Math.Clamp(height, MinHeight, MaxSide));
    /// <summary>
    /// Presets in the order given. Unlike the other options, a repeated --pref adds an entry
    /// instead of replacing the last, and --ad-channel adds its own entry here too.
    /// </summary>
    public List<RailFist.Game.Tools.PrefPreset> Prefs { get; } = new();

    /// <summary>The window sizes the game serves: below this the screens do not fit, above it the GPU's frame and text atlas do not.</summary>
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 8192;

    /// <summary>The developer scenes --test-scene names; the program builds each of them.</summary>
    public static IReadOnlyList<string> TestScenes => testScenes;

    /// <summary>
    /// Parse accepts exactly these names and lists them in its error for an unknown one. Usage
    /// spells its scene names out by hand, so a change here needs one there as well.
    /// </summary>
    static readonly string[] testScenes =
    {
        RailFist.Game.Tools.ShowcaseScene.Name, RailFist.Game.Tools.WorldStageScene.Name, RailFist.Game.Tools.MatchStageScene.Name,
        RailFist.Game.Tools.RewardStageScene.Name, RailFist.Game.Tools.CueStageScene.Name,
        RailFist.Game.Tools.RetryStageScene.Name,
    };

    /// <summary>
    /// A constant without interpolation: the size limits, scene names and weathers in it are plain
    /// text and must be kept in step with the constants and checks of this class. The indent of the
    /// closing quotes is cut from each line, so no line of text may start further left than they
    /// do.
    /// </summary>
    public const string Usage = """
        usage: RailFist.Desktop [options]
          --windowed | --fullscreen   start in a window or borderless fullscreen (F11, Alt+Enter switch)
          --size WxH                  the window size, 320x240 to 8192x8192 (remembered between launches)
          --data-dir DIR              where the game keeps its data (see README)
          --screenshot-at T --screenshot PATH   save the frame drawn at real time T as PNG
          --exit-at T                 quit at real time T
          --demo                      a short self-running demonstration that saves screenshots
          --test-scene NAME           draw a developer scene instead of the game: showcase, world-stage, match-stage,
                                      reward-stage (a new weapon, an owned hat and 200 souls through the reward panel),
                                      retry-stage (a belt exam failed, for its retry offer), cue-stage (below)
          --test-scene world-stage [--stage-day T] [--stage-weather clear|embers|rain|snow]
                                      the world at a held time of day (0..1) in one weather, a fighter on a train
          --test-scene cue-stage [--stage-day T]   plain, red and blue enemies held round the fighter at a held hour
          --autoplay                  the game plays itself: taps for the fighter, restarts after each game over
          --autoplay-human            the same, played like a person (reaction time, slips, souls, offers)
          --pref KEY=KIND:VALUE       preset a stored value first (KIND int|float|string|bool|ints|strings)
          --ad-channel NAME           the store channel whose ads are shown, stored (NONE: no ads; TEST: every kind)
          --script "T ACTION; ..."    timed actions in real seconds: key NAME | click FX FY (fractions
                                      from the top-left) | type TEXT | shot PATH | film DIR EVERY UNTIL | exit;
                                      a word with spaces or ';' in "double" or 'single' quotes
          --record-audio PATH         record the sound mix into a WAV file (mono, 16-bit, 44.1 kHz) instead of playing it
          --server URL                the leaderboard server (else $RAILFIST_SERVER; http only to this machine: 127.0.0.1, [::1], localhost)
          --fps-report                print the average frame rate at exit (after the first second) and the memory held
          --bare-loop                 an empty clear-and-present loop, to compare frame rates with
          --live-backdrop             draw the sky and the mountains anew every frame (not from their kept picture)
          --serial-frames             present each frame before the next is laid out, also on a software rasteriser
          --startup-trace             print the time each phase of the launch took, at the first frame
          --version                   print the game's version and exit
          --replay FILE               play a replay (Space pauses, Up plays at 2x, Right skips, Escape ends it)
          --export-replay WHICH PATH  write a kept replay (best, last or belt-N) to PATH, a file to send, and exit
          --import-replay FILE        keep a replay someone sent in the data folder (checked first), and exit
        """;

    /// <summary>
    /// Stops at the first problem, so at most one is reported. Options may come in any order, and a
    /// repeated one that takes a single value keeps the last. --help and --version only set their
    /// flags: the words after them are still checked, and a bad one still fails the parse.
    /// </summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // Numbers are read and printed with a decimal point whatever the system's language, so 0.5
        // works where people write 0,5.
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Takes the following word as a value and moves the loop's own index, so the value is
            // not read as an option next. With "--exit-at 5 --demo", i goes from 0 to 1 here and
            // the loop goes on at 2. The word is taken even when it starts with dashes; at the end
            // of the line the result is null and i stays.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // Null stands for a missing word, text that is no number, a negative number, NaN or
            // infinity. The caller adds the message, because a local function cannot capture the
            // out parameter error.
            double? Seconds()
            {
                var v = Next();
                return v != null && double.TryParse(v, NumberStyles.Float, inv, out var d) && d >= 0 && double.IsFinite(d) ? d : null;
            }
            switch (name)
            {
                case "--windowed": o.Fullscreen = false; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--size":
                    var s = Next()?.Split('x', 'X');
                    // NumberStyles.None admits digits only, so "+800x600" and "800 x600" are
                    // refused. "1280X720" splits into 1280 and 720 and passes; "1280" gives one
                    // piece and fails, as does a missing word, whose null does not match the
                    // length pattern.
                    if (s is { Length: 2 } && int.TryParse(s[0], NumberStyles.None, inv, out int w) && int.TryParse(s[1], NumberStyles.None, inv, out int h)
                        && w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide)
                        o.Size = (w, h);
                    else { error = $"--size takes WxH from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, not '{string.Join('x', s ?? Array.Empty<string>())}'"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Next() ?? Fail(ref error, "--data-dir needs a folder");
                    if (string.IsNullOrWhiteSpace(o.DataDir)) error = "--data-dir needs a folder, not an empty name";
                    break;
                case "--screenshot-at": o.ScreenshotAt = Seconds() ?? FailD(ref error, "--screenshot-at takes seconds"); break;
                case "--screenshot": o.ScreenshotPath = Next() ?? Fail(ref error, "--screenshot needs a file"); break;
                case "--exit-at": o.ExitAt = Seconds() ?? FailD(ref error, "--exit-at takes seconds"); break;
                case "--demo": o.Demo = true; break;
                case "--record-audio":
                    o.RecordAudio = Next() ?? Fail(ref error, "--record-audio needs a file");
                    // Tested only when a word was there, so the message for a missing one is not
                    // replaced.
                    if (error == null && string.IsNullOrWhiteSpace(o.RecordAudio)) error = "--record-audio needs a file, not an empty name";
                    break;
                case "--server": o.Server = Next() ?? Fail(ref error, "--server needs an address"); break;
                case "--fps-report": o.FpsReport = true; break;
                case "--autoplay": o.AutoPlay = true; break;
                case "--autoplay-human": o.AutoPlay = o.AutoPlayHuman = true; break;
                case "--script":
                    var scriptText = Next();
                    if (scriptText == null) { error = "--script needs its steps in one argument"; return null; }
                    // The script's parser writes its own message into error, which is handed on
                    // unchanged.
                    o.Script = DesktopScript.Parse(scriptText, out error);
                    if (o.Script == null) return null;
                    break;
                case "--pref":
                    // A missing word is passed on as null. A FormatException becomes the error
                    // text, so bad input ends the parse instead of the program.
                    try { o.Prefs.Add(RailFist.Game.Tools.PrefPreset.Parse(Next())); }
                    catch (FormatException e) { error = e.Message; return null; }
                    break;
                case "--ad-channel":
                    var channel = Next();
                    // OptionError also sees a missing word as null, and its null result means the
                    // name is good. The name is then stored trimmed and in capitals, so "test"
                    // becomes TEST.
                    error = RailFist.Game.Ads.AdChannelConfig.OptionError(channel);
                    if (error != null) return null;
                    o.Prefs.Add(new RailFist.Game.Tools.PrefPreset(RailFist.Game.Save.SaveKeys.AdChannel, "string", channel!.Trim().ToUpperInvariant()));
                    break;
                case "--stage-day":
                    var d = Next();
                    // The range test also turns away NaN, which fails both comparisons.
                    if (d != null && float.TryParse(d, NumberStyles.Float, inv, out float day) && day is >= 0f and <= 1f) o.StageDay = day;
                    else error = "--stage-day takes a time of day from 0 to 1";
                    break;
                case "--stage-weather":
                    o.StageWeather = Next() ?? Fail(ref error, "--stage-weather needs clear, embers, rain or snow");
                    if (error == null && !RailFist.Game.Tools.WorldStageScene.TryParseWeather(o.StageWeather, out _))
                        error = $"unknown weather '{o.StageWeather}' (clear, embers, rain, snow)";
                    break;
                case "--bare-loop": o.BareLoop = true; break;
                case "--live-backdrop": o.LiveBackdrop = true; break;
                case "--serial-frames": o.SerialFrames = true; break;
                case "--startup-trace": o.StartupTrace = true; break;
                case "--test-scene":
                    o.TestScene = Next() ?? Fail(ref error, "--test-scene needs a name");
                    if (error == null && Array.IndexOf(testScenes, o.TestScene) < 0)
                        error = $"unknown test scene '{o.TestScene}' (known: {string.Join(", ", testScenes)})";
                    break;
                case "--replay": o.ReplayFile = Next() ?? Fail(ref error, "--replay needs a file"); break;
                case "--export-replay":
                    // The two calls run left to right, so WHICH is the first word and PATH the
                    // second.
                    string? which = Next(), to = Next();
                    if (which == null || to == null) error = "--export-replay needs WHICH (best, last, belt-N) and a PATH";
                    else o.ExportReplay = (which, to);
                    break;
                case "--import-replay": o.ImportReplay = Next() ?? Fail(ref error, "--import-replay needs a file"); break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                // These names get a message that points to the review program instead of the
                // general one for unknown options.
                case "--contact-sheet" or "--art-review" or "--figure-sheet" or "--world-preview" or "--scale":
                    error = $"{name} is a review sheet of its own program now: dotnet run --project tools/RailFist.Review -- {name} ...";
                    return null;
                default: error = "unknown option: " + name; return null;
            }
            // Cases that set error without returning end here, before the next option can
            // overwrite the message.
            if (error != null) return null;
        }
        // Checked after the loop, so --stage-day may stand before or after --test-scene. Without a
        // test scene this is false and a given day is refused.
        bool stage = o.TestScene is RailFist.Game.Tools.WorldStageScene.Name or RailFist.Game.Tools.CueStageScene.Name;
        if (o.StageDay != null && !stage) { error = "--stage-day is for --test-scene world-stage or cue-stage"; return null; }
        if (o.StageWeather != null && o.TestScene != RailFist.Game.Tools.WorldStageScene.Name) { error = "--stage-weather is for --test-scene world-stage"; return null; }
        if (o.ScreenshotAt != null && o.ScreenshotPath == null) { error = "--screenshot-at needs --screenshot PATH"; return null; }
        if (o.ScreenshotPath != null && o.ScreenshotAt == null) { error = "--screenshot needs --screenshot-at T (the real second to take it at)"; return null; }
        // Comparing with a null gives false, so this holds only when both times were given and
        // both Value reads succeed. A picture at 5 with an exit at 3 is refused; equal times pass,
        // as DesktopGame saves due pictures before it tests for the exit.
        if (o.ScreenshotAt > o.ExitAt)
        {
            error = $"--screenshot-at {o.ScreenshotAt.Value.ToString(inv)} comes after --exit-at {o.ExitAt.Value.ToString(inv)}: no picture would be taken";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Lets a missing value be handled inside a ?? expression: it sets the error and returns a
    /// filler. The filler does not reach a caller of Parse, which returns null once error is set.
    /// </summary>
    static string Fail(ref string? error, string message) { error = message; return ""; }
    static double FailD(ref string? error, string message) { error = message; return 0; }
}
