using RailFist.Desktop.Drawing;

namespace RailFist.Desktop.Tests.Drawing;

public class MeshOutlineTests
{
    static HashSet<(int, int)> Undirected(MeshOutline outline)
    {
        var set = new HashSet<(int, int)>();
        var e = outline.Edges;
        for (int i = 0; i < e.Length; i += 3) set.Add((Math.Min(e[i], e[i + 1]), Math.Max(e[i], e[i + 1])));
        return set;
    }

    [Fact]
    public void The_outline_of_a_strip_is_its_rim_and_each_edge_knows_its_inside()
    {
        // Two squares side by side (0-1-2-3 and 1-4-5-2), four triangles: the shared diagonals and the middle edge are inside.
        int[] triangles = [0, 1, 2, 0, 2, 3, 1, 4, 5, 1, 5, 2];
        var outline = new MeshOutline();
        outline.Find(triangles, version: 7);

        Assert.Equal(7, outline.Version);
        Assert.Equal(new HashSet<(int, int)> { (0, 1), (1, 4), (4, 5), (2, 5), (2, 3), (0, 3) }, Undirected(outline));
        var e = outline.Edges;
        for (int i = 0; i < e.Length; i += 3)
        {
            // The third corner is a corner of the triangle that holds the edge, never one of the edge's own.
            Assert.NotEqual(e[i], e[i + 2]);
            Assert.NotEqual(e[i + 1], e[i + 2]);
            bool inTriangle = false;
            for (int t = 0; t < triangles.Length; t += 3)
            {
                var tri = triangles.AsSpan(t, 3).ToArray();
                inTriangle |= tri.Contains(e[i]) && tri.Contains(e[i + 1]) && tri.Contains(e[i + 2]);
            }
            Assert.True(inTriangle);
        }

        // Found again for a new version, with fewer triangles, nothing of the old outline stays.
        outline.Find([0, 1, 2], version: 8);
        Assert.Equal(new HashSet<(int, int)> { (0, 1), (1, 2), (0, 2) }, Undirected(outline));
    }

    [Fact]
    public void A_new_version_with_the_same_triangles_keeps_the_outline_and_new_triangles_replace_it()
    {
        var outline = new MeshOutline();
        outline.Update([0, 1, 2, 0, 2, 3], version: 1);
        var square = Undirected(outline);

        // The points moved or the colours changed: the same triangles, the same outline.
        outline.Update([0, 1, 2, 0, 2, 3], version: 2);
        Assert.Equal(2, outline.Version);
        Assert.Equal(square, Undirected(outline));

        // As many indices, joined otherwise, is another mesh.
        outline.Update([0, 1, 2, 1, 3, 2], version: 3);
        Assert.Equal(new HashSet<(int, int)> { (0, 1), (0, 2), (1, 3), (2, 3) }, Undirected(outline));
        outline.Update([0, 1, 2], version: 4);
        Assert.Equal(new HashSet<(int, int)> { (0, 1), (1, 2), (0, 2) }, Undirected(outline));
    }
}
