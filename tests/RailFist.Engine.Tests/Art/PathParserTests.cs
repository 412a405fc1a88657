using System.Numerics;
using RailFist.Engine.Art;

namespace RailFist.Engine.Tests.Art;

public class PathParserTests
{
    static List<PathCommand> Parse(string d)
    {
        Assert.True(PathParser.TryParse(d, out var commands, out string error), error);
        return commands;
    }

    static string Describe(string d) => string.Join(" | ", Parse(d));

    [Theory]
    [InlineData("M10 20 L30 40", "M 10 20 | L 30 40")]
    [InlineData("M1,2 3,4 5,6", "M 1 2 | L 3 4 | L 5 6")]                       // pairs after M are lines
    [InlineData("m1 2 3 4", "M 1 2 | L 4 6")]                                 // ...relative after m
    [InlineData("m10 20 l5 5 h10 v-5 z", "M 10 20 | L 15 25 | L 25 25 | L 25 20 | Z")]
    [InlineData("M0 0 H10 V10 H0 Z", "M 0 0 | L 10 0 | L 10 10 | L 0 10 | Z")]
    [InlineData("M5 5 h2 h3 V1", "M 5 5 | L 7 5 | L 10 5 | L 10 1")]
    [InlineData("M0 0 c1 1 2 2 3 3 1 1 2 2 3 3", "M 0 0 | C 1 1 2 2 3 3 | C 4 4 5 5 6 6")]  // each relative to the last end
    [InlineData("M0 0 C1 2 3 4 5 6 S9 10 11 12", "M 0 0 | C 1 2 3 4 5 6 | C 7 8 9 10 11 12")]  // S mirrors the last control
    [InlineData("M0 0 S3 4 5 6", "M 0 0 | C 0 0 3 4 5 6")]                    // ...or starts at the point with no cubic before
    [InlineData("M0 0 Q5 10 10 0 T20 0", "M 0 0 | Q 5 10 10 0 | Q 15 -10 20 0")]
    [InlineData("M0 0 q5 10 10 0 t10 0", "M 0 0 | Q 5 10 10 0 | Q 15 -10 20 0")]
    [InlineData("M0.5.5L-1-2", "M 0.5 0.5 | L -1 -2")]                         // numbers that touch
    [InlineData("M1e1 2E-1 L+3 .25", "M 10 0.2 | L 3 0.25")]
    [InlineData("M0 0 L10 0 Z L5 5", "M 0 0 | L 10 0 | Z | M 0 0 | L 5 5")]   // after Z the pen is back at the start
    [InlineData("M0 0 L10 0 z m5 5 l1 1", "M 0 0 | L 10 0 | Z | M 5 5 | L 6 6")]
    [InlineData("  M 1 1\n\tL 2 2 ,3 3  ", "M 1 1 | L 2 2 | L 3 3")]
    public void Parses_commands_to_absolute_points(string d, string expected) => Assert.Equal(expected, Describe(d));

    [Theory]
    [InlineData("", "empty")]
    [InlineData("L10 10", "must start with M")]
    [InlineData("M10", "'M' needs 2 numbers")]
    [InlineData("M10 10 L", "'L' needs 2 numbers")]
    [InlineData("M1 2 C1 2 3", "'C' needs 6 numbers")]
    [InlineData("M10 10 X5", "expected a command letter")]
    [InlineData("M0 0 A5 5 0 2 0 10 10", "'A' needs 7 numbers")]               // flags are 0 or 1
    [InlineData("M0 0 L1e40 0", "'L' needs 2 numbers")]                        // overflows a float
    [InlineData("M0 0 L. 0", "'L' needs 2 numbers")]
    public void Rejects_broken_paths_saying_why(string d, string fragment)
    {
        Assert.False(PathParser.TryParse(d, out _, out string error));
        Assert.Contains(fragment, error);
    }

    [Theory]
    [InlineData("M0 0 A10 10 0 0 1 20 0", 10f, -10f, 20f, 0f)]   // sweep 1 turns clockwise on screen: over the top
    [InlineData("M0 0 A10 10 0 0 0 20 0", 10f, 10f, 20f, 0f)]    // sweep 0: under
    [InlineData("M0 0 A1 1 0 0 1 20 0", 10f, -10f, 20f, 0f)]     // radii too small grow until they reach
    [InlineData("M0 0 a10 10 0 0120 0", 10f, -10f, 20f, 0f)]     // compact flags touching the next number
    [InlineData("M0 0 A20 10 90 0 1 0 40", 10f, 20f, 0f, 40f)]   // rotated ellipse: the long axis runs down
    [InlineData("M0 0 A20 10 90 0 0 0 40", -10f, 20f, 0f, 40f)]
    public void Half_arcs_pass_through_their_far_point(string d, float midX, float midY, float endX, float endY)
    {
        var commands = Parse(d);
        Assert.Equal(3, commands.Count);  // move and two quarter curves
        Assert.All(commands.Skip(1), c => Assert.Equal(PathCommandKind.CubicTo, c.Kind));
        AssertNear(new Vector2(midX, midY), commands[1].End);
        Assert.Equal(new Vector2(endX, endY), commands[2].End);
    }

    [Theory]
    [InlineData(false, 1)]   // the short way round a quarter circle
    [InlineData(true, 3)]    // the long way: three quarters
    public void Large_arc_flag_picks_the_long_way(bool large, int quarters)
    {
        var commands = Parse($"M10 0 A10 10 0 {(large ? 1 : 0)} 1 0 10");
        Assert.Equal(quarters, commands.Count - 1);
    }

    [Theory]
    [InlineData("M20 50 A30 30 0 1 1 50 80", 50f, 50f)]   // three quarters round (50, 50)
    [InlineData("M20 50 A30 30 0 0 1 50 80", 20f, 80f)]   // the short way is round the other centre
    [InlineData("M20 50 A30 30 0 1 0 50 80", 20f, 80f)]
    [InlineData("M20 50 A30 30 0 0 0 50 80", 50f, 50f)]
    public void Arc_curves_stay_on_the_circle_the_flags_choose(string d, float cx, float cy)
    {
        var centre = new Vector2(cx, cy);
        var commands = Parse(d);
        var from = commands[0].End;
        foreach (var c in commands.Skip(1))
        {
            for (float t = 0; t <= 1f; t += 0.125f)
            {
                float u = 1 - t;
                var p = u * u * u * from + 3 * u * u * t * c.Control1 + 3 * u * t * t * c.Control2 + t * t * t * c.End;
                Assert.InRange(Vector2.Distance(p, centre), 29.95f, 30.05f);
            }
            from = c.End;
        }
    }

    [Theory]
    [InlineData("M0 0 A0 5 0 0 1 10 0", "M 0 0 | L 10 0")]   // no radius: a straight line
    [InlineData("M3 3 A5 5 0 0 1 3 3", "M 3 3")]             // no distance: nothing
    public void Degenerate_arcs(string d, string expected) => Assert.Equal(expected, Describe(d));

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
