/*
 * Checks that scenery keeps up with a moving camera: loose objects that a scatter throws ahead,
 * and three-tile strips that scroll and recycle. Each test builds its own WorldFixture, hangs
 * objects under a parent, gives them their components and advances the world by frames. The
 * assertions then read transforms, or the strip's tile references, against distances worked out
 * from the camera or the tile width. Nothing is shared between tests, and disposing the fixture
 * ends each world.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

public class BackgroundTests
{
    [Theory]
    [InlineData(-15f, false)]    // exactly 15 behind: still where it was
    [InlineData(-15.01f, true)]
    [InlineData(-40f, true)]
    public void A_scattered_object_is_thrown_ahead_once_it_is_more_than_fifteen_behind(float behind, bool moved)
    {
        using var world = new WorldFixture();
        var repeater = world.Object("Roadside");
        repeater.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
        var pole = world.Object("pole", repeater.Transform);
        var scatter = repeater.AddComponent(new SceneryScatter { minDist = 14f, maxDist = 30f, minYOffset = -3f, maxYOffset = -2f });
        scatter.objects.Add(pole);
        // The components get their first frame before the camera and pole are placed, so whatever
        // start-up does to positions is overwritten and only the second frame is judged.
        world.Frame();
        world.Camera.Transform.Position = new Vector3(100f, 1f, -9f);
        pole.Transform.Position = new Vector3(100f + behind, -2.5f, 2.5f);

        world.Frame();

        if (!moved) Assert.Equal(100f + behind, pole.Transform.Position.X, 3);
        else
        {
            // The throw is measured from the camera, not from the old position: 100 + minDist 14
            // gives 114, and 100 + maxDist 30 gives 130.
            Assert.InRange(pole.Transform.Position.X, 114f, 130f);
            Assert.InRange(pole.Transform.LocalPosition.Y, -3f, -2f);
        }
        // Only X and Y may change in a throw; the depth has to survive, as it decides where the
        // object sits in the scene.
        Assert.Equal(2.5f, pole.Transform.Position.Z);
    }

    [Fact]
    public void Roadside_things_never_stand_side_by_side_as_they_are_thrown_ahead_again_and_again()
    {
        using var world = new WorldFixture();
        var roadside = world.Object("Roadside");
        var scatter = roadside.AddComponent(new SceneryScatter { minDist = 14f, maxDist = 40f, minSpacing = 4.5f });
        // More things than the range holds far apart at random: without spacing, pairs land together often.
        for (int i = 0; i < 6; i++) scatter.objects.Add(world.Object("thing " + i, roadside.Transform));
        world.Frame();
        float closest = float.MaxValue;
        for (int step = 0; step < 400; step++)
        {
            // Four hundred steps of 1.5 carry the camera 600 units, enough for each thing to fall
            // more than 15 behind and be thrown many times over.
            world.Camera.Transform.Position += new Vector3(1.5f, 0f, 0f);
            world.Frame();
            for (int a = 0; a < 6; a++)
                for (int b = a + 1; b < 6; b++)
                    closest = MathF.Min(closest, MathF.Abs(scatter.objects[a].Transform.Position.X - scatter.objects[b].Transform.Position.X));
        }
        Assert.True(closest >= 4.5f - 1e-3f, $"two things stood {closest} apart");
    }

    [Fact]
    public void The_leftmost_tile_jumps_behind_the_rightmost_once_the_second_passes_the_anchor()
    {
        using var world = new WorldFixture();
        var strip = world.Object("Woods");
        var tiles = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var tile = world.Object("tile", strip.Transform);
            tile.Transform.LocalPosition = new Vector3(i * 50f, 0f, 0f);
            tile.AddComponent(new SpriteRenderer { Size = new Vector2(50f, 9f) });
            tile.AddComponent(new MoveBackground { speed = 570f });
            tiles[i] = tile.Transform;
        }
        var scroll = strip.AddComponent(new ScrollingStrip { tile1 = tiles[0], tile2 = tiles[1], tile3 = tiles[2] });

        // 9.5 units a frame: the second tile passes x = 0 on the sixth frame.
        world.Frame(4);
        // Four frames fall short of the 50 units that bring the second tile to the anchor. Eight
        // go past that but stay short of the 100 that would bring the third there, so exactly one
        // jump is seen.
        Assert.Same(tiles[0], scroll.tile1);
        world.Frame(4);

        Assert.Equal(50f, scroll.sizeOfRectTransform);
        Assert.Equal(new[] { tiles[1], tiles[2], tiles[0] }, new[] { scroll.tile1, scroll.tile2, scroll.tile3 });
        // Side by side again, fifty apart, the jumped tile last.
        Assert.Equal(tiles[1].LocalPosition.X + 50f, tiles[2].LocalPosition.X, 3);
        Assert.Equal(tiles[2].LocalPosition.X + 50f, tiles[0].LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(230f)]   // the fighter has worked his way far along the train
    [InlineData(-130f)]  // and back the other way
    public void The_strip_stays_under_the_camera_wherever_it_goes(float cameraX)
    {
        using var world = new WorldFixture();
        var strip = world.Object("Track bed");
        strip.Transform.Position = new Vector3(0f, -4f, -0.9f);
        var tiles = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var tile = world.Object("tile", strip.Transform);
            tile.Transform.LocalPosition = new Vector3(i * 20f, 0f, 0f);
            tile.AddComponent(new SpriteRenderer { Size = new Vector2(20f, 3f) });
            tile.AddComponent(new MoveBackground { speed = 5f });
            tiles[i] = tile.Transform;
        }
        strip.AddComponent(new ScrollingStrip { tile1 = tiles[0], tile2 = tiles[1], tile3 = tiles[2] });
        world.Frame();

        // The camera walks there a unit a frame, as it follows the dashes; the tiles keep covering its view.
        float step = MathF.Sign(cameraX);
        // The signed step lets one loop walk either way; for 230 it visits 0 to 229, for -130 it
        // visits 0 to -129.
        for (float x = 0f; MathF.Abs(x) < MathF.Abs(cameraX); x += step)
        {
            world.Camera.Transform.Position = new Vector3(x, 0f, -9f);
            world.Frame();
            // Tiles are 20 wide and positioned by their centres, so the covered span reaches 10
            // beyond the outermost positions.
            float left = tiles.Min(t => t.Position.X) - 10f, right = tiles.Max(t => t.Position.X) + 10f;
            // The tiles span 60 units and scroll about 0.08 a frame while the camera walks a whole
            // unit, so the 18-unit view stays covered only if the strip brings them along.
            Assert.InRange(x - 9f, left, right);
            Assert.InRange(x + 9f, left, right);
        }
    }
}
