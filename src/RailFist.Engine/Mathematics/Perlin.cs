namespace RailFist.Engine.Mathematics;

/// <summary>Two-dimensional gradient noise in 0..1 (about 0.5 on average), smooth in both directions.</summary>
public static class Perlin
{
    static readonly int[] perm = BuildPermutation();

    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // The raw value lies within about ±0.71; map it into 0..1.
        return Mathf.Clamp01(Lerp(x1, x2, v) * 0.7071f + 0.5f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    static int[] BuildPermutation()
    {
        // A fixed shuffle (its own little generator) so the noise never touches the game's random sequence.
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        uint s = 0x9E3779B9;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new int[513];
        for (int i = 0; i < 513; i++) doubled[i] = p[i & 255];
        return doubled;
    }
}
