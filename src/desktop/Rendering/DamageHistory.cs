namespace Trickbox.Desktop.Rendering;

/// <summary>
/// What each of the last few frames on screen changed from the one before, so that a frame can
/// be drawn into a back buffer that still holds an older one: a buffer <c>age</c> swaps old
/// needs what changed in this frame and in the age − 1 frames before it. A whole region stands
/// for a frame that could not be compared, or one after the window's pixels were lost.
/// </summary>
internal sealed class DamageHistory
{
    // This frame's and the three before it, newest first; the regions are reused in turn.
    private const int Depth = 4;
    private readonly DamageRegion[] _past = { new(), new(), new(), new() };
    // How many frames before this one are known.
    private int _known;
    private bool _lost = true;

    /// <summary>The window no longer shows the frame last kept: the next frame is drawn whole.</summary>
    public void Unknown() => _lost = true;

    /// <summary>
    /// Writes into <paramref name="region"/> what to draw this frame, given what it changed from
    /// the frame kept (<paramref name="damage"/>) and the back buffer's age (0: its contents are
    /// not known). The frame is then counted as shown.
    /// </summary>
    public void ToDraw(DamageRegion damage, int age, DamageRegion region)
    {
        var oldest = _past[Depth - 1];
        for (int i = Depth - 1; i > 0; i--) _past[i] = _past[i - 1];
        _past[0] = oldest;
        oldest.CopyFrom(damage);
        if (_lost)
        {
            oldest.SetWhole();
            _lost = false;
        }
        region.CopyFrom(oldest);
        if (age < 1 || age - 1 > _known) region.SetWhole();
        for (int i = 1; !region.Whole && i < age; i++) region.Add(_past[i]);
        _known = Math.Min(Depth - 1, _known + 1);
    }
}
