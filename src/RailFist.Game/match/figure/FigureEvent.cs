namespace RailFist.Game.Match.Figure;

/// <summary>A key event of a figure's clip: its name and float value ("Speed" 1, "Fatality" 3).</summary>
public readonly record struct FigureEvent(string Name, float Time, float Float);
