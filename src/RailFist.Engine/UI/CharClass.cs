namespace RailFist.Engine.UI;

/// <summary>Character classes that measuring and line breaking share.</summary>
internal static class CharClass
{
    /// <summary>Full-width scripts: Han, kana, Hangul, full-width forms. Each character may end a line.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF'
          or >= '\u2E80' and <= '\u9FFF'
          or >= '\uA960' and <= '\uA97F'
          or >= '\uAC00' and <= '\uD7AF'
          or >= '\uF900' and <= '\uFAFF'
          or >= '\uFE30' and <= '\uFE4F'
          or >= '\uFF00' and <= '\uFF60'
          or >= '\uFFE0' and <= '\uFFE6';

    public static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u00A0';

    /// <summary>Closing punctuation never starts a line.</summary>
    public static bool NoBreakBefore(char c) => "，。！？、；：）」』》〉】…,.!?;:)]}%".Contains(c);

    /// <summary>Opening punctuation never ends a line.</summary>
    public static bool NoBreakAfter(char c) => "（「『《〈【([{".Contains(c);
}
