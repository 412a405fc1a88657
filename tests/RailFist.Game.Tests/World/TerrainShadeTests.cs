using System.Numerics;
using RailFist.Game.Tests.Match;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

public class TerrainShadeTests
{
    /// <summary>
    /// The shade of each terrain piece, after the run has moved on long enough for the pieces to be
    /// rebuilt: it must fill the land under its band down to its depth exactly once everywhere, with
    /// its triangles meeting corner to corner (a corner lying on another triangle's edge leaves
    /// pinholes in a rasterised picture), and take the band's colours down to the bottom colour.
    /// </summary>
    [Fact]
    public void The_shade_fills_the_land_under_its_band_once_with_triangles_meeting_corner_to_corner()
    {
        using var game = new MatchHost();
        var terrain = game.Host.Scene.FindComponent<TerrainManager>()!;
        var random = new Random(7);
        int looked = 0;
        for (int round = 0; round < 4; round++)
            for (int piece = 0; piece < terrain.terrainPieces.Length; piece++)
            {
                if (piece == 0) game.Step(500);
                var shade = terrain.terrainPieces[piece].GetComponentInChildren<TerrainShade>()!;
                var band = terrain.PieceMesh(piece).Vertices;
                // A piece not built yet has no band and no shade.
                if (band.Length == 0) { Assert.Equal(0, shade.Shade.Triangles.Length); continue; }
                looked++;
                var mesh = shade.Shade;
                var v = mesh.Vertices;
                var tris = mesh.Triangles;
                int samples = band.Length / 2;
                // About three triangles to a step of the band, however deep the shade reaches.
                Assert.True(tris.Length / 3 <= samples * 3 + 96, $"{tris.Length / 3} triangles for {samples} samples");

                // Every point under the band's bottom edge, down to the depth, lies in exactly one triangle; none above it.
                float x0 = band[1].X, x1 = band[(samples - 1) * 2 + 1].X;
                for (int n = 0; n < 4000; n++)
                {
                    float x = x0 + (x1 - x0) * (float)random.NextDouble();
                    float edge = BottomOfBand(band, x);
                    float y = n % 10 == 0 ? edge + 0.5f : -shade.depth + (edge + shade.depth) * (float)random.NextDouble();
                    int inside = 0;
                    for (int t = 0; t + 2 < tris.Length; t += 3)
                        if (Inside(v[tris[t]], v[tris[t + 1]], v[tris[t + 2]], x, y)) inside++;
                    Assert.True(inside == (n % 10 == 0 ? 0 : 1), $"piece {piece}: ({x}, {y}) lies in {inside} triangles (band bottom {edge})");
                }

                // No corner lies inside another triangle's edge.
                for (int t = 0; t + 2 < tris.Length; t += 3)
                    for (int k = 0; k < 3; k++)
                    {
                        var a = v[tris[t + k]];
                        var b = v[tris[t + (k + 1) % 3]];
                        for (int i = 0; i < v.Length; i++)
                        {
                            if (i == tris[t + k] || i == tris[t + (k + 1) % 3]) continue;
                            Assert.False(OnSegment(a, b, v[i]), $"piece {piece}: corner {i} at {v[i]} lies on the edge {a}–{b}");
                        }
                    }

                // The band's edge in the top colour, the depth in the bottom colour, shades of the two between.
                var colors = mesh.Colors;
                for (int i = 0; i < v.Length; i++)
                {
                    if (i < samples) Assert.Equal(shade.topColor, colors[i]);
                    else if (v[i].Y <= -shade.depth) Assert.Equal(shade.bottomColor, colors[i]);
                    else Assert.InRange(colors[i].G, Math.Min(shade.topColor.G, shade.bottomColor.G) - 1e-4f, Math.Max(shade.topColor.G, shade.bottomColor.G) + 1e-4f);
                }
            }
        Assert.True(looked >= 4, $"only {looked} shades were built");
    }

    static float BottomOfBand(ReadOnlySpan<Vector3> band, float x)
    {
        for (int k = 1; k < band.Length / 2; k++)
        {
            var a = band[(k - 1) * 2 + 1];
            var b = band[k * 2 + 1];
            if (x <= b.X) return a.Y + (b.Y - a.Y) * (x - a.X) / Math.Max(1e-6f, b.X - a.X);
        }
        return band[^1].Y;
    }

    static bool Inside(Vector3 a, Vector3 b, Vector3 c, float x, float y)
    {
        float d1 = Cross(a, b, x, y), d2 = Cross(b, c, x, y), d3 = Cross(c, a, x, y);
        float area = Cross(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-9f) return false;
        return area > 0 ? d1 > 0 && d2 > 0 && d3 > 0 : d1 < 0 && d2 < 0 && d3 < 0;
    }

    static float Cross(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    static bool OnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        float length = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (length < 1e-6f) return false;
        // Off the line by less than a thousandth of the edge, and strictly between its ends.
        if (MathF.Abs(Cross(a, b, p.X, p.Y)) / length > length * 1e-3f) return false;
        float along = ((p.X - a.X) * (b.X - a.X) + (p.Y - a.Y) * (b.Y - a.Y)) / (length * length);
        return along > 1e-3f && along < 1 - 1e-3f;
    }
}
