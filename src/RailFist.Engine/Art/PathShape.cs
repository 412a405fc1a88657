/*
 * Holds a vector path as a read-only list of drawing commands.
 */
namespace RailFist.Engine.Art;

public sealed class PathShape : Shape
{
    public required IReadOnlyList<PathCommand> Commands { get; init; }
}
