using RailFist.Engine.Audio;
using RailFist.Engine.Audio.Synthesis;
using RailFist.Engine.Logging;

namespace RailFist.Game.Sound;

/// <summary>
/// Every sound the game plays, synthesised at start by our own code. Each clip has its own seeded
/// noise, so the set is the same on every start and leaves the game's random sequence alone. Peaks are
/// levelled per kind so the strikes sit on top, the rewards a little under them and the music well below.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;
    /// <summary>The music is cut above 6.5 kHz to stay soft, so half the rate loses nothing and halves its memory.</summary>
    public const int MusicSampleRate = 22050;
    public const string Music = "music";

    delegate float[] Design(ref Noise noise);

    sealed record Recipe(string Name, Design Make, float PeakDb, int Rate = SampleRate);

    const float strike = -1f, miss = -9f, reward = -3f, chime = -4f, interfaceLevel = -8f, music = -7f;

    static readonly Recipe[] recipes =
    {
        new("fistHit", StrikeSounds.FistHit, strike),
        // A whiff is air, all of it where small speakers play: it sits well under a blow that lands.
        new("fistMiss", StrikeSounds.FistMiss, miss),
        new("swordMiss", StrikeSounds.SwordSwish, strike),
        new("dagger", StrikeSounds.Dagger, strike),
        new("axe", StrikeSounds.Axe, strike),
        new("spear", StrikeSounds.Spear, strike),
        new("bodyHit", ImpactSounds.BodyHit, strike),
        new("hitEnemy0", (ref Noise n) => ImpactSounds.EnemyHit(0, ref n), strike),
        new("hitEnemy1", (ref Noise n) => ImpactSounds.EnemyHit(1, ref n), strike),
        new("hitEnemy2", (ref Noise n) => ImpactSounds.EnemyHit(2, ref n), strike),
        new("hitEnemy3", (ref Noise n) => ImpactSounds.EnemyHit(3, ref n), strike),
        new("coinCollect", ChimeSounds.SoulChime, chime),
        new("startGong", CeremonySounds.Gong, -2f),
        new("startFatality", CeremonySounds.FatalityStart, reward),
        new("endFatality", CeremonySounds.FatalityEnd, strike),
        new("coin", ChimeSounds.SoulsReward, reward),
        new("gotItemItem", FanfareSounds.ItemFanfare, reward),
        new("gotItemBelt", FanfareSounds.BeltFanfare, -2f),
        new("missionComplete", FanfareSounds.MissionJingle, reward),
        new("itemScroll", UiSounds.ItemTick, interfaceLevel),
        new("tap", UiSounds.Tap, interfaceLevel),
        new(Music, MusicLoop.Render, music, MusicSampleRate),
    };

    /// <summary>The names of every clip, in a fixed order.</summary>
    public static readonly IReadOnlyList<string> Names = Array.ConvertAll(recipes, r => r.Name);

    readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
    readonly AudioClip[] clips;
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    SoundBank(AudioClip[] clips)
    {
        this.clips = clips;
        foreach (var clip in clips) byName[clip.Name] = clip;
    }

    public IReadOnlyList<AudioClip> Clips => clips;

    static readonly Lazy<SoundBank> shared = new(Create);
    static volatile SoundBank? sharedInstead;

    /// <summary>One bank for the whole process: the clips never change, and making them is the slow part.</summary>
    public static SoundBank Shared => sharedInstead ?? shared.Value;

    /// <summary>
    /// For a process that can play no sound at all (no device): <see cref="Shared"/> becomes a bank of
    /// silent clips under every name, so nothing is synthesised. Call it before anything asks for the bank.
    /// </summary>
    public static void ShareSilence() => sharedInstead ??= CreateSilent();

    /// <summary>Makes <paramref name="bank"/> (clips made earlier and kept, say) the one <see cref="Shared"/> gives, before anything asks for it.</summary>
    public static void Share(SoundBank bank) => sharedInstead ??= bank;

    /// <summary>
    /// A bank of clips made before, or null (logged) unless they are exactly the clips the game names,
    /// in the bank's order and at its sample rates.
    /// </summary>
    public static SoundBank? FromClips(IReadOnlyList<AudioClip> clips)
    {
        bool same = clips.Count == recipes.Length;
        for (int i = 0; same && i < recipes.Length; i++)
            same = clips[i] != null && clips[i].Name == recipes[i].Name && clips[i].SampleRate == recipes[i].Rate && clips[i].SampleCount > 0;
        if (!same) Log.Warning("sound: the clips kept are not this game's set; making them again");
        return same ? new SoundBank(clips.ToArray()) : null;
    }

    /// <summary>Every clip the game names, each a single silent sample: what a game without a device needs, made at once.</summary>
    public static SoundBank CreateSilent() =>
        new(Array.ConvertAll(recipes, r => new AudioClip(r.Name, r.Rate, new float[1])));

    /// <summary>Synthesises the whole set. The clips are independent, so they are made side by side.</summary>
    public static SoundBank Create()
    {
        var made = new AudioClip[recipes.Length];
        // The music is by far the longest: start it first so the short ones fill in around it.
        int music = Array.FindIndex(recipes, r => r.Name == Music);
        Parallel.For(0, recipes.Length, k =>
        {
            int i = k == 0 ? music : k <= music ? k - 1 : k;
            made[i] = Make(recipes[i]);
        });
        return new SoundBank(made);
    }

    /// <summary>The clip called <paramref name="name"/>. An unknown name is logged once and gets a silent clip, so a typo never crashes a fight.</summary>
    public AudioClip Get(string name)
    {
        if (name != null && byName.TryGetValue(name, out var clip)) return clip;
        name ??= "(null)";
        lock (reportedMissing)
        {
            if (reportedMissing.Add(name)) Log.Warning($"sound: no clip called \"{name}\"; playing silence");
        }
        return silent;
    }

    public bool TryGet(string name, out AudioClip clip)
    {
        clip = null!;
        return name != null && byName.TryGetValue(name, out clip!);
    }

    /// <summary>Writes every clip as NAME.wav into <paramref name="dir"/>. Returns how many were written.</summary>
    public int Export(string dir)
    {
        int written = 0;
        foreach (var clip in clips)
            if (WavWriter.WriteFile(Path.Combine(dir, clip.Name + ".wav"), clip)) written++;
        return written;
    }

    /// <summary>Synthesises the set and writes it as WAV files, to listen to the sounds outside the game.</summary>
    public static int ExportWavs(string dir) => Create().Export(dir);

    static readonly AudioClip silent = new("silence", SampleRate, new float[1]);

    static AudioClip Make(Recipe recipe)
    {
        var noise = new Noise(Seed(recipe.Name));
        var samples = recipe.Make(ref noise);
        if (recipe.Name != Music)
        {
            Signal.BlockDc(samples, recipe.Rate);
            // A millisecond in and a little out: a clip's edges never click, whatever the design left there.
            Signal.FadeIn(samples, Signal.Samples(0.001f, recipe.Rate));
            Signal.FadeOut(samples, Signal.Samples(0.03f, recipe.Rate));
        }
        Signal.Normalize(samples, recipe.PeakDb);
        return new AudioClip(recipe.Name, recipe.Rate, samples);
    }

    // FNV-1a of the name: stable across runs and machines, unlike string.GetHashCode.
    static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h;
    }
}
