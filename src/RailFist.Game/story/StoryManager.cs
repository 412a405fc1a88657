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

    // What the match reads of a running belt exam; the story runner fills these in later.
    /// <summary>The exam's boss, or none.</summary>
    public RailFist.Game.Match.Npc? miniboss;
    public bool levelCompleted;
    public bool introCompleted;
    /// <summary>Blows a lieutenant has taken in this level.</summary>
    public int hitsTaken;

    /// <summary>Builds and plays the level's steps (the story runner comes later).</summary>
    public void StartLevel() { }
    public void StartFatality() { }
    public void EndFatality() { }
    public void AfterFatality() { }
    public void GameOver() { }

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
