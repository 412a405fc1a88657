namespace RailFist.Game.Core;

/// <summary>
/// Sides are plain ints: −1 left of the fighter, +1 right. An enemy of side s runs towards −s; a strike
/// to side s is a tap on that half of the screen.
/// </summary>
public static class Side
{
    public const int Left = -1;
    public const int Right = 1;

    /// <summary>The sign with 0 counted as +1, as the match reads it.</summary>
    public static int Of(float value) => value >= 0f ? 1 : -1;
}
