/*
 * Checks the data that renderers take in before anything is drawn: mesh arrays, fog, scene
 * settings and sprite pictures. Bad input is expected to be replaced or dropped with a log line,
 * not thrown as an exception, so most tests pair a TestScene with a LogCapture and check both the
 * resulting state and the message.
 */
using System.Numerics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.Tests.Rendering;

public class RenderDataTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 2, 1, false)]
    [InlineData(new[] { 0, 1 }, 1, 0, true)]         // not whole triangles
    [InlineData(new[] { 0, 1, 3 }, 1, 0, true)]      // an index past the vertices
    [InlineData(new[] { 0, -1, 2 }, 1, 0, true)]
    public void Meshes_that_do_not_fit_together_are_refused(int[] triangles, int _, int expectedTriangles, bool warns)
    {
        using var t = new TestScene();
        using var log = new LogCapture();
        var mesh = t.Object("Terrain").AddComponent<MeshRenderer>();
        int version = mesh.Version;

        // Two uvs for three vertices are passed in each case, so the uv warning is expected even
        // when the triangles are good.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new Vector2[2], triangles);

        // One bad index or an incomplete triangle drops the whole list; the renderer does not keep
        // the part that fits.
        Assert.Equal(expectedTriangles, mesh.Triangles.Length / 3);
        Assert.Equal(3, mesh.Uvs.Length); // two uvs for three vertices: replaced by zeros
        Assert.True(mesh.Version > version);
        Assert.True(log.Contains("uvs"));
        Assert.Equal(warns, log.Contains("triangles"));
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(2, 0, true)]   // one colour short: the mesh is drawn untinted rather than half tinted
    [InlineData(-1, 0, false)] // no colours at all
    public void Vertex_colours_must_match_the_vertices(int colours, int kept, bool warns)
    {
        using var t = new TestScene();
        using var log = new LogCapture();
        var mesh = t.Object("Sky").AddComponent<MeshRenderer>();

        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, new[] { 0, 1, 2 },
            colours < 0 ? null : Enumerable.Repeat(Mathematics.Color.Black, colours).ToArray());

        Assert.Equal(kept, mesh.Colors.Length);
        // The triangle survives in each case: wrong colours cost the mesh its tint, not its shape.
        Assert.Equal(1, mesh.Triangles.Length / 3);
        Assert.Equal(warns, log.Contains("vertex colours"));
    }

    [Fact]
    public void A_mesh_from_reused_buffers_shows_only_its_counted_part_and_keeps_the_buffers()
    {
        using var t = new TestScene();
        var mesh = t.Object("Terrain").AddComponent<MeshRenderer>();
        var vertices = new Vector3[8];
        var triangles = new int[12];
        var colours = new Mathematics.Color[8];
        vertices[2] = Vector3.UnitY;
        triangles[0] = 0; triangles[1] = 1; triangles[2] = 2;

        // The counts say how much of each buffer is in use: 3 of 8 vertices and 3 of 12 indices.
        // The colours have no count of their own and follow the vertices.
        mesh.SetMesh(vertices, 3, null, triangles, 3, colours);
        Assert.Equal(3, mesh.Vertices.Length);
        Assert.Equal(3, mesh.Uvs.Length);
        Assert.Equal(3, mesh.Colors.Length);
        Assert.Equal(1, mesh.Triangles.Length / 3);

        // Rebuilt in place with more vertices: the same arrays, a new version, nothing copied.
        int version = mesh.Version;
        vertices[3] = Vector3.UnitX;
        triangles[3] = 1; triangles[4] = 3; triangles[5] = 2;
        mesh.SetMesh(vertices, 4, null, triangles, 6, colours);
        Assert.True(mesh.Version > version);
        Assert.Equal(Vector3.UnitX, mesh.Vertices[3]);
        Assert.Equal(2, mesh.Triangles.Length / 3);

        // An index past the counted vertices is refused even though the buffer is longer.
        using var log = new LogCapture();
        // Index 6 lies within the 8 long buffer but past the 4 counted vertices, where stale data
        // from an earlier build could sit.
        triangles[5] = 6;
        mesh.SetMesh(vertices, 4, null, triangles, 6, colours);
        Assert.Equal(0, mesh.Triangles.Length);
        Assert.True(log.Contains("triangles"));
    }

    [Theory]
    [InlineData(FogMode.Linear, 0f, 0f)]
    [InlineData(FogMode.Linear, 50f, 0.5f)]
    [InlineData(FogMode.Linear, 150f, 1f)]
    [InlineData(FogMode.Exponential, 10f, 0.632121f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.632121f)]
    [InlineData(FogMode.ExponentialSquared, 5f, 0.221199f)]
    public void Fog_thickens_with_distance(FogMode mode, float distance, float expected)
    {
        var fog = new RenderSettings { FogEnabled = true, FogMode = mode, FogDensity = 0.1f, FogStartDistance = 0f, FogEndDistance = 100f };
        // Linear fog is the share of the way from start to end, held at 1 beyond it: 50 of 100
        // gives 0.5. Exponential is 1 - e^-(0.1 * 10) = 0.632, and squared at distance 5 is 1 -
        // e^-(0.5 * 0.5) = 0.221.
        Assert.Equal(expected, fog.FogAmount(distance), 4);
        fog.FogEnabled = false;
        Assert.Equal(0f, fog.FogAmount(distance));
    }

    [Fact]
    public void Scene_settings_are_reached_through_the_running_scene_and_reject_bad_density()
    {
        using var t = new TestScene();
        using var log = new LogCapture();
        // NaN is turned into 0 and logged, so it can't spread into the fog sums.
        RenderSettings.Current.FogDensity = float.NaN;
        Assert.Same(t.Scene.Graphics.Settings, RenderSettings.Current);
        Assert.Equal(0f, RenderSettings.Current.FogDensity);
        Assert.True(log.Contains("fog density"));
    }

    sealed class Catalog : IPictureCatalog
    {
        /// <summary>
        /// Knows a single picture. The metrics are filled in for other names too, so a caller must
        /// go by the returned bool.
        /// </summary>
        public bool TryGet(string name, out PictureMetrics metrics)
        {
            metrics = new PictureMetrics(200, 50, new Vector2(0.1f, 0.5f), new Vector4(10, 0, 30, 0), PixelsPerUnit: 50f);
            return name == "Items/Weapons/3";
        }
    }

    [Fact]
    public void A_sprite_takes_its_size_and_pivot_from_the_picture()
    {
        using var t = new TestScene();
        using var log = new LogCapture();
        // The catalogue is static and outlives the scene, so the finally block clears it or later
        // tests would see this one.
        PictureCatalog.Current = new Catalog();
        try
        {
            var sword = t.Object("Sword").AddComponent<SpriteRenderer>();
            sword.Picture = "Items/Weapons/3";
            // 200 by 50 pixels at 50 pixels a unit is 4 by 1. The pivot at 0.1 of the width puts
            // the left edge at -0.1 * 4 = -0.4, and at -0.1 once the size is set to 1.
            Assert.Equal(new Vector2(4f, 1f), sword.WorldSize);
            Assert.Equal(-0.4f, sword.LocalBounds.X, 4);

            sword.Size = new Vector2(1f, 1f);
            Assert.Equal(-0.1f, sword.LocalBounds.X, 4);

            var missing = t.Object("Hat").AddComponent<SpriteRenderer>();
            missing.Picture = "Items/Hats/999";
            missing.Picture = "";
            // Clearing the name and setting it again makes the renderer look the picture up anew,
            // yet the missing picture may be logged only once. The sprite falls back to a size of
            // 1 by 1.
            missing.Picture = "Items/Hats/999";
            Assert.Single(log.Lines);
            Assert.Equal(new Vector2(1f, 1f), missing.WorldSize);
        }
        finally
        {
            PictureCatalog.Current = null;
        }
    }
}
