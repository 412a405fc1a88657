using RailFist.Engine.Mathematics;

namespace RailFist.Game.Items;

/// <summary>The belt vocabulary: the colour word for each story level and the sixteen belt colours.</summary>
public static class BeltNames
{
    static readonly string[] names =
    {
        "无", "白", "黄", "深黄", "绿", "深绿", "紫", "深紫", "橘",
        "深橙", "蓝", "深蓝", "棕", "深棕", "红", "深红", "黑",
    };

    /// <summary>Past the black belt (and for nonsense values) the fighter is a shadow.</summary>
    public const string Shadow = "影";

    public static string ForLevel(int level) => level >= 0 && level < names.Length ? names[level] : Shadow;

    /// <summary>
    /// A line with a belt's name in it, written ahead for every name (past the black belt every
    /// level reads the shadow's): showing one in play makes no string.
    /// </summary>
    public sealed class Line
    {
        // One per named level, and the shadow's last.
        readonly string[] lines = new string[names.Length + 1];

        public Line(Func<string, string> write)
        {
            for (int i = 0; i < lines.Length; i++) lines[i] = write(ForLevel(i));
        }

        public string For(int level) => lines[level >= 0 && level < names.Length ? level : names.Length];
    }

    /// <summary>Colour index of the belt of story level L ≥ 1.</summary>
    public static int ColorIndex(int level) => Math.Clamp(level - 1, 0, 15);

    /// <summary>The "深" belts carry a black stripe: even colour indices above 0.</summary>
    public static bool HasStripe(int colorIndex) => colorIndex > 0 && colorIndex % 2 == 0;

    public static Color[] DefaultColors() => new[]
    {
        Color.FromHex("#F2F2F2"), Color.FromHex("#F5D33A"), Color.FromHex("#C9A21E"), Color.FromHex("#4DB548"),
        Color.FromHex("#2E7D32"), Color.FromHex("#9C5BD1"), Color.FromHex("#6A2FA0"), Color.FromHex("#F39A2B"),
        Color.FromHex("#C8671A"), Color.FromHex("#3C8DDE"), Color.FromHex("#1F4E9A"), Color.FromHex("#9A6A3F"),
        Color.FromHex("#5E3B1F"), Color.FromHex("#E04040"), Color.FromHex("#9E1F1F"), Color.FromHex("#1A1A1A"),
    };
}
