namespace RailFist.Engine.Art;

/// <summary>How overlapping subpaths fill: even-odd lets an inner loop cut a hole.</summary>
public enum FillRule { NonZero, EvenOdd }

public enum LineJoin { Round, Miter, Bevel }

public enum LineCap { Round, Butt, Square }
