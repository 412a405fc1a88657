namespace RailFist.Engine.Art;

/// <summary>
/// Shapes that move together (an arm of several parts). The group's transform applies to all of them;
/// its opacity fades them as one layer; its fill and stroke are not used.
/// </summary>
public sealed class GroupShape : Shape
{
    public required IReadOnlyList<Shape> Children { get; init; }
}
