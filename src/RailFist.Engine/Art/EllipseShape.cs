/*
 * Describes an ellipse by centre and two radii, fixed after initialisation.
 */
using System.Numerics;

namespace RailFist.Engine.Art;

public sealed class EllipseShape : Shape
{
    public Vector2 Center { get; init; }
    public Vector2 Radii { get; init; }
}
