/*
 * Packs generated pictures and checks where they land. Marked gives pixels a colour that tells
 * their own position and picture, so a copied pixel read back with At shows whether it is in the
 * right place. Some tests compare the pixels of a packed atlas, while another works on the
 * layout's rectangles alone and counts how often each pixel of a page is covered.
 */
using RailFist.Desktop.Art;

namespace RailFist.Desktop.Tests.Art;

public class AtlasPackerTests
{
    /// <summary>An image whose every pixel says where it came from: R = x, G = y, B = the image's number.</summary>
    static RasterImage Marked(string name, int width, int height, byte id)
    {
        // Four bytes a pixel, row by row. Coordinates are cut to a byte, so column 299 is marked
        // 43; position checks are exact only for pictures up to 256 pixels a side.
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)x, (byte)y, id, 255);
            }
        return new RasterImage(name, width, height, 1f, rgba);
    }

    static (byte R, byte G, byte B, byte A) At(AtlasPage page, int x, int y)
    {
        int i = (y * page.Width + x) * 4;
        return (page.Rgba[i], page.Rgba[i + 1], page.Rgba[i + 2], page.Rgba[i + 3]);
    }

    [Fact]
    public void Every_picture_lands_whole_without_overlap_and_with_its_edges_repeated()
    {
        var images = new List<RasterImage>();
        // The remainders vary the sizes without random numbers: picture 13 is 20 + 39 % 37 = 22
        // wide and 10 + 91 % 41 = 19 high.
        for (byte i = 0; i < 30; i++) images.Add(Marked("p" + i, 20 + i * 3 % 37, 10 + i * 7 % 41, i));
        var atlas = AtlasPacker.Pack(images, pageSize: 128, padding: 2);

        Assert.Equal(images.Count, atlas.Entries.Count);
        // More than one page is needed for the page index of an entry to be put to the test.
        Assert.True(atlas.Pages.Count > 1);
        foreach (var image in images)
        {
            Assert.True(atlas.TryGet(image.Name, out var e));
            Assert.Equal((image.Width, image.Height), (e.Width, e.Height));
            var page = atlas.Pages[e.Page];
            byte id = image.Rgba[2];
            // Four corners and the middle are enough to show a picture that was shifted, cut or
            // turned.
            foreach (var (x, y) in new[] { (0, 0), (image.Width - 1, 0), (0, image.Height - 1), (image.Width - 1, image.Height - 1), (image.Width / 2, image.Height / 2) })
                Assert.Equal(((byte)x, (byte)y, id, (byte)255), At(page, e.X + x, e.Y + y));
            // The padding repeats the edge, so filtering at the border never reads a neighbour.
            Assert.Equal(((byte)0, (byte)0, id, (byte)255), At(page, e.X - 2, e.Y - 2));
            // Column Width + 1 is the outer of the two padding columns on the right, so it must
            // repeat the last column of row 0.
            Assert.Equal(((byte)(image.Width - 1), (byte)0, id, (byte)255), At(page, e.X + image.Width + 1, e.Y));
        }
        // Rectangles are widened by 2, so near neighbours fail as well: beside a picture that ends
        // at 22, one in the same rows may start at 24 but not at 23.
        foreach (var a in atlas.Entries.Values)
            foreach (var b in atlas.Entries.Values)
                if (a.Name != b.Name && a.Page == b.Page)
                    Assert.False(a.X < b.X + b.Width + 2 && b.X < a.X + a.Width + 2 && a.Y < b.Y + b.Height + 2 && b.Y < a.Y + a.Height + 2,
                        $"{a.Name} and {b.Name} overlap");
    }

    [Theory]
    // Shelves of mixed heights, pictures too wide for a page among them, and a single small picture.
    [InlineData(30, 128)]
    [InlineData(8, 64)]
    [InlineData(1, 128)]
    public void The_gaps_and_the_padded_pictures_cover_every_pixel_of_a_page_once(int count, int pageSize)
    {
        var images = new List<RasterImage>();
        // On the 64-pixel page picture 4 is the one too wide: 20 + 52 = 72.
        for (byte i = 0; i < count; i++) images.Add(Marked("p" + i, 20 + i * 13 % 57, 10 + i * 7 % 41, i));
        var layout = AtlasPacker.Layout(images, pageSize, padding: 2);

        for (int page = 0; page < layout.Pages.Count; page++)
        {
            var (width, height) = layout.Pages[page];
            var covered = new int[width * height];
            // The bounds are checked before counting, since an x equal to the width would
            // otherwise land on the first pixel of the next row.
            void Cover(int x0, int y0, int w, int h)
            {
                for (int y = y0; y < y0 + h; y++)
                    for (int x = x0; x < x0 + w; x++)
                    {
                        Assert.InRange(x, 0, width - 1);
                        Assert.InRange(y, 0, height - 1);
                        covered[y * width + x]++;
                    }
            }
            // An entry's position is that of the bare picture, so its rectangle grows by the
            // padding of 2 on each side.
            foreach (var e in layout.Entries.Values.Where(e => e.Page == page)) Cover(e.X - 2, e.Y - 2, e.Width + 4, e.Height + 4);
            foreach (var (x, y, w, h) in AtlasPacker.Gaps(layout, page)) Cover(x, y, w, h);
            // FindIndex gives -1 when nothing is wrong. The message is built even then, hence its
            // guard against reading covered[-1].
            int wrong = Array.FindIndex(covered, c => c != 1);
            Assert.True(wrong < 0, $"page {page}: pixel ({wrong % width}, {wrong / width}) is covered {(wrong < 0 ? 1 : covered[wrong])} times");
        }
    }

    [Fact]
    public void A_picture_larger_than_a_page_gets_a_page_of_its_own()
    {
        var atlas = AtlasPacker.Pack(new[] { Marked("small", 10, 10, 1), Marked("wide", 300, 20, 2) }, pageSize: 128, padding: 2);
        Assert.True(atlas.TryGet("wide", out var wide));
        // The page fits the picture and its padding exactly: 300 + 2 * 2 by 20 + 2 * 2.
        Assert.Equal((304, 24), (atlas.Pages[wide.Page].Width, atlas.Pages[wide.Page].Height));
        Assert.NotEqual(wide.Page, atlas.Entries["small"].Page);
    }
}
