/*
 * Tests the photo taken when a run ends, from the captured frame to the file on disk and the
 * picture on the game-over card. A fake frame reader is put into the static ScreenCapture.Reader,
 * the run is lost or TakeScreenShot is called, and frames are stepped so that the capture happens.
 * With a data folder a worker encodes and stores the photo, so AwaitPhoto must run before the file
 * or the card is read. The reader is shared by the whole process, so each test that sets it clears
 * it in a finally block.
 */
using RailFist.Engine.Imaging;
using RailFist.Engine.Platform;
using RailFist.Game.Menus;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Menus;

public sealed class PhotoTests : IDisposable
{
    /// <summary>
    /// A fresh folder name for each test instance, so a photo left by one test cannot satisfy
    /// another; Dispose removes the folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-photo-" + Guid.NewGuid().ToString("N"));

    public PhotoTests() => Directory.CreateDirectory(dir);

    /// <summary>A screen of one colour, so each photo can be told apart.</summary>
    sealed class OneColour : IFrameReader
    {
        public byte R = 10, G = 20, B = 30;
        public CapturedFrame ReadFrame()
        {
            var p = new byte[64 * 36 * 4];
            // Four bytes a pixel in the order red, green, blue, alpha, with alpha always opaque;
            // 64 by 36 pixels make 9216 bytes.
            for (int i = 0; i < p.Length; i += 4) { p[i] = R; p[i + 1] = G; p[i + 2] = B; p[i + 3] = 255; }
            return new CapturedFrame(64, 36, p);
        }
    }

    /// <summary>A window that steps past some frames without drawing them, as a slow window or a skipped replay does.</summary>
    sealed class SometimesDrawn : IFrameReader
    {
        public byte R = 10;
        public bool Drawn;
        /// <summary>
        /// OneColour does not declare this member and so keeps the interface's default; here the
        /// test decides whether a frame counts as drawn.
        /// </summary>
        public bool FrameDrawn => Drawn;
        public CapturedFrame ReadFrame() => new OneColour { R = R }.ReadFrame();
    }

    static ScreenshotManager Photo => GameServices.Active.Photo!;

    static (byte, byte, byte) FirstPixel(byte[] rgba) => (rgba[0], rgba[1], rgba[2]);

    /// <summary>Steps the game until the photo taken is stored by its worker and on the card.</summary>
    static void AwaitPhoto(MatchHost game)
    {
        // Waits on real time, at most 2000 times 5 ms or about ten seconds, because the worker
        // does not run on the game's clock.
        for (int i = 0; i < 2000 && Photo.PhotoPending; i++) Thread.Sleep(5);
        Assert.False(Photo.PhotoPending, "the photo was never stored");
        // The stored photo reaches the card only when the game steps, so waiting for the worker
        // alone would not be enough.
        game.Step(2);
    }

    [Fact]
    public void The_killing_blow_takes_the_photo_and_a_second_photo_replaces_the_first_on_disk_and_on_the_card()
    {
        var screen = new OneColour();
        ScreenCapture.Reader = screen;
        try
        {
            using var game = NewGame(Store(), new ManualWallClock(Launch), dir);
            LoseRun(game);
            AwaitPhoto(game);
            string path = Path.Combine(dir, ScreenshotManager.FileName);
            Assert.True(File.Exists(path));
            Assert.Equal(1, Photo.photosShown);
            // This texture object is kept for the identity check after the second photo; its
            // pixels are refilled in place, so its colour has to be read now.
            var card = Photo.ssThumbnail!.Texture!;
            Assert.Equal((10, 20, 30), FirstPixel(card.Rgba));
            Assert.False(Photo.screenshotItems!.ActiveSelf, "the caption is only there for the photo");
            Assert.Equal(HudLayer.NoBeltCaption, Photo.beltText!.Value);

            // The demonstration fight behind the game-over screen may fell the fighter: that is no run's end.
            screen.R = 77;
            Photo.TakeScreenShot(false);
            game.Step(2);
            AwaitPhoto(game);
            Assert.Equal(1, Photo.photosShown);

            screen.R = 200;
            // Passing true marks the end of a run, so this photo counts although the game-over
            // screen is already up, and the count goes from 1 to 2.
            Photo.TakeScreenShot(true);
            game.Step(2);
            AwaitPhoto(game);
            Assert.Equal(2, Photo.photosShown);
            // The card keeps one picture and refills it: photos made one after another never pile up.
            Assert.Same(card, Photo.ssThumbnail.Texture);
            Assert.Equal("", Photo.beltText.Value);
            Assert.Equal("", Photo.scoreText!.Value);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(path), out var stored, out _, out _, out _));
            Assert.Equal((200, 20, 30), FirstPixel(stored));
            Assert.Equal((200, 20, 30), FirstPixel(Photo.ssThumbnail.Texture!.Rgba));
            // A file ending in .writing would be a half-finished write left beside the photo.
            Assert.Empty(Directory.GetFiles(dir, "*.writing"));
        }
        finally { ScreenCapture.Reader = null; }
    }

    [Fact]
    public void A_photo_that_cannot_be_written_is_logged_and_the_card_keeps_its_picture()
    {
        var screen = new OneColour();
        ScreenCapture.Reader = screen;
        try
        {
            using var game = NewGame(Store(), new ManualWallClock(Launch), dir);
            game.StartEndlessRun();
            // During a run a call with false does yield a photo, unlike the same call behind the
            // game-over screen.
            Photo.TakeScreenShot(false);
            game.Step(2);
            AwaitPhoto(game);
            var first = Photo.ssThumbnail!.Texture;
            Assert.NotNull(first);

            // The photo's place is taken by a folder: neither the write nor the rename can succeed.
            string path = Path.Combine(dir, ScreenshotManager.FileName);
            // The file has to go first, since a folder cannot be created under a name that a file
            // holds.
            File.Delete(path);
            Directory.CreateDirectory(path);
            using var log = new LogCapture();
            screen.R = 99;
            Photo.TakeScreenShot(false);
            game.Step(2);
            AwaitPhoto(game);
            Assert.True(log.HasError);
            // The card changes only after a successful store, so the old texture stays and the
            // count remains 1 despite the new capture.
            Assert.Same(first, Photo.ssThumbnail.Texture);
            Assert.Equal(1, Photo.photosShown);
        }
        finally { ScreenCapture.Reader = null; }
    }

    [Fact]
    public void The_photo_is_encoded_off_the_main_thread_and_the_card_shows_it_once_stored()
    {
        ScreenCapture.Reader = new OneColour { R = 120 };
        try
        {
            using var game = NewGame(Store(), new ManualWallClock(Launch), dir);
            // encodedOn starts as the main thread's id, so the later inequality also fails if the
            // encoder is never called.
            int main = Environment.CurrentManagedThreadId, encodedOn = main;
            Photo.encode = frame =>
            {
                encodedOn = Environment.CurrentManagedThreadId;
                return frame.EncodePng();
            };
            LoseRun(game);
            AwaitPhoto(game);
            Assert.NotEqual(main, encodedOn);
            Assert.Equal(1, Photo.photosShown);
            Assert.Equal((120, 20, 30), FirstPixel(Photo.ssThumbnail!.Texture!.Rgba));
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(Path.Combine(dir, ScreenshotManager.FileName)), out var stored, out _, out _, out _));
            Assert.Equal((120, 20, 30), FirstPixel(stored));
        }
        finally { ScreenCapture.Reader = null; }
    }

    [Fact]
    public void Without_a_data_folder_the_photo_is_shown_on_the_card_and_kept_nowhere()
    {
        ScreenCapture.Reader = new OneColour { R = 140 };
        try
        {
            // No folder is passed to the game here, so there is nothing for a worker to store and
            // two steps suffice without AwaitPhoto.
            using var game = NewGame(Store(), new ManualWallClock(Launch));
            LoseRun(game);
            game.Step(2);
            Assert.Equal(1, Photo.photosShown);
            Assert.Equal((140, 20, 30), FirstPixel(Photo.ssThumbnail!.Texture!.Rgba));
            Assert.False(Photo.screenshotItems!.ActiveSelf);
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally { ScreenCapture.Reader = null; }
    }

    [Fact]
    public void A_frame_stepped_past_undrawn_is_not_the_photo_the_next_drawn_one_is_with_its_caption()
    {
        var screen = new SometimesDrawn { R = 30 };
        ScreenCapture.Reader = screen;
        try
        {
            using var game = NewGame(Store(), new ManualWallClock(Launch));
            // Drawn is still false, so the request stays open: no photo is counted and the caption
            // remains up for the frame to come.
            LoseRun(game);
            game.Step(3);
            Assert.Equal(0, Photo.photosShown);
            Assert.True(Photo.screenshotItems!.ActiveSelf, "the caption waits for the drawn frame");

            screen.Drawn = true;
            // The colour changes along with the flag, so a first pixel of 150 proves the photo
            // came from a drawn frame and not from an earlier one of 30.
            screen.R = 150;
            game.Step(2);
            Assert.Equal(1, Photo.photosShown);
            Assert.Equal((150, 20, 30), FirstPixel(Photo.ssThumbnail!.Texture!.Rgba));
            Assert.False(Photo.screenshotItems.ActiveSelf);
        }
        finally { ScreenCapture.Reader = null; }
    }

    [Fact]
    public void A_host_that_draws_nothing_stores_no_photo_and_the_card_stays_as_it_was()
    {
        // A precondition: no reader may be left over from another test, or the host would be able
        // to capture after all.
        Assert.False(ScreenCapture.CanCapture);
        using var game = NewGame(Store(), new ManualWallClock(Launch), dir);
        LoseRun(game);
        Assert.False(File.Exists(Path.Combine(dir, ScreenshotManager.FileName)));
        Assert.Null(Photo.ssThumbnail!.Texture);
        Assert.Equal(0, Photo.photosShown);
        Assert.False(Photo.screenshotItems!.ActiveSelf, "the caption is taken down all the same");
    }

    public void Dispose()
    {
        // An IOException, such as one from a file still in use, must not fail a test whose checks
        // have already passed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
