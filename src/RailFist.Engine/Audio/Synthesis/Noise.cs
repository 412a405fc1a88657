namespace RailFist.Engine.Audio.Synthesis;

/// <summary>
/// A small xorshift generator for sound design. Each clip seeds its own, so the clip set comes out the
/// same on every start and synthesis never draws from the game's random sequence.
/// </summary>
public struct Noise
{
    uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        if (state == 0) state = 0x9E3779B9u; // a default-constructed generator still runs
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>White noise, uniform in [−1, 1).</summary>
    public float White() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}
