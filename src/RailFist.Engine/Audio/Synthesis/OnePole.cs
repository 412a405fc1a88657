namespace RailFist.Engine.Audio.Synthesis;

/// <summary>A one-pole filter: a gentle 6 dB per octave low or high pass, cheap enough for every voice.</summary>
public struct OnePole
{
    float a;
    float low;

    public OnePole(float cutoff, int sampleRate, bool highPass = false) : this()
    {
        HighPass = highPass;
        SetCutoff(cutoff, sampleRate);
    }

    public bool HighPass { get; set; }

    public void SetCutoff(float cutoff, int sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 1f, sampleRate * 0.49f);
        a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
    }

    public float Process(float x)
    {
        low += a * (x - low);
        return HighPass ? x - low : low;
    }

    public void Reset() => low = 0f;
}
