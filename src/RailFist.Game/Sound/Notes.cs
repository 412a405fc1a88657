namespace RailFist.Game.Sound;

/// <summary>Pitches by MIDI note number (60 is middle C, 69 the A of 440 Hz).</summary>
static class Notes
{
    public static float Hz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
