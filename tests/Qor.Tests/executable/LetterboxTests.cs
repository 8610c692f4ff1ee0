/*
 * Checks how Letterbox.Fit scales and centres a 1920x1080 canvas in a window, and how ToCanvas
 * maps window points back.
 */
using System.Numerics;
using Qor.Engine.Raylib;

namespace Qor.Tests.Executable;

public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller ratio wins: 1280x1024 gives 1280/1920, a picture 720 high and bars of 152.
    /// </summary>
    [Theory]
    // window size -> scale, canvas rectangle in the window, whether it covers the window
    [InlineData(1920, 1080, 1.0, 0, 0, true)]
    [InlineData(960, 540, 0.5, 0, 0, true)]
    [InlineData(1366, 768, 768 / 1080.0, (1366 - 1920 * 768 / 1080.0) / 2, 0, true)]   // a third of a pixel left over
    [InlineData(1280, 1024, 1280 / 1920.0, 0, (1024 - 720) / 2.0, false)]   // taller: bars above and below
    [InlineData(2560, 1080, 1.0, 320, 0, false)]                          // wider: bars left and right
    public void Fits_the_canvas_whole_and_centred(float w, float h, double scale, double x, double y, bool fills)
    {
        var box = Letterbox.Fit(new Vector2(1920, 1080), new Vector2(w, h));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(x, box.Destination.X, 3);
        Assert.Equal(y, box.Destination.Y, 3);
        // At 1366 wide the picture is 1365.33, and that still counts as filling the window.
        Assert.Equal(fills, box.FillsWindow);
    }

    [Fact]
    public void Maps_window_points_into_the_canvas_through_the_bars()
    {
        var box = Letterbox.Fit(new Vector2(1920, 1080), new Vector2(2560, 1080));
        Assert.Equal(new Vector2(0, 0), box.ToCanvas(new Vector2(320, 0)));
        Assert.Equal(new Vector2(960, 540), box.ToCanvas(new Vector2(1280, 540)));
        // Points on a bar are not clamped: (100 - 320) / 1 = -220.
        Assert.True(box.ToCanvas(new Vector2(100, 540)).X < 0, "a point on the left bar lies left of the canvas");

        // Scale 1/3 leaves bars of 60 above and below, so y is (240 - 60) * 3 = 540.
        var small = Letterbox.Fit(new Vector2(1920, 1080), new Vector2(640, 480));
        var p = small.ToCanvas(new Vector2(320, 240));
        Assert.Equal(960, p.X, 3);
        Assert.Equal(540, p.Y, 3);
    }
}
