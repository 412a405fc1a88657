using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using RailFist.Game.World;

namespace RailFist.Desktop.Tests.Art;

/// <summary>The world as the preview paints it: whatever the hour and the weather, the dark fighter must stand out.</summary>
public class WorldPreviewTests
{
    [Theory]
    [InlineData(0.1f, WeatherManager.clear)]
    [InlineData(0.3f, WeatherManager.clear)]
    [InlineData(0.5f, WeatherManager.clear)]
    [InlineData(0.75f, WeatherManager.clear)]
    [InlineData(0.5f, WeatherManager.embers)]
    [InlineData(0.5f, WeatherManager.rain)]
    [InlineData(0.5f, WeatherManager.snow)]
    public void The_fighter_stays_readable_against_the_world(float dayTime, int weather)
    {
        using var painter = new PreviewPainter(PictureLibrary.Shared);
        var shot = WorldPreview.Render(painter, dayTime, weather, seed: 3);
        using var frame = shot.Frame;

        // Mean luminance behind the silhouette is at least this much above the silhouette's own.
        Assert.True(shot.Behind - shot.Fighter > 0.12f, $"fighter {shot.Fighter}, behind {shot.Behind}");
        // The sky is painted: its top differs from the ground at the bottom.
        var top = frame.GetPixel(640, 5);
        var bottom = frame.GetPixel(640, 715);
        Assert.NotEqual(top, bottom);
    }
}
