namespace RailFist.Game.Ads;

/// <summary>The text colour of a compliance panel.</summary>
public enum NoticeTextColor
{
    BLACK = 0,
    WHITE = 1,
}
