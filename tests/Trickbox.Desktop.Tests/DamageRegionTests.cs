using Microsoft.Xna.Framework;
using Trickbox.Desktop.Rendering;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// A frame draws again a few boxes, not their union: things far apart stay apart, so the space
/// between them is not filled again, and boxes that overlap or touch are one.
/// </summary>
public sealed class DamageRegionTests
{
    public static TheoryData<string, Rectangle[], Rectangle[]> Cases => new()
    {
        // An egg in the middle and a thermometer at the side: two boxes, not one a third of the window.
        { "far apart", new[] { new Rectangle(225, 586, 158, 201), new Rectangle(39, 822, 60, 146) },
            new[] { new Rectangle(225, 586, 158, 201), new Rectangle(39, 822, 60, 146) } },
        // A finger's mark, old place and new, a few pixels on.
        { "overlapping", new[] { new Rectangle(100, 100, 50, 50), new Rectangle(104, 102, 50, 50) }, new[] { new Rectangle(100, 100, 54, 52) } },
        { "touching", new[] { new Rectangle(0, 0, 40, 40), new Rectangle(40, 0, 40, 40) }, new[] { new Rectangle(0, 0, 80, 40) } },
        // Merged into a box that then reaches the third: all one.
        { "chain", new[] { new Rectangle(0, 0, 100, 100), new Rectangle(400, 0, 100, 100), new Rectangle(90, 0, 320, 100) },
            new[] { new Rectangle(0, 0, 500, 100) } },
        { "empty boxes add nothing", new[] { new Rectangle(5, 5, 0, 10), Rectangle.Empty }, Array.Empty<Rectangle>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Boxes_merge_only_where_one_costs_less_than_two(string what, Rectangle[] added, Rectangle[] expected)
    {
        var region = new DamageRegion();
        foreach (var r in added) region.Add(r);
        Assert.False(region.Whole, what);
        Assert.Equal(expected.OrderBy(r => r.X).ThenBy(r => r.Y), region.Boxes.ToArray().OrderBy(r => r.X).ThenBy(r => r.Y));
    }

    [Fact]
    public void More_boxes_than_it_holds_still_cover_every_one()
    {
        var region = new DamageRegion();
        var added = Enumerable.Range(0, 20).Select(i => new Rectangle(i % 5 * 200, i / 5 * 200, 20, 20)).ToArray();
        foreach (var r in added) region.Add(r);
        Assert.InRange(region.Boxes.Length, 1, DamageRegion.MostBoxes);
        var boxes = region.Boxes.ToArray();
        foreach (var r in added) Assert.Contains(boxes, b => b.Contains(r));
    }

    [Fact]
    public void A_whole_window_stays_whole_and_history_adds_older_frames_parts()
    {
        var history = new DamageHistory();
        var frame = new DamageRegion();
        var drawn = new DamageRegion();
        // The first frame knows nothing of the window: whole.
        frame.Add(new Rectangle(0, 0, 10, 10));
        history.ToDraw(frame, 1, drawn);
        Assert.True(drawn.Whole);
        frame.Clear();
        frame.Add(new Rectangle(0, 0, 10, 10));
        history.ToDraw(frame, 1, drawn);
        Assert.Equal(new[] { new Rectangle(0, 0, 10, 10) }, drawn.Boxes.ToArray());
        // A buffer two swaps old also misses what the frame before changed.
        frame.Clear();
        frame.Add(new Rectangle(300, 300, 10, 10));
        history.ToDraw(frame, 2, drawn);
        Assert.Equal(2, drawn.Boxes.Length);
        // Older than what is known: whole.
        history.ToDraw(frame, 9, drawn);
        Assert.True(drawn.Whole);
    }
}
