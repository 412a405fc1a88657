/*
 * Chooses a filter's response; LowPass is zero, so a default value means low pass.
 */
namespace RailFist.Engine.Audio.Synthesis;

public enum FilterMode { LowPass, HighPass, BandPass }
