using Microsoft.Xna.Framework;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// The part of the window a frame must draw again: a few boxes in the target's pixels, or the
/// whole window. Things that move apart on their own (a shivering egg and its thermometer, a
/// bubble at each side of a pond) stay separate boxes, so that the empty space between them is
/// not filled again; boxes that overlap or sit so close that one box costs less than two are
/// merged. The boxes may overlap: each is drawn whole, from the bottom up, so a pixel drawn
/// twice comes out the same. A fixed number of boxes, merged further when more come, so that
/// adding allocates nothing.
/// </summary>
internal sealed class DamageRegion
{
    public const int MostBoxes = 8;
    /// <summary>
    /// Pixels a box of its own costs beyond its area: another pass of the batch over the draws
    /// that touch it. Two boxes whose union is no larger than both together plus this are one.
    /// </summary>
    public const int BoxCost = 96 * 96;

    private readonly Rectangle[] _boxes = new Rectangle[MostBoxes];
    private int _count;

    /// <summary>The whole window: nothing of the frame before can be kept.</summary>
    public bool Whole { get; private set; }
    public bool IsEmpty => !Whole && _count == 0;
    public ReadOnlySpan<Rectangle> Boxes => new(_boxes, 0, _count);

    /// <summary>The pixels the boxes cover, counting those of overlapping boxes twice (what drawing them costs).</summary>
    public long Area
    {
        get
        {
            long area = 0;
            for (int i = 0; i < _count; i++) area += (long)_boxes[i].Width * _boxes[i].Height;
            return area;
        }
    }

    public void Clear()
    {
        Whole = false;
        _count = 0;
    }

    public void SetWhole()
    {
        Whole = true;
        _count = 0;
    }

    public void CopyFrom(DamageRegion other)
    {
        Whole = other.Whole;
        _count = other._count;
        Array.Copy(other._boxes, _boxes, _count);
    }

    public void Add(DamageRegion other)
    {
        if (other.Whole) SetWhole();
        for (int i = 0; i < other._count && !Whole; i++) Add(other._boxes[i]);
    }

    public void Add(Rectangle box)
    {
        if (Whole || box.Width <= 0 || box.Height <= 0) return;
        // A box merged grows and may then be worth merging with another.
        for (int i = 0; i < _count; i++)
        {
            if (!WorthMerging(_boxes[i], box)) continue;
            box = Rectangle.Union(_boxes[i], box);
            _boxes[i] = _boxes[--_count];
            i = -1;
        }
        if (_count == MostBoxes) box = MergeCheapest(box);
        _boxes[_count++] = box;
    }

    private static long AreaOf(Rectangle r) => (long)r.Width * r.Height;

    private static bool WorthMerging(Rectangle a, Rectangle b) =>
        AreaOf(Rectangle.Union(a, b)) <= AreaOf(a) + AreaOf(b) + BoxCost;

    /// <summary>With no room for one more, the box is merged with whichever it grows least, and that one taken out.</summary>
    private Rectangle MergeCheapest(Rectangle box)
    {
        int best = 0;
        long least = long.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            long growth = AreaOf(Rectangle.Union(_boxes[i], box)) - AreaOf(_boxes[i]) - AreaOf(box);
            if (growth < least) { least = growth; best = i; }
        }
        box = Rectangle.Union(_boxes[best], box);
        _boxes[best] = _boxes[--_count];
        return box;
    }

    /// <summary>Keeps only what lies inside <paramref name="target"/>.</summary>
    public void Clip(Rectangle target)
    {
        if (Whole) return;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = Rectangle.Intersect(_boxes[i], target);
            if (r.Width > 0 && r.Height > 0) _boxes[n++] = r;
        }
        _count = n;
    }

    public override string ToString() => Whole ? "whole" : _count == 0 ? "nothing" : string.Join(" ", Boxes.ToArray());
}
