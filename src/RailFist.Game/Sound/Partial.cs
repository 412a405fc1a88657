namespace RailFist.Game.Sound;

/// <summary>One partial of a struck body: its frequency ratio, level and share of the decay time.</summary>
readonly record struct Partial(float Ratio, float Level, float Decay);
