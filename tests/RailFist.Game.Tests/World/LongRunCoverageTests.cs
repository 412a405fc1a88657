/*
 * Plays a whole match on autopilot and checks that the scenery still spans the camera's view as it
 * travels. Each frame the pilot's choice is tapped in and the game stepped; twice a second the
 * outer edges of the hills and of the track bed are compared with the view's edges at their own
 * depths. The starting camera position is kept to prove at the end that the run covered real
 * distance.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Game.Tests.Match;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

/// <summary>The fighter works his way along the train; the land must keep filling the view wherever he gets to.</summary>
public class LongRunCoverageTests
{
    [Fact]
    public void Over_a_long_run_the_far_hills_and_the_track_bed_still_cover_the_view()
    {
        using var game = new MatchHost();
        var pilot = new RailFist.Game.Tools.AutoPilot();
        var scene = game.Host.Scene;
        var camera = scene.MainCamera!;
        var terrain = scene.FindComponent<TerrainManager>()!;
        var track = scene.Find("Track Bed")!;
        float startX = camera.Transform.Position.X;

        for (int frame = 0; frame < 90 * MatchHost.Fps; frame++)
        {
            int side = pilot.Decide();
            // Zero means no tap this frame; a tap goes in before the step so that the step can act
            // on it.
            if (side != 0) game.Host.Tap(side);
            game.Step();
            if (frame % 30 != 0) continue;

            float cx = camera.Transform.Position.X;
            float hillsZ = terrain.Transform.Position.Z;
            // The visible width depends on depth, so the hills and the track bed each need their
            // own half extent.
            float half = camera.HalfExtentsAt(hillsZ).X;
            // Reversed extremes let the first vertex set both edges, and a piece with no vertices
            // leaves them untouched.
            float left = float.MaxValue, right = float.MinValue;
            for (int i = 0; i < 2; i++)
            {
                var mesh = terrain.PieceMesh(i);
                var toWorld = mesh.Transform.LocalToWorld;
                foreach (var v in mesh.Vertices)
                {
                    // Vertices are local to their piece, so they must be brought into world space
                    // before being compared with the camera.
                    float x = Vector3.Transform(v, toWorld).X;
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x);
                }
            }
            Assert.True(left <= cx - half && right >= cx + half, $"frame {frame}: hills {left:F0}..{right:F0}, view {cx - half:F0}..{cx + half:F0}");

            float nearHalf = camera.HalfExtentsAt(track.Transform.Position.Z).X;
            float tl = float.MaxValue, tr = float.MinValue;
            foreach (var tile in track.Transform.Children)
            {
                // The 10 is half a tile's width and has to follow the track bed's tile size.
                tl = MathF.Min(tl, tile.Position.X - 10f);
                tr = MathF.Max(tr, tile.Position.X + 10f);
            }
            Assert.True(tl <= cx - nearHalf && tr >= cx + nearHalf, $"frame {frame}: track bed {tl:F0}..{tr:F0}, view {cx - nearHalf:F0}..{cx + nearHalf:F0}");
        }
        // The run really went a long way along the train.
        Assert.True(MathF.Abs(camera.Transform.Position.X - startX) > 60f);
    }
}
