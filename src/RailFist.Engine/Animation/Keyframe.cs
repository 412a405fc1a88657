namespace RailFist.Engine.Animation;

/// <summary>A key of a timeline: a time in seconds, one or two values, and how it eases to the next key.</summary>
public readonly record struct Keyframe(float Time, float X, float Y, Ease Ease = Ease.Linear);
