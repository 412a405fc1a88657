/*
 * Checks how a TextureStore ties textures to RawTexture pictures and how their pixels arrive on
 * the graphics card. Each test runs inside OffscreenGpu.Shared.Run, with a store of its own
 * prepared from no raster images, so the raw pictures are the ones under test. One test drops
 * pictures, forces garbage collection and looks at which textures the store has disposed. The
 * other reads an uploaded texture back and compares it byte by byte with the source.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Drawing;
using RailFist.Engine.Rendering;
using RailFist.Review;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>The textures of raw images (the game-over photo) live as long as their images.</summary>
public class RawTextureTests
{
    static RawTexture Picture(byte shade)
    {
        var t = new RawTexture();
        t.SetPixels(Enumerable.Repeat(shade, 8 * 4 * 4).ToArray(), 8, 4);
        return t;
    }

    // Not inlined, so nothing on the test's stack keeps the picture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Texture2D ShowAndDrop(TextureStore store) => store.Get(Picture(50));

    [Fact]
    public void A_texture_whose_picture_is_gone_is_freed_and_a_kept_picture_keeps_its_texture()
    {
        OffscreenGpu.Shared.Run(device =>
        {
            using var store = new TextureStore(device, TextureStore.Prepare(Array.Empty<RasterImage>(), 1f));
            var kept = Picture(200);
            var keptTexture = store.Get(kept);
            var dropped = new List<Texture2D>();
            for (int i = 0; i < 5; i++) dropped.Add(ShowAndDrop(store));
            // The first pass finds the dropped pictures, the wait lets pending finalizers finish,
            // and the second pass collects what those finalizers let go.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            // The checks come after one more Get, so the store may free the dead textures as late
            // as that call. The two that remain belong to kept and next.
            var next = Picture(90);
            store.Get(next);
            Assert.Equal(2, store.RawTextureCount);
            Assert.All(dropped, t => Assert.True(t.IsDisposed));
            Assert.False(keptTexture.IsDisposed);
            Assert.Same(keptTexture, store.Get(kept));

            // A picture refilled at its size keeps its texture.
            kept.SetPixels(new byte[8 * 4 * 4], 8, 4);
            Assert.Same(keptTexture, store.Get(kept));
            // Without this the runtime may treat next as dead right after its Get, and the count
            // of 2 needs it alive.
            GC.KeepAlive(next);
        });
    }

    [Theory]
    [InlineData(8, 4)]      // one band
    [InlineData(200, 400)]  // two bands, the last one short
    [InlineData(512, 512)]  // bands that end exactly at the bottom
    public void A_raw_image_goes_up_premultiplied_whole_whatever_its_height(int width, int height)
    {
        OffscreenGpu.Shared.Run(device =>
        {
            using var store = new TextureStore(device, TextureStore.Prepare(Array.Empty<RasterImage>(), 1f));
            var rgba = new byte[width * height * 4];
            // The second term adds 13 per row. At width 512 a row is 2048 bytes and 2048 * 7 is a
            // multiple of 256, so without it all rows would be equal and a misplaced band would go
            // unseen.
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + i / (width * 4) * 13);
            var image = new RawTexture();
            image.SetPixels(rgba, width, height);

            var texture = store.Get(image);
            var shown = new byte[rgba.Length];
            texture.GetData(shown);
            int wrong = -1;
            for (int i = 0; i < rgba.Length && wrong < 0; i += 4)
            {
                // Colours are scaled by alpha with the fraction cut off: source bytes 28, 35, 42,
                // 49 must come back as 5, 6, 8, 49. The loop stops at the first wrong pixel so the
                // message can give its column and row.
                int a = rgba[i + 3];
                if (shown[i] != rgba[i] * a / 255 || shown[i + 1] != rgba[i + 1] * a / 255 || shown[i + 2] != rgba[i + 2] * a / 255 || shown[i + 3] != a) wrong = i / 4;
            }
            Assert.True(wrong < 0, $"pixel ({wrong % width}, {wrong / width}) is not the premultiplied source");
        });
    }
}
