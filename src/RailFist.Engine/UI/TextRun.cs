using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// A stretch of a text's plain characters with one colour. Runs cover the plain text end to end;
/// a run without <see cref="HasColor"/> takes the label's own colour.
/// </summary>
public readonly record struct TextRun(int Start, int Length, bool HasColor, Color Color)
{
    public int End => Start + Length;
}
