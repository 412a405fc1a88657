using System.Numerics;
using RailFist.Engine.Rendering;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

public class TerrainTests
{
    /// <summary>A terrain whose next piece spans exactly the given key points.</summary>
    static TerrainPieces TerrainThrough(params Vector3[] keyPoints)
    {
        var generator = new TerrainGenerator(WorldFixture.ScreenWidth);
        keyPoints.CopyTo(generator.terrainKeyPoints, 0);
        generator.lastGeneratedPointIndex = keyPoints.Length - 1;
        return new TerrainPieces(generator) { toKeyPointIndex = keyPoints.Length - 1 };
    }

    [Theory]
    [InlineData(20f, 1)]  // exactly one step: only the two end samples
    [InlineData(21f, 2)]  // a hair wider: two steps of 10.5
    [InlineData(40f, 2)]
    [InlineData(0.5f, 1)]
    public void A_segment_is_sampled_in_steps_no_longer_than_twenty(float width, int steps)
    {
        using var world = new WorldFixture();
        var mesh = world.Object("piece").AddComponent<MeshRenderer>();
        mesh.GameObject.AddComponent<MeshCollider>();
        var terrain = TerrainThrough(new Vector3(0f, 0f, 0f), new Vector3(width, 6f, 0f));

        terrain.DrawMesh(mesh);

        var v = mesh.Vertices;
        Assert.Equal(2 * (steps + 1), v.Length);
        for (int j = 0; j <= steps; j++)
        {
            float x = width * j / steps;
            // Half a cosine: level at both key points, halfway up in the middle.
            float y = 3f - 3f * MathF.Cos(MathF.PI * j / steps);
            Assert.Equal(x, v[2 * j].X, 4);
            Assert.Equal(y, v[2 * j].Y, 4);
            Assert.Equal(y - 10f, v[2 * j + 1].Y, 4);
            Assert.Equal(new Vector2(x / 10f, 1f), mesh.Uvs[2 * j]);
        }
        Assert.Equal(6 * steps, mesh.Triangles.Length);
    }

    [Fact]
    public void Segments_share_their_joining_key_point_and_the_collider_closes_far_below()
    {
        using var world = new WorldFixture();
        var piece = world.Object("piece");
        var mesh = piece.AddComponent<MeshRenderer>();
        var collider = piece.AddComponent<MeshCollider>();
        var terrain = TerrainThrough(new Vector3(0f, 0f, 0f), new Vector3(40f, 8f, 0f), new Vector3(60f, 0f, 0f));

        terrain.DrawMesh(mesh);

        // 0, 20, 40 on the first segment, then only 60 on the second: four samples, no doubled joint.
        Assert.Equal(new[] { 0f, 20f, 40f, 60f }, Tops(mesh).Select(p => p.X));
        // The outline: down 5000 at the left, the four surface points, down 5000 at the right; then again 100 deep.
        Assert.Equal(12, collider.Vertices.Length);
        Assert.Equal(new Vector3(0f, -5000f, 0f), collider.Vertices[0]);
        Assert.Equal(new Vector3(60f, -5000f, 0f), collider.Vertices[5]);
        Assert.Equal(100f, collider.Vertices[6].Z);
        Assert.Equal(6 * 6, collider.Triangles.Length);
    }

    static IEnumerable<Vector3> Tops(MeshRenderer mesh)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < mesh.Vertices.Length; i += 2) list.Add(mesh.Vertices[i]);
        return list;
    }

    [Fact]
    public void The_first_piece_starts_a_screen_width_left_passes_the_origin_and_rises_to_a_crest()
    {
        using var world = new WorldFixture();
        var manager = world.Object("Terrain").AddComponent<TerrainManager>();

        world.Frame();

        var tops = Tops(manager.PieceMesh(0)).ToList();
        Assert.Equal(new Vector3(-WorldFixture.ScreenWidth, 0f, 0f), tops[0]);
        int origin = tops.FindIndex(p => p.X == 0f);
        Assert.True(origin > 0);
        Assert.Equal(0f, tops[origin].Y, 4);
        // From the origin the curve climbs to the first crest, then falls back to the base line.
        var crest = manager.Terrain.terrainGenerator[2];
        Assert.InRange(crest.X, 600f, 1500f);
        Assert.All(tops.Where(p => p.X > 0f && p.X <= crest.X), p => Assert.InRange(p.Y, 0f, crest.Y + 1e-3f));
        Assert.True(tops[^1].X >= TerrainManager.pieceWidth);
        Assert.Equal(0, manager.CurrentTerrainPieceIndex);
        Assert.Equal(TerrainManager.pieceWidth, manager.MeshMaxX);
    }

    [Fact]
    public void A_camera_that_stays_builds_one_piece_and_a_far_jump_is_caught_up_a_piece_per_frame()
    {
        using var world = new WorldFixture();
        var manager = world.Object("Terrain").AddComponent<TerrainManager>();
        world.Frame(30);
        Assert.Equal(TerrainManager.pieceWidth, manager.MeshMaxX);
        Assert.Empty(manager.PieceMesh(1).Vertices.ToArray());

        // Now the view reaches to about x = 13010: three more pieces are needed.
        world.Camera.Transform.Position = new Vector3(13000f, 1f, -9f);
        var built = new List<(float, int)>();
        for (int i = 0; i < 5; i++)
        {
            world.Frame();
            built.Add((manager.MeshMaxX, manager.CurrentTerrainPieceIndex));
        }
        float p = TerrainManager.pieceWidth;
        Assert.Equal(new[] { (2 * p, 1), (3 * p, 0), (4 * p, 1), (4 * p, 1), (4 * p, 1) }, built);
        // Each rebuilt piece starts where the previous one ended.
        Assert.Equal(Tops(manager.PieceMesh(0)).Last().X, Tops(manager.PieceMesh(1)).First().X);
    }

    [Fact]
    public void Dropping_used_key_points_keeps_the_newest_and_ignores_a_bad_index()
    {
        var generator = new TerrainGenerator(100);
        _ = generator[0];
        Assert.Equal(5, generator.LastGeneratedPointIndex);
        var fourth = generator[4];

        generator.ResetToLastUsedIndex(4);
        Assert.Equal(1, generator.LastGeneratedPointIndex);
        Assert.Equal(fourth, generator[0]);

        using var log = new LogCapture();
        generator.ResetToLastUsedIndex(7);
        Assert.Equal(1, generator.LastGeneratedPointIndex);
        Assert.True(log.Contains("keeping all"));
    }
}
