using System.Numerics;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Rendering;
using RailFist.Game.World;
using RailFist.Review;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>
/// Leaving out the parts of the hills and the sky that nearer solid shapes hide, the fog where none
/// falls and the depth test where nothing can hide, or hiding what lies behind the opaque middles of
/// large pictures, must not change a pixel.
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

    [Theory]
    [InlineData(0.1f, WeatherManager.clear)]
    [InlineData(0.5f, WeatherManager.rain)]
    [InlineData(0.8f, WeatherManager.snow)]
    public void The_world_looks_the_same_with_the_opaque_middles_of_pictures_drawn_with_the_solid_shapes(float dayTime, int weather)
    {
        renderer.Cores = false;
        using var plain = WorldPreview.Render(renderer, dayTime, weather, seed: 6).Frame;
        renderer.Cores = true;
        using var cored = WorldPreview.Render(renderer, dayTime, weather, seed: 6).Frame;

        FrameAssert.Identical(plain, cored);
    }

    [Fact]
    public void A_picture_laid_over_another_at_the_same_depth_still_covers_its_opaque_middle()
    {
        // Two panels at one depth, the later (dark) one over the first (light): the first one's edge
        // runs across the second one's opaque middle, and must stay under it.
        using var scene = new Scene("two panels") { CatchComponentErrors = false };
        scene.Activate();
        var camera = new GameObject(scene, "Camera").AddComponent<Camera>();
        camera.Background = RailFist.Engine.Mathematics.Color.White;
        SpriteRenderer Panel(string picture, int order) =>
            new GameObject(scene, picture).AddComponent(new SpriteRenderer { Picture = picture, SortingOrder = order });
        var first = Panel("ads/panelLight", 0);
        var second = Panel("ads/panelDark", 1);
        scene.RunFrame(1f / 60f, new InputFrame());
        var size = first.WorldSize;
        second.Transform.Position = new Vector3(size.X * 0.3f, size.Y * 0.25f, 0f);
        CellCamera.Frame(scene, camera, 400, 240, new Vector2(size.X * 0.15f, size.Y * 0.1f), new Vector2(200, 120), 250f / size.X);

        renderer.Cores = false;
        using var plain = renderer.Draw(scene);
        renderer.Cores = true;
        using var cored = renderer.Draw(scene);

        FrameAssert.Identical(plain, cored);
    }
}
