using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Story;

/// <summary>
/// The story's progress: the level reached, which is also the belt that unlocks items. The story runner
/// itself lives here later; for now this only holds the stored level.
/// </summary>
public sealed class StoryManager : Component
{
    public static StoryManager? instance;

    /// <summary>Belt exams passed (and, past the last belt, the best run's record).</summary>
    public int level;

    protected override void Awake()
    {
        instance = this;
        // Read at activation rather than in Start, so every other Start already sees the level.
        level = Prefs.GetInt(SaveKeys.StoryLevel, 0);
        if (level < 0)
        {
            Log.Warning($"story: stored level {level} is negative; starting from level 0");
            level = 0;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
