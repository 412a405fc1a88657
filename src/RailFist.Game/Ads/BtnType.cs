namespace RailFist.Game.Ads;

/// <summary>What a compliance button does.</summary>
public enum BtnType
{
    AGE = 0,
    PRIVACY = 1,
    AD_CLICK_EVENT = 2,
    ACCOMPANYING = 3,
}
