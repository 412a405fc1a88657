using RailFist.Engine.Animation;
using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>
/// What a belt exam's story needs of a figure that can play a part in a belt exam: its renderer, its skeleton and
/// its head. Every enemy carries one (any of them may be summoned as the master); it only holds them.
/// </summary>
public sealed class StoryFigure : Component
{
    public SkeletonRenderer? meshRenderer;
    public SkeletonAnimation? skeletonAnimation;
    public GameObject? head;
}
