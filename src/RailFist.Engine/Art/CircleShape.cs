/*
 * Describes a circle by centre and radius, fixed after initialisation.
 */
using System.Numerics;

namespace RailFist.Engine.Art;

public sealed class CircleShape : Shape
{
    public Vector2 Center { get; init; }
    public float Radius { get; init; }
}
