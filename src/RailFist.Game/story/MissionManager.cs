using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Story;

/// <summary>The three missions of an endless run. The match reports runs and kills here; counting them comes later.</summary>
public sealed class MissionManager : Component
{
    public static MissionManager? instance;

    /// <summary>Game time until which the mission lines stay shown after a pause; 0 while paused.</summary>
    public float missionFadeTime;

    /// <summary>The colour the mission lines are drawn in (white over the pause shade, black over the fight).</summary>
    public Color missionColor = Color.Black;

    /// <summary>Colours every mission line (<paramref name="except"/> −1), or all but that one.</summary>
    public void SetColors(Color color, int except) => missionColor = color;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnGameStart() { }
    public void OnGameOver() { }

    /// <summary>An enemy of a kind died in an endless run: 0 plain, 2 red ("jason"), 3 blue ("spikey").</summary>
    public void OnEnemyKilled(int kind) { }

    /// <summary>Souls picked up in an endless run.</summary>
    public void OnCoinCollected(int amount) { }
}
