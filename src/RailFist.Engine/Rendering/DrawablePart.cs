using System.Numerics;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>
/// One picture of a figure as the host draws it: a quad of <see cref="Size"/> world units on the
/// picture's pivot, placed by <see cref="World"/> (which carries the bone's rotation and any mirroring).
/// </summary>
public struct DrawablePart
{
    public string Picture;
    public Matrix4x4 World;
    public Vector2 Size;
    public Vector2 Pivot;
    public Color Color;
}
