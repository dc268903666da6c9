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

/// <summary>The pictures are made for the window's size once a resize stops, not at every size on the way.</summary>
public sealed class RasterSizeTests
{
    private const float Frame = 1 / 60f;

    [Fact]
    public void The_first_size_is_taken_at_once_and_a_resize_once_the_window_kept_its_size()
    {
        var raster = new RasterSize();
        Assert.True(raster.Follow(new Letterbox(540, 960), Frame));
        Assert.Equal(540, raster.Box!.Value.Width);

        // Dragging an edge: a new size every frame is never followed.
        for (int w = 541; w < 600; w++) Assert.False(raster.Follow(new Letterbox(w, 1200), Frame));
        Assert.Equal(540, raster.Box!.Value.Width);

        // Held still, the size is followed after the settle time and not before.
        var held = new Letterbox(600, 1200);
        int frames = 0;
        while (!raster.Follow(held, Frame)) frames++;
        Assert.InRange(frames * Frame, RasterSize.Settle - 2 * Frame, RasterSize.Settle + Frame);
        Assert.Equal(held, raster.Box);
        Assert.False(raster.Follow(held, Frame));

        // A window that only grew bars keeps the pictures it has.
        Assert.False(raster.Follow(new Letterbox(600, 1300), 1));
    }
}
