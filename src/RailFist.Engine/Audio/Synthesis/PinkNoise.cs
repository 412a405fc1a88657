namespace RailFist.Engine.Audio.Synthesis;

/// <summary>Pink (−3 dB per octave) noise from white noise through a bank of one-pole filters (Kellet's fit).</summary>
public struct PinkNoise
{
    Noise white;
    float b0, b1, b2, b3, b4, b5, b6;

    public PinkNoise(uint seed) : this() => white = new Noise(seed);

    /// <summary>The next sample, roughly within −1..1.</summary>
    public float Next()
    {
        float w = white.White();
        b0 = 0.99886f * b0 + w * 0.0555179f;
        b1 = 0.99332f * b1 + w * 0.0750759f;
        b2 = 0.96900f * b2 + w * 0.1538520f;
        b3 = 0.86650f * b3 + w * 0.3104856f;
        b4 = 0.55000f * b4 + w * 0.5329522f;
        b5 = -0.7616f * b5 - w * 0.0168980f;
        float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
        b6 = w * 0.115926f;
        return pink * 0.11f;
    }
}
