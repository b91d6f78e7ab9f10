/*
 * Checks that a Scene scales its canvas to fit windows of different shapes, touching at least one
 * pair of window edges, and that canvas and screen points convert back and forth.
 */
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class SceneFitTests
{
    [Theory]
    [InlineData(540, 960)]   // the design shape
    [InlineData(900, 700)]   // landscape: bars left and right
    [InlineData(360, 900)]   // very narrow: bars above and below
    public void The_whole_canvas_fits_centred_and_presses_land_where_it_is_drawn(int width, int height)
    {
        var scene = new Scene(new Vector2(width, height));
        var (topLeft, size) = scene.CanvasOnScreen();
        Assert.True(topLeft.X >= -0.01f && topLeft.Y >= -0.01f);
        Assert.True(size.X <= width + 0.01f && size.Y <= height + 0.01f);
        Assert.True(MathF.Abs(size.X - width) < 0.01f || MathF.Abs(size.Y - height) < 0.01f); // as large as fits
        Assert.Equal(new Vector2(Scene.CanvasWidth, Scene.CanvasHeight), scene.Canvas.Size);

        // Canvas points count from the centre with y upwards, so half the width and half the
        // height is the top right corner. On screen that is the right edge at topLeft.Y.
        var corner = new Vector2(Scene.CanvasWidth / 2, Scene.CanvasHeight / 2);
        var pixel = scene.CanvasToScreen(corner);
        Assert.Equal(topLeft.X + size.X, pixel.X, 2);
        Assert.Equal(topLeft.Y, pixel.Y, 2);
        var back = scene.ScreenToCanvas(pixel);
        Assert.Equal(corner.X, back.X, 2);
        Assert.Equal(corner.Y, back.Y, 2);
    }
}
