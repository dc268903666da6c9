namespace Trickbox.Desktop;

/// <summary>
/// The letterbox the pictures are rasterised for: the window's, once the window kept its size a
/// moment, so dragging a window edge does not rasterise every picture at every size on the way.
/// </summary>
internal sealed class RasterSize
{
    public const float Settle = 0.15f;
    private (int Width, int Height) _pending;
    private float _pendingFor;

    /// <summary>None until the first <see cref="Follow"/>, which takes the window's at once.</summary>
    public Letterbox? Box { get; private set; }

    /// <summary>True when <see cref="Box"/> has just become the window's.</summary>
    public bool Follow(Letterbox window, float dt)
    {
        var want = (window.Width, window.Height);
        if (Box is { } now && now.Width == want.Width && now.Height == want.Height)
        {
            _pendingFor = 0;
            return false;
        }
        if (Box != null)
        {
            if (_pending != want)
            {
                _pending = want;
                _pendingFor = 0;
                return false;
            }
            _pendingFor += dt;
            if (_pendingFor < Settle) return false;
        }
        Box = window;
        return true;
    }
}
