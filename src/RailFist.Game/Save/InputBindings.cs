namespace RailFist.Game.Save;

/// <summary>
/// The four actions a player binds (left strike, right strike, pause, confirm), one key or pad button
/// each, named as the desktop names them. Binding a key another action has swaps the two.
/// </summary>
public static class InputBindings
{
    public const int LeftStrike = 0, RightStrike = 1, Pause = 2, Confirm = 3;
    public const int Count = 4;

    public static readonly string[] KeyboardDefaults = ["A", "D", "P", "Enter"];
    public static readonly string[] PadDefaults = ["DPadLeft", "DPadRight", "Start", "A"];

    /// <summary>The actions' names on the settings page.</summary>
    public static readonly string[] Captions = ["向左出拳", "向右出拳", "暂停", "确认"];

    /// <summary>A new list with <paramref name="name"/> on <paramref name="action"/>; the action that had it gets the old key.</summary>
    public static string[] Bind(string[] bindings, int action, string name)
    {
        var next = (string[])bindings.Clone();
        int holder = Array.IndexOf(next, name);
        if (holder >= 0 && holder != action) next[holder] = next[action];
        next[action] = name;
        return next;
    }

    /// <summary>A stored list is usable when it has one short, non-empty and different name per action.</summary>
    public static bool Valid(string[] bindings, int count)
    {
        if (bindings.Length != count) return false;
        for (int i = 0; i < bindings.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(bindings[i]) || bindings[i].Length > 32) return false;
            for (int j = 0; j < i; j++) if (bindings[j] == bindings[i]) return false;
        }
        return true;
    }

    /// <summary>How a key or button reads in a hint: the arrows and the pad's names in Chinese or as symbols.</summary>
    public static string Glyph(string name) => name switch
    {
        "Left" => "←",
        "Right" => "→",
        "Up" => "↑",
        "Down" => "↓",
        "Enter" => "Enter",
        "Space" => "空格",
        "Escape" => "Esc",
        "DPadLeft" => "十字键←",
        "DPadRight" => "十字键→",
        "DPadUp" => "十字键↑",
        "DPadDown" => "十字键↓",
        "LeftShoulder" => "LB",
        "RightShoulder" => "RB",
        "LeftTrigger" => "LT",
        "RightTrigger" => "RT",
        "Start" => "Start",
        "Back" => "Back",
        _ => name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1]) ? name.Substring(1)
            : name.StartsWith("NumPad", StringComparison.Ordinal) ? "小键盘" + name.Substring(6) : name,
    };
}
