using RailFist.Engine.Core;

namespace RailFist.Game.Story;

/// <summary>
/// The achievements' place in the scene. The game has none to award: the lifetime counters on the
/// statistics page are what a player collects, so this component does nothing.
/// </summary>
public sealed class AchievementManager : Component
{
}
