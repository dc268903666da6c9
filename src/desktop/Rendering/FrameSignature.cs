using Microsoft.Xna.Framework;
using Trickbox.Desktop.Input;
using Trickbox.Platform;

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

    /// <summary>
    /// Writes down, from <see cref="Begin"/> on, everything the scene renderer draws a frame from,
    /// in the same walk over the draw list. Keep the two in step: whatever SceneRenderer.DrawObject
    /// reads is written here. <paramref name="clipOf"/> is the renderer's scroll-strip clip.
    /// </summary>
    public void Write(Engine engine, List<FingerMark>? marks, Func<SceneObject, InputState, Rectangle?> clipOf)
    {
        var sig = this;
        var list = engine.World.DrawList();
        double time = engine.Time.SinceStart;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            var image = o.Get<ImageView>();
            var label = o.Get<TextLabel>();
            if (image == null && label == null) continue;
            sig.Add(o);
            var p = o.Position;
            var scale = o.WorldScale;
            sig.Add(p.X); sig.Add(p.Y); sig.Add(scale.X); sig.Add(scale.Y);
            sig.Add(o.Size.X); sig.Add(o.Size.Y); sig.Add(o.Rotation);
            for (var b = o; b != null; b = b.Parent)
            {
                if (b.Get<Button>() is not { Pressed: true }) continue;
                sig.Add(b);
                sig.Add(b.Position.X); sig.Add(b.Position.Y);
                break;
            }
            if (clipOf(o, engine.Input) is { } clip) { sig.Add(clip.X); sig.Add(clip.Y); sig.Add(clip.Width); sig.Add(clip.Height); }
            else sig.Add(-1f);
            if (image != null)
            {
                sig.Add((float)image.Shape);
                sig.Add(image.Sprite);
                Add(sig, image.Color);
                Add(sig, image.Outline);
                sig.Add(image.Corner);
                sig.Add(image.OutlineWidth);
            }
            if (label != null)
            {
                sig.Add(label.Text);
                sig.Add(label.FontSize);
                sig.Add((float)label.Align);
                Add(sig, label.Color);
                bool focused = o.Get<TextField>() is { Focused: true };
                sig.Add(focused);
                sig.Add(focused && time % 1.0 < 0.6);
            }
        }
        var notices = engine.Notices;
        sig.Add(notices.Text);
        if (notices.Text != null) sig.Add(Math.Clamp(notices.Remaining / 0.3f, 0, 1));
        if (marks != null)
            foreach (var m in marks) { sig.Add((float)m.Kind); sig.Add(m.Position.X); sig.Add(m.Position.Y); }
    }

    private static void Add(FrameSignature sig, Rgba c)
    {
        sig.Add(c.R); sig.Add(c.G); sig.Add(c.B); sig.Add(c.A);
    }
}
