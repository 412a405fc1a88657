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

    public Stat(int id, string description, string suffix)
    {
        this.id = id;
        this.description = description;
        this.suffix = suffix;
    }

    /// <summary>Sets the value (the page's row is refreshed by the menu later).</summary>
    public void UpdateStat(int newValue)
    {
        if (hidden) return;
        value = newValue;
    }
}
