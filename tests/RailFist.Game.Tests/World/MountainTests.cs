using System.Numerics;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

public class MountainTests
{
    static MountainGenerator Range(WorldFixture world, int hills, float scale, Vector3 position)
    {
        var o = world.Object("Mountains");
        o.Transform.LocalPosition = position;
        return o.AddComponent(new MountainGenerator { numberOfHills = hills, scale = scale });
    }

    [Fact]
    public void No_hills_leave_a_closed_sliver_that_shows_nothing()
    {
        using var world = new WorldFixture();
        var range = Range(world, 0, 1f, new Vector3(0f, 4f, 50f));
        world.Frame();

        Assert.Equal(new[] { new Vector2(0f, -200f), Vector2.Zero, new Vector2(0f, -200f) }, range.vertices2D);
        Assert.Equal(4f, range.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(2, 5, 0)]   // fewer than three steps: no inner step to stand a spike on
    [InlineData(3, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(6, 2, 2)]
    [InlineData(6, 9, 4)]   // asking to keep more than there are keeps all four candidates
    public void A_slope_gets_spikes_only_on_its_inner_steps(int steps, int keep, int spikes)
    {
        using var world = new WorldFixture();
        var range = Range(world, 0, 1f, Vector3.Zero);
        world.Frame();
        range.vertices2D.Clear();
        var from = Vector2.Zero;
        var to = new Vector2(steps, steps);

        range.AddBumps(from, to, steps, keep, 1f);

        Assert.Equal(3 * spikes, range.vertices2D.Count);
        for (int i = 0; i < spikes; i++)
        {
            // Each spike: a foot on the slope, a tip raised 1.5 to 3 above it, a foot further along.
            var (left, tip, right) = (range.vertices2D[3 * i], range.vertices2D[3 * i + 1], range.vertices2D[3 * i + 2]);
            Assert.InRange(tip.Y - tip.X, 1.5f, 3f);
            Assert.Equal(left.X, left.Y, 4);
            Assert.Equal(right.X, right.Y, 4);
            Assert.True(left.X < tip.X && tip.X < right.X);
            Assert.InRange(tip.X, 1f, steps - 2f);
        }
    }

    [Theory]
    [InlineData(1, 1f, false)]  // its only peak lies 6 to 12 in: none at 30 or beyond to track
    [InlineData(1, 5f, true)]   // 30 to 60 in: tracked
    public void The_range_is_placed_so_its_first_peak_past_thirty_stands_at_its_height(int hills, float scale, bool tracked)
    {
        using var world = new WorldFixture();
        // Far from the camera, so the drift does not find a peak under it.
        var range = Range(world, hills, scale, new Vector3(-1000f, 3f, 60f));
        world.Frame();

        int peakX = range.heightList.Keys.Max();
        Assert.Equal(tracked, peakX >= 30);
        Assert.Equal(tracked ? range.heightList[peakX] : 0f, range.lastYTarget);
        // Placed at 3 − target, then one frame of drift towards the target itself.
        float placed = 3f - range.lastYTarget;
        Assert.Equal(placed + (range.lastYTarget - placed) * WorldFixture.Step / 20f, range.Transform.LocalPosition.Y, 4);
        // Whatever the hills, the outline closes along the floor under its last point.
        Assert.Equal(new Vector2(range.vertices2D[^2].X, -200f), range.vertices2D[^1]);
    }

    [Fact]
    public void The_drift_retargets_only_when_the_camera_stands_over_a_peak()
    {
        using var world = new WorldFixture();
        var range = Range(world, 0, 1f, new Vector3(100f, 2f, 60f));
        world.Frame();
        range.heightList[40] = 7f;

        void CameraAt(float relativeX) => world.Camera.Transform.Position = new Vector3(100f + relativeX, 1f, -9f);

        CameraAt(39.99f);
        world.Frame();
        Assert.Equal(0f, range.lastYTarget);

        CameraAt(40.5f);
        float before = range.Transform.LocalPosition.Y;
        world.Frame();
        Assert.Equal(2f - 7f, range.lastYTarget);
        // It moves a sixtieth of a second over twenty of the way there.
        Assert.Equal(before + (-5f - before) * (WorldFixture.Step / 20f), range.Transform.LocalPosition.Y, 4);

        CameraAt(41.2f);
        world.Seconds(200f);
        Assert.Equal(-5f, range.lastYTarget);
        Assert.Equal(-5f, range.Transform.LocalPosition.Y, 2);
    }

    [Theory]
    [InlineData(12, 1.2f, 3)]
    [InlineData(20, 0.8f, 4)]
    [InlineData(8, 3f, 5)]
    public void Generated_ranges_are_filled_with_triangles_over_their_own_points(int hills, float scale, int seed)
    {
        using var world = new WorldFixture(seed);
        var range = Range(world, hills, scale, Vector3.Zero);
        world.Frame();

        var mesh = range.Mesh!;
        Assert.Equal(range.vertices2D.Count, mesh.Vertices.Length);
        // At most n − 2 triangles: corners that lie on a straight line are dropped without one.
        Assert.InRange(mesh.Triangles.Length, 3 * (range.vertices2D.Count - 2) - 12, 3 * (range.vertices2D.Count - 2));
        // The fill covers the outline: the triangles' areas add up to at least the outline's own area
        // (neighbouring spikes may overlap a little, so the outline is not always simple).
        float area = 0f;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (range.vertices2D[t[i]], range.vertices2D[t[i + 1]], range.vertices2D[t[i + 2]]);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        Assert.True(area >= MathF.Abs(PolygonTriangulator.SignedArea(range.vertices2D)) * 0.999f);
    }
}
