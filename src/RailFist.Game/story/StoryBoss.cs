namespace RailFist.Game.Story;

/// <summary>One line of a level's intro: who says it and how long the finished line stays.</summary>
public readonly record struct StoryLine(bool byFighter, string text, float duration);

/// <summary>A level's master: the name on the tip, what he carries and wears, and what he says.</summary>
public sealed record StoryBoss(string name, string weaponId, string hatId, string category, StoryLine[] lines);
