using RailFist.Engine.Logging;

namespace RailFist.Game.Sound;

/// <summary>
/// The written music: four sections of eight bars in D (the gong mode of the pentatonic scale: D E F# A B),
/// at a calm 80 beats a minute. Melodies are written as numbered notes, the way this kind of music is
/// usually written down: 1 2 3 5 6 are D E F# A B, ' raises an octave, , lowers one, 0 is a rest,
/// :N is the length in beats, a leading ^ adds a grace note from above and a trailing ~ plays the note
/// as a tremolo of quick repeated plucks.
/// </summary>
static class MusicScore
{
    public const float BeatsPerMinute = 80f;
    public const int BeatsPerBar = 4;
    public const int BarsPerSection = 8;

    /// <summary>The tonic of the melody: D5.</summary>
    public const int MelodyTonic = 74;
    /// <summary>Where the bass and the pad take their roots: D3.</summary>
    public const int BassTonic = 50;
    /// <summary>Where the accompanying arpeggios start: D4.</summary>
    public const int ArpTonic = 62;

    static readonly int[] scale = { 0, 2, 4, 7, 9 };
    static readonly char[] separators = { ' ', '|' }; // bar lines are only for the reader

    public static float BeatSeconds => 60f / BeatsPerMinute;
    public static int TotalBars => Sections.Length * BarsPerSection;
    public static float LoopSeconds => TotalBars * BeatsPerBar * BeatSeconds;

    /// <summary>How a section is accompanied.</summary>
    public enum Texture { Open, Lively, Returning, Still }

    public sealed record Section(string Name, Texture Texture, string Melody, int[] Roots);

    public static readonly Section[] Sections =
    {
        new("theme", Texture.Open,
            "3:1 5:1 6:1.5 5:0.5 | 3:2 2:1 1:1 | 2:1 3:1 5:1 3:0.5 2:0.5 | 2:3 0:1 |" +
            "6,:1 1:1 2:1.5 3:0.5 | 5:2 3:1 2:1 | 2:1.5 3:0.5 2:1 6,:1 | 1:3 0:1",
            new[] { 1, 6, 5, 5, 6, 1, 2, 1 }),
        new("rise", Texture.Lively,
            "5:1 6:1 1':2 | 6:1 5:1 3:1 5:1 | 6:1.5 1':0.5 2':1 1':1 | 6~:3 0:1 |" +
            "5:1 3:1 5:1 6:1 | 1':1 6:1 5:2 | 3:1 5:1 2:1 3:1 | 5:3 0:1",
            new[] { 6, 5, 2, 6, 1, 5, 2, 5 }),
        new("theme again", Texture.Returning,
            "3:0.5 5:0.5 6:1 ^1':1.5 6:0.5 | 5:2 3:1 2:1 | 2:1 3:1 5:1 6:0.5 5:0.5 | 3:3 0:1 |" +
            "6:1 5:1 6:1 1':1 | ^2':2 1':1 6:1 | 5:1 3:1 2:1 3:1 | 1:4",
            new[] { 1, 6, 5, 6, 5, 2, 5, 1 }),
        new("stillness", Texture.Still,
            "0:2 6,:1 1:1 | 2~:4 | 0:2 3:1 2:1 | 6,:4 |" +
            "0:2 1:1 2:1 | 3:3 5:1 | 6:2 5:1 3:1 | 2:2 0:2",
            new[] { 6, 2, 3, 6, 1, 1, 6, 5 }),
    };

    public readonly record struct Note(float Beat, float Beats, int Midi, bool Tremolo, bool Grace);

    /// <summary>The notes of a section's melody, with beats counted from the start of the loop.</summary>
    public static List<Note> Melody(int sectionIndex)
    {
        var notes = new List<Note>();
        var section = Sections[sectionIndex];
        float beat = sectionIndex * BarsPerSection * BeatsPerBar;
        foreach (var token in section.Melody.Split(separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryParse(token, out int degree, out int octave, out float beats, out bool tremolo, out bool grace))
            {
                Log.Warning($"music: bad note \"{token}\" in {section.Name}; skipped");
                continue;
            }
            if (degree != 0) notes.Add(new Note(beat, beats, Pitch(MelodyTonic, DegreeIndex(degree), octave), tremolo, grace));
            beat += beats;
        }
        return notes;
    }

    /// <summary>The scale step (0..4) of a numbered note 1 2 3 5 6.</summary>
    public static int DegreeIndex(int degree) => degree switch { 1 => 0, 2 => 1, 3 => 2, 5 => 3, 6 => 4, _ => 0 };

    /// <summary>The MIDI note <paramref name="steps"/> scale steps above the tonic, plus whole octaves.</summary>
    public static int Pitch(int tonic, int steps, int octaves = 0)
    {
        int octave = (int)Math.Floor(steps / 5.0);
        int step = steps - 5 * octave;
        return tonic + scale[step] + 12 * (octave + octaves);
    }

    /// <summary>The bass note of a bar's root: the roots on A and B sit below the tonic, so the bass stays low.</summary>
    public static int BassRoot(int degree)
    {
        int index = DegreeIndex(degree);
        return Pitch(BassTonic, index, index >= 3 ? -1 : 0);
    }

    static bool TryParse(string token, out int degree, out int octave, out float beats, out bool tremolo, out bool grace)
    {
        degree = octave = 0;
        beats = 0f;
        tremolo = grace = false;
        int colon = token.IndexOf(':');
        if (colon < 1) return false;
        var head = token.AsSpan(0, colon);
        if (!float.TryParse(token.AsSpan(colon + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out beats) || !(beats > 0f))
            return false;
        if (head[0] == '^') { grace = true; head = head[1..]; }
        if (head.Length > 0 && head[^1] == '~') { tremolo = true; head = head[..^1]; }
        if (head.Length == 0 || head[0] is not ('0' or '1' or '2' or '3' or '5' or '6')) return false;
        degree = head[0] - '0';
        foreach (char c in head[1..])
        {
            if (c == '\'') octave++;
            else if (c == ',') octave--;
            else return false;
        }
        return true;
    }
}
