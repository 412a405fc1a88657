namespace RailFist.Engine.UI;

/// <summary>How a button looks right now.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
