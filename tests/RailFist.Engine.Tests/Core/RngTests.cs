/*
 * Checks the static Rng through its public calls. Its state is shared between calls, so a test
 * seeds it before drawing, which makes a failure repeatable.
 */
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Tests.Core;

public class RngTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(2, 10)]
    [InlineData(5, 5)]
    public void Int_ranges_reach_both_ends_and_nothing_outside(int min, int max)
    {
        Rng.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = Rng.Int(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        // No value fell outside the range, so an equal count means that none was missed: -1 to 1
        // needs 3 different values, 5 to 5 needs 1.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Float_ranges_include_both_ends()
    {
        // 24 random bits map onto the range with both ends reachable; with enough draws the ends come up.
        Rng.Seed(11);
        bool low = false, high = false;
        // Stops once both ends have come up. The cap is about twelve times the 2^24 (16.8 million)
        // values of 24 bits.
        for (int i = 0; i < 200_000_000 && !(low && high); i++)
        {
            float v = Rng.Float(2f, 3f);
            Assert.InRange(v, 2f, 3f);
            low |= v == 2f;
            high |= v == 3f;
        }
        Assert.True(low && high);
    }

    [Fact]
    public void The_same_seed_repeats_the_sequence()
    {
        Rng.Seed(42);
        var a = Enumerable.Range(0, 20).Select(_ => Rng.Int(0, 1000)).ToArray();
        Rng.Seed(42);
        var b = Enumerable.Range(0, 20).Select(_ => Rng.Int(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }
}
