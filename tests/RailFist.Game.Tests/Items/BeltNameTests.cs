/*
 * Looks up single levels and compares the belt name, the colour index and the stripe, which is
 * asked for by colour index and not by level.
 */
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

public sealed class BeltNameTests
{
    [Theory]
    [InlineData(0, "无", 0, false)]
    [InlineData(1, "白", 0, false)]
    [InlineData(3, "深黄", 2, true)]
    [InlineData(8, "橘", 7, false)]
    [InlineData(9, "深橙", 8, true)]
    [InlineData(15, "深红", 14, true)]
    [InlineData(16, "黑", 15, false)]
    [InlineData(20, "影", 15, false)]
    [InlineData(-1, "影", 0, false)]
    public void Belt_name_colour_and_stripe_by_level(int level, string name, int colorIndex, bool stripe)
    {
        Assert.Equal(name, ItemCatalogue.LevelToBeltString(level));
        // Rows 0 and -1 are checked by name alone; their colour and stripe are not compared.
        if (level < 1) return;
        Assert.Equal(colorIndex, BeltNames.ColorIndex(level));
        Assert.Equal(stripe, BeltNames.HasStripe(colorIndex));
    }
}
