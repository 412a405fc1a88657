using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;

namespace RailFist.Review;

/// <summary>
/// A developer tool (--contact-sheet): every weapon and every hat worn by the fighter facing right and
/// facing left, every animation at a few moments in its category's weapon, the enemies as their
/// equipping dresses them, and a swing with its trail and a fall that drops the items. The figures and
/// items are real scene objects equipped by the loadout, so the sheet shows what "ItemPos" does.
/// </summary>
public static class ItemSheet
{
    public static int Run(string path)
    {
        return ReviewLogSink.Around(() => Write(SkeletonData.Shared, PictureLibrary.Shared, path) ? 0 : 1);
    }

    public static bool Write(SkeletonData data, PictureLibrary library, string path)
    {
        var previousPrefs = Prefs.Current;
        var previousCatalog = PictureCatalog.Current;
        // Nothing the sheet equips may reach the player's saved game.
        Prefs.Current = new MemoryPrefs();
        PictureCatalog.Current = library;
        try
        {
            using var stage = new ItemSheetStage(data, library);
            return stage.Write(path);
        }
        finally
        {
            Prefs.Current = previousPrefs;
            PictureCatalog.Current = previousCatalog;
        }
    }
}
