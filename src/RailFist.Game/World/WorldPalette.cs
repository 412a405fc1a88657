using RailFist.Engine.Mathematics;

namespace RailFist.Game.World;

/// <summary>
/// The colours of the day, as scene data. Day time 0 is noon and 0.5 midnight: afternoon light warms
/// into an orange sunset (0.22) and a violet dusk, the night is indigo, dawn comes up peach and rose
/// (0.74 to 0.8). The horizon colour is the fog colour, so the farthest mountains melt into the sky.
/// </summary>
public static class WorldPalette
{
    public static ColorGradient Fog() => ColorGradient.FromHex(
        (0.00f, "#E4E2D8"), (0.10f, "#EADAC4"), (0.17f, "#F0C392"), (0.215f, "#F29A5E"), (0.25f, "#C9667A"),
        (0.285f, "#6E5A8E"), (0.32f, "#3E4476"), (0.50f, "#323D6C"), (0.68f, "#384274"), (0.72f, "#7A5E8C"),
        (0.75f, "#E6A094"), (0.78f, "#FAC29C"), (0.83f, "#F2DAC6"), (0.90f, "#E8E2D8"), (1.00f, "#E4E2D8"));

    public static ColorGradient Zenith() => ColorGradient.FromHex(
        (0.00f, "#5C97D2"), (0.10f, "#6298CE"), (0.17f, "#6483B8"), (0.215f, "#4A5A96"), (0.25f, "#33336E"),
        (0.29f, "#1C1C4A"), (0.32f, "#121539"), (0.50f, "#0A0D28"), (0.68f, "#0E1232"), (0.72f, "#1E2050"),
        (0.75f, "#3A3E78"), (0.78f, "#5872AA"), (0.83f, "#5F92CC"), (1.00f, "#5C97D2"));

    public static ColorGradient Middle() => ColorGradient.FromHex(
        (0.00f, "#A4C6E4"), (0.10f, "#B0C9DE"), (0.17f, "#CDB9A6"), (0.215f, "#DE8670"), (0.25f, "#8C4C84"),
        (0.29f, "#3A3068"), (0.32f, "#222552"), (0.50f, "#161C46"), (0.68f, "#1C2250"), (0.72f, "#4E3C72"),
        (0.75f, "#B86C8C"), (0.78f, "#EEA898"), (0.83f, "#C6D4E2"), (0.90f, "#A8C6E2"), (1.00f, "#A4C6E4"));

    /// <summary>What multiplies lit colours: white by day, warm at sunset, moonlit blue at night.</summary>
    public static ColorGradient Ambient() => ColorGradient.FromHex(
        (0.00f, "#FFFFFF"), (0.12f, "#FFF6EA"), (0.20f, "#FFD8B4"), (0.25f, "#D8A8B8"), (0.30f, "#8C90C0"),
        (0.50f, "#7880B4"), (0.70f, "#8088B8"), (0.75f, "#D0A8B8"), (0.80f, "#FFE0CC"), (0.88f, "#FFFFFF"), (1.00f, "#FFFFFF"));

    /// <summary>The main light follows the ambient colour, a little brighter.</summary>
    public static ColorGradient Light() => ColorGradient.FromHex(
        (0.00f, "#FFFFFF"), (0.20f, "#FFD0A0"), (0.30f, "#9098D0"), (0.70f, "#9098D0"), (0.80f, "#FFD8C0"), (1.00f, "#FFFFFF"));

    /// <summary>Only the alpha counts: the sun shows from sunrise to sunset.</summary>
    public static ColorGradient SunPower() => new(
        (0.00f, Color.White), (0.19f, Color.White), (0.235f, Color.White.WithAlpha(0f)),
        (0.765f, Color.White.WithAlpha(0f)), (0.81f, Color.White), (1.00f, Color.White));

    /// <summary>Only the alpha counts: the moon shows from dusk to dawn.</summary>
    public static ColorGradient MoonPower() => new(
        (0.00f, Color.White.WithAlpha(0f)), (0.26f, Color.White.WithAlpha(0f)), (0.31f, Color.White),
        (0.69f, Color.White), (0.74f, Color.White.WithAlpha(0f)), (1.00f, Color.White.WithAlpha(0f)));

    /// <summary>
    /// The sky wheel's turn in degrees: the sun at the top at noon, the moon at midnight. The sun
    /// lingers a little in the afternoon and morning so it sinks into the mountains at the sunset's
    /// colours (0.22) and climbs out of them at sunrise (0.78).
    /// </summary>
    public static Curve SkyRotation() => new((0f, 0f), (0.22f, 60f), (0.5f, 180f), (0.78f, 300f), (1f, 360f));

    /// <summary>
    /// The haze band behind the fight in clear weather (alpha is its strength): hardly there at noon,
    /// warm at sunset, moonlit blue-grey through the night, rose at dawn.
    /// </summary>
    public static ColorGradient Haze() => ColorGradient.FromHex(
        (0.00f, "#F4F2EA20"), (0.12f, "#F6ECDC28"), (0.20f, "#FAD2A850"), (0.25f, "#D8A0A480"), (0.29f, "#8A8EC090"),
        (0.33f, "#8494CC98"), (0.50f, "#8898D0A0"), (0.67f, "#8494CC98"), (0.71f, "#948CC090"), (0.75f, "#F0B0A080"),
        (0.80f, "#FCD8BC48"), (0.88f, "#F4F0E828"), (1.00f, "#F4F2EA20"));

    /// <summary>The haze band under rain or snow: the storm's pale grey, stronger as the night darkens the fog.</summary>
    public static ColorGradient StormHaze() => ColorGradient.FromHex(
        (0.00f, "#D8DEE640"), (0.18f, "#D0D6E060"), (0.30f, "#A0A8C090"), (0.50f, "#A0AAC4A0"), (0.70f, "#A0A8C090"),
        (0.82f, "#D0D6E060"), (1.00f, "#D8DEE640"));

    public static readonly Color rainFog = Color.FromHex("#5F6878");
    public static readonly Color snowFog = Color.FromHex("#AEB8C6");
}
