using System.Globalization;
using RailFist.Game.Items;

namespace RailFist.Game.Story;

/// <summary>One lifetime counter of the statistics page.</summary>
public sealed class Stat
{
    public int id;
    public string description;
    public string suffix;
    public int value;
    /// <summary>Hidden counters have no row and never change.</summary>
    public bool hidden;
    /// <summary>The page's row showing it; none for hidden counters.</summary>
    public StatContainer? statContainer;

    public Stat(int id, string description, string suffix)
    {
        this.id = id;
        this.description = description;
        this.suffix = suffix;
    }

    /// <summary>Sets the value and refreshes the row; hidden counters ignore it.</summary>
    public void UpdateStat(int newValue)
    {
        if (hidden) return;
        value = newValue;
        if (statContainer?.valueText is { } text) Show(text, newValue);
    }

    /// <summary>
    /// Writes the row's value. A count with a plain suffix takes its characters into the label without
    /// a new string (souls collected move with every pickup); the belt and a suffix with colour markup
    /// go through <see cref="Format"/>.
    /// </summary>
    void Show(RailFist.Engine.UI.Label text, int newValue)
    {
        Span<char> buffer = stackalloc char[64];
        if (id == StatManager.Belt || suffix.Contains('<') || suffix.Length + 11 > buffer.Length)
        {
            text.Value = Format(this, newValue);
            return;
        }
        newValue.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(buffer[n..]);
        text.SetChars(buffer[..(n + suffix.Length)]);
    }

    // The belt row for each belt, made once: a belt won in play shows without a new string.
    static readonly BeltNames.Line beltRow = new(name => name + "腰带");

    /// <summary>A value as its row reads: the belt by name followed by "腰带", other counters in decimal followed by their suffix.</summary>
    public static string Format(Stat stat, int value)
    {
        if (stat.id == StatManager.Belt) return beltRow.For(value);
        return value.ToString(CultureInfo.InvariantCulture) + stat.suffix;
    }
}
