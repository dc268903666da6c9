namespace Trickbox.Desktop.Rendering;

/// <summary>
/// Everything a frame's picture is made from, written down value by value: the objects drawn
/// and their places, sizes, colours, pictures and texts, the clips, the notice, the fingers and
/// the host's overlay. When a frame writes down exactly what the last drawn one did, the window
/// already shows it and nothing needs drawing. The buffers only grow, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed class FrameSignature
{
    private float[] _values = new float[1024], _last = new float[1024];
    private object?[] _refs = new object?[256], _lastRefs = new object?[256];
    private int _count, _refCount, _lastCount = -1, _lastRefCount = -1;

    public void Begin()
    {
        _count = 0;
        _refCount = 0;
    }

    public void Add(float v)
    {
        if (_count == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[_count++] = v;
    }

    public void Add(bool v) => Add(v ? 1f : 0f);

    /// <summary>An object, a picture name or a text: compared by identity, texts by their characters.</summary>
    public void Add(object? r)
    {
        if (_refCount == _refs.Length) Array.Resize(ref _refs, _refs.Length * 2);
        _refs[_refCount++] = r;
    }

    /// <summary>True when what was written since <see cref="Begin"/> differs from the frame last kept.</summary>
    public bool Changed()
    {
        if (_count != _lastCount || _refCount != _lastRefCount) return true;
        // Bit for bit, so a NaN never looks unchanged.
        for (int i = 0; i < _count; i++)
            if (BitConverter.SingleToInt32Bits(_values[i]) != BitConverter.SingleToInt32Bits(_last[i])) return true;
        for (int i = 0; i < _refCount; i++)
        {
            var a = _refs[i];
            var b = _lastRefs[i];
            if (ReferenceEquals(a, b)) continue;
            if (a is string s && b is string t && string.Equals(s, t, StringComparison.Ordinal)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Keeps what was written as the frame on screen.</summary>
    public void Keep()
    {
        if (_last.Length < _values.Length) _last = new float[_values.Length];
        if (_lastRefs.Length < _refs.Length) _lastRefs = new object?[_refs.Length];
        Array.Copy(_values, _last, _count);
        Array.Copy(_refs, _lastRefs, _refCount);
        // What the last frame held beyond this one's length is let go.
        if (_lastRefCount > _refCount) Array.Clear(_lastRefs, _refCount, _lastRefCount - _refCount);
        _lastCount = _count;
        _lastRefCount = _refCount;
    }

    /// <summary>Forgets the frame on screen, so the next one is drawn whatever it holds.</summary>
    public void Forget()
    {
        _lastCount = -1;
        _lastRefCount = -1;
    }
}
