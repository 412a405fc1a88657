using RailFist.Engine.Core;

namespace RailFist.Game.Story;

/// <summary>The three missions of an endless run. The match reports runs and kills here; counting them comes later.</summary>
public sealed class MissionManager : Component
{
    public static MissionManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnGameStart() { }
    public void OnGameOver() { }

    /// <summary>An enemy of a kind died in an endless run: 0 plain, 2 red ("jason"), 3 blue ("spikey").</summary>
    public void OnEnemyKilled(int kind) { }
}
