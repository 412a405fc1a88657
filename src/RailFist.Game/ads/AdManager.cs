using RailFist.Engine.Core;

namespace RailFist.Game.Ads;

/// <summary>The ad scheduler. The match asks it for ads by key ("close", "game", "show", "video"); serving them comes later.</summary>
public sealed class AdManager : Component
{
    public static AdManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The store channel of the build; the desktop has none (0).</summary>
    public int channel;

    /// <summary>
    /// Asks for the ad of <paramref name="key"/>; <paramref name="done"/> runs when it has been shown.
    /// Without a channel no video can play, so a reward video counts as watched at once.
    /// </summary>
    public void ShowAD(string key, Action? done = null)
    {
        if (key == "video" && channel == 0) done?.Invoke();
    }
}
