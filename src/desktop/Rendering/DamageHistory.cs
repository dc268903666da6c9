using Microsoft.Xna.Framework;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// What each of the last few frames on screen changed from the one before, so that a frame can
/// be drawn into a back buffer that still holds an older one: a buffer <c>age</c> swaps old
/// needs what changed in this frame and in the age − 1 frames before it. Null stands for the
/// whole window (a frame that could not be compared, or after the window's pixels were lost).
/// </summary>
internal sealed class DamageHistory
{
    private const int Depth = 3;
    // Newest first.
    private readonly Rectangle?[] _past = new Rectangle?[Depth];
    private int _known;
    private bool _lost = true;

    /// <summary>The window no longer shows the frame last kept: the next frame is drawn whole.</summary>
    public void Unknown() => _lost = true;

    /// <summary>
    /// The region to draw this frame, null for the whole window, given what it changed from the
    /// frame kept (<paramref name="damage"/>; null: everything) and the back buffer's age (0:
    /// its contents are not known). The frame is then counted as shown.
    /// </summary>
    public Rectangle? ToDraw(Rectangle? damage, int age)
    {
        if (_lost)
        {
            damage = null;
            _lost = false;
        }
        var region = damage;
        if (age < 1 || age - 1 > _known) region = null;
        for (int i = 0; region != null && i < age - 1; i++)
            region = _past[i] is { } r ? DrawList.Union(region.Value, r) : null;
        for (int i = Depth - 1; i > 0; i--) _past[i] = _past[i - 1];
        _past[0] = damage;
        _known = Math.Min(Depth, _known + 1);
        return region;
    }
}
