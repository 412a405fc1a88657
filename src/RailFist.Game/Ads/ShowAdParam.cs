namespace RailFist.Game.Ads;

/// <summary>One row of a channel's key table.</summary>
public sealed class ShowAdParam
{
    public string key = "";
    public AdKeyRule? showAdParam;
}
