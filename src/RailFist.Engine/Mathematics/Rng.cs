namespace RailFist.Engine.Mathematics;

/// <summary>
/// One random stream (PCG-XSH-RR 32). A running game has two (<see cref="Hosting.EngineContext"/>):
/// the rules' (<see cref="Rng"/>) and the effects' (<see cref="CosmeticRng"/>), so what is drawn never
/// moves the rules' sequence: a seeded run plays the same with or without a window.
/// Every range includes both ends: Int(0, 1) gives 0 or 1, Float(2, 3) can give exactly 2 and 3.
/// </summary>
public sealed class RngState
{
    const ulong increment = 1442695040888963407UL;

    public ulong State;
    public int Seed { get; private set; }

    public RngState(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        Seed = seed;
        State = 0;
        NextUInt();
        State += (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = State;
        State = old * 6364136223846793005UL + increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Float(float min, float max)
    {
        float v = min + (max - min) * Value;
        // Rounding must not step outside the range.
        if (min <= max) return v < min ? min : v > max ? max : v;
        return v < max ? max : v > min ? min : v;
    }

    /// <summary>An int in [min, max], both ends included (the order of the ends does not matter).</summary>
    public int Int(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        // Rejection sampling keeps every value equally likely.
        ulong limit = (0x1_0000_0000UL / span) * span;
        ulong x;
        do x = NextUInt(); while (x >= limit);
        return (int)(min + (long)(x % span));
    }
}

/// <summary>The rules' random generator, one per running game: seeded, so a seeded run repeats.</summary>
public static class Rng
{
    internal const int DefaultSeed = 0x5EED;

    static RngState S => Hosting.EngineContext.Current.Random;

    public static int CurrentSeed => S.Seed;

    /// <summary>Seeds the rules' generator, and the effects' with a seed made from it.</summary>
    public static void Seed(int seed)
    {
        S.Reseed(seed);
        Hosting.EngineContext.Current.CosmeticRandom.Reseed(CosmeticRng.SeedFor(seed));
    }

    public static uint NextUInt() => S.NextUInt();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => S.Value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Float(float min, float max) => S.Float(min, max);

    /// <summary>An int in [min, max], both ends included (the order of the ends does not matter).</summary>
    public static int Int(int min, int max) => S.Int(min, max);

    /// <summary>An index into a list of <paramref name="count"/> items: 0 to count − 1.</summary>
    public static int Index(int count) => count <= 1 ? 0 : Int(0, count - 1);

    public static bool Chance(float probability) => Value < probability;

    /// <summary>−1 or +1 with equal chance.</summary>
    public static int Side() => Int(0, 1) * 2 - 1;

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Int(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

/// <summary>
/// The effects' random generator (sparks, rain, stars, scenery, shake, which of four hit sounds): the
/// window may draw more of them than the headless host, and none of it may change what happens.
/// </summary>
public static class CosmeticRng
{
    static RngState S => Hosting.EngineContext.Current.CosmeticRandom;

    internal static int SeedFor(int seed) => seed ^ 0x2C0FFEE;

    public static float Value => S.Value;

    public static float Float(float min, float max) => S.Float(min, max);

    public static int Int(int min, int max) => S.Int(min, max);

    public static int Index(int count) => count <= 1 ? 0 : Int(0, count - 1);

    public static int Side() => Int(0, 1) * 2 - 1;
}
