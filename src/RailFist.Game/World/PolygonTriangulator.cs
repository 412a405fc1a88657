using System.Numerics;

namespace RailFist.Game.World;

/// <summary>
/// Fills a polygon given as an ordered outline by ear clipping. Mountain outlines are not always
/// simple (neighbouring spikes overlap a little), so when no clean ear is left the sharpest convex
/// corner is clipped anyway: the fill always finishes and covers the outline.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>Triangle indices into <paramref name="outline"/>, three per triangle, wound like the outline.</summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> outline)
    {
        int n = outline?.Count ?? 0;
        if (n < 3) return [];
        var next = new int[n];
        var prev = new int[n];
        for (int i = 0; i < n; i++) { next[i] = (i + 1) % n; prev[i] = (i + n - 1) % n; }
        float orientation = SignedArea(outline!) >= 0f ? 1f : -1f;
        var result = new List<int>((n - 2) * 3);

        int remaining = n, current = 0, sinceLastClip = 0;
        while (remaining > 3)
        {
            int a = prev[current], b = current, c = next[current];
            float cross = Cross(outline![a], outline[b], outline[c]) * orientation;
            bool ear = cross > 0f && !AnyInside(outline, next, a, b, c, orientation);
            // A flat corner adds nothing and can be dropped at once.
            bool flat = MathF.Abs(cross) <= 1e-9f;
            if (ear || flat || sinceLastClip > remaining)
            {
                if (!ear && !flat) b = SharpestConvex(outline, next, prev, current, remaining, orientation, out a, out c);
                if (!flat || ear) { result.Add(a); result.Add(b); result.Add(c); }
                next[a] = c;
                prev[c] = a;
                remaining--;
                current = c;
                sinceLastClip = 0;
                continue;
            }
            current = c;
            sinceLastClip++;
        }
        int last = current;
        result.Add(prev[last]); result.Add(last); result.Add(next[last]);
        return result.ToArray();
    }

    static int SharpestConvex(IReadOnlyList<Vector2> p, int[] next, int[] prev, int start, int remaining, float orientation, out int a, out int c)
    {
        int best = start;
        float bestCross = float.NegativeInfinity;
        int v = start;
        for (int k = 0; k < remaining; k++, v = next[v])
        {
            float cross = Cross(p[prev[v]], p[v], p[next[v]]) * orientation;
            if (cross > bestCross) { bestCross = cross; best = v; }
        }
        a = prev[best];
        c = next[best];
        return best;
    }

    static bool AnyInside(IReadOnlyList<Vector2> p, int[] next, int a, int b, int c, float orientation)
    {
        for (int v = next[c]; v != a; v = next[v])
        {
            var q = p[v];
            if (q == p[a] || q == p[b] || q == p[c]) continue;
            if (Cross(p[a], p[b], q) * orientation >= 0f && Cross(p[b], p[c], q) * orientation >= 0f && Cross(p[c], p[a], q) * orientation >= 0f)
                return true;
        }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);

    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float area = 0f;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) area += (p[j].X * p[i].Y) - (p[i].X * p[j].Y);
        return area * 0.5f;
    }
}
