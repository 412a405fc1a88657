using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The tutorial woven into the first endless runs. Its index holds ordinary spawning back while it is
/// below 4; the lessons themselves come later.
/// </summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager? instance;

    public int tutorialIndex;

    protected override void Awake()
    {
        instance = this;
        // Read at activation, so the spawner's first frame already sees it.
        tutorialIndex = Prefs.GetInt(SaveKeys.TutorialIndex, 0);
        if (tutorialIndex < 0)
        {
            Log.Warning($"tutorial: stored index {tutorialIndex} is negative; starting from 0");
            tutorialIndex = 0;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts lesson <paramref name="index"/> (its enemy is spawned by the enemy manager).</summary>
    public void ActivateTutorial(int index) { }
}
