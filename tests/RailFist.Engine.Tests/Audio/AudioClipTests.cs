/*
 * Checks that the AudioClip constructor accepts bad data without throwing, stores usable values in
 * its place and logs what was wrong. Each row of Clips gives the constructor arguments, then the
 * name, rate and sample count that must be kept and a fragment of the log line.
 */
using RailFist.Engine.Audio;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    public static TheoryData<string, string?, int, float[]?, string, int, int, string> Clips => new()
    {
        // case, name, rate, samples → kept name, rate, count, logged
        { "good", "hit", 22050, new float[] { 0.5f, -0.5f }, "hit", 22050, 2, "" },
        { "no name", "", 44100, new float[1], "unnamed", 44100, 1, "without a name" },
        { "zero rate", "a", 0, new float[1], "a", 44100, 1, "sample rate 0" },
        { "absurd rate", "a", 10_000_000, new float[1], "a", 44100, 1, "sample rate 10000000" },
        { "no samples", "a", 44100, null, "a", 44100, 0, "no samples" },
        { "non-finite", "a", 44100, new[] { float.NaN, 0.5f, float.NegativeInfinity }, "a", 44100, 3, "2 non-finite" },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Bad_clip_data_is_logged_and_replaced_with_something_safe(string _, string? name, int rate, float[]? samples, string keptName, int keptRate, int count, string logged)
    {
        // The sink goes in before the clip is built, because the constructor itself does the
        // logging.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var clip = new AudioClip(name!, rate, samples!);
            Assert.Equal(keptName, clip.Name);
            Assert.Equal(keptRate, clip.SampleRate);
            Assert.Equal(count, clip.SampleCount);
            // The length follows the kept rate, not the one passed in, so a rate of 0 never
            // reaches the division.
            Assert.Equal(count / (float)keptRate, clip.Length);
            foreach (var s in clip.Samples) Assert.True(float.IsFinite(s));
            // An empty fragment means that good data must log nothing at all.
            if (logged == "") Assert.Empty(log.Lines);
            else Assert.True(log.Contains(logged), string.Join("\n", log.Lines));
        }
        finally { Log.RemoveSink(log); }
    }
}
