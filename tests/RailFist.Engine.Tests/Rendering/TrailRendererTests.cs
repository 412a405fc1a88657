/*
 * Checks how a trail lays, ages and drops the points behind a moving object. The tests move the
 * blade, run frames so that the trail samples the new position, and read the points back through
 * Xs, oldest first. Both the capacity and the lifetime limit how many points remain.
 */
using System.Numerics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void A_trail_keeps_the_newest_points_and_forgets_the_old_ones()
    {
        using var t = new TestScene();
        var blade = t.Object("Blade");
        var trail = blade.AddComponent<TrailRenderer>();
        trail.Capacity = 4;
        trail.Time = 0.5f;
        t.Frame();

        for (int i = 1; i <= 10; i++)
        {
            blade.Transform.Position = new Vector3(i, 0f, 0f);
            t.Frame();
        }
        // Ten moves against a capacity of 4 leave the last four positions, x = 7 to 10. Index 3 is
        // the newest, so its age is 0 and it has the full start width.
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new[] { 7f, 8f, 9f, 10f }, Xs(trail));
        Assert.Equal(0f, trail.NormalizedAge(3), 3);
        Assert.Equal(trail.StartWidth, trail.WidthAt(3), 3);

        t.Seconds(0.6f); // standing still: nothing new is laid and the old points run out
        Assert.Equal(new[] { 10f }, Xs(trail));
        t.Frame();
        Assert.Equal(1, trail.PointCount); // the point under the blade is relaid

        // Without emitting, no point is relaid under the blade, so waiting longer than the 0.5
        // second lifetime empties the trail.
        trail.Emitting = false;
        t.Seconds(0.6f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_small_move_shows_as_a_live_head_without_laying_a_point()
    {
        using var t = new TestScene();
        var blade = t.Object("Blade");
        var trail = blade.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.5f;
        t.Frame();
        blade.Transform.Position = new Vector3(0.2f, 0f, 0f);
        t.Frame();

        // The move of 0.2 is below the minimum distance of 0.5, yet the blade's current position
        // still appears as the last point.
        Assert.Equal(new[] { 0f, 0.2f }, Xs(trail));

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    static float[] Xs(TrailRenderer trail)
    {
        var xs = new float[trail.PointCount];
        for (int i = 0; i < xs.Length; i++) xs[i] = trail.GetPoint(i).Position.X;
        return xs;
    }
}
