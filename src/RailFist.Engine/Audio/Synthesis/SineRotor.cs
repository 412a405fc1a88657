namespace RailFist.Engine.Audio.Synthesis;

/// <summary>
/// A fixed-frequency sine made by rotating a unit vector one step a sample: far cheaper than calling
/// sin for the dozens of partials a bell or a gong is built from.
/// </summary>
public struct SineRotor
{
    double re, im;
    readonly double stepRe, stepIm;
    int sinceRenormalise;

    public SineRotor(float frequency, int sampleRate, float startPhase = 0f)
    {
        double w = 2.0 * Math.PI * frequency / sampleRate;
        stepRe = Math.Cos(w);
        stepIm = Math.Sin(w);
        re = Math.Cos(2.0 * Math.PI * startPhase);
        im = Math.Sin(2.0 * Math.PI * startPhase);
        sinceRenormalise = 0;
    }

    public float Next()
    {
        float value = (float)im;
        double r = re * stepRe - im * stepIm;
        im = re * stepIm + im * stepRe;
        re = r;
        // Rounding slowly grows or shrinks the vector; pull it back to length 1 now and then.
        if (++sinceRenormalise == 4096)
        {
            sinceRenormalise = 0;
            double len = Math.Sqrt(re * re + im * im);
            re /= len;
            im /= len;
        }
        return value;
    }
}
