namespace RailFist.Engine.Audio.Synthesis;

/// <summary>An echo: a delay line fed back through a low pass, so each repeat is softer and darker.</summary>
public sealed class FeedbackDelay
{
    readonly float[] line;
    readonly float feedback;
    OnePole tone;
    int pos;

    public FeedbackDelay(int sampleRate, float seconds, float feedback, float toneCutoff = 5000f)
    {
        line = new float[Math.Max(1, (int)(sampleRate * Math.Clamp(seconds, 0.001f, 4f)))];
        this.feedback = Math.Clamp(feedback, 0f, 0.95f);
        tone = new OnePole(toneCutoff, sampleRate);
    }

    /// <summary>Returns the echoes only.</summary>
    public float Process(float x)
    {
        float y = line[pos];
        line[pos] = x + tone.Process(y) * feedback;
        if (++pos == line.Length) pos = 0;
        return y;
    }

    public void Apply(Span<float> buffer, float wet)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += Process(buffer[i]) * wet;
    }
}
