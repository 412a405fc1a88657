using RailFist.Engine.Mathematics;
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

/// <summary>
/// The in-range marker must read for every player: its two states, seen through the three full colour
/// blindnesses (the usual simulation matrices on linear light), still differ clearly in brightness.
/// </summary>
public sealed class MarkerColourTests
{
    static readonly Dictionary<string, float[]> sight = new()
    {
        ["normal"] = [1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f],
        ["protanopia"] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        ["deuteranopia"] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        ["tritanopia"] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The relative luminance of a colour as someone with that sight sees it.</summary>
    static float Seen(Color c, float[] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float red = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f);
        float green = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f);
        float blue = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f);
        return 0.2126f * red + 0.7152f * green + 0.0722f * blue;
    }

    public static TheoryData<string> Sights => new() { "normal", "protanopia", "deuteranopia", "tritanopia" };

    [Theory]
    [MemberData(nameof(Sights))]
    public void In_range_and_out_of_range_markers_differ_in_brightness_for_every_sight(string who)
    {
        float a = Seen(HitMarkers.inRangeColor, sight[who]), b = Seen(HitMarkers.outOfRangeColor, sight[who]);
        float contrast = (Math.Max(a, b) + 0.05f) / (Math.Min(a, b) + 0.05f);
        Assert.True(contrast >= 4.5f, $"{who}: contrast {contrast:F1}:1");
    }
}
