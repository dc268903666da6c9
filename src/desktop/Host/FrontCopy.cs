using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Trickbox.Desktop.Rendering;

namespace Trickbox.Desktop;

/// <summary>
/// Shows a frame that changed a part of the window by copying only that part from the back
/// buffer to the window (GLX_MESA_copy_sub_buffer) instead of swapping, so that the frame costs
/// the X server, and the thread that sends it the pixels, only what changed: a swap sends the
/// whole window. Only under Mesa's software GL, whose swap is itself a copy of the back buffer
/// that leaves it as it was: the back buffer always holds the last frame, whichever way it
/// was shown. A frame drawn whole is swapped as usual (the copy's idea of the window's size
/// lags behind a new window's until its first swaps). Asked on the thread that holds the
/// window's GL context.
/// </summary>
internal static unsafe class FrontCopy
{
    private static bool _looked, _available;
    private static delegate* unmanaged<nint> _display;
    private static delegate* unmanaged<nuint> _drawable;
    private static delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern nint SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>Whether the window's context is a GLX one that can copy part of its back buffer to the window.</summary>
    public static bool Available()
    {
        if (_looked) return _available;
        _looked = true;
        if (!BackBufferAge.GlxCopiesSubBuffers) return false;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)) return false;
            var copy = SDL_GL_GetProcAddress("glXCopySubBufferMESA");
            var getString = SDL_GL_GetProcAddress("glGetString");
            if (copy == 0 || getString == 0) return false;
            const int Renderer = 0x1F01;
            var renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, nint>)getString)(Renderer)) ?? "";
            if (!renderer.Contains("llvmpipe", StringComparison.Ordinal) && !renderer.Contains("softpipe", StringComparison.Ordinal)) return false;
            _display = (delegate* unmanaged<nint>)display;
            _drawable = (delegate* unmanaged<nuint>)drawable;
            _copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy;
            return _available = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Copies the region's boxes (window pixels from the top) to the window; the copy flushes what was drawn.</summary>
    public static void Show(DamageRegion region, int height)
    {
        nint display = _display();
        nuint drawable = _drawable();
        // GL counts rows from the bottom.
        foreach (var r in region.Boxes) _copy(display, drawable, r.X, height - r.Y - r.Height, r.Width, r.Height);
    }
}
