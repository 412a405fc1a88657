/*
 * Checks how prefix rules turn item pictures into menu icons. Library builds a picture library
 * from the small descriptions held in memory together with parsed rule text, so no art is read
 * from disk. The tests then look at which icon names appeared and measure the composed shapes.
 * ItemBounds leaves out the background disc so that the measurements describe the item itself. Bad
 * rule lines are checked through IconRule alone and the captured log.
 */
using System.Numerics;
using RailFist.Engine.Art;

namespace RailFist.Engine.Tests.Art;

/// <summary>Menu icons composed from item pictures by the art folder's rules.</summary>
public sealed class IconComposerTests : IDisposable
{
    // A blade 8 wide and 60 tall, standing up; a square fist; a picture no rule names; a hand-drawn icon.
    static readonly Dictionary<string, string> pictures = new()
    {
        ["Items/Weapons/dagger0"] = "{\"width\":8,\"height\":60,\"shapes\":[{\"type\":\"rect\",\"position\":[0,0],\"size\":[8,60]}]}",
        ["Items/Weapons/fist0"] = "{\"width\":20,\"height\":20,\"shapes\":[{\"type\":\"rect\",\"position\":[0,0],\"size\":[20,20]}]}",
        ["Items/Weapons/dagger1"] = "{\"width\":8,\"height\":60,\"shapes\":[{\"type\":\"rect\",\"position\":[0,0],\"size\":[8,60]}]}",
        ["iconShop/dagger1"] = "{\"width\":32,\"height\":32,\"shapes\":[{\"type\":\"circle\",\"center\":[16,16],\"radius\":8}]}",
        ["ui/white"] = "{\"width\":4,\"height\":4,\"shapes\":[{\"type\":\"rect\",\"position\":[0,0],\"size\":[4,4]}]}",
    };

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with its own capture,
    /// and Dispose ends it.
    /// </summary>
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    static PictureLibrary Library(string rules) => PictureLibrary.FromDescriptions(pictures, IconRule.Parse(rules, "icons.txt"));

    /// <summary>
    /// Relies on the disc being the first shape. If it were measured too, its extent would hide the
    /// item's size and position.
    /// </summary>
    static (Vector2 Min, Vector2 Max) ItemBounds(VectorPicture icon)
    {
        // The disc comes first; the item group follows it.
        Assert.True(PictureBounds.TryMeasure(new VectorPicture(icon.Info, icon.Shapes.Skip(1).ToArray()), out var min, out var max));
        return (min, max);
    }

    [Fact]
    public void The_first_matching_rule_names_and_turns_the_icon_and_a_drawn_icon_is_kept()
    {
        // Both rules match fist0, so the narrower one has to come first. A rule swaps the matched
        // prefix and keeps the rest: Items/Weapons/dagger0 becomes iconShop/dagger0.
        var library = Library("Items/Weapons/fist iconShop/fist 0\nItems/Weapons/ iconShop/ 45\n");

        // Sorted before comparing, so the test does not depend on the order of composition.
        // dagger1 is missing here because a drawn icon already has its target name.
        Assert.Equal(new[] { "iconShop/dagger0", "iconShop/fist0" }, library.ComposedNames.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(32, library.GetInfo("iconShop/dagger1").Width);    // drawn by hand, not replaced
        // ui/white starts with neither prefix, so no icon is made from it.
        Assert.False(library.Contains("iconShop/white"));

        var (min, max) = ItemBounds(library.GetPicture("iconShop/dagger0"));
        var size = max - min;
        // Turned by 45 degrees, the 8 by 60 blade spans (8 + 60) × 0.707, about 48, in both
        // directions before scaling; upright, it would be far taller than wide.
        Assert.True(MathF.Abs(size.X - size.Y) < 1f, $"a blade turned 45 degrees spans a square, not {size}");
        var (fmin, fmax) = ItemBounds(library.GetPicture("iconShop/fist0"));
        Assert.True(MathF.Abs((fmax - fmin).X - (fmax - fmin).Y) < 0.5f, "the upright fist keeps its square shape");
    }

    [Fact]
    public void An_icon_is_a_centred_square_that_holds_its_item()
    {
        var icon = Library("Items/Weapons/ iconShop/ 45").GetPicture("iconShop/dagger0");

        Assert.Equal((IconComposer.Size, IconComposer.Size, new Vector2(0.5f)), (icon.Info.Width, icon.Info.Height, icon.Info.Pivot));
        var (min, max) = ItemBounds(icon);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= IconComposer.Size && max.Y <= IconComposer.Size, $"item spans {min}..{max}");
        // The middle of the item's bounds may be at most half a unit from the middle of the icon.
        Assert.InRange(((min + max) / 2 - new Vector2(IconComposer.Size / 2f)).Length(), 0f, 0.5f);
        // Fitting inside is not enough, as a tiny item would pass that too; the width must also
        // exceed 60% of the icon.
        Assert.True(max.X - min.X > IconComposer.Size * 0.6f, "the item is scaled up to fill the icon");
    }

    [Theory]
    [InlineData("Items/Weapons/", "one prefix only")]
    [InlineData("Items/Weapons/ iconShop/ left", "a turn that is not a number")]
    [InlineData("Items/Weapons/ iconShop/ 45 extra", "too many words")]
    public void A_bad_rule_line_is_logged_and_skipped_while_the_others_count(string bad, string why)
    {
        var rules = IconRule.Parse("# icons\n" + bad + "\nItems/Weapons/fist iconShop/fist\n", "icons.txt");

        // The good rule gives no turn, which has to be read as 0.
        Assert.Equal(new[] { new IconRule("Items/Weapons/fist", "iconShop/fist", 0f) }, rules);
        Assert.True(log.Contains("icons.txt line 2"), why);
    }
}
