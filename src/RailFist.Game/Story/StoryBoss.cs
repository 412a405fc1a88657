namespace RailFist.Game.Story;

/// <summary>One line of a level's intro: who says it and how long the finished line stays.</summary>
public readonly record struct StoryLine(bool ByFighter, string Text, float Duration);

/// <summary>A level's master: the name on the tip, what he carries and wears, and what he says.</summary>
public sealed record StoryBoss(string Name, string WeaponId, string HatId, string Category, StoryLine[] Lines);
