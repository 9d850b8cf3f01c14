using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

// Every picture a snake is drawn with (the ball, its four skin patterns and the eyes) on one sheet,
// so a whole snake, patterns and eyes included, goes out in one draw call instead of two or three
// a segment: in the software renderer each draw call costs more than a hundred microseconds.
public sealed partial class Art
{
    /// <summary>Cells of the body sheet: the ball, the patterns 1 to 4, the eyes.</summary>
    public const int BallCell = 0, EyesCell = PatternCount + 1, BodyCells = PatternCount + 2;

    /// <summary>A cell's picture, and the clear border around it that keeps mipmaps from bleeding into the next one.</summary>
    public const int BodyCellSize = 128, BodyCellGutter = 16, BodySheetColumns = 3;

    public Texture2D BodySheet { get; private set; }

    /// <summary>Where cell i's picture lies on the sheet, in its pixels.</summary>
    public static Rectangle BodyCell(int i)
    {
        int pitch = BodyCellSize + BodyCellGutter * 2;
        return new Rectangle((i % BodySheetColumns) * pitch + BodyCellGutter, (i / BodySheetColumns) * pitch + BodyCellGutter, BodyCellSize, BodyCellSize);
    }

    /// <summary>The sheet cell of a skin pattern (wrapping round for values past the last one, as <see cref="Pattern"/> does).</summary>
    public static int PatternCell(int pattern) => 1 + (Math.Abs(pattern) - 1) % PatternCount;

    private Texture2D MakeBodySheet()
    {
        int pitch = BodyCellSize + BodyCellGutter * 2;
        int rows = (BodyCells + BodySheetColumns - 1) / BodySheetColumns;
        return Make(pitch * BodySheetColumns, pitch * rows, (u, v) =>
        {
            // Back from the sheet's -1..1 to the cell under this point and its own -1..1.
            float x = (u + 1f) * 0.5f * pitch * BodySheetColumns, y = (v + 1f) * 0.5f * pitch * rows;
            int col = (int)(x / pitch), row = (int)(y / pitch), cell = row * BodySheetColumns + col;
            float cu = ((x - col * pitch - BodyCellGutter) / BodyCellSize) * 2f - 1f;
            float cv = ((y - row * pitch - BodyCellGutter) / BodyCellSize) * 2f - 1f;
            if (cell >= BodyCells || MathF.Abs(cu) > 1f || MathF.Abs(cv) > 1f) return Vector4.Zero;
            return cell switch
            {
                BallCell => Segment(cu, cv),
                EyesCell => Eyes(cu, cv),
                _ => PatternMask(cell, cu, cv),
            };
        }, wrap: false);
    }
}
