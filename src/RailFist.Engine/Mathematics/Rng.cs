namespace RailFist.Engine.Mathematics;

/// <summary>The generator's state of one running game.</summary>
internal sealed class RngState
{
    public ulong State;
    public int Seed;

    public RngState() => Rng.Seed(this, Rng.DefaultSeed);
}

/// <summary>
/// The game's one random generator (PCG-XSH-RR 32), one per running game (<see cref="Hosting.EngineContext"/>).
/// It can be seeded, so a seeded run repeats.
/// Every range includes both ends: Int(0, 1) gives 0 or 1, Float(2, 3) can give exactly 2 and 3.
/// </summary>
public static class Rng
{
    static readonly ulong increment = 1442695040888963407UL;
    internal const int DefaultSeed = 0x5EED;

    static RngState S => Hosting.EngineContext.Current.Random;

    public static int CurrentSeed => S.Seed;

    public static void Seed(int seed) => Seed(S, seed);

    internal static void Seed(RngState s, int seed)
    {
        s.Seed = seed;
        s.State = 0;
        Next(s);
        s.State += (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        Next(s);
    }

    public static uint NextUInt() => Next(S);

    static uint Next(RngState s)
    {
        ulong old = s.State;
        s.State = old * 6364136223846793005UL + increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Float(float min, float max)
    {
        float v = min + (max - min) * Value;
        // Rounding must not step outside the range.
        if (min <= max) return v < min ? min : v > max ? max : v;
        return v < max ? max : v > min ? min : v;
    }

    /// <summary>An int in [min, max], both ends included (the order of the ends does not matter).</summary>
    public static int Int(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        // Rejection sampling keeps every value equally likely.
        ulong limit = (0x1_0000_0000UL / span) * span;
        ulong x;
        do x = NextUInt(); while (x >= limit);
        return (int)(min + (long)(x % span));
    }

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
