/*
 * Names four wave shapes; Sine, listed first, is the default value.
 */
namespace RailFist.Engine.Audio.Synthesis;

public enum Waveform { Sine, Triangle, Saw, Square }
