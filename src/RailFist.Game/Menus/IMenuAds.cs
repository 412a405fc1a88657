namespace RailFist.Game.Menus;

/// <summary>The ads as the menus ask for them: one shown by its key at a point of the menus; the ads implement it.</summary>
public interface IMenuAds
{
    /// <summary>Shows the ad kept under <paramref name="key"/>; <paramref name="callBack"/> runs when it is done (at once where there are none).</summary>
    void ShowAD(string key, Action? callBack = null);
}
