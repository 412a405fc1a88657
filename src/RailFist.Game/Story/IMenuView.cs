using RailFist.Engine.UI;

namespace RailFist.Game.Story;

/// <summary>
/// The menus as the lessons, the missions and the tip boxes see them: whether the pause screen or its count-down
/// holds the taps, and the main menu's fading panel. The menus implement it; the story only reads it.
/// </summary>
public interface IMenuView
{
    /// <summary>The pause screen is up.</summary>
    bool IsPaused { get; }

    /// <summary>The count-down after the pause screen runs (it takes the taps as well).</summary>
    bool IsCounting { get; }

    /// <summary>The main menu's panel, whose alpha the tip boxes fade against; null before it is built.</summary>
    PanelGroup? MenuCanvas { get; }
}
