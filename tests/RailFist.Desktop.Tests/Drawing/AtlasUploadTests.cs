using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Drawing;
using RailFist.Review;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>The atlas pages are filled on the device picture by picture, and the store keeps no pixels of its own.</summary>
public class AtlasUploadTests
{
    /// <summary>A picture whose every pixel says where it came from: R = x, G = y, B = the picture's number, A opaque.</summary>
    static RasterImage Marked(string name, int width, int height, byte id)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)x, (byte)y, id, 255);
            }
        return new RasterImage(name, width, height, 1f, rgba);
    }

    static byte[] Pixels(Texture2D texture)
    {
        var data = new byte[texture.Width * texture.Height * 4];
        texture.GetData(data);
        return data;
    }

    static List<RasterImage> Pictures()
    {
        var images = new List<RasterImage>();
        // Odd sizes, some with a half-size copy (16 px and more on both sides), some too small for one.
        for (byte i = 0; i < 12; i++) images.Add(Marked("p" + i, 9 + i * 13 % 61, 5 + i * 7 % 43, (byte)(i + 1)));
        return images;
    }

    [Fact]
    public void The_pages_filled_picture_by_picture_hold_what_packing_them_whole_gives()
    {
        OffscreenGpu.Shared.Run(device =>
        {
            var prepared = TextureStore.Prepare(Pictures(), 1f);
            var whole = AtlasPacker.Pack(prepared.Packed.Select(p => p!).ToList(), TextureStore.AtlasPageSize);
            using var store = new TextureStore(device, prepared);

            // The store lets go of every picture it put on the device.
            Assert.All(prepared.Packed, Assert.Null);

            Assert.Equal(whole.Pages.Count, store.Pages.Count);
            for (int i = 0; i < whole.Pages.Count; i++)
            {
                Assert.Equal((whole.Pages[i].Width, whole.Pages[i].Height), (store.Pages[i].Width, store.Pages[i].Height));
                Assert.True(whole.Pages[i].Rgba.AsSpan().SequenceEqual(Pixels(store.Pages[i])), $"page {i} differs from the packed page");
            }
        });
    }

    [Theory]
    // With a way to draw a picture again, its own texture is drawn anew (once); without one, the kept pixels make it.
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_picture_asked_for_alone_has_its_own_pixels_drawn_again_once_when_it_can_be(bool canRedraw, int redraws)
    {
        OffscreenGpu.Shared.Run(device =>
        {
            var pictures = Pictures();
            int asked = 0;
            Func<string, RasterImage?>? redraw = canRedraw ? name => { asked++; return pictures.Find(p => p.Name == name); } : null;
            using var store = new TextureStore(device, TextureStore.Prepare(pictures, 1f, redraw));

            var own = store.Get("p7");
            Assert.Same(own, store.Get("P7"));
            Assert.Equal((pictures[7].Width, pictures[7].Height), (own.Width, own.Height));
            Assert.True(pictures[7].Rgba.AsSpan().SequenceEqual(Pixels(own)));
            // A name the atlas never had is never drawn: it gets the white texture.
            Assert.Same(store.White, store.Get("nowhere"));
            Assert.Equal(redraws, asked);
        });
    }
}
