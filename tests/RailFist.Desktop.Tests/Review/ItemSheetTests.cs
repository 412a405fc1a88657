/*
 * Draws the full item sheet from the shared skeleton and pictures while a log sink listens, so a
 * content problem that is only logged still fails the test. The sink must be added before the
 * drawing, and it is removed in the finally block so it does not go on collecting lines from other
 * tests.
 */
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Storage;
using RailFist.Review;
using SkiaSharp;

namespace RailFist.Desktop.Tests.Review;

public class ItemSheetTests
{
    [Fact]
    public void The_sheet_dresses_every_item_from_the_games_content_without_a_complaint()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        // Kept to compare by identity: an equal copy left in its place would not pass.
        var prefs = Prefs.Current;
        string path = Path.Combine(Path.GetTempPath(), $"item-sheet-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(ItemSheet.Write(SkeletonData.Shared, PictureLibrary.Shared, path));
            using var bitmap = SKBitmap.Decode(path);
            Assert.True(bitmap.Width > 2000 && bitmap.Height > 2000);
            // A missing picture, slot, placement or animation would have been logged.
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.Same(prefs, Prefs.Current);   // the player's store is back in place
        }
        finally
        {
            Log.RemoveSink(log);
            File.Delete(path);
        }
    }
}
