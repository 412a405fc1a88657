namespace RailFist.Engine.UI;

/// <summary>
/// One laid-out line: the plain characters it shows, its width, and where it sits in canvas units
/// relative to the bottom-left of the label's rect (<see cref="Y"/> is the line's bottom).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float Width, float X, float Y)
{
    public int End => Start + Length;
}
