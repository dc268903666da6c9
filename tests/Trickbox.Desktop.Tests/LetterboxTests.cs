using System.Numerics;

namespace Trickbox.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // window        screen rectangle in the window
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly the screen's shape
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // wide: bars left and right
    [InlineData(1080, 2400, 0, 240, 1080, 1920)] // tall: bars above and below
    [InlineData(777, 1333, 13, 0, 750, 1333)]   // odd sizes round to whole pixels
    public void The_screen_fills_the_window_as_far_as_it_fits_and_maps_back(int w, int h, int x, int y, int width, int height)
    {
        var box = new Letterbox(w, h);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));

        AssertNear(new Vector2(0, 0), box.ToVirtual(new Vector2(x, y)));
        AssertNear(new Vector2(1080, 1920), box.ToVirtual(new Vector2(x + width, y + height)));
        AssertNear(new Vector2(540, 960), box.ToVirtual(new Vector2(x + width / 2f, y + height / 2f)));
        var p = new Vector2(123, 1777);
        AssertNear(p, box.ToVirtual(box.ToWindow(p)));

        Assert.False(box.Contains(new Vector2(x - 1, y + 10)) && x > 0);
        Assert.True(box.Contains(new Vector2(x + 1, y + 1)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
