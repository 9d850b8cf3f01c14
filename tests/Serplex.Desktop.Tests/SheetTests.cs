/*
 * Checks two ways of sharing a texture sheet: SheetSpace, which hands out places for texts until
 * it is full, and the fixed cells of the body sheet in Art. Both tests compare rectangles in
 * pairs, the first for overlap and the second for a wide enough gap.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class SheetTests
{
    [Fact]
    public void TextPlacesNeverOverlapAndStayOnTheSheetUntilItIsFull()
    {
        var space = new SheetSpace(256, 128);
        var taken = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (90, 40), (60, 40), (120, 52), (30, 20), (200, 40), (80, 44), (100, 30) };
        // The loop has no count of its own; it ends when Take refuses a size, which a finite sheet
        // without overlaps must do.
        for (int i = 0; ; i++)
        {
            var (w, h) = sizes[i % sizes.Length];
            if (!space.Take(w, h, out int x, out int y)) break;
            Assert.InRange(x, 0, 256 - w);
            Assert.InRange(y, 0, 128 - h);
            // Places may touch: with strict comparisons, one that starts at x 90 doesn't overlap
            // one that ends there.
            foreach (var o in taken)
                Assert.False(x < o.X + o.W && o.X < x + w && y < o.Y + o.H && o.Y < y + h, $"({x},{y}) {w}x{h} overlaps ({o.X},{o.Y})");
            taken.Add((x, y, w, h));
        }
        Assert.True(taken.Count >= 4);
        Assert.False(space.Take(300, 10, out _, out _));

        // After Clear the whole sheet can be taken as one place, which proves nothing of the
        // earlier texts remains.
        space.Clear();
        Assert.True(space.Take(256, 128, out int x0, out int y0));
        Assert.Equal((0, 0), (x0, y0));
    }

    [Fact]
    public void BodySheetCellsKeepAClearBorderAndMatchThePatterns()
    {
        var cells = Enumerable.Range(0, Art.BodyCells).Select(Art.BodyCell).ToList();
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                // Far enough apart that mipmap levels down to an eighth of the size do not mix neighbours.
                float gapX = MathF.Max(cells[j].X - (cells[i].X + cells[i].Width), cells[i].X - (cells[j].X + cells[j].Width));
                float gapY = MathF.Max(cells[j].Y - (cells[i].Y + cells[i].Height), cells[i].Y - (cells[j].Y + cells[j].Height));
                Assert.True(MathF.Max(gapX, gapY) >= 2 * Art.BodyCellGutter);
            }
        // Pattern numbers outside 1 to 4 are brought back into it: 5 gives cell 1 and -4 gives
        // cell 4.
        Assert.Equal([1, 2, 3, 4, 1, 4], new[] { 1, 2, 3, 4, 5, -4 }.Select(Art.PatternCell));
        Assert.DoesNotContain(Art.BallCell, Enumerable.Range(1, 8).Select(Art.PatternCell));
        Assert.DoesNotContain(Art.EyesCell, Enumerable.Range(1, 8).Select(Art.PatternCell));
    }
}
