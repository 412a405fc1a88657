namespace RailFist.Game.Match.Figure;

/// <summary>How a stand-in clip leans the single picture, since it has no bones to pose.</summary>
public enum StandInPose { Stand, Run, Attack, Block, Strike, Fall }

/// <summary>One clip of the stand-in figure: its length, its pose and its events.</summary>
public sealed class StandInClip
{
    public StandInClip(string name, float duration, StandInPose pose, params FigureEvent[] events)
    {
        Name = name;
        Duration = duration;
        Pose = pose;
        Events = events;
    }

    public string Name { get; }
    public float Duration { get; }
    public StandInPose Pose { get; }
    public FigureEvent[] Events { get; }
}
