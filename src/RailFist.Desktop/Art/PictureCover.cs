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
        var rects = Merge(used, cols, rows, out int usedCells);
        // Splitting pays only where much of the picture is clear.
        if (rects.Count == 0 || usedCells > cols * rows * 0.85f) return Whole;
        var result = new CoverRect[rects.Count];
        for (int i = 0; i < rects.Count; i++) result[i] = Fraction(rects[i], cell, w, h);
        return result;
    }

    static CoverRect Fraction((int C0, int C1, int R0, int R1) r, int cell, int w, int h) =>
        new(r.C0 * cell / (float)w, r.R0 * cell / (float)h, Math.Min(w, (r.C1 + 1) * cell) / (float)w, Math.Min(h, (r.R1 + 1) * cell) / (float)h);

    /// <summary>The marked cells as rectangles: runs along each row, then runs that repeat row after row joined into one.</summary>
    static List<(int C0, int C1, int R0, int R1)> Merge(bool[,] used, int cols, int rows, out int usedCells)
    {
        var rects = new List<(int C0, int C1, int R0, int R1)>();
        var open = new List<(int C0, int C1, int R0, int R1)>();
        usedCells = 0;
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
        return rects;
    }

    /// <summary>
    /// The cover of a large picture cut in two: its first <c>CoreCount</c> rectangles hold only fully
    /// opaque pixels, and so does the margin around them that filtering reads (in the half-size copy
    /// too), so they show the same drawn without blending, hiding what lies behind; the rest hold every
    /// other pixel that shows. The two never overlap. Pictures smaller than <paramref name="minSide"/>,
    /// or with less than <paramref name="minCore"/> of them in such a core, keep the plain cover (no core).
    /// The cells the picture is cut into are a whole number of eight pixels wide, so the edges of a
    /// core fall between the pixel pairs of the half-size copy.
    /// </summary>
    public static (CoverRect[] Rects, int CoreCount) Split(RasterImage image, int minSide = 128, int margin = 2, float minCore = 0.25f)
    {
        int w = image.Width, h = image.Height;
        if (w < minSide || h < minSide) return (Find(image), 0);
        var sums = new Sums(image, margin);
        // Finer cells find more of the core, but every rectangle is two more triangles for the
        // rasteriser to set up each time the picture is drawn: the cut with the fewest rectangles
        // whose core is nearly the largest any cut finds.
        var cuts = new List<(CoverRect[] Rects, int CoreCount, long CoreArea)>();
        foreach (int cells in CellCounts)
        {
            var cut = SplitInto(w, h, sums, cells, margin);
            if (cut.CoreCount > 0 && cut.Rects.Length <= MaxSplitRects) cuts.Add(cut);
        }
        long best = cuts.Count == 0 ? 0 : cuts.Max(c => c.CoreArea);
        if (best < minCore * w * h) return (Find(image), 0);
        var chosen = cuts.Where(c => c.CoreArea >= 0.85 * best).OrderBy(c => c.Rects.Length).ThenByDescending(c => c.CoreArea).First();
        return (chosen.Rects, chosen.CoreCount);
    }

    /// <summary>The most rectangles a picture cut into core and rest may take.</summary>
    public const int MaxSplitRects = 24;

    /// <summary>How many cells across the picture's longer side each cut tries.</summary>
    static readonly int[] CellCounts = [64, 48, 32, 24, 16, 12];

    /// <summary>The side of a cut's cells, a whole number of eight pixels.</summary>
    static int CellSide(int w, int h, int cells) => Math.Max(16, ((Math.Max(w, h) + cells - 1) / cells + 7) / 8 * 8);

    /// <summary>
    /// Summed counts of pixels with any alpha and of fully opaque ones from the top-left corner, kept
    /// only at the corners the cuts ask about (the cells' edges, a margin out, within the picture): a
    /// small grid instead of two tables of the picture's size.
    /// </summary>
    sealed class Sums
    {
        readonly int[] xIndex, yIndex;
        readonly int stride;
        readonly int[] shown, opaque;

        public Sums(RasterImage image, int margin)
        {
            int w = image.Width, h = image.Height;
            xIndex = Corners(w, Math.Max(w, h), margin);
            yIndex = Corners(h, Math.Max(w, h), margin);
            var xs = Kept(xIndex);
            var ys = Kept(yIndex);
            stride = xs.Length;
            shown = new int[xs.Length * ys.Length];
            opaque = new int[xs.Length * ys.Length];
            // Per kept column, the counts of the rows so far left of it; written out at each kept row.
            var aboveShown = new int[xs.Length];
            var aboveOpaque = new int[xs.Length];
            var rgba = image.Rgba;
            for (int y = 0; y < h; y++)
            {
                int k = 0, rowShown = 0, rowOpaque = 0;
                for (int x = 0; ; x++)
                {
                    for (; k < xs.Length && xs[k] == x; k++) { aboveShown[k] += rowShown; aboveOpaque[k] += rowOpaque; }
                    if (x == w) break;
                    byte a = rgba[(y * w + x) * 4 + 3];
                    if (a > 0) rowShown++;
                    if (a == 255) rowOpaque++;
                }
                int row = yIndex[y + 1];
                if (row < 0) continue;
                Array.Copy(aboveShown, 0, shown, row * stride, stride);
                Array.Copy(aboveOpaque, 0, opaque, row * stride, stride);
            }
        }

        /// <summary>For each coordinate 0..size, its place among the kept ones, or -1.</summary>
        static int[] Corners(int size, int longer, int margin)
        {
            var index = new int[size + 1];
            Array.Fill(index, -1);
            index[0] = index[size] = 0;
            foreach (int cells in CellCounts)
            {
                int cell = CellSide(longer, longer, cells);
                for (int c = 0; c * cell < size; c++)
                {
                    index[Math.Max(0, c * cell - margin)] = 0;
                    index[Math.Min(size, Math.Min(size, (c + 1) * cell) + margin)] = 0;
                }
            }
            int n = 0;
            for (int i = 0; i <= size; i++) if (index[i] == 0) index[i] = n++;
            return index;
        }

        static int[] Kept(int[] index)
        {
            var kept = new List<int>();
            for (int i = 0; i < index.Length; i++) if (index[i] >= 0) kept.Add(i);
            return kept.ToArray();
        }

        int At(int[] sums, int x, int y) => sums[yIndex[y] * stride + xIndex[x]];

        /// <summary>The pixels of [x0, x1) × [y0, y1) that show (<paramref name="opaqueOnly"/>: that are fully opaque); the corners must be kept ones.</summary>
        public int Count(bool opaqueOnly, int x0, int y0, int x1, int y1)
        {
            var sums = opaqueOnly ? opaque : shown;
            return At(sums, x1, y1) - At(sums, x1, y0) - At(sums, x0, y1) + At(sums, x0, y0);
        }
    }

    static (CoverRect[] Rects, int CoreCount, long CoreArea) SplitInto(int w, int h, Sums sums, int cells, int margin)
    {
        int cell = CellSide(w, h, cells);
        int cols = (w + cell - 1) / cell, rows = (h + cell - 1) / cell;
        var core = new bool[rows, cols];
        var rim = new bool[rows, cols];
        long coreArea = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int x0 = c * cell - margin, y0 = r * cell - margin, x1 = Math.Min(w, (c + 1) * cell) + margin, y1 = Math.Min(h, (r + 1) * cell) + margin;
                // Beyond the picture's edge filtering reads the edge pixels again (the atlas pads every
                // picture with them), so only the margin inside the picture need be opaque.
                int cx0 = Math.Max(0, x0), cy0 = Math.Max(0, y0), cx1 = Math.Min(w, x1), cy1 = Math.Min(h, y1);
                if (sums.Count(true, cx0, cy0, cx1, cy1) == (cx1 - cx0) * (cy1 - cy0))
                {
                    core[r, c] = true;
                    coreArea += (long)(x1 - x0 - 2 * margin) * (y1 - y0 - 2 * margin);
                }
                else rim[r, c] = sums.Count(false, cx0, cy0, cx1, cy1) > 0;
            }
        if (coreArea == 0) return ([], 0, 0);
        var cores = Merge(core, cols, rows, out _);
        var rest = Merge(rim, cols, rows, out _);
        var result = new CoverRect[cores.Count + rest.Count];
        for (int i = 0; i < cores.Count; i++) result[i] = Fraction(cores[i], cell, w, h);
        for (int i = 0; i < rest.Count; i++) result[cores.Count + i] = Fraction(rest[i], cell, w, h);
        return (result, cores.Count, coreArea);
    }
}
