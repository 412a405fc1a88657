using RailFist.Desktop.Audio;

namespace RailFist.Desktop.Tests.Audio;

public class MasterLimiterTests
{
    [Theory]
    // The voices' peaks (volume applied) near now, and the gain the mix gets.
    [InlineData(new[] { 0.5f }, 1f)]
    [InlineData(new[] { 0.5f, 0.3f }, 1f)]
    [InlineData(new[] { 0.9f, 0.9f }, MasterLimiter.Ceiling / 1.8f)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, MasterLimiter.Ceiling / 8f)]
    public void The_gain_keeps_the_sum_of_the_peaks_at_the_ceiling_and_leaves_a_quiet_mix_alone(float[] peaks, float gain)
    {
        var limiter = new MasterLimiter();
        float bound = peaks.Sum();
        Assert.Equal(gain, limiter.Update(bound, 0), 4);
        Assert.True(bound * limiter.Gain <= MasterLimiter.Ceiling + 1e-5f);
        // The gain comes back smoothly, never in one step, and all the way once the voices are gone.
        if (gain < 1f)
        {
            float next = limiter.Update(0f, 1 / 60.0);
            Assert.InRange(next, gain + 1e-4f, 0.99f);
            for (int i = 0; i < 120; i++) limiter.Update(0f, 1 / 60.0);
            Assert.Equal(1f, limiter.Gain, 3);
        }
    }

    [Theory]
    // A clip of one second in blocks of 10 ms, loud only in the block from 0.5 s; where the voice is in it.
    [InlineData(0.3, false, 0.1f)]  // the loud block is beyond reach
    [InlineData(0.45, false, 1f)]   // it is ahead within reach
    [InlineData(0.53, false, 1f)]   // it sounded just now (a voice starts a little late)
    [InlineData(0.6, false, 0.1f)]  // past it
    [InlineData(1.2, false, 0f)]    // past the clip's end
    [InlineData(1.47, true, 1f)]    // a loop comes round to it again
    [InlineData(1.9, true, 0.1f)]
    public void A_voice_counts_the_peaks_just_behind_and_ahead_of_its_place(double elapsed, bool loop, float expected)
    {
        var samples = new float[44100];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f;
        samples[50 * 441 + 7] = -1f;
        var peaks = MasterLimiter.BlockPeaks(samples, 44100);
        Assert.Equal(100, peaks.Length);
        Assert.Equal(expected, MasterLimiter.PeakNear(peaks, elapsed, loop));
    }
}
