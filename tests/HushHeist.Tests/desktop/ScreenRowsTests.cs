/*
 * Checks that a frame as the GL reads it is turned, in its own array, into rows running top down
 * with red first and full alpha, and that an array too small is refused.
 */
using HushHeist.Desktop;
using Xunit;

namespace HushHeist.Tests;

public class ScreenRowsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)] // an odd count leaves the middle row in place
    public void A_read_frame_becomes_top_down_opaque_rgba(int height)
    {
        const int width = 2;
        // As the GL reads it: the bottom row first, each pixel blue, green, red, alpha.
        var rows = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
            {
                var at = (row * width + x) * 4;
                // Green carries the row where the pixel must end up: at height 3, stored row 0
                // holds 2. Blue and red differ by 100, so an unswapped pair fails.
                var shownRow = height - 1 - row;
                (rows[at], rows[at + 1], rows[at + 2], rows[at + 3]) = ((byte)(10 * x), (byte)shownRow, (byte)(100 + x), 7);
            }

        ScreenRows.TurnUpright(rows, width, height);

        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
            {
                var at = (row * width + x) * 4;
                Assert.Equal(((byte)(100 + x), (byte)row, (byte)(10 * x), (byte)255), (rows[at], rows[at + 1], rows[at + 2], rows[at + 3]));
            }
    }

    [Fact]
    public void Rows_too_short_for_the_frame_are_refused()
    {
        // A 2 × 2 frame needs 16 bytes.
        Assert.Throws<ArgumentException>(() => ScreenRows.TurnUpright(new byte[15], 2, 2));
    }
}
