namespace RailFist.Desktop.Art;

/// <summary>A rectangle of a picture, in fractions of its size, x from the left and y from the top.</summary>
public readonly record struct CoverRect(float X0, float Y0, float X1, float Y1);

/// <summary>
/// The parts of a picture that are not clear: a few rectangles that hold every pixel with any
/// alpha, grown by a margin so bilinear filtering never reaches past them. Drawing only these
/// rectangles gives the same pixels as drawing the whole picture, without filling its clear parts
/// (a row of lit windows, a pine, a cloud band are mostly clear).
/// </summary>
public static class PictureCover
{
    /// <summary>The whole picture, for pictures not worth splitting.</summary>
    public static readonly CoverRect[] Whole = [new CoverRect(0f, 0f, 1f, 1f)];

    /// <param name="cells">How many cells the longer side is cut into.</param>
    /// <param name="margin">Pixels of clear border kept around what shows.</param>
    public static CoverRect[] Find(RasterImage image, int cells = 16, int margin = 2)
    {
        int w = image.Width, h = image.Height;
        int cell = Math.Max(8, (Math.Max(w, h) + cells - 1) / cells);
        int cols = (w + cell - 1) / cell, rows = (h + cell - 1) / cell;
        if (cols * rows <= 1) return Whole;
        // Which cells hold a pixel with alpha, once grown by the margin.
        var used = new bool[rows, cols];
        var rgba = image.Rgba;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (rgba[(y * w + x) * 4 + 3] == 0) continue;
                int c0 = Math.Max(0, (x - margin) / cell), c1 = Math.Min(cols - 1, (x + margin) / cell);
                int r0 = Math.Max(0, (y - margin) / cell), r1 = Math.Min(rows - 1, (y + margin) / cell);
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++) used[r, c] = true;
            }
        // Runs along each row, then runs that repeat row after row joined into one rectangle.
        var rects = new List<(int C0, int C1, int R0, int R1)>();
        var open = new List<(int C0, int C1, int R0, int R1)>();
        int usedCells = 0;
        for (int r = 0; r < rows; r++)
        {
            var runs = new List<(int C0, int C1)>();
            for (int c = 0; c < cols; c++)
            {
                if (!used[r, c]) continue;
                int start = c;
                while (c + 1 < cols && used[r, c + 1]) c++;
                runs.Add((start, c));
                usedCells += c - start + 1;
            }
            var next = new List<(int C0, int C1, int R0, int R1)>();
            foreach (var run in runs)
            {
                int at = open.FindIndex(o => o.C0 == run.C0 && o.C1 == run.C1);
                if (at >= 0) { next.Add(open[at] with { R1 = r }); open.RemoveAt(at); }
                else next.Add((run.C0, run.C1, r, r));
            }
            rects.AddRange(open);
            open = next;
        }
        rects.AddRange(open);
        // Splitting pays only where much of the picture is clear.
        if (rects.Count == 0 || usedCells > cols * rows * 0.85f) return Whole;
        var result = new CoverRect[rects.Count];
        for (int i = 0; i < rects.Count; i++)
        {
            var (c0, c1, r0, r1) = rects[i];
            result[i] = new CoverRect(c0 * cell / (float)w, r0 * cell / (float)h,
                Math.Min(w, (c1 + 1) * cell) / (float)w, Math.Min(h, (r1 + 1) * cell) / (float)h);
        }
        return result;
    }
}
