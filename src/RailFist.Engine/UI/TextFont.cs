namespace RailFist.Engine.UI;

/// <summary>The game's two faces: the bold display face for titles and numbers, the body face for the rest.</summary>
public enum TextFont { Body, Display }
