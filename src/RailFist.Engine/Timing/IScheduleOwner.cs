namespace RailFist.Engine.Timing;

/// <summary>
/// What delayed calls and routines belong to (a component): they end with it, and a routine starts and resumes
/// only while it is active. Timing names no scene object; the scene's objects name it.
/// </summary>
public interface IScheduleOwner
{
    /// <summary>The owner's name, for the log.</summary>
    string Name { get; }

    /// <summary>Whether the owner's object is active in its hierarchy.</summary>
    bool IsScheduleActive { get; }

    /// <summary>Whether the owner is destroyed.</summary>
    bool IsDestroyed { get; }
}
