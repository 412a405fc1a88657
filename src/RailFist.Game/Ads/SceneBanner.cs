namespace RailFist.Game.Ads;

/// <summary>The banner a scene shows when it is loaded, and its refresh period in seconds.</summary>
public sealed class SceneBanner
{
    public string sceneName = "";
    public int bannerId;
    public int interval;
}
