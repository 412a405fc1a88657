using RailFist.Game.Tools;
using System.Globalization;
using System.Numerics;
using RailFist.Engine.Input;

namespace RailFist.Sim;

/// <summary>A stored value to preset before the scene starts: KEY=KIND:VALUE.</summary>

/// <summary>The command line of the headless runner.</summary>
public sealed class SimOptions
{
    public string? DataDir { get; private set; }
    public double? Seconds { get; private set; }
    public int? Frames { get; private set; }
    public float Fps { get; private set; } = 60f;
    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;
    public int? Seed { get; private set; }
    public List<PrefPreset> Prefs { get; } = new();
    public List<(double Time, int Side)> Taps { get; } = new();
    public List<(double Time, Vector2 Position)> Touches { get; } = new();
    public List<(double Time, Key Key)> Keys { get; } = new();
    public int TraceEvery { get; private set; }
    public bool Bench { get; private set; }
    public bool AutoPlay { get; private set; }
    /// <summary>--autoplay-human: the pilot plays like a person (seeded by --seed).</summary>
    public bool AutoPlayHuman { get; private set; }
    public bool Help { get; private set; }
    public string? ExportSounds { get; private set; }

    /// <summary>How many frames to run: --frames, else --seconds at --fps, else ten seconds.</summary>
    public int FrameCount => Frames ?? (int)Math.Ceiling((Seconds ?? 10.0) * Fps - 1e-6);

    public const string Usage = """
        usage: RailFist.Sim [options]
          --data-dir DIR          stored settings and files live here (created if missing)
          --seconds S | --frames N  how long to run (real seconds at --fps, default 10 s)
          --fps F                 frames per real second (default 60)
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
        """;

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>Parses the arguments; a bad one gives an error message and no options.</summary>
    public static SimOptions? Parse(string[] args, out string? error)
    {
        var o = new SimOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{name} needs a value");
                return args[++i];
            }
            try
            {
                switch (name)
                {
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--seconds": o.Seconds = PositiveDouble(Next(), name); break;
                    case "--frames": o.Frames = checked((int)PositiveDouble(Next(), name)); break;
                    case "--fps": o.Fps = (float)PositiveDouble(Next(), name); break;
                    case "--screen": (o.ScreenWidth, o.ScreenHeight) = ParseSize(Next()); break;
                    case "--seed": o.Seed = int.Parse(Next(), NumberStyles.Integer, inv); break;
                    case "--pref": o.Prefs.Add(PrefPreset.Parse(Next())); break;
                    case "--ad-channel": o.Prefs.Add(AdChannelPreset(Next())); break;
                    case "--tap": o.Taps.Add(ParseTap(Next())); break;
                    case "--touch": o.Touches.Add(ParseTouch(Next())); break;
                    case "--key": o.Keys.Add(ParseKey(Next())); break;
                    case "--trace": o.TraceEvery = checked((int)PositiveDouble(Next(), name)); break;
                    case "--bench": o.Bench = true; break;
                    case "--autoplay": o.AutoPlay = true; break;
                    case "--autoplay-human": o.AutoPlay = o.AutoPlayHuman = true; break;
                    case "--export-sounds": o.ExportSounds = Next(); break;
                    case "--help" or "-h": o.Help = true; break;
                    default: throw new FormatException($"unknown option: {name}");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                error = e.Message.StartsWith("--", StringComparison.Ordinal) || e.Message.StartsWith("unknown", StringComparison.Ordinal)
                    ? e.Message : $"{name}: {e.Message}";
                return null;
            }
        }
        return o;
    }

    static PrefPreset AdChannelPreset(string s)
    {
        var error = RailFist.Game.Ads.AdChannelConfig.OptionError(s);
        if (error != null) throw new FormatException(error);
        return new PrefPreset(RailFist.Game.Save.SaveKeys.AdChannel, "string", s.Trim().ToUpperInvariant());
    }

    static double PositiveDouble(string s, string name)
    {
        if (!double.TryParse(s, NumberStyles.Float, inv, out double v) || !double.IsFinite(v) || v <= 0)
            throw new FormatException($"{name} takes a positive number, not '{s}'");
        return v;
    }

    static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, inv, out int w) && int.TryParse(parts[1], NumberStyles.None, inv, out int h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return (w, h);
        throw new FormatException($"screen size must be WxH, not '{s}'");
    }

    static double ParseTime(string s)
    {
        if (!double.TryParse(s, NumberStyles.Float, inv, out double t) || !double.IsFinite(t) || t < 0)
            throw new FormatException($"time must be a number of seconds, not '{s}'");
        return t;
    }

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
        var xy = colon < 0 ? Array.Empty<string>() : s[(colon + 1)..].Split(',');
        if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, inv, out float x) || !float.TryParse(xy[1], NumberStyles.Float, inv, out float y))
            throw new FormatException($"a touch is T:X,Y, not '{s}'");
        return (ParseTime(s[..colon]), new Vector2(x, y));
    }

    static (double, Key) ParseKey(string s)
    {
        int colon = s.IndexOf(':');
        if (colon < 0 || !Enum.TryParse<Key>(s[(colon + 1)..], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
            throw new FormatException($"a key is T:NAME with NAME one of {string.Join(", ", Enum.GetNames<Key>().Skip(1))}, not '{s}'");
        return (ParseTime(s[..colon]), key);
    }
}
