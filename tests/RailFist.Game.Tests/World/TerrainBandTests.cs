using System.Numerics;
using RailFist.Game.Tests.Match;
using RailFist.Game.World;

namespace RailFist.Game.Tests.World;

public class TerrainBandTests
{
    [Fact]
    public void The_far_hills_band_is_drawn_with_its_picture_repeating_along_the_piece()
    {
        using var log = new LogCapture();
        using var game = new MatchHost();
        game.Step();
        var terrain = game.Host.Scene.FindComponent<TerrainManager>()!;
        Assert.False(log.Contains("the band takes its flat colour"));
        for (int i = 0; i < 2; i++)
        {
            var band = terrain.PieceMesh(i);
            Assert.Equal(TerrainManager.textureResource, band.Texture);
            // A repeat other than one is what makes the renderer wrap the picture instead of stretching its edge.
            Assert.NotEqual(Vector2.One, band.TextureRepeat);
        }
    }
}
