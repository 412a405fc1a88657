using RailFist.Engine.Art;
using RailFist.Game.World;
using RailFist.Review;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>
/// Leaving out the parts of the hills and the sky that nearer solid shapes hide, the fog where none
/// falls and the depth test where nothing can hide must not change a pixel.
/// </summary>
public class SolidTrimTests : IClassFixture<SolidTrimTests.Renderer>
{
    public sealed class Renderer : IDisposable
    {
        public SheetRenderer Sheet { get; } = new(PictureLibrary.Shared, 1f);
        public void Dispose() => Sheet.Dispose();
    }

    readonly SheetRenderer renderer;

    public SolidTrimTests(Renderer fixture) => renderer = fixture.Sheet;

    [Theory]
    [InlineData(0f, WeatherManager.clear)]
    [InlineData(0.24f, WeatherManager.rain)]
    [InlineData(0.5f, WeatherManager.clear)]
    [InlineData(0.5f, WeatherManager.snow)]
    public void The_world_looks_the_same_with_hidden_solid_parts_and_needless_work_left_out(float dayTime, int weather)
    {
        renderer.Trim = false;
        renderer.Shortcuts = false;
        using var whole = WorldPreview.Render(renderer, dayTime, weather, seed: 3).Frame;
        renderer.Trim = true;
        renderer.Shortcuts = true;
        using var trimmed = WorldPreview.Render(renderer, dayTime, weather, seed: 3).Frame;

        FrameAssert.Identical(whole, trimmed);
    }
}
