namespace RailFist.Engine.Timing;

/// <summary>
/// Game time and real time. Game time advances by the real frame time times the global time scale
/// (0 stops it); real time by the real frame time. Frame time is clamped so a stall does not
/// teleport the fight.
/// </summary>
public sealed class Clock
{
    double gameTime;
    double realTime;
    float timeScale = 1f;

    public float MaxDeltaTime { get; set; } = 0.1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Game seconds since the scene started.</summary>
    public float GameTime => (float)gameTime;
    public double GameTimeExact => gameTime;
    /// <summary>Game seconds of this frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds since the scene started.</summary>
    public float RealTime => (float)realTime;
    public double RealTimeExact => realTime;
    /// <summary>Real seconds of this frame.</summary>
    public float RealDeltaTime { get; private set; }
    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        RealDeltaTime = realDelta;
        realTime += realDelta;
        DeltaTime = realDelta * timeScale;
        gameTime += DeltaTime;
        FrameCount++;
    }
}
