namespace RailFist.Engine.Art;

/// <summary>
/// Insets from the picture's edges in pixels, in the order left, bottom, right, top. For a weapon
/// they mark the blade's two ends (where the grip stops and where the tip is).
/// </summary>
public readonly record struct PictureBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly PictureBorder None = new(0, 0, 0, 0);
}
