namespace RailFist.Engine.Animation;

/// <summary>A named moment of a clip ("Fatality" with 1 when the blow lands) and its float value.</summary>
public readonly record struct AnimationEvent(string Name, float Time, float Float);
