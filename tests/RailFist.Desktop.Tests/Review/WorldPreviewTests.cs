using RailFist.Engine.Art;
using RailFist.Game.World;
using RailFist.Review;

namespace RailFist.Desktop.Tests.Review;

/// <summary>The world as the game's renderer draws it: whatever the hour and the weather, the dark fighter must stand out.</summary>
public class WorldPreviewTests : IClassFixture<WorldPreviewTests.Renderer>
{
    /// <summary>One renderer (one set of the game's textures) for every case.</summary>
    public sealed class Renderer : IDisposable
    {
        public SheetRenderer Sheet { get; } = new(PictureLibrary.Shared, 1f);
        public void Dispose() => Sheet.Dispose();
    }

    readonly SheetRenderer renderer;

    public WorldPreviewTests(Renderer fixture) => renderer = fixture.Sheet;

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
        var shot = WorldPreview.Render(renderer, dayTime, weather, seed: 3);
        using var frame = shot.Frame;

        // Mean luminance behind the silhouette is at least this much above the silhouette's own.
        Assert.True(shot.Behind - shot.Fighter > 0.12f, $"fighter {shot.Fighter}, behind {shot.Behind}");
        // The sky is drawn: its top differs from the ground at the bottom.
        var top = frame.GetPixel(640, 5);
        var bottom = frame.GetPixel(640, 715);
        Assert.NotEqual(top, bottom);
    }

    // Every hour of the cycle, and the storms at noon and midnight.
    public static TheoryData<float, int> Hours => new()
    {
        { 0f, WeatherManager.clear }, { 0.24f, WeatherManager.clear }, { 0.5f, WeatherManager.clear }, { 0.76f, WeatherManager.clear },
        { 0f, WeatherManager.rain }, { 0.5f, WeatherManager.rain }, { 0f, WeatherManager.snow }, { 0.5f, WeatherManager.snow },
        { 0.5f, WeatherManager.embers },
    };

    [Theory]
    [MemberData(nameof(Hours))]
    public void The_figures_stand_at_least_three_to_one_against_what_is_behind_them(float dayTime, int weather)
    {
        var shot = WorldPreview.Render(renderer, dayTime, weather, seed: 3);
        shot.Frame.Dispose();
        // A contrast ratio of relative luminances: the darkest night and the night in rain included.
        Assert.True(shot.Ratio >= 3f, $"day {dayTime}, weather {weather}: ratio {shot.Ratio:0.00}:1 (fighter {shot.Fighter:0.000}, behind {shot.Behind:0.000})");
    }

    [Theory]
    [MemberData(nameof(Hours))]
    public void Every_roadside_thing_stays_well_lighter_than_the_figures_and_the_kind_cues_keep_their_colour(float dayTime, int weather)
    {
        var report = WorldContrast.Measure(renderer, dayTime, weather);
        Assert.NotEmpty(report.Layers);
        // Lighter by a margin and by a ratio of luminances (darkest nights included), so a silhouette keeps its outline in front of it.
        foreach (var layer in report.Layers)
            Assert.True(layer.Behind - layer.Figure > 0.06f && (layer.Behind + 0.05f) / (layer.Figure + 0.05f) > 2f,
                $"{layer.Name}: figure {layer.Figure:0.000}, behind {layer.Behind:0.000}");
        foreach (var cue in report.Cues)
        {
            // The kind's own channel holds under every light: a red sash stays red at midnight, a blue ring blue.
            float own = MathF.Max(cue.Own.R, cue.Own.B), painted = cue.Own.R > cue.Own.B ? cue.Painted.R : cue.Painted.B;
            Assert.True(painted > own * 0.75f, $"{cue.Name}: painted {cue.Painted}, given {cue.Own}");
        }
    }
}
