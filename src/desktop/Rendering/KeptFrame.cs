using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// A copy of the window's last frame, for drivers that do not say what the back buffer holds
/// after a swap (Mesa's software GL under GLX here). Before a frame that changed a part, the
/// copy is put back into the back buffer and only that part is drawn over it, then copied into
/// the copy. Both copies are straight pixel copies
/// between framebuffers of the window's size, so the window shows exactly what drawing the
/// whole frame would have. Plain GL (framebuffer blits), which MonoGame does not offer; the GL
/// state it changes is put back as it was. Unavailable (no framebuffer objects): every frame
/// is drawn whole.
/// </summary>
internal sealed unsafe class KeptFrame : IDisposable
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058, ColorAttachment0 = 0x8CE0, FramebufferComplete = 0x8CD5;
    private const int ColorBufferBit = 0x4000, Nearest = 0x2600, ScissorTest = 0x0C11;
    private const int DrawFramebufferBinding = 0x8CA6, ReadFramebufferBinding = 0x8CAA, RenderbufferBinding = 0x8CA7;

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern nint SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private static bool _looked, _available;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, void> _renderbufferStorage, _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, byte> _isEnabled;
    private static delegate* unmanaged<int, void> _enable, _disable;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;

    private uint _framebuffer, _renderbuffer;
    private int _width, _height;
    private bool _holdsFrame;

    /// <summary>Whether the copy holds the last frame drawn, at this window size.</summary>
    public bool Holds(int width, int height) => _holdsFrame && width == _width && height == _height;

    /// <summary>The copy no longer holds the frame on screen (a frame was drawn without it).</summary>
    public void Forget() => _holdsFrame = false;

    /// <summary>Puts the last frame back into the back buffer, whole.</summary>
    public void Restore() => Blit(_framebuffer, 0, new Rectangle(0, 0, _width, _height));

    /// <summary>
    /// Copies what the frame just drawn changed (<paramref name="part"/>, window pixels from the
    /// top; null: all of it) from the back buffer into the copy, made anew at a new size.
    /// </summary>
    public void Keep(Rectangle? part, int width, int height)
    {
        if (!Available()) return;
        if (width != _width || height != _height || _framebuffer == 0)
        {
            if (!Make(width, height)) return;
            part = null;
        }
        else if (!_holdsFrame) part = null;
        Blit(0, _framebuffer, part ?? new Rectangle(0, 0, width, height));
        _holdsFrame = true;
    }

    /// <summary>Copies the parts the frame just drawn changed from the back buffer into the copy.</summary>
    public void KeepParts(DamageRegion drawn, int width, int height)
    {
        if (drawn.Whole || !Holds(width, height))
        {
            Keep(null, width, height);
            return;
        }
        foreach (var part in drawn.Boxes) Keep(part, width, height);
    }

    private void Blit(uint from, uint to, Rectangle r)
    {
        r = Rectangle.Intersect(r, new Rectangle(0, 0, _width, _height));
        if (r.Width <= 0 || r.Height <= 0) return;
        int read, draw;
        _getIntegerv(ReadFramebufferBinding, &read);
        _getIntegerv(DrawFramebufferBinding, &draw);
        // A blit is scissored too; MonoGame keeps its own account of the scissor test, so it is left as found.
        bool scissor = _isEnabled(ScissorTest) != 0;
        if (scissor) _disable(ScissorTest);
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        // GL counts rows from the bottom; both are the window's size, so the rows match one for one.
        int y0 = _height - r.Y - r.Height, y1 = _height - r.Y;
        _blitFramebuffer(r.X, y0, r.Right, y1, r.X, y0, r.Right, y1, ColorBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, (uint)read);
        _bindFramebuffer(DrawFramebuffer, (uint)draw);
        if (scissor) _enable(ScissorTest);
    }

    private bool Make(int width, int height)
    {
        Free();
        int bound, boundRenderbuffer;
        _getIntegerv(DrawFramebufferBinding, &bound);
        _getIntegerv(RenderbufferBinding, &boundRenderbuffer);
        uint fb, rb;
        _genFramebuffers(1, &fb);
        _genRenderbuffers(1, &rb);
        _bindRenderbuffer(Renderbuffer, rb);
        _renderbufferStorage(Renderbuffer, Rgba8, width, height);
        _bindFramebuffer(Framebuffer, fb);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, (int)rb);
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, (uint)bound);
        _bindRenderbuffer(Renderbuffer, (uint)boundRenderbuffer);
        _framebuffer = fb;
        _renderbuffer = rb;
        _width = width;
        _height = height;
        _holdsFrame = false;
        if (complete) return true;
        Free();
        _available = false;
        return false;
    }

    /// <summary>Whether the GL there is can keep a copy (framebuffer objects and blits).</summary>
    public static bool Available()
    {
        if (_looked) return _available;
        _looked = true;
        try
        {
            nint F(string name) => SDL_GL_GetProcAddress(name);
            nint genF = F("glGenFramebuffers"), genR = F("glGenRenderbuffers"), delF = F("glDeleteFramebuffers"), delR = F("glDeleteRenderbuffers");
            nint bindF = F("glBindFramebuffer"), bindR = F("glBindRenderbuffer"), storage = F("glRenderbufferStorage");
            nint attach = F("glFramebufferRenderbuffer"), check = F("glCheckFramebufferStatus"), blit = F("glBlitFramebuffer");
            nint isEnabled = F("glIsEnabled"), enable = F("glEnable"), disable = F("glDisable"), getInt = F("glGetIntegerv");
            if (genF == 0 || genR == 0 || delF == 0 || delR == 0 || bindF == 0 || bindR == 0 || storage == 0 || attach == 0
                || check == 0 || blit == 0 || isEnabled == 0 || enable == 0 || disable == 0 || getInt == 0) return false;
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)genF;
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)genR;
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)delF;
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delR;
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)bindF;
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bindR;
            _renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)storage;
            _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, int, void>)attach;
            _checkFramebufferStatus = (delegate* unmanaged<int, int>)check;
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
            _isEnabled = (delegate* unmanaged<int, byte>)isEnabled;
            _enable = (delegate* unmanaged<int, void>)enable;
            _disable = (delegate* unmanaged<int, void>)disable;
            _getIntegerv = (delegate* unmanaged<int, int*, void>)getInt;
            return _available = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private void Free()
    {
        if (_framebuffer != 0) { var f = _framebuffer; _deleteFramebuffers(1, &f); }
        if (_renderbuffer != 0) { var r = _renderbuffer; _deleteRenderbuffers(1, &r); }
        _framebuffer = _renderbuffer = 0;
        _holdsFrame = false;
    }

    public void Dispose() => Free();
}
