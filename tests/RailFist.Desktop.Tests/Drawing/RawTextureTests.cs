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
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            var next = Picture(90);
            store.Get(next);
            Assert.Equal(2, store.RawTextureCount);
            Assert.All(dropped, t => Assert.True(t.IsDisposed));
            Assert.False(keptTexture.IsDisposed);
            Assert.Same(keptTexture, store.Get(kept));

            // A picture refilled at its size keeps its texture.
            kept.SetPixels(new byte[8 * 4 * 4], 8, 4);
            Assert.Same(keptTexture, store.Get(kept));
            GC.KeepAlive(next);
        });
    }
}
