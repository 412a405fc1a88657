/*
 * Pins down how PictureParser.Parse turns picture JSON into metrics plus a list of typed shapes,
 * and what it reports when the input is wrong. One test reads a document with six shapes and
 * checks the resulting objects; another checks the order in which the parts of a transform apply.
 * Two theories feed in broken metrics and broken shapes and look for a fragment of the
 * PictureFormatException message, which for a bad field includes its name or path. Unknown keys
 * are treated more gently: they go into a list the caller passes in, and parsing carries on.
 */
using System.Numerics;
using RailFist.Engine.Art;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Tests.Art;

public class PictureParserTests
{
    const string Shape = "{\"type\":\"circle\",\"center\":[8,8],\"radius\":4}";

    /// <summary>
    /// Wraps shape JSON in an otherwise valid 16 by 32 picture, so a failure can only come from the
    /// shape or from the extra text. The extra text goes in just before the shapes key with nothing
    /// added after it, so it must bring its own trailing comma.
    /// </summary>
    static string Picture(string shapes = Shape, string extra = "") =>
        "{\"width\":16,\"height\":32,\"pivot\":[0.5,0],\"pixelsPerUnit\":16," + extra + "\"shapes\":[" + shapes + "]}";

    [Fact]
    public void Reads_metrics_and_every_kind_of_shape()
    {
        string json = """
        {
          // comments and trailing commas are allowed
          "width": 200, "height": 100, "pivot": [0.25, 0.1], "border": [10, 0, 30, 5], "pixelsPerUnit": 50,
          "shapes": [
            { "type": "path", "d": "M0 0 L10 0 Z", "fill": "#B3122E", "stroke": "#FFFFFF80", "strokeWidth": 3, "lineJoin": "miter", "lineCap": "butt", "fillRule": "evenodd" },
            { "type": "circle", "center": [5, 6], "radius": 7, "blur": 2, "glow": { "color": "#BCFF00", "blur": 4 } },
            { "type": "ellipse", "center": [1, 2], "radii": [3, 4], "opacity": 0.5 },
            { "type": "rect", "position": [1, 2], "size": [30, 40], "radius": 6, "fill": "none", "stroke": "#000000" },
            { "type": "polygon", "points": [0, 0, 10, 0, 5, 8], "closed": false,
              "fill": { "type": "linear", "from": [0, 0], "to": [0, 10], "stops": [ { "at": 0, "color": "#FFFFFF" }, { "at": 1, "color": "#00000000" } ] } },
            { "type": "group", "shapes": [ { "type": "circle", "center": [0, 0], "radius": 1,
              "fill": { "type": "radial", "center": [0, 0], "radius": 1, "stops": [ { "at": 0, "color": "#FFFFFF" }, { "at": 1, "color": "#FFFFFF00" } ] } } ] },
          ],
        }
        """;
        var picture = PictureParser.Parse("Items/test", json);

        // One comparison covers name, size, pivot, border and scale, because separately built
        // PictureInfo values with the same contents compare equal.
        Assert.Equal(new PictureInfo("Items/test", 200, 100, new Vector2(0.25f, 0.1f), new PictureBorder(10, 0, 30, 5), 50f), picture.Info);
        // World size and pivot pixels are derived: 200 by 100 pixels at 50 pixels per unit gives 4
        // by 2 units, and the pivot fractions 0.25 and 0.1 of the pixel size give 50 and 10.
        Assert.Equal(new Vector2(4f, 2f), picture.Info.WorldSize);
        Assert.Equal(new Vector2(50f, 10f), picture.Info.PivotPixels);

        var path = Assert.IsType<PathShape>(picture.Shapes[0]);
        // M, L and Z each become one command, so the closing Z counts although it carries no
        // numbers.
        Assert.Equal(3, path.Commands.Count);
        Assert.Equal(Color.FromHex("#B3122E"), path.Style.Fill!.Color);
        Assert.Equal(Color.FromHex("#FFFFFF80"), path.Style.Stroke);
        Assert.Equal((3f, LineJoin.Miter, LineCap.Butt, FillRule.EvenOdd), (path.Style.StrokeWidth, path.Style.LineJoin, path.Style.LineCap, path.Style.FillRule));

        var circle = Assert.IsType<CircleShape>(picture.Shapes[1]);
        Assert.Equal((new Vector2(5, 6), 7f, 2f), (circle.Center, circle.Radius, circle.Style.Blur));
        Assert.Equal(new Glow(Color.FromHex("#BCFF00"), 4f), circle.Style.Glow);

        Assert.Equal(0.5f, Assert.IsType<EllipseShape>(picture.Shapes[2]).Style.Opacity);
        // The single radius 6 is spread to both corner radii, and the fill "none" comes out as a
        // null Fill, not as a transparent colour.
        var rect = Assert.IsType<RectShape>(picture.Shapes[3]);
        Assert.Equal((new Vector2(6, 6), (Paint?)null), (rect.CornerRadii, rect.Style.Fill));

        var polygon = Assert.IsType<PolygonShape>(picture.Shapes[4]);
        Assert.False(polygon.Closed);
        Assert.Equal(PaintKind.Linear, polygon.Style.Fill!.Kind);
        Assert.Equal(new GradientStop(1f, Color.Clear), polygon.Style.Fill.Stops[1]);

        var group = Assert.IsType<GroupShape>(picture.Shapes[5]);
        Assert.Equal(PaintKind.Radial, Assert.Single(group.Children).Style.Fill!.Kind);
    }

    [Fact]
    public void Transform_scales_then_rotates_about_the_origin_then_moves()
    {
        // The parts are written as scale, rotate, origin, translate, but it is the parser that
        // fixes the order in which they apply.
        var picture = PictureParser.Parse("t", Picture(
            "{\"type\":\"circle\",\"center\":[0,0],\"radius\":1,\"transform\":{\"scale\":2,\"rotate\":90,\"origin\":[10,0],\"translate\":[0,5]}}"));
        var m = picture.Shapes[0].Transform;
        // (11,0): 1 right of the origin; scaled to 2 right; turned a quarter (clockwise on screen) to 2 down; moved 5 down.
        var p = Vector2.Transform(new Vector2(11, 0), m);
        // The tolerance absorbs float error from the quarter turn. The numbers also show that the
        // origin matters: without it (11,0) would scale to (22,0), turn to (0,22) and end at
        // (0,27).
        Assert.True(Vector2.Distance(new Vector2(10, 7), p) < 1e-4f, p.ToString());
    }

    /// <summary>
    /// Only a fragment is matched, so the rest of the message may change freely. The width cases
    /// cover zero, a fraction and a whole number that is too large, which share one message. The
    /// border case fails because 5 + 5 = 10 pixels of opposite insets do not fit into 8.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{\"height\":8,\"shapes\":[]}", "width: missing")]
    [InlineData("{\"width\":0,\"height\":8,\"shapes\":[]}", "width: must be a whole number")]
    [InlineData("{\"width\":8.5,\"height\":8,\"shapes\":[]}", "width: must be a whole number")]
    [InlineData("{\"width\":9000,\"height\":8,\"shapes\":[]}", "width: must be a whole number")]
    [InlineData("{\"width\":8,\"height\":8}", "shapes: missing")]
    [InlineData("{\"width\":8,\"height\":8,\"shapes\":{}}", "shapes: must be a list")]
    [InlineData("{\"width\":8,\"height\":8,\"pixelsPerUnit\":0,\"shapes\":[]}", "pixelsPerUnit must be positive")]
    [InlineData("{\"width\":8,\"height\":8,\"border\":[1,2,3],\"shapes\":[]}", "border: must be four numbers")]
    [InlineData("{\"width\":8,\"height\":8,\"border\":[5,0,5,0],\"shapes\":[]}", "border: insets overlap")]
    [InlineData("{\"width\":8,\"height\":8,\"pivot\":[0.5],\"shapes\":[]}", "pivot: must be two numbers")]
    public void Rejects_broken_metrics(string json, string fragment) =>
        Assert.Contains(fragment, Assert.Throws<PictureFormatException>(() => PictureParser.Parse("x", json)).Message);

    /// <summary>
    /// Picture puts the shape at index 0, hence the shapes[0] prefix; the group case shows the path
    /// growing by one step for each level of nesting. One bad component is enough, as with size
    /// [0,4], and a colour without its leading # is refused like a colour name. The last circle
    /// lacks both center and radius, and the message must name center.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"star\"}", "shapes[0].type: unknown shape type 'star'")]
    [InlineData("{\"radius\":3}", "shapes[0].type: missing")]
    [InlineData("{\"type\":\"path\",\"d\":\"M0 0 L\"}", "shapes[0].d: 'L' needs 2 numbers")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":-1}", "shapes[0].radius: must be positive")]
    [InlineData("{\"type\":\"circle\",\"center\":[1],\"radius\":1}", "shapes[0].center: must be two numbers")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"fill\":\"red\"}", "shapes[0].fill: must be a colour")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"fill\":\"B3122E\"}", "shapes[0].fill: must be a colour")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"opacity\":2}", "shapes[0].opacity: must be within 0..1")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"fillRule\":\"odd\"}", "shapes[0].fillRule: must be one of nonzero, evenodd")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"fill\":{\"type\":\"linear\",\"from\":[0,0],\"to\":[1,1],\"stops\":[{\"at\":0,\"color\":\"#FFFFFF\"}]}}", "needs at least two stops")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"fill\":{\"type\":\"linear\",\"from\":[0,0],\"to\":[1,1],\"stops\":[{\"at\":0.5,\"color\":\"#FFFFFF\"},{\"at\":0.2,\"color\":\"#000000\"}]}}", "stops must be in order")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"transform\":{\"skew\":3}}", "transform.skew: unknown")]
    [InlineData("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"transform\":{\"scale\":0}}", "transform.scale: must not be zero")]
    [InlineData("{\"type\":\"polygon\",\"points\":[0,0,1]}", "shapes[0].points: an odd count")]
    [InlineData("{\"type\":\"rect\",\"position\":[0,0],\"size\":[0,4]}", "shapes[0].size: must be positive")]
    [InlineData("{\"type\":\"group\",\"shapes\":[{\"type\":\"circle\"}]}", "shapes[0].shapes[0].center: missing")]
    public void Rejects_broken_shapes_naming_the_field(string shape, string fragment) =>
        Assert.Contains(fragment, Assert.Throws<PictureFormatException>(() => PictureParser.Parse("x", Picture(shape))).Message);

    [Fact]
    public void Unknown_keys_are_warnings_not_errors()
    {
        var warnings = new List<string>();
        // The misspelt strokeWdth must not stop the parse. The expected list also fixes the order:
        // the picture's own unknown key comes before the one inside its shape.
        PictureParser.Parse("x", Picture("{\"type\":\"circle\",\"center\":[1,1],\"radius\":1,\"strokeWdth\":2}", "\"colour\":1,"), warnings);
        Assert.Equal(new[] { "colour: unknown key, ignored", "shapes[0].strokeWdth: unknown key, ignored" }, warnings);
    }
}
