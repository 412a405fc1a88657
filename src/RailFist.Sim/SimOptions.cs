/*
 * Turns the runner's argument strings into one object whose setters are private, so the values
 * checked here are the values the rest of the program reads. Parse walks the arguments once, left
 * to right, and hands each value to a small helper that either returns a converted value or throws
 * a FormatException. A single catch turns that exception into an error message and a null result,
 * so the first bad argument ends the parse. Limits that depend on two options together are checked
 * after the loop, since options may come in any order.
 */
using System.Globalization;
using System.Numerics;
using RailFist.Engine.Input;
using RailFist.Game.Tools;

namespace RailFist.Sim;

/// <summary>A stored value to preset before the scene starts: KEY=KIND:VALUE.</summary>

/// <summary>The command line of the headless runner.</summary>
public sealed class SimOptions
{
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means the option was not given, which is how FrameCount knows to use ten seconds. When
    /// --frames is given as well, the frame count wins and this value is ignored.
    /// </summary>
    public double? Seconds { get; private set; }
    public int? Frames { get; private set; }
    public float Fps { get; private set; } = 60f;
    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;
    /// <summary>
    /// Nullable because every int, 0 and negatives included, is a valid seed; null alone means none
    /// was asked for.
    /// </summary>
    public int? Seed { get; private set; }
    public List<PrefPreset> Prefs { get; } = new();
    /// <summary>
    /// Side is -1 for left and 1 for right. Entries stay in command-line order and are not sorted
    /// by time, as with Touches and Keys.
    /// </summary>
    public List<(double Time, int Side)> Taps { get; } = new();
    public List<(double Time, Vector2 Position)> Touches { get; } = new();
    public List<(double Time, Key Key)> Keys { get; } = new();
    /// <summary>
    /// 0 means no --trace was given; the option itself refuses 0, so the two cannot be confused.
    /// </summary>
    public int TraceEvery { get; private set; }
    public bool Bench { get; private set; }
    public bool AutoPlay { get; private set; }
    /// <summary>--autoplay-human: the pilot plays like a person (seeded by --seed).</summary>
    public bool AutoPlayHuman { get; private set; }
    public bool Help { get; private set; }
    public string? ExportSounds { get; private set; }
    /// <summary>The leaderboard and promotion server (else $RAILFIST_SERVER; none: offline).</summary>
    public string? Server { get; private set; }
    /// <summary>The automatic player taps instead of the pilot (the pilot still starts each run).</summary>
    public bool BotPlayer { get; private set; }
    /// <summary>At the end, upload the records to the server and register this name.</summary>
    public string? SubmitName { get; private set; }
    /// <summary>A replay file to play (--replay) or to prove (--verify-replay).</summary>
    public string? ReplayFile { get; private set; }
    public bool VerifyReplay { get; private set; }
    /// <summary>--weather: the weather held from the first frame to the last (clear, embers, rain or snow), else the game's own cycle.</summary>
    public int? Weather { get; private set; }

    /// <summary>How many frames to run: --frames, else --seconds at --fps, else ten seconds.</summary>
    public int FrameCount => Frames ?? (int)Math.Ceiling((Seconds ?? 10.0) * Fps - 1e-6);

    /// <summary>The limits the values are checked against: a run of at most a billion frames, at 1 to 1000 frames a second.</summary>
    public const int MaxFrames = 1_000_000_000;
    public const float MinFps = 1f, MaxFps = 1000f;

    /// <summary>
    /// The defaults and ranges in this text are typed by hand, so a change to a property's initial
    /// value, to MaxFrames or to the fps limits must be repeated here, as must a new case in Parse.
    /// </summary>
    public const string Usage = """
        usage: RailFist.Sim [options]
          --data-dir DIR          stored settings and files live here (created if missing)
          --seconds S | --frames N  how long to run (real seconds at --fps, default 10 s; 1 to 1e9 frames)
          --fps F                 frames per real second (default 60; 1 to 1000)
          --screen WxH            screen size in pixels (default 1920x1080)
          --seed N                seed of the global random generator
          --pref KEY=KIND:VALUE   preset a stored value; KIND int|float|string|bool|ints|strings
                                  (ints: comma-separated; strings: '|'-separated)
          --ad-channel NAME       the store channel whose ads are shown, stored (NONE: no ads; TEST: every kind)
          --tap T:left|right      a touch at real time T on the middle of that screen half
          --touch T:X,Y           a touch at real time T at screen pixel (X, Y), origin bottom left
          --key T:NAME            a key that goes down at real time T
          --trace EVERY           one JSON snapshot line every EVERY frames (and one at the end)
          --bench                 run as fast as possible and print one JSON line of measurements
          --autoplay              tap for the fighter and start a new run after each game over
          --autoplay-human        the same, played like a person: about a quarter second to react, the blue
                                  enemy read late, now and then the wrong half, souls collected, offers taken
          --export-sounds DIR     write every sound of the game as a WAV file and exit
          --server URL            the leaderboard server (else $RAILFIST_SERVER; http only to this machine: 127.0.0.1, [::1], localhost)
          --vantor-bot            the automatic player fights (with --autoplay starting the runs)
          --submit-name NAME      at the end, upload the records and register NAME on the leaderboard
          --replay FILE           play a replay file (with --trace, its snapshots); print what the run came to
          --verify-replay FILE    play a replay and print its score, kills and belt as JSON; exit 0 only
                                  when they are what the file claims (1 when not, 2 for a file that is no replay)
          --weather NAME          hold one weather the whole run: clear, embers, rain or snow (to measure each)
        """;

    /// <summary>
    /// Numbers are read and printed the same way on every machine: "0.5" parses even where the
    /// system's decimal sign is a comma.
    /// </summary>
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>Parses the arguments; a bad one gives an error message and no options.</summary>
    public static SimOptions? Parse(string[] args, out string? error)
    {
        var o = new SimOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Moves the loop's own index, so the loop's i++ then steps past the value: for
            // "--seconds 5" at index 0 it returns args[1], and the next option is read from index
            // 2. The value is taken as it stands even when it begins with a dash, which is what
            // lets "--seed -5" work.
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{name} needs a value");
                return args[++i];
            }
            try
            {
                // Repeating an option with a single value overwrites the earlier one, while
                // --pref, --ad-channel, --tap, --touch and --key add to their lists each time.
                switch (name)
                {
                    case "--data-dir": o.DataDir = Folder(Next(), name); break;
                    case "--seconds": o.Seconds = PositiveDouble(Next(), name); break;
                    case "--frames": o.Frames = WholeNumber(Next(), name, MaxFrames); break;
                    case "--fps":
                        double fps = PositiveDouble(Next(), name);
                        // The range is checked on the double, before the narrowing to float, and
                        // keeps the later seconds-times-fps product meaningful.
                        if (fps < MinFps || fps > MaxFps) throw new FormatException($"--fps takes {MinFps.ToString(inv)} to {MaxFps.ToString(inv)} frames a second, not {fps.ToString(inv)}");
                        o.Fps = (float)fps;
                        break;
                    case "--screen": (o.ScreenWidth, o.ScreenHeight) = ParseSize(Next()); break;
                    case "--seed":
                        string seed = Next();
                        // Only a leading sign is allowed: "-5" passes, while " 5", "1,000" and
                        // "5.0" are refused.
                        if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, inv, out int seedValue))
                            throw new FormatException($"--seed takes a whole number from {int.MinValue.ToString(inv)} to {int.MaxValue.ToString(inv)}, not '{seed}'");
                        o.Seed = seedValue;
                        break;
                    case "--pref": o.Prefs.Add(PrefPreset.Parse(Next())); break;
                    // Becomes an ordinary preset in the same list as --pref, in the order given.
                    case "--ad-channel": o.Prefs.Add(AdChannelPreset(Next())); break;
                    case "--tap": o.Taps.Add(ParseTap(Next())); break;
                    case "--touch": o.Touches.Add(ParseTouch(Next())); break;
                    case "--key": o.Keys.Add(ParseKey(Next())); break;
                    case "--trace": o.TraceEvery = WholeNumber(Next(), name, MaxFrames); break;
                    case "--bench": o.Bench = true; break;
                    case "--autoplay": o.AutoPlay = true; break;
                    // Sets both flags, so code that tests only AutoPlay also covers the human-like
                    // pilot.
                    case "--autoplay-human": o.AutoPlay = o.AutoPlayHuman = true; break;
                    case "--export-sounds":
                        o.ExportSounds = Folder(Next(), name);
                        // A path that does not exist yet passes; only an existing file of that
                        // name is refused, before any sound is written.
                        if (File.Exists(o.ExportSounds)) throw new FormatException($"--export-sounds needs a folder; '{o.ExportSounds}' is a file");
                        break;
                    case "--server": o.Server = Next(); break;
                    case "--vantor-bot": o.BotPlayer = true; break;
                    case "--submit-name": o.SubmitName = Next(); break;
                    case "--replay": o.ReplayFile = Next(); break;
                    // Shares ReplayFile with --replay, so the last path given is kept and
                    // VerifyReplay tells the two uses apart.
                    case "--verify-replay": o.ReplayFile = Next(); o.VerifyReplay = true; break;
                    case "--weather": o.Weather = ParseWeather(Next()); break;
                    // Only recorded: parsing goes on, so a bad argument after --help still gives
                    // an error and no options.
                    case "--help" or "-h": o.Help = true; break;
                    default: throw new FormatException($"unknown option: {name}");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // Messages that already name the option pass unchanged; the others get it in
                // front, so "--tap 1:up" reports "--tap: tap side must be left or right, not
                // 'up'".
                error = e.Message.StartsWith("--", StringComparison.Ordinal) || e.Message.StartsWith("unknown", StringComparison.Ordinal)
                    ? e.Message : $"{name}: {e.Message}";
                return null;
            }
        }
        // Must come before FrameCount is read, because its cast to int relies on a product within
        // range. For example, 20,000,000 s at 60 fps is 1.2 billion frames and is refused. With
        // --frames the count was already limited by WholeNumber.
        if (o.Frames == null && (o.Seconds ?? 10.0) * o.Fps > MaxFrames)
        {
            error = $"--seconds {(o.Seconds ?? 10.0).ToString(inv)} at {o.Fps.ToString(inv)} fps is more than {MaxFrames.ToString(inv)} frames";
            return null;
        }
        // Reached only through --seconds. FrameCount takes 1e-6 off before rounding up, so that
        // 0.07 s at 100 fps, which computes to slightly over 7, stays 7 frames; a product of 1e-6
        // or less therefore rounds to 0 and is refused here.
        if (o.FrameCount < 1)
        {
            error = $"--seconds {(o.Seconds ?? 0).ToString(inv)} at {o.Fps.ToString(inv)} fps is not one frame; give at least {(1.0 / o.Fps).ToString("0.######", inv)} s";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Refuses only blank text, as an unset shell variable would give; it neither creates the
    /// folder nor looks for it.
    /// </summary>
    static string Folder(string s, string name)
    {
        if (string.IsNullOrWhiteSpace(s)) throw new FormatException($"{name} needs a folder, not an empty name");
        return s;
    }

    /// <summary>
    /// Takes digits only, with no sign, space or separator. Parsing as long and checking against
    /// most, itself an int, means the final cast cannot overflow.
    /// </summary>
    static int WholeNumber(string s, string name, int most)
    {
        if (!long.TryParse(s, NumberStyles.None, inv, out long v) || v < 1 || v > most)
            throw new FormatException($"{name} takes a whole number from 1 to {most.ToString(inv)}, not '{s}'");
        return (int)v;
    }

    /// <summary>
    /// OptionError sees the text as typed and returns null when it accepts it. Only then is the
    /// text trimmed and upper-cased for storing, so "test" is kept as "TEST".
    /// </summary>
    static PrefPreset AdChannelPreset(string s)
    {
        var error = RailFist.Game.Ads.AdChannelConfig.OptionError(s);
        if (error != null) throw new FormatException(error);
        return new PrefPreset(RailFist.Game.Save.SaveKeys.AdChannel, "string", s.Trim().ToUpperInvariant());
    }

    static double PositiveDouble(string s, string name)
    {
        // The finite check is needed because "NaN" and "Infinity" parse successfully, and NaN
        // would slip past v <= 0, every comparison with it being false.
        if (!double.TryParse(s, NumberStyles.Float, inv, out double v) || !double.IsFinite(v) || v <= 0)
            throw new FormatException($"{name} takes a positive number, not '{s}'");
        return v;
    }

    /// <summary>
    /// Splits on either case of x and needs exactly two parts, each from 1 to 16384: "1280X720"
    /// gives (1280, 720), while "1280x720x2" and "0x720" are refused.
    /// </summary>
    static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, inv, out int w) && int.TryParse(parts[1], NumberStyles.None, inv, out int h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return (w, h);
        throw new FormatException($"screen size must be WxH, not '{s}'");
    }

    static int ParseWeather(string s) => s switch
    {
        "clear" => RailFist.Game.World.WeatherManager.clear,
        "embers" => RailFist.Game.World.WeatherManager.embers,
        "rain" => RailFist.Game.World.WeatherManager.rain,
        "snow" => RailFist.Game.World.WeatherManager.snow,
        _ => throw new FormatException($"--weather takes clear, embers, rain or snow, not '{s}'"),
    };

    /// <summary>
    /// Unlike PositiveDouble it accepts 0, so an input can be set for the very start of the run.
    /// </summary>
    static double ParseTime(string s)
    {
        if (!double.TryParse(s, NumberStyles.Float, inv, out double t) || !double.IsFinite(t) || t < 0)
            throw new FormatException($"time must be a number of seconds, not '{s}'");
        return t;
    }

    /// <summary>
    /// "1.5:left" gives (1.5, -1). The side must be in lower case and is checked before the time,
    /// so when both are wrong the side is reported.
    /// </summary>
    static (double, int) ParseTap(string s)
    {
        int colon = s.IndexOf(':');
        if (colon < 0) throw new FormatException($"a tap is T:left|right, not '{s}'");
        string side = s[(colon + 1)..];
        int v = side switch { "left" => -1, "right" => 1, _ => throw new FormatException($"tap side must be left or right, not '{side}'") };
        return (ParseTime(s[..colon]), v);
    }

    static (double, Vector2) ParseTouch(string s)
    {
        int colon = s.IndexOf(':');
        // Without a colon the empty array fails the length check below, so s[..colon] is never
        // reached with -1. "2:100,50.5" gives time 2 at (100, 50.5); the position is not compared
        // with the screen size.
        var xy = colon < 0 ? Array.Empty<string>() : s[(colon + 1)..].Split(',');
        if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, inv, out float x) || !float.TryParse(xy[1], NumberStyles.Float, inv, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new FormatException($"a touch is T:X,Y, not '{s}'");
        return (ParseTime(s[..colon]), new Vector2(x, y));
    }

    static (double, Key) ParseKey(string s)
    {
        int colon = s.IndexOf(':');
        // Enum.TryParse also accepts bare numbers, so IsDefined is needed to turn away a number
        // that no key has. None parses as a name and is refused separately.
        if (colon < 0 || !Enum.TryParse<Key>(s[(colon + 1)..], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
            throw new FormatException($"a key is T:NAME with NAME one of {string.Join(", ", Enum.GetNames<Key>().Skip(1))}, not '{s}'");
        return (ParseTime(s[..colon]), key);
    }
}
