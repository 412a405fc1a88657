using RailFist.Engine.Core;

namespace RailFist.Game.Online;

/// <summary>The analytics hooks; reporting comes later.</summary>
public sealed class AnalyticsManager : Component
{
    public static AnalyticsManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void FirstStart() { }

    /// <summary>A lesson was completed; <paramref name="tutorialIndex"/> is the index before it advanced.</summary>
    public void TutorialPassed(int tutorialIndex) { }
}
