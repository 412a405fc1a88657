/*
 * Draws the figure's limbs, trunk and head as vector shapes and turns them into JSON text. All
 * yields each part as a name, a note and shapes in bone units. Describe converts one part to
 * pixels: Bounds measures the shapes, a margin widens the box, and every point then goes through
 * one mapping that flips y. SmoothPath and HullPath receive that mapping as a delegate, so they do
 * their geometry in bone units. No state is kept between calls, so parts can be described in any
 * order.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace RailFist.FigureTool;

/// <summary>
/// The figure's part pictures, drawn in bone space (x along the bone from its joint, y across it) and
/// written as art descriptions whose pivot is the joint. Shapes overlap past each joint so the
/// silhouette stays whole however the limbs turn.
/// </summary>
static class PartArt
{
    /// <summary>
    /// Scales the geometry and is also written into each description, so the two agree; the 0.33
    /// upper arm spans 66 pixels between its joints.
    /// </summary>
    public const float PixelsPerUnit = 200f;
    const string Ink = "#101014";
    const string Scarf = "#B3122E";
    const float Margin = 0.02f;

    /// <summary>
    /// A new kind of shape needs a case in both Bounds and Describe: Bounds passes over a kind it
    /// doesn't know, and Describe then throws on it.
    /// </summary>
    internal abstract record Shape(string Fill);
    sealed record Circle(Vector2 C, float R, string Fill) : Shape(Fill);
    sealed record Ellipse(Vector2 C, Vector2 Radii, string Fill) : Shape(Fill);
    sealed record Smooth(Vector2[] Points, string Fill) : Shape(Fill);
    /// <summary>
    /// Only the straight-sided band; round ends need circles of their own. A and B must share the
    /// same y, with B at the larger x, because HullPath divides by the difference in x.
    /// </summary>
    sealed record Hull(Vector2 A, float Ra, Vector2 B, float Rb, string Fill) : Shape(Fill);

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A tapered round-ended limb from x = 0 to <paramref name="length"/>.</summary>
    static Shape[] Limb(float length, float r0, float r1, params Shape[] extra)
    {
        // The circles round off the band, which carries the limb past both joints: length 0.33
        // with radii 0.06 and 0.045 runs from x = -0.06 to 0.375.
        var list = new List<Shape> { new Hull(V(0, 0), r0, V(length, 0), r1, Ink), new Circle(V(0, 0), r0, Ink), new Circle(V(length, 0), r1, Ink) };
        list.AddRange(extra);
        return list.ToArray();
    }

    /// <summary>
    /// Built afresh on each enumeration. The name becomes a file name, and the note goes into the
    /// JSON unescaped, so it must hold no double quotes or backslashes.
    /// </summary>
    public static IEnumerable<(string Name, string Note, Shape[] Shapes)> All()
    {
        // The ellipse tops out at y = 0.059 where the tapering band is only about 0.054 high, so
        // the +y side swells; below it reaches -0.051 and stays inside the band.
        yield return ("upperArm", "Upper arm, shoulder at the pivot, elbow along +x; the bicep swells on the front.",
            Limb(0.33f, 0.06f, 0.045f, new Ellipse(V(0.14f, 0.004f), V(0.12f, 0.055f), Ink)));
        yield return ("lowerArm", "Forearm, elbow at the pivot, wrist along +x.",
            Limb(0.29f, 0.046f, 0.034f, new Ellipse(V(0.09f, 0f), V(0.1f, 0.047f), Ink)));
        yield return ("hand", "A closed fist, wrist at the pivot, knuckles along +x, thumb towards +y.",
            new Shape[]
            {
                new Smooth(new[] { V(-0.02f, -0.03f), V(0.03f, -0.046f), V(0.09f, -0.044f), V(0.118f, -0.012f), V(0.112f, 0.03f), V(0.075f, 0.05f), V(0.02f, 0.048f), V(-0.02f, 0.03f) }, Ink),
                new Circle(V(0.05f, 0.046f), 0.022f, Ink),
            });
        yield return ("thigh", "Thigh in loose trousers, hip at the pivot, knee along +x.",
            Limb(0.46f, 0.085f, 0.062f, new Ellipse(V(0.19f, 0.005f), V(0.23f, 0.088f), Ink)));
        // The first ellipse sits off centre, reaching -0.076 on the calf side but only 0.052 in
        // front, where the band (about 0.055) still sets the outline.
        yield return ("shin", "Shin, knee at the pivot, ankle along +x; the calf is on -y, the trousers gather at the ankle.",
            Limb(0.46f, 0.062f, 0.042f, new Ellipse(V(0.16f, -0.012f), V(0.15f, 0.064f), Ink), new Ellipse(V(0.37f, 0f), V(0.085f, 0.06f), Ink)));
        // The lowest points lie 0.075 to 0.083 under the ankle, matching the ankle height of 0.08
        // that a standing Pose uses; change one and the shoe floats or sinks.
        yield return ("foot", "A cloth shoe, ankle at the pivot, toes along +x, sole 0.08 below.",
            new Shape[]
            {
                new Smooth(new[] { V(-0.06f, -0.075f), V(-0.058f, -0.02f), V(-0.03f, 0.03f), V(0.03f, 0.035f), V(0.1f, -0.02f), V(0.185f, -0.05f), V(0.19f, -0.078f), V(0.06f, -0.083f) }, Ink),
            });
        yield return ("pelvis", "Hips, the hip joint at the pivot, the back rising along +x, the rear towards +y.",
            new Shape[]
            {
                new Smooth(new[] { V(-0.07f, -0.1f), V(0.04f, -0.125f), V(0.16f, -0.11f), V(0.17f, 0.1f), V(0.05f, 0.12f), V(-0.08f, 0.085f) }, Ink),
            });
        yield return ("torso", "Chest and back, the waist at the pivot, the neck along +x, the chest towards -y.",
            new Shape[]
            {
                new Smooth(new[]
                {
                    V(-0.07f, -0.1f), V(0.12f, -0.118f), V(0.28f, -0.138f), V(0.4f, -0.13f), V(0.47f, -0.075f),
                    V(0.5f, 0.01f), V(0.465f, 0.1f), V(0.33f, 0.125f), V(0.16f, 0.1f), V(0.0f, 0.115f), V(-0.08f, 0.07f),
                }, Ink),
            });
        yield return ("neck", "Neck, the base at the pivot.", Limb(0.08f, 0.052f, 0.048f));
        yield return ("neckScarf", "The fighter's neck with the red scarf wrapped round it; the tails trail from the scarf slot.",
            new Shape[]
            {
                new Hull(V(0, 0), 0.052f, V(0.08f, 0), 0.048f, Ink), new Circle(V(0.08f, 0), 0.048f, Ink),
                new Ellipse(V(0.01f, 0.005f), V(0.055f, 0.085f), Scarf),
                new Circle(V(0.03f, 0.075f), 0.03f, Scarf),
            });
        yield return ("headPlain", "A shaved head for the enemies (their hats sit on it), the neck at the pivot, the face towards -y.",
            new Shape[]
            {
                new Circle(V(0.15f, 0.012f), 0.114f, Ink),
                new Smooth(new[] { V(0.02f, -0.02f), V(0.05f, -0.085f), V(0.11f, -0.11f), V(0.15f, -0.128f), V(0.2f, -0.1f), V(0.18f, 0.02f), V(0.06f, 0.06f) }, Ink),
            });
        yield return ("torsoHeavy", "A bandit's barrel chest and belly, the waist at the pivot, the neck along +x, the chest towards -y.",
            new Shape[]
            {
                new Smooth(new[]
                {
                    V(-0.03f, -0.13f), V(0.1f, -0.17f), V(0.26f, -0.175f), V(0.4f, -0.155f), V(0.48f, -0.085f),
                    V(0.51f, 0.01f), V(0.475f, 0.115f), V(0.33f, 0.145f), V(0.16f, 0.115f), V(0.02f, 0.12f), V(-0.04f, 0.06f),
                }, Ink),
            });
        // Has the same face outline as headPlain. The knot's centre is about 0.126 from the
        // skull's, less than the two radii together (0.154), so they join without a gap.
        yield return ("head", "Head with a top-knot, the neck at the pivot, the crown along +x, the face towards -y.",
            new Shape[]
            {
                new Circle(V(0.15f, 0.012f), 0.112f, Ink),
                new Smooth(new[] { V(0.02f, -0.02f), V(0.05f, -0.085f), V(0.11f, -0.11f), V(0.15f, -0.128f), V(0.2f, -0.1f), V(0.18f, 0.02f), V(0.06f, 0.06f) }, Ink),
                new Circle(V(0.268f, 0.055f), 0.042f, Ink),
            });
    }

    public static string Describe(string note, Shape[] shapes)
    {
        // Needs at least one shape; with none, Bounds hands back its starting extremes, with min
        // above max.
        var (min, max) = Bounds(shapes);
        // The margin has to be added before P is first called, since P reads min and max as they
        // stand at that moment.
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        int w = (int)MathF.Ceiling((max.X - min.X) * PixelsPerUnit);
        // Rounded up so that the last partial pixel isn't cut off: the neck is 0.144 high with its
        // margins, which is 28.8 pixels and becomes 29.
        int h = (int)MathF.Ceiling((max.Y - min.Y) * PixelsPerUnit);
        var inv = CultureInfo.InvariantCulture;
        // Bone y points up and picture y points down, so y is measured from max.Y. The result is
        // "x y" with a single space, as path data wants it; the invariant culture keeps a decimal
        // comma out.
        string P(Vector2 v) => string.Format(inv, "{0:0.#} {1:0.#}", (v.X - min.X) * PixelsPerUnit, (max.Y - v.Y) * PixelsPerUnit);
        string Px(float u) => (u * PixelsPerUnit).ToString("0.#", inv);

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(inv, $"  \"width\": {w}, \"height\": {h},\n");
        // The joint is the bone-space origin, so -min is its distance from the lower left corner,
        // given as a fraction of the rounded size. For the neck, y is 0.072 / 0.145, about 0.497.
        sb.Append(inv, $"  \"pivot\": [{-min.X / (w / PixelsPerUnit):0.####}, {-min.Y / (h / PixelsPerUnit):0.####}],\n");
        sb.Append(inv, $"  \"pixelsPerUnit\": {PixelsPerUnit},\n");
        sb.Append(inv, $"  \"note\": \"{note} Written by tools/RailFist.FigureTool.\",\n");
        sb.Append("  \"shapes\": [\n");
        for (int i = 0; i < shapes.Length; i++)
        {
            // Circle and ellipse centres are JSON arrays, so the one space from P becomes a comma
            // there. Numbers arrive here already formatted as text, which is why these strings
            // need no culture.
            string line = shapes[i] switch
            {
                Circle c => $"{{ \"type\": \"circle\", \"center\": [{P(c.C).Replace(' ', ',')}], \"radius\": {Px(c.R)}, \"fill\": \"{c.Fill}\" }}",
                Ellipse e => $"{{ \"type\": \"ellipse\", \"center\": [{P(e.C).Replace(' ', ',')}], \"radii\": [{Px(e.Radii.X)}, {Px(e.Radii.Y)}], \"fill\": \"{e.Fill}\" }}",
                Smooth s => $"{{ \"type\": \"path\", \"d\": \"{SmoothPath(s.Points, P)}\", \"fill\": \"{s.Fill}\" }}",
                Hull hl => $"{{ \"type\": \"path\", \"d\": \"{HullPath(hl, P)}\", \"fill\": \"{hl.Fill}\" }}",
                _ => throw new InvalidOperationException(),
            };
            sb.Append("    ").Append(line).Append(i < shapes.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>A closed Catmull-Rom curve through the points, as cubic segments.</summary>
    static string SmoothPath(Vector2[] p, Func<Vector2, string> at)
    {
        var sb = new StringBuilder("M").Append(at(p[0]));
        int n = p.Length;
        for (int i = 0; i < n; i++)
        {
            // The indices wrap so the curve closes on itself; adding n first keeps i - 1 from
            // going negative, and i = 0 takes the last point as its p0.
            Vector2 p0 = p[(i - 1 + n) % n], p1 = p[i], p2 = p[(i + 1) % n], p3 = p[(i + 2) % n];
            // The tangent at a point is half the step between its neighbours, and a cubic's
            // control point lies a third of the tangent away, hence the sixth. For the fist's
            // first segment the first control point is (-0.02, -0.03) + (0.05, -0.076) / 6, about
            // (-0.012, -0.043).
            sb.Append(" C").Append(at(p1 + (p2 - p0) / 6f)).Append(' ').Append(at(p2 - (p3 - p1) / 6f)).Append(' ').Append(at(p2));
        }
        return sb.Append(" Z").ToString();
    }

    /// <summary>The band between two circles on the x axis (their outer tangents).</summary>
    static string HullPath(Hull h, Func<Vector2, string> at)
    {
        float d = h.B.X - h.A.X;
        // A line touching both circles has a normal whose x part is the difference in radii over
        // the distance: for the upper arm 0.015 / 0.33, about 0.045. Equal radii give 0 and a
        // plain rectangle.
        float s = (h.Ra - h.Rb) / d;
        // The floor of 0 keeps the root from becoming NaN when one circle lies inside the other.
        float c = MathF.Sqrt(Math.Max(0f, 1f - s * s));
        Vector2 n1 = new(s, c), n2 = new(s, -c);
        return $"M{at(h.A + n1 * h.Ra)} L{at(h.B + n1 * h.Rb)} L{at(h.B + n2 * h.Rb)} L{at(h.A + n2 * h.Ra)} Z";
    }

    static (Vector2 Min, Vector2 Max) Bounds(Shape[] shapes)
    {
        // Starting from the opposite extremes lets the first shape set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector2 lo, Vector2 hi) { min = Vector2.Min(min, lo); max = Vector2.Max(max, hi); }
        foreach (var s in shapes)
        {
            switch (s)
            {
                case Circle c: Add(c.C - new Vector2(c.R), c.C + new Vector2(c.R)); break;
                case Ellipse e: Add(e.C - e.Radii, e.C + e.Radii); break;
                // The curve can bulge past its points, so each is padded by 0.01, or 2 pixels, on
                // top of the margin.
                case Smooth p: foreach (var v in p.Points) Add(v - new Vector2(0.01f), v + new Vector2(0.01f)); break;
                // The first box spans the band at the height of A's radius; the second covers B's
                // whole circle in case Rb is the larger.
                case Hull h: Add(h.A - new Vector2(h.Ra), h.B + new Vector2(h.Rb, h.Ra)); Add(h.B - new Vector2(h.Rb), h.B + new Vector2(h.Rb)); break;
            }
        }
        return (min, max);
    }
}
