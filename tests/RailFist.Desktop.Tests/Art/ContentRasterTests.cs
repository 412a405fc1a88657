/*
 * Draws every picture under the content root once and checks the resulting pixels. The lazy list
 * is filled by whichever test reads it first and is shared from then on. Two tests pick a picture
 * with Single, so a missing or doubled name throws.
 */
using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using RailFist.Engine.Resources;

namespace RailFist.Desktop.Tests.Art;

/// <summary>The game's own art, drawn as the window will draw it.</summary>
public class ContentRasterTests
{
    static readonly Lazy<IReadOnlyList<RasterImage>> images = new(() =>
        PictureRasterizer.RasterizeAll(PictureLibrary.LoadFrom(Path.Combine(ContentStore.Root, PictureLibrary.FolderName))));

    [Fact]
    public void Every_picture_draws_at_its_size_and_is_not_blank()
    {
        Assert.NotEmpty(images.Value);
        foreach (var image in images.Value)
        {
            Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
            int covered = 0;
            // Alpha is the fourth byte of each pixel, so starting at 3 and stepping by 4 visits
            // alpha alone. More than a fiftieth must show: a 100 by 100 picture needs over 200
            // such pixels.
            for (int i = 3; i < image.Rgba.Length; i += 4) if (image.Rgba[i] > 0) covered++;
            Assert.True(covered > image.Width * image.Height / 50, $"{image.Name}: only {covered} pixels drawn");
        }
    }

    [Fact]
    public void Figures_are_nearly_black_with_the_red_scarf()
    {
        var fighter = images.Value.Single(i => i.Name == "Figures/fighter");
        int ink = 0, scarf = 0;
        for (int i = 0; i < fighter.Rgba.Length; i += 4)
        {
            // Soft edge pixels hold colour mixed with alpha, so only fully opaque ones can match
            // the exact colours below.
            if (fighter.Rgba[i + 3] < 255) continue;
            var (r, g, b) = (fighter.Rgba[i], fighter.Rgba[i + 1], fighter.Rgba[i + 2]);
            if ((r, g, b) == (0x10, 0x10, 0x14)) ink++;
            else if ((r, g, b) == (0xB3, 0x12, 0x2E)) scarf++;
        }
        Assert.True(ink > 10000 && scarf > 500, $"ink {ink}, scarf {scarf}");
    }

    [Fact]
    public void The_mountains_tile_sideways()
    {
        var mountains = images.Value.Single(i => i.Name == "World/mountains");
        // The first and last columns should carry the same ridge height, or a seam shows where layers repeat.
        int Top(int x)
        {
            for (int y = 0; y < mountains.Height; y++) if (mountains.Pixel(x, y).A > 127) return y;
            return mountains.Height;
        }
        Assert.InRange(Top(0) - Top(mountains.Width - 1), -2, 2);
        // Two clear columns would both give Height and differ by 0, so this also demands a ridge
        // inside the picture.
        Assert.InRange(Top(0), 1, mountains.Height - 2);
    }
}
