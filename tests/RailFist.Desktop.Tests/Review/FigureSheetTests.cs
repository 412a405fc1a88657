/*
 * Draws a two-bone figure to a sheet on disk and reads the pixels back to learn which way it
 * faces. Rig, clip and pictures are made in the test, so changes to the game's art do not affect
 * it. The hand is the only red part, and its mean x measured from the cell's middle is positive
 * when the figure faces right and negative when it faces left.
 */
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Review;
using SkiaSharp;

namespace RailFist.Desktop.Tests.Review;

public class FigureSheetTests
{
    [Fact]
    public void Poses_face_right_and_the_mirrored_cell_faces_left()
    {
        // A post with a red hand held out along +x.
        var rig = RigReader.Parse("""
            { "bones": [
                { "name": "pelvis", "y": 1, "rotation": 90, "length": 1, "part": { "picture": "T/post" } },
                { "name": "handR", "parent": "pelvis", "x": 0.5, "rotation": -90, "length": 0.3, "part": { "picture": "T/hand" } }
              ], "drawOrder": ["pelvis", "handR"] }
            """, "sheet rig");
        // Without timelines the clip moves no bone, so the rig's own pose is drawn: the hand's -90
        // cancels the pelvis's 90 and it points along +x.
        var still = new AnimationClip("Point", 1f, Array.Empty<BoneTimeline>(), Array.Empty<AnimationEvent>());
        var library = PictureLibrary.FromDescriptions(new Dictionary<string, string>
        {
            ["T/post"] = """{ "width": 100, "height": 20, "pivot": [0, 0.5], "pixelsPerUnit": 100, "shapes": [ { "type": "rect", "position": [0, 0], "size": [100, 20], "fill": "#101014" } ] }""",
            ["T/hand"] = """{ "width": 30, "height": 20, "pivot": [0, 0.5], "pixelsPerUnit": 100, "shapes": [ { "type": "rect", "position": [0, 0], "size": [30, 20], "fill": "#FF0000" } ] }""",
        });
        string path = Path.Combine(Path.GetTempPath(), $"figure-sheet-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(FigureSheet.Write(new SkeletonData(rig, new[] { still }), library, path));
            using var bitmap = SKBitmap.Decode(path);
            // One clip makes one row, so the sheet is a single cell high.
            Assert.Equal(FigureSheet.Cell, bitmap.Height);

            float RedCentre(int cell)
            {
                // The label column comes first, so cell n begins at LabelWidth + n * Cell.
                int left = FigureSheet.LabelWidth + cell * FigureSheet.Cell;
                long sum = 0, count = 0;
                for (int y = 0; y < bitmap.Height; y++)
                    for (int x = left; x < left + FigureSheet.Cell; x++)
                    {
                        var c = bitmap.GetPixel(x, y);
                        if (c.Red > 200 && c.Green < 60 && c.Blue < 60) { sum += x; count++; }
                    }
                // Checked before the division, so a cell without a hand fails by its number
                // instead of yielding NaN.
                Assert.True(count > 100, $"no hand drawn in cell {cell}");
                return sum / (float)count - (left + FigureSheet.Cell / 2f);
            }

            Assert.InRange(RedCentre(0), 5f, 25f);                    // the hand ahead of the post, to the right
            // The samples fill cells 0 to Samples - 1, so this index is the mirrored cell after
            // them.
            Assert.InRange(RedCentre(FigureSheet.Samples), -25f, -5f); // mirrored: to the left
        }
        finally { File.Delete(path); }
    }
}
