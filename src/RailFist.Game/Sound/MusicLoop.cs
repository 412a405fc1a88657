using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.MusicScore;

namespace RailFist.Game.Sound;

/// <summary>
/// Plays the score into one seamless loop. Everything is mixed round the loop: a note ringing past the
/// end carries on at the start, and the room and the tone filter are warmed up on the loop's own end,
/// so the last sample runs into the first as if the music never stopped.
/// </summary>
static class MusicLoop
{
    public const int Rate = SoundBank.MusicSampleRate;

    // Levels of the parts against each other; the whole loop is levelled at the end.
    const float melodyLevel = 1f, bassLevel = 0.6f, arpLevel = 0.3f, drumLevel = 0.5f, padLevel = 0.1f;

    public static float[] Render(ref Noise noise)
    {
        var mix = new float[Signal.Samples(LoopSeconds, Rate)];
        uint seed = noise.NextUInt();

        // Each section is played on its own into its own stretch (with room for the notes that ring
        // on past it), side by side; then the stretches are laid round the loop.
        var stretches = new float[Sections.Length][];
        var starts = new int[Sections.Length];
        Parallel.For(0, Sections.Length, s =>
        {
            float from = s * BarsPerSection * BeatsPerBar * BeatSeconds - lead;
            float length = BarsPerSection * BeatsPerBar * BeatSeconds + lead + tail;
            starts[s] = (int)MathF.Round(from * Rate);
            stretches[s] = new float[Signal.Samples(length, Rate)];
            new Parts(stretches[s], starts[s], seed + (uint)s * 0x9E3779B9u).Section(s);
        });
        for (int s = 0; s < Sections.Length; s++) Signal.MixWrapped(mix, stretches[s], starts[s]);

        // A warm room, then a gentle top cut so the music stays soft under the strikes.
        var room = new Reverb(Rate, 0.72f, 0.55f);
        int warm = Math.Min(mix.Length, Signal.Samples(4f, Rate));
        var wet = new float[mix.Length];
        room.Process(mix.AsSpan(mix.Length - warm), wet.AsSpan(0, warm));
        room.Process(mix, wet);
        for (int i = 0; i < mix.Length; i++) mix[i] += wet[i] * 0.32f;
        var tone = new OnePole(6500f, Rate);
        for (int i = mix.Length - 2048; i < mix.Length; i++) tone.Process(mix[i]);
        for (int i = 0; i < mix.Length; i++) mix[i] = tone.Process(mix[i]);
        Signal.RemoveDc(mix);

        // Even out the pluck attacks, round the loop like the room.
        Signal.Normalize(mix, 0f);
        Compressor.Apply(mix, Rate, -16f, 3f, 0.3f, 0.006f, loop: true);
        return mix;
    }

    // A grace note or an early hand starts a little before its section; the longest note rings on after it.
    const float lead = 0.25f, tail = 3f;

    /// <summary>The players: each writes its notes into the loop, with a little human unevenness.</summary>
    sealed class Parts
    {
        readonly float[] stretch;
        readonly int stretchStart;
        readonly float[] scratch = new float[Signal.Samples(2.8f, Rate)];
        readonly KarplusStrong strings = new(Rate, 50f);
        Noise noise;

        public Parts(float[] stretch, int stretchStart, uint seed)
        {
            this.stretch = stretch;
            this.stretchStart = stretchStart;
            noise = new Noise(seed);
        }

        public void Section(int s)
        {
            var section = Sections[s];
            Melody(s);
            for (int bar = 0; bar < BarsPerSection; bar++)
            {
                int index = s * BarsPerSection + bar;
                int root = section.Roots[bar];
                Bass(index, root, section.Texture);
                Arpeggio(index, root, section.Texture);
                Drums(index, section.Texture, last: index == TotalBars - 1);
                if (section.Texture is Texture.Lively or Texture.Still) Pad(index, root, section.Texture == Texture.Still ? 1f : 0.6f);
            }
        }

        /// <summary>Adds a finished note that starts at loop time <paramref name="t"/>.</summary>
        void Put(ReadOnlySpan<float> note, float t, float gain) => Signal.Mix(stretch, note, (int)MathF.Round(t * Rate) - stretchStart, gain);

        static float BarStart(int bar) => bar * BeatsPerBar * BeatSeconds;

        public void Melody(int section)
        {
            foreach (var note in MusicScore.Melody(section))
            {
                float t = note.Beat * BeatSeconds + Jitter();
                float seconds = note.Beats * BeatSeconds;
                float hz = Notes.Hz(note.Midi);
                // Long notes are leaned on, quick ones are lighter.
                float velocity = (note.Beats >= 1f ? 0.8f : 0.62f) * (1f + 0.08f * noise.White());
                if (note.Grace)
                {
                    int above = NextScaleNote(note.Midi);
                    Pluck(t - 0.085f, Notes.Hz(above), velocity * 0.45f, 0.6f, 0.6f, 0.5f, melodyLevel);
                }
                if (note.Tremolo)
                {
                    // A zither tremolo: quick repeats that swell a little and then let go.
                    float step = BeatSeconds / 6f;
                    int count = Math.Max(2, (int)(seconds / step) - 1);
                    for (int k = 0; k < count; k++)
                    {
                        float shape = 0.55f + 0.25f * MathF.Sin(MathF.PI * k / count);
                        Pluck(t + k * step, hz, velocity * shape * (k % 2 == 0 ? 1f : 0.85f), 0.5f, 0.7f, 0.6f, melodyLevel);
                    }
                    Pluck(t + count * step, hz, velocity * 0.6f, 0.5f, 2f, 2.4f, melodyLevel);
                    continue;
                }
                float decay = Math.Clamp(2.8f - (note.Midi - MelodyTonic) * 0.06f, 1.6f, 3f);
                Pluck(t, hz, velocity, 0.55f, decay, 2.6f, melodyLevel);
            }
        }

        public void Bass(int bar, int rootDegree, Texture texture)
        {
            float t0 = BarStart(bar);
            int root = BassRoot(rootDegree);
            int fifth = Pitch(BassTonic, DegreeIndex(rootDegree) + 3, DegreeIndex(rootDegree) >= 3 ? -1 : 0);
            switch (texture)
            {
                case Texture.Open:
                    BassNote(t0, root, 0.85f);
                    BassNote(t0 + 2f * BeatSeconds, fifth, 0.55f);
                    break;
                case Texture.Lively:
                    BassNote(t0, root, 0.85f);
                    BassNote(t0 + 1.5f * BeatSeconds, fifth, 0.5f);
                    BassNote(t0 + 2f * BeatSeconds, root + 12, 0.55f);
                    BassNote(t0 + 3f * BeatSeconds, fifth, 0.5f);
                    break;
                case Texture.Returning:
                    BassNote(t0, root, 0.85f);
                    BassNote(t0 + 2f * BeatSeconds, fifth, 0.55f);
                    BassNote(t0 + 3.5f * BeatSeconds, root, 0.35f);
                    break;
                default:
                    BassNote(t0, root, 0.75f, decay: 4f);
                    break;
            }
        }

        public void Arpeggio(int bar, int rootDegree, Texture texture)
        {
            float t0 = BarStart(bar);
            int root = DegreeIndex(rootDegree);
            float eighth = BeatSeconds / 2f;
            switch (texture)
            {
                case Texture.Open:
                    // Only the off-beats of two and four: space for the theme.
                    ArpNote(t0 + 1.5f * BeatSeconds, Pitch(ArpTonic, root + 3), 0.5f);
                    ArpNote(t0 + 3.5f * BeatSeconds, Pitch(ArpTonic, root + 5), 0.45f);
                    break;
                case Texture.Lively:
                    ReadOnlySpan<int> flowing = stackalloc int[] { 0, 3, 5, 3, 0, 3, 5, 7 };
                    for (int k = 0; k < flowing.Length; k++) ArpNote(t0 + k * eighth, Pitch(ArpTonic, root + flowing[k]), k % 2 == 0 ? 0.55f : 0.4f);
                    break;
                case Texture.Returning:
                    ReadOnlySpan<int> answer = stackalloc int[] { 5, 3, 2, 3 };
                    for (int k = 0; k < answer.Length; k++) ArpNote(t0 + (2f + 0.5f * k) * BeatSeconds, Pitch(ArpTonic, root + answer[k]), 0.45f);
                    break;
                default:
                    // The still section is carried by a slow rolling figure.
                    ReadOnlySpan<int> rolling = stackalloc int[] { 0, 2, 3, 5, 3, 2, 0, 2 };
                    for (int k = 0; k < rolling.Length; k++) ArpNote(t0 + k * eighth, Pitch(ArpTonic, root + rolling[k], -1), k == 0 ? 0.6f : 0.42f);
                    break;
            }
        }

        public void Drums(int bar, Texture texture, bool last)
        {
            float t0 = BarStart(bar);
            float b = BeatSeconds;
            switch (texture)
            {
                case Texture.Open:
                case Texture.Returning:
                    Dum(t0, 0.8f);
                    Tek(t0 + 2f * b, 0.45f);
                    if (bar % 4 == 3) Tek(t0 + 3.5f * b, 0.35f);
                    if (texture == Texture.Returning && bar % 2 == 1) Dum(t0 + 2.5f * b, 0.45f);
                    break;
                case Texture.Lively:
                    Dum(t0, 0.85f);
                    Tek(t0 + 1.5f * b, 0.3f);
                    Dum(t0 + 2f * b, 0.6f);
                    Tek(t0 + 3f * b, 0.45f);
                    if (noise.Next01() < 0.5f) Tek(t0 + 3.5f * b, 0.25f);
                    Block(t0 + 1f * b, 0.3f);
                    Block(t0 + 3f * b, 0.3f);
                    break;
                default:
                    Dum(t0, 0.5f);
                    break;
            }
            if (last)
            {
                // A soft roll leads back into the theme at the top of the loop.
                for (int k = 0; k < 4; k++) Tek(t0 + (2f + 0.5f * k) * b, 0.25f + 0.1f * k);
            }
        }

        /// <summary>A soft sustained root and fifth under the bar, breathing in and out.</summary>
        public void Pad(int bar, int rootDegree, float amount)
        {
            float t0 = BarStart(bar);
            float held = BeatsPerBar * BeatSeconds;
            var shape = new Adsr(1.2f, 0.5f, 0.8f, 1.6f);
            int n = Math.Min(scratch.Length, Signal.Samples(shape.Length(held), Rate));
            var span = Clear(n);
            int root = BassRoot(rootDegree);
            float f1 = Notes.Hz(root), f2 = Notes.Hz(Pitch(BassTonic, DegreeIndex(rootDegree) + 3, DegreeIndex(rootDegree) >= 3 ? -1 : 0));
            var a = new Oscillator(Waveform.Triangle);
            var b = new Oscillator(Waveform.Sine);
            var c = new Oscillator(Waveform.Triangle, 0.5f);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float drift = 1f + 0.0015f * MathF.Sin(2f * MathF.PI * 0.3f * t);
                span[i] = (0.5f * a.Next(f1 * drift, Rate) + 0.35f * b.Next(f1 * 2.002f, Rate) + 0.3f * c.Next(f2 / drift, Rate)) * shape.At(t, held);
            }
            Put(span, t0, padLevel * amount);
        }

        void BassNote(float t, int midi, float velocity, float decay = 3f) =>
            Pluck(t + Jitter(), Notes.Hz(midi), velocity, 0.28f, decay, 2.6f, bassLevel, position: 0.3f);

        void ArpNote(float t, int midi, float velocity) =>
            Pluck(t + Jitter(), Notes.Hz(midi), velocity * (1f + 0.1f * noise.White()), 0.42f, 1.3f, 1.6f, arpLevel, position: 0.22f);

        void Pluck(float t, float hz, float velocity, float brightness, float decay, float length, float level, float position = 0.14f)
        {
            var span = Clear(Math.Min(scratch.Length, Signal.Samples(length, Rate)));
            SoundParts.Pluck(strings, span, ref noise, hz, velocity, brightness, decay, position, Rate);
            Signal.FadeOut(span, Signal.Samples(0.15f, Rate));
            Put(span, t, level);
        }

        /// <summary>The low stroke of a frame drum: a soft, round thud.</summary>
        void Dum(float t, float velocity)
        {
            var span = Clear(Signal.Samples(0.7f, Rate));
            SoundParts.Thump(span, 98f, 64f, 0.03f, 0.2f, velocity, attack: 0.004f, rate: Rate);
            SoundParts.Ring(span, 64f * 1.58f, 0.12f, velocity * 0.15f, attack: 0.004f, rate: Rate);
            SoundParts.NoiseBurst(span, ref noise, FilterMode.LowPass, 450f, 0.7f, 0.02f, velocity * 0.35f, attack: 0.002f, rate: Rate);
            Put(span, t + Jitter(), drumLevel);
        }

        /// <summary>The rim stroke: a light, dry slap near the edge of the skin.</summary>
        void Tek(float t, float velocity)
        {
            var span = Clear(Signal.Samples(0.25f, Rate));
            SoundParts.NoiseBurst(span, ref noise, FilterMode.BandPass, 1700f, 1.4f, 0.025f, velocity * 0.7f, attack: 0.001f, rate: Rate);
            SoundParts.Ring(span, 330f, 0.04f, velocity * 0.35f, attack: 0.001f, rate: Rate);
            Put(span, t + Jitter(), drumLevel);
        }

        /// <summary>A wooden block, hollow and short.</summary>
        void Block(float t, float velocity)
        {
            var span = Clear(Signal.Samples(0.2f, Rate));
            SoundParts.Ring(span, 780f, 0.03f, velocity, attack: 0.0008f, rate: Rate);
            SoundParts.Ring(span, 1290f, 0.018f, velocity * 0.4f, attack: 0.0008f, rate: Rate);
            Put(span, t + Jitter(), drumLevel * 0.6f);
        }

        Span<float> Clear(int n)
        {
            var span = scratch.AsSpan(0, Math.Min(n, scratch.Length));
            span.Clear();
            return span;
        }

        // A player is never exactly on the grid.
        float Jitter() => noise.White() * 0.008f;

        static int NextScaleNote(int midi)
        {
            for (int m = midi + 1; m < midi + 4; m++)
            {
                int pc = ((m - MelodyTonic) % 12 + 12) % 12;
                if (pc is 0 or 2 or 4 or 7 or 9) return m;
            }
            return midi + 2;
        }
    }
}
