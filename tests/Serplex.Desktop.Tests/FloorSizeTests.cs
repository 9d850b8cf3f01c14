/*
 * Checks how a floor picture is picked from a set of ready-made sizes for the width a tile has on
 * screen, and that those sizes suit the range they serve.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class FloorSizeTests
{
    /// <summary>
    /// Widths above the largest picture use index 0; zero and NaN fall to the smallest picture and
    /// must not give an index outside the set.
    /// </summary>
    [Theory]
    [InlineData(400f, 0)]
    [InlineData(128f, 0)]
    [InlineData(90f, 1)]
    [InlineData(64f, 2)]
    [InlineData(1f, Art.FloorSizes - 1)]
    [InlineData(0f, Art.FloorSizes - 1)]
    [InlineData(float.NaN, Art.FloorSizes - 1)]
    public void PicksTheSizeNearestTheTileOnScreen(float tilePixels, int expected)
        => Assert.Equal(expected, Art.FloorSizeFor(tilePixels));

    [Fact]
    public void EveryTileSizeInRangeIsSampledCloseToOneToOne()
    {
        // Without mipmaps, a picture shrunk much below its size would shimmer as the view moves.
        int smallest = Art.FloorSize(Art.FloorSizes - 1).Width;
        // A step of 0.25 is exact in a float, so the sweep doesn't drift.
        for (float px = smallest; px <= Art.FloorWidth; px += 0.25f)
        {
            int w = Art.FloorSize(Art.FloorSizeFor(px)).Width;
            float ratio = w / px;
            Assert.InRange(ratio, 0.8f, 1.25f);
        }
    }

    [Fact]
    public void SizesKeepTheHoneycombsProportions()
    {
        for (int i = 0; i < Art.FloorSizes; i++)
        {
            var (w, h) = Art.FloorSize(i);
            // A repeating honeycomb tile has sides of 1 to √3, about 0.577; the range leaves room
            // for rounding to whole pixels.
            Assert.InRange((float)w / h, 0.55f, 0.61f);
        }
    }
}
