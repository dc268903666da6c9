using System.Runtime.InteropServices;

namespace Trickbox.Desktop;

/// <summary>
/// What the driver says the back buffer holds before a frame is drawn into it: the picture of
/// <see cref="Query"/> swaps ago (1: the last frame's own pixels), or 0 when it cannot say
/// (undefined contents, or a driver that does not tell). Asked of GLX or EGL, whichever holds
/// the current context, through their buffer-age extensions; an EGL surface that preserves its
/// buffer on swap is age 1 without them.
/// </summary>
internal static unsafe class BackBufferAge
{
    private const int GlxBackBufferAge = 0x20F4;
    private const int EglDraw = 0x3059, EglExtensions = 0x3055, EglBufferAge = 0x313D;
    private const int EglSwapBehavior = 0x3093, EglBufferPreserved = 0x3094;

    private enum Api : byte { Unknown, None, Glx, Egl }

    private static Api _api;
    private static bool _eglAge, _glxAge, _glxCopySub;
    private static delegate* unmanaged<nint> _glxDisplay, _eglDisplay;
    private static delegate* unmanaged<nuint> _glxDrawable;
    private static delegate* unmanaged<int, nint> _eglSurface;
    private static delegate* unmanaged<nint, nuint, int, uint*, void> _glxQuery;
    private static delegate* unmanaged<nint, nint, int, int*, int> _eglQuery;

    /// <summary>How the back buffer's age is learnt, for the log.</summary>
    public static string Kind => _api switch
    {
        Api.Glx => _glxAge ? "GLX buffer age" : "GLX without buffer age",
        Api.Egl => _eglAge ? "EGL buffer age" : "EGL swap behaviour",
        _ => "neither GLX nor EGL",
    };

    /// <summary>Whether the window's context, once <see cref="Query"/> has looked, is GLX with a copy of part of the back buffer to the window.</summary>
    public static bool GlxCopiesSubBuffers => _api == Api.Glx && _glxCopySub && !NoPartCopies;

    /// <summary>The back buffer's age now, on the thread that holds the window's GL context.</summary>
    public static int Query()
    {
        if (_api == Api.Unknown) _api = Find();
        try
        {
            switch (_api)
            {
                case Api.Glx when _glxAge:
                {
                    uint age = 0;
                    _glxQuery(_glxDisplay(), _glxDrawable(), GlxBackBufferAge, &age);
                    return (int)Math.Min(age, 64);
                }
                case Api.Egl:
                {
                    nint display = _eglDisplay(), surface = _eglSurface(EglDraw);
                    int value = 0;
                    if (_eglAge) return _eglQuery(display, surface, EglBufferAge, &value) != 0 ? Math.Clamp(value, 0, 64) : 0;
                    return _eglQuery(display, surface, EglSwapBehavior, &value) != 0 && value == EglBufferPreserved ? 1 : 0;
                }
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _api = Api.None;
        }
        return 0;
    }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    /// <summary>
    /// Before the window is made: which GL context to ask SDL for under X. GLX by default: Mesa's
    /// software GLX can copy just the part of a frame that changed to the window (see
    /// <see cref="FrontCopy"/>), and real drivers tell the back buffer's age. TRICKBOX_GL=egl asks
    /// for EGL instead, whose surface can keep its buffer through a swap but sends the whole
    /// window at each one; TRICKBOX_GL=glx-swap keeps GLX but always swaps. Returns what was
    /// chosen, for the log; null for nothing done.
    /// </summary>
    public static string? ChooseContext()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var asked = Environment.GetEnvironmentVariable("TRICKBOX_GL");
        if (asked == "glx-swap")
        {
            NoPartCopies = true;
            return "GLX, swapping every frame (TRICKBOX_GL=glx-swap)";
        }
        if (asked != "egl") return null;
        if (!NativeLibrary.TryLoad("libEGL.so.1", out _)) return null;
        try
        {
            // Finding SDL where MonoGame loads it is the input watch's business: asking it once sets that up.
            _ = Input.SdlEventWatch.VideoDriver();
            return SDL_SetHint("SDL_VIDEO_X11_FORCE_EGL", "1") != 0 ? "EGL (TRICKBOX_GL=egl)" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Frames are swapped even where part of one could be copied to the window (TRICKBOX_GL=glx-swap).</summary>
    public static bool NoPartCopies { get; private set; }

    private static Api Find()
    {
        if (Glx()) return Api.Glx;
        if (Egl()) return Api.Egl;
        return Api.None;
    }

    // The libraries are those SDL already loaded for the window: opening them again finds the same ones.
    private static bool Glx()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        if (!Export(gl, "glXGetCurrentContext", out var context) || ((delegate* unmanaged<nint>)context)() == 0) return false;
        if (!Export(gl, "glXGetCurrentDisplay", out var display) || !Export(gl, "glXGetCurrentDrawable", out var drawable)
            || !Export(gl, "glXQueryDrawable", out var query) || !Export(gl, "glXQueryExtensionsString", out var extensions)) return false;
        _glxDisplay = (delegate* unmanaged<nint>)display;
        _glxDrawable = (delegate* unmanaged<nuint>)drawable;
        _glxQuery = (delegate* unmanaged<nint, nuint, int, uint*, void>)query;
        nint dpy = _glxDisplay();
        if (dpy == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !Export(x11, "XDefaultScreen", out var screen)) return false;
        var names = ((delegate* unmanaged<nint, int, nint>)extensions)(dpy, ((delegate* unmanaged<nint, int>)screen)(dpy));
        // Asking a drawable for an attribute the driver does not know is an X error, not an answer.
        _glxAge = Listed(names, "GLX_EXT_buffer_age");
        _glxCopySub = Listed(names, "GLX_MESA_copy_sub_buffer");
        return true;
    }

    private static bool Egl()
    {
        if (!NativeLibrary.TryLoad("libEGL.so.1", out var egl)) return false;
        if (!Export(egl, "eglGetCurrentContext", out var context) || ((delegate* unmanaged<nint>)context)() == 0) return false;
        if (!Export(egl, "eglGetCurrentDisplay", out var display) || !Export(egl, "eglGetCurrentSurface", out var surface)
            || !Export(egl, "eglQuerySurface", out var query) || !Export(egl, "eglQueryString", out var strings)) return false;
        _eglDisplay = (delegate* unmanaged<nint>)display;
        _eglSurface = (delegate* unmanaged<int, nint>)surface;
        _eglQuery = (delegate* unmanaged<nint, nint, int, int*, int>)query;
        var names = ((delegate* unmanaged<nint, int, nint>)strings)(_eglDisplay(), EglExtensions);
        _eglAge = Listed(names, "EGL_EXT_buffer_age");
        // A surface whose config allows it can be asked to keep its buffer through a swap; the
        // driver refuses (EGL_BAD_MATCH, no harm done) where it cannot.
        if (!_eglAge && Export(egl, "eglSurfaceAttrib", out var set))
            ((delegate* unmanaged<nint, nint, int, int, int>)set)(_eglDisplay(), _eglSurface(EglDraw), EglSwapBehavior, EglBufferPreserved);
        return true;
    }

    private static bool Export(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address);

    private static bool Listed(nint names, string name)
    {
        var all = Marshal.PtrToStringUTF8(names);
        if (all == null) return false;
        foreach (var part in all.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == name) return true;
        return false;
    }
}
