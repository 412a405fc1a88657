/*
 * Turns JSON text into a picture in one descent: Parse checks the top-level fields, Shapes and
 * Shape build the tree and call each other for nested groups, and small typed readers check the
 * single values. Most readers take a "where" path, extended on the way down, so a message can name
 * a spot such as "shapes[2].fill.stops[0].at". A rejected value throws PictureFormatException,
 * which PictureLibrary catches to skip that picture and go on. The static fields are lookup tables
 * that must stay unchanged, as all calls share them.
 */
using System.Numerics;
using System.Text.Json;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Art;

/// <summary>
/// Reads one art description (JSON) into a <see cref="VectorPicture"/>. Anything that would draw
/// wrongly is an error naming the offending field; unknown keys (usually typos) are warnings.
/// </summary>
public static class PictureParser
{
    /// <summary>
    /// Inclusive upper limit in pixels, applied to width and height separately by Size.
    /// </summary>
    public const int MaxSize = 4096;

    /// <summary>
    /// Lets hand-written files keep comments and a comma after the last item, which strict JSON
    /// parsing would reject.
    /// </summary>
    static readonly JsonDocumentOptions documentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Matching is case-sensitive, so "Width" counts as unknown. "note" is allowed but never read,
    /// which leaves room for a remark without a warning.
    /// </summary>
    static readonly HashSet<string> pictureKeys = new() { "width", "height", "pivot", "border", "pixelsPerUnit", "shapes", "note" };
    /// <summary>
    /// Keys accepted on a shape of any type; Shape adds the type's own keys from geometryKeys.
    /// </summary>
    static readonly HashSet<string> styleKeys = new() { "type", "fill", "fillRule", "stroke", "strokeWidth", "lineJoin", "lineCap", "opacity", "blur", "glow", "transform", "note" };
    /// <summary>
    /// Also serves as the list of known shape types. A new type needs an entry here and its own
    /// case in Shape, because the default branch there treats whatever remains as a group.
    /// </summary>
    static readonly Dictionary<string, string[]> geometryKeys = new()
    {
        ["path"] = new[] { "d" },
        ["circle"] = new[] { "center", "radius" },
        ["ellipse"] = new[] { "center", "radii" },
        ["rect"] = new[] { "position", "size", "radius" },
        ["polygon"] = new[] { "points", "closed" },
        ["group"] = new[] { "shapes" },
    };

    /// <summary>Parses the description; throws <see cref="PictureFormatException"/> when it cannot be used.</summary>
    public static VectorPicture Parse(string name, string json, ICollection<string>? warnings = null)
    {
        JsonDocument document;
        // Syntax errors are rethrown as PictureFormatException so that callers have one exception
        // type to catch for a bad description.
        try { document = JsonDocument.Parse(json, documentOptions); }
        catch (JsonException e) { throw new PictureFormatException($"not valid JSON: {e.Message}"); }
        // Elements read from the document's memory and are invalid once it is disposed, so the
        // picture must be complete, holding only plain values, before this block ends.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new PictureFormatException("the description must be a JSON object");
            WarnUnknown(root, pictureKeys, "", warnings);

            int width = Size(root, "width");
            int height = Size(root, "height");
            var pivot = OptionalVector(root, "pivot", "pivot", new Vector2(0.5f, 0.5f));
            // Needs the checked width and height, because the insets are validated against them.
            var border = Border(root, width, height);
            float pixelsPerUnit = OptionalNumber(root, "pixelsPerUnit", "pixelsPerUnit", 100f);
            // PictureInfo divides by this value to get world units, so zero cannot be allowed.
            if (pixelsPerUnit <= 0f) throw new PictureFormatException("pixelsPerUnit must be positive");

            // A missing list is an error, while an empty one only earns a warning and yields a
            // blank picture.
            if (!root.TryGetProperty("shapes", out var shapesElement)) throw new PictureFormatException("shapes: missing");
            var shapes = Shapes(shapesElement, "shapes", warnings);
            if (shapes.Count == 0) warnings?.Add("shapes: empty, the picture will be blank");

            return new VectorPicture(new PictureInfo(name, width, height, pivot, border, pixelsPerUnit), shapes);
        }
    }

    /// <summary>
    /// Keeps the order of the JSON list and adds the index to the path, so the second child of the
    /// first shape is reported as "shapes[0].shapes[1]".
    /// </summary>
    static List<Shape> Shapes(JsonElement array, string where, ICollection<string>? warnings)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new PictureFormatException($"{where}: must be a list");
        var shapes = new List<Shape>();
        int i = 0;
        foreach (var element in array.EnumerateArray()) shapes.Add(Shape(element, $"{where}[{i++}]", warnings));
        return shapes;
    }

    /// <summary>
    /// Builds one shape. The type is read first because it decides which keys are allowed, then
    /// style and transform, then geometry; with several mistakes in one shape, the first in that
    /// order is the one reported.
    /// </summary>
    static Shape Shape(JsonElement e, string where, ICollection<string>? warnings)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new PictureFormatException($"{where}: must be an object");
        string type = String(e, "type", where);
        if (!geometryKeys.TryGetValue(type, out var own)) throw new PictureFormatException($"{where}.type: unknown shape type '{type}'");
        // Works on a copy, since UnionWith changes its set and would otherwise leak one type's
        // keys into the shared styleKeys. With the copy, "radius" on a polygon is still reported
        // as unknown.
        var allowed = new HashSet<string>(styleKeys);
        allowed.UnionWith(own);
        WarnUnknown(e, allowed, where + ".", warnings);

        var style = Style(e, where);
        var transform = Transform(e, where);
        switch (type)
        {
            case "path":
                string d = String(e, "d", where);
                // PathParser reports failure through its return value and a text, which is turned
                // into an exception here with the field's path in front.
                if (!PathParser.TryParse(d, out var commands, out string error)) throw new PictureFormatException($"{where}.d: {error}");
                return new PathShape { Commands = commands, Style = style, Transform = transform };
            case "circle":
                return new CircleShape { Center = Vector(e, "center", where), Radius = Positive(e, "radius", where), Style = style, Transform = transform };
            case "ellipse":
            {
                var radii = Vector(e, "radii", where);
                if (radii.X <= 0f || radii.Y <= 0f) throw new PictureFormatException($"{where}.radii: must be positive");
                return new EllipseShape { Center = Vector(e, "center", where), Radii = radii, Style = style, Transform = transform };
            }
            case "rect":
            {
                var size = Vector(e, "size", where);
                if (size.X <= 0f || size.Y <= 0f) throw new PictureFormatException($"{where}.size: must be positive");
                var radii = Vector2.Zero;
                // Accepts one number for both axes or a pair: 8 gives (8, 8) and [8, 4] gives (8,
                // 4). Without the key the radii stay zero, which is also a valid explicit value.
                if (e.TryGetProperty("radius", out var r))
                    radii = r.ValueKind == JsonValueKind.Number ? new Vector2(Number(r, where + ".radius")) : VectorValue(r, where + ".radius");
                if (radii.X < 0f || radii.Y < 0f) throw new PictureFormatException($"{where}.radius: must not be negative");
                return new RectShape { Position = Vector(e, "position", where), Size = size, CornerRadii = radii, Style = style, Transform = transform };
            }
            case "polygon":
            {
                var points = Points(e, where);
                // A polygon is closed unless the key says false. The short circuit keeps Bool from
                // seeing the empty element that a missing key leaves behind.
                bool closed = !e.TryGetProperty("closed", out var c) || Bool(c, where + ".closed");
                return new PolygonShape { Points = points, Closed = closed, Style = style, Transform = transform };
            }
            // Only "group" can get here, as unknown types were refused above. Its children run
            // through the same checks with a longer path.
            default:
                if (!e.TryGetProperty("shapes", out var children)) throw new PictureFormatException($"{where}.shapes: missing");
                return new GroupShape { Children = Shapes(children, where + ".shapes", warnings), Style = style, Transform = transform };
        }
    }

    /// <summary>
    /// Starts from the default style and replaces just the properties whose keys are present. Each
    /// "with" makes a changed copy, so ShapeStyle.Default itself is not altered.
    /// </summary>
    static ShapeStyle Style(JsonElement e, string where)
    {
        var style = ShapeStyle.Default;
        if (e.TryGetProperty("fill", out var fill)) style = style with { Fill = Fill(fill, where + ".fill") };
        if (e.TryGetProperty("fillRule", out var rule))
            style = style with { FillRule = Choice(rule, where + ".fillRule", ("nonzero", FillRule.NonZero), ("evenodd", FillRule.EvenOdd)) };
        // Unlike fill, stroke has no "none" value: ColorValue demands a hex colour, so leaving the
        // key out is the way to keep the default.
        if (e.TryGetProperty("stroke", out var stroke)) style = style with { Stroke = ColorValue(stroke, where + ".stroke") };
        if (e.TryGetProperty("strokeWidth", out var width))
        {
            float w = Number(width, where + ".strokeWidth");
            // Zero is refused as well as negative widths.
            if (w <= 0f) throw new PictureFormatException($"{where}.strokeWidth: must be positive");
            style = style with { StrokeWidth = w };
        }
        if (e.TryGetProperty("lineJoin", out var join))
            style = style with { LineJoin = Choice(join, where + ".lineJoin", ("round", LineJoin.Round), ("miter", LineJoin.Miter), ("bevel", LineJoin.Bevel)) };
        if (e.TryGetProperty("lineCap", out var cap))
            style = style with { LineCap = Choice(cap, where + ".lineCap", ("round", LineCap.Round), ("butt", LineCap.Butt), ("square", LineCap.Square)) };
        if (e.TryGetProperty("opacity", out var opacity))
        {
            float o = Number(opacity, where + ".opacity");
            if (o < 0f || o > 1f) throw new PictureFormatException($"{where}.opacity: must be within 0..1");
            style = style with { Opacity = o };
        }
        if (e.TryGetProperty("blur", out var blur)) style = style with { Blur = NonNegative(blur, where + ".blur") };
        if (e.TryGetProperty("glow", out var glow))
        {
            // The kind is checked before Required runs, because looking up a property on something
            // that is not an object throws a different exception. Colour and blur must both be
            // given; neither has a fallback.
            if (glow.ValueKind != JsonValueKind.Object) throw new PictureFormatException($"{where}.glow: must be an object with colour and blur");
            var color = ColorValue(Required(glow, "color", where + ".glow"), where + ".glow.color");
            float radius = NonNegative(Required(glow, "blur", where + ".glow"), where + ".glow.blur");
            style = style with { Glow = new Glow(color, radius) };
        }
        return style;
    }

    /// <summary>
    /// Returns null for "none", meaning no fill at all. That differs from a missing fill key, for
    /// which Style never calls this method and the default fill remains.
    /// </summary>
    static Paint? Fill(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString() == "none" ? null : Paint.Solid(ColorValue(e, where));
        if (e.ValueKind != JsonValueKind.Object) throw new PictureFormatException($"{where}: must be a colour, \"none\" or a gradient");
        string type = String(e, "type", where);
        // Read before the gradient type is judged, so a bad stop list is reported ahead of an
        // unknown type.
        var stops = Stops(Required(e, "stops", where), where + ".stops");
        return type switch
        {
            "linear" => Paint.Linear(Vector(e, "from", where), Vector(e, "to", where), stops),
            "radial" => Paint.Radial(Vector(e, "center", where), Positive(e, "radius", where), stops),
            _ => throw new PictureFormatException($"{where}.type: unknown gradient '{type}' (linear or radial)"),
        };
    }

    /// <summary>
    /// Returns at least two stops with offsets within 0..1 that never decrease.
    /// </summary>
    static List<GradientStop> Stops(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new PictureFormatException($"{where}: must be a list");
        var stops = new List<GradientStop>();
        int i = 0;
        foreach (var stop in e.EnumerateArray())
        {
            string at = $"{where}[{i++}]";
            if (stop.ValueKind != JsonValueKind.Object) throw new PictureFormatException($"{at}: must be an object with at and color");
            float offset = Number(Required(stop, "at", at), at + ".at");
            if (offset < 0f || offset > 1f) throw new PictureFormatException($"{at}.at: must be within 0..1");
            // Equal offsets pass, so 0, 0.5, 0.5, 1 is accepted and can make a hard colour edge.
            // With 0, 0.6, 0.4 the stop at index 2 is refused.
            if (stops.Count > 0 && offset < stops[^1].Offset) throw new PictureFormatException($"{at}.at: stops must be in order");
            stops.Add(new GradientStop(offset, ColorValue(Required(stop, "color", at), at + ".color")));
        }
        if (stops.Count < 2) throw new PictureFormatException($"{where}: a gradient needs at least two stops");
        return stops;
    }

    /// <summary>Scale, then rotation (both about the origin point), then translation, like SVG's "translate rotate scale".</summary>
    static Matrix3x2 Transform(JsonElement e, string where)
    {
        if (!e.TryGetProperty("transform", out var t)) return Matrix3x2.Identity;
        where += ".transform";
        if (t.ValueKind != JsonValueKind.Object) throw new PictureFormatException($"{where}: must be an object");
        // One fixed point, in the shape's own coordinates before the transform, shared by scale
        // and rotation.
        var origin = OptionalVector(t, "origin", where + ".origin", Vector2.Zero);
        // Multiplying on the right appends a step, so the order of these statements, not of the
        // JSON keys, fixes the result. With origin (10, 10), scale 2, rotate 90 and translate [5,
        // 0], the point (12, 10) goes to (14, 10), then (10, 14), then (15, 14).
        var matrix = Matrix3x2.Identity;
        if (t.TryGetProperty("scale", out var s))
        {
            var scale = s.ValueKind == JsonValueKind.Number ? new Vector2(Number(s, where + ".scale")) : VectorValue(s, where + ".scale");
            // Zero would flatten the shape to a line or a point. Negative factors are accepted and
            // mirror it.
            if (scale.X == 0f || scale.Y == 0f) throw new PictureFormatException($"{where}.scale: must not be zero");
            matrix *= Matrix3x2.CreateScale(scale, origin);
        }
        // The description gives degrees and CreateRotation takes radians, so 90 becomes pi / 2.
        if (t.TryGetProperty("rotate", out var r)) matrix *= Matrix3x2.CreateRotation(Number(r, where + ".rotate") * MathF.PI / 180f, origin);
        if (t.TryGetProperty("translate", out var tr)) matrix *= Matrix3x2.CreateTranslation(VectorValue(tr, where + ".translate"));
        // Stricter than WarnUnknown: an extra key in a transform, even "note", rejects the
        // picture. It runs last, so a malformed known key is reported first.
        foreach (var p in t.EnumerateObject())
            if (p.Name is not ("origin" or "scale" or "rotate" or "translate"))
                throw new PictureFormatException($"{where}.{p.Name}: unknown (translate, rotate, scale, origin)");
        return matrix;
    }

    /// <summary>
    /// Pairs up a flat list: [0, 0, 10, 0] becomes (0, 0) and (10, 0). Two points are enough, which
    /// allows a single line segment.
    /// </summary>
    static List<Vector2> Points(JsonElement e, string where)
    {
        var list = Required(e, "points", where);
        if (list.ValueKind != JsonValueKind.Array) throw new PictureFormatException($"{where}.points: must be a flat list x0, y0, x1, y1, ...");
        var numbers = new List<float>();
        foreach (var n in list.EnumerateArray()) numbers.Add(Number(n, where + ".points"));
        // The loop below reads numbers[i + 1], so an odd count would run past the end of the list.
        if (numbers.Count % 2 != 0) throw new PictureFormatException($"{where}.points: an odd count of numbers");
        if (numbers.Count < 4) throw new PictureFormatException($"{where}.points: needs at least two points");
        var points = new List<Vector2>(numbers.Count / 2);
        for (int i = 0; i < numbers.Count; i += 2) points.Add(new Vector2(numbers[i], numbers[i + 1]));
        return points;
    }

    /// <summary>
    /// The array order must match PictureBorder's constructor: left, bottom, right, top. Without
    /// the key there are no insets.
    /// </summary>
    static PictureBorder Border(JsonElement root, int width, int height)
    {
        if (!root.TryGetProperty("border", out var e)) return PictureBorder.None;
        // The length check also keeps the index into the four-element array in range below.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4)
            throw new PictureFormatException("border: must be four numbers: left, bottom, right, top");
        var v = new float[4];
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            v[i] = Number(n, "border");
            if (v[i] < 0f) throw new PictureFormatException("border: insets must not be negative");
            i++;
        }
        // Opposite insets may meet but not cross: at width 100, left 60 with right 40 passes, and
        // right 41 fails.
        if (v[0] + v[2] > width || v[1] + v[3] > height) throw new PictureFormatException("border: insets overlap (larger than the picture)");
        return new PictureBorder(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Reads a required top-level dimension; the empty path makes the message name the bare key.
    /// </summary>
    static int Size(JsonElement root, string key)
    {
        var e = Required(root, key, "");
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for fractions such as 64.5 and for values beyond the int range, so both end in the
        // same message.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < 1 || v > MaxSize)
            throw new PictureFormatException($"{key}: must be a whole number of pixels within 1..{MaxSize}");
        return v;
    }

    /// <summary>
    /// Does nothing when the caller passed no list. The prefix must bring its own dot, as in
    /// "shapes[0]." for a shape or an empty text for the picture.
    /// </summary>
    static void WarnUnknown(JsonElement e, HashSet<string> allowed, string prefix, ICollection<string>? warnings)
    {
        if (warnings == null) return;
        foreach (var p in e.EnumerateObject())
            if (!allowed.Contains(p.Name)) warnings.Add($"{prefix}{p.Name}: unknown key, ignored");
    }

    /// <summary>
    /// The element must already be known to be an object. A key whose value is JSON null counts as
    /// present here and is left for the typed readers to refuse.
    /// </summary>
    static JsonElement Required(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var value)) throw new PictureFormatException($"{Join(where, key)}: missing");
        return value;
    }

    /// <summary>
    /// Avoids a leading dot at the top level: an empty path with "width" gives "width", while
    /// "shapes[0]" with "d" gives "shapes[0].d".
    /// </summary>
    static string Join(string where, string key) => where.Length == 0 ? key : where + "." + key;

    /// <summary>
    /// The kind check also refuses JSON null, which is why the result can be treated as non-null.
    /// </summary>
    static string String(JsonElement e, string key, string where)
    {
        var v = Required(e, key, where);
        if (v.ValueKind != JsonValueKind.String) throw new PictureFormatException($"{Join(where, key)}: must be text");
        return v.GetString()!;
    }

    /// <summary>
    /// The finiteness test catches numbers too large for a float, such as 1e50, which can parse as
    /// infinity and would then spread through later geometry.
    /// </summary>
    static float Number(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw new PictureFormatException($"{where}: must be a number");
        return v;
    }

    /// <summary>
    /// The fallback covers only a missing key; a value that is present but malformed still throws.
    /// </summary>
    static float OptionalNumber(JsonElement e, string key, string where, float fallback) =>
        e.TryGetProperty(key, out var v) ? Number(v, where) : fallback;

    /// <summary>
    /// Refuses zero, unlike NonNegative, which accepts it so that a blur can be switched off
    /// explicitly.
    /// </summary>
    static float Positive(JsonElement e, string key, string where)
    {
        float v = Number(Required(e, key, where), Join(where, key));
        if (v <= 0f) throw new PictureFormatException($"{Join(where, key)}: must be positive");
        return v;
    }

    static float NonNegative(JsonElement e, string where)
    {
        float v = Number(e, where);
        if (v < 0f) throw new PictureFormatException($"{where}: must not be negative");
        return v;
    }

    /// <summary>
    /// No conversion takes place: the text "true" or the number 1 is an error.
    /// </summary>
    static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new PictureFormatException($"{where}: must be true or false"),
    };

    static Vector2 Vector(JsonElement e, string key, string where) => VectorValue(Required(e, key, where), Join(where, key));

    static Vector2 OptionalVector(JsonElement e, string key, string where, Vector2 fallback) =>
        e.TryGetProperty(key, out var v) ? VectorValue(v, where) : fallback;

    /// <summary>
    /// The length is checked before indexing. Both components share one path, so the message does
    /// not say which of them was wrong.
    /// </summary>
    static Vector2 VectorValue(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new PictureFormatException($"{where}: must be two numbers [x, y]");
        return new Vector2(Number(e[0], where), Number(e[1], where));
    }

    /// <summary>
    /// The kind test must come first, since GetString throws on numbers, lists and objects. The
    /// leading # is tested separately, so it is required whatever TryParseHex accepts.
    /// </summary>
    static Color ColorValue(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.String || !Color.TryParseHex(e.GetString(), out var color) || !e.GetString()!.StartsWith('#'))
            throw new PictureFormatException($"{where}: must be a colour #RRGGBB or #RRGGBBAA");
        return color;
    }

    /// <summary>
    /// Maps a text to its paired value by exact, case-sensitive match, so "Round" fails where
    /// "round" works. Anything but a string becomes null, matches no name and ends in the error
    /// that lists the choices.
    /// </summary>
    static T Choice<T>(JsonElement e, string where, params (string Name, T Value)[] choices)
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        foreach (var (n, value) in choices) if (n == text) return value;
        throw new PictureFormatException($"{where}: must be one of {string.Join(", ", choices.Select(c => c.Name))}");
    }
}
