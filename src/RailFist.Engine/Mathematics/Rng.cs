namespace RailFist.Engine.Mathematics;

/// <summary>
/// The one global random generator (PCG-XSH-RR 32). It can be seeded, so a seeded run repeats.
/// Every range includes both ends: Int(0, 1) gives 0 or 1, Float(2, 3) can give exactly 2 and 3.
/// </summary>
public static class Rng
{
    static ulong state;
    static readonly ulong increment = 1442695040888963407UL;

    static Rng() => Seed(0x5EED);

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        state = 0;
        NextUInt();
        state += (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        NextUInt();
    }

    public static uint NextUInt()
    {
        ulong old = state;
        state = old * 6364136223846793005UL + increment;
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
