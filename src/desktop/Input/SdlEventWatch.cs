using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trickbox.Desktop.Input;

/// <summary>
/// Sees every mouse, key and finger event SDL queues, through an event watch on the SDL library
/// that MonoGame already loaded. MonoGame's own polled mouse state misses clicks shorter than a
/// frame and warps of the pointer during a press, and it ignores fingers altogether. The watch
/// may be called on any thread, so events are copied into a locked queue and drained once a frame.
/// </summary>
internal static unsafe class SdlEventWatch
{
    private const string Library = "SDL2";

    private const uint WindowEvent = 0x200;
    private const uint KeyDownEvent = 0x300;
    private const uint KeyUpEvent = 0x301;
    private const uint MouseMotionEvent = 0x400;
    private const uint MouseButtonDownEvent = 0x401;
    private const uint MouseButtonUpEvent = 0x402;
    private const uint FingerDownEvent = 0x700;
    private const uint FingerUpEvent = 0x701;
    private const uint FingerMotionEvent = 0x702;
    private const byte WindowFocusLost = 13;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const int DirectTouchDevice = 1;

    private static readonly object Gate = new();
    private static List<DesktopEvent> _incoming = new(64);
    private static List<DesktopEvent> _draining = new(64);
    private static bool _installed;

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userdata);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<nint, nint, int> filter, nint userdata);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetTouchDeviceType(long touchId);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern nint SDL_GetCurrentVideoDriver();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern nint SDL_GetClipboardText();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_free(nint memory);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetNumVideoDisplays();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetDisplayBounds(int displayIndex, out SdlRect rect);

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int X, Y, W, H; }

    /// <summary>The rectangle of the display the window is on, or null when SDL cannot say.</summary>
    public static Microsoft.Xna.Framework.Rectangle? DisplayOf(nint window)
    {
        try
        {
            int index = SDL_GetWindowDisplayIndex(window);
            if (index < 0 || SDL_GetDisplayBounds(index, out var r) != 0 || r.W <= 0 || r.H <= 0) return null;
            return new Microsoft.Xna.Framework.Rectangle(r.X, r.Y, r.W, r.H);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Every display's rectangle on the desktop; none when SDL cannot be asked.</summary>
    public static List<Microsoft.Xna.Framework.Rectangle> DisplayBounds()
    {
        var list = new List<Microsoft.Xna.Framework.Rectangle>();
        try
        {
            int n = SDL_GetNumVideoDisplays();
            for (int i = 0; i < n; i++)
                if (SDL_GetDisplayBounds(i, out var r) == 0 && r.W > 0 && r.H > 0)
                    list.Add(new Microsoft.Xna.Framework.Rectangle(r.X, r.Y, r.W, r.H));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return list;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message, nint window);

    /// <summary>
    /// A small window with a message and an OK button, shown before (or without) the game's own
    /// window; waits for the OK. False when there is no display or SDL cannot be reached.
    /// </summary>
    public static bool ShowMessage(string title, string message)
    {
        try { return SDL_ShowSimpleMessageBox(0x20, title, message, 0) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_WaitEventTimeout(nint sdlEvent, int timeout);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowDisplayIndex(nint window);

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public nint DriverData;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    private static int _windowChanges;

    /// <summary>
    /// How many times the window was shown, uncovered, resized or restored since the start: each
    /// time, what it shows must be drawn again even if the game did not change.
    /// </summary>
    public static int WindowChanges => Volatile.Read(ref _windowChanges);

    /// <summary>
    /// Sleeps until an event arrives or the time is up, leaving the event for MonoGame to take:
    /// 1 when an event came, 0 when the time ran out, -1 when SDL cannot be asked (the caller
    /// sleeps on its own then).
    /// </summary>
    public static int WaitForEvent(int milliseconds)
    {
        try { return SDL_WaitEventTimeout(0, milliseconds) == 1 ? 1 : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    /// <summary>The refresh rate of the display the window is on, or 0 when SDL does not know.</summary>
    public static int RefreshRate(nint window)
    {
        try
        {
            int index = SDL_GetWindowDisplayIndex(window);
            if (index < 0 || SDL_GetCurrentDisplayMode(index, out var mode) != 0) return 0;
            return mode.RefreshRate;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The text on the system clipboard, or null when there is none or it cannot be asked.</summary>
    public static string? ClipboardText()
    {
        try
        {
            var p = SDL_GetClipboardText();
            if (p == 0) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { SDL_free(p); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The video driver SDL chose ("x11", "wayland", "offscreen"...), or null if it cannot be asked.</summary>
    public static string? VideoDriver()
    {
        try { return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    static SdlEventWatch() => NativeLibrary.SetDllImportResolver(typeof(SdlEventWatch).Assembly, Resolve);

    /// <summary>
    /// Finds SDL where MonoGame finds it (its runtimes folder first), so the watch is set on the
    /// very library that pumps the window's events, not on a second copy from the system.
    /// </summary>
    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return 0;
        string file, os;
        if (OperatingSystem.IsWindows()) { file = "SDL2.dll"; os = "win"; }
        else if (OperatingSystem.IsMacOS()) { file = "libSDL2-2.0.0.dylib"; os = "osx"; }
        else { file = "libSDL2-2.0.so.0"; os = "linux"; }
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var baseDir = AppContext.BaseDirectory;
        foreach (var candidate in new[]
                 {
                     Path.Combine(baseDir, "runtimes", $"{os}-{arch}", "native", file),
                     Path.Combine(baseDir, file),
                 })
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return NativeLibrary.TryLoad(file, out var h) ? h : 0;
    }

    /// <summary>Starts watching. False (and the reason) when SDL's functions cannot be reached.</summary>
    public static bool Install(out string? problem)
    {
        problem = null;
        if (_installed) return true;
        try
        {
            SDL_AddEventWatch(&OnEvent, 0);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return false;
        }
    }

    public static void Uninstall()
    {
        if (!_installed) return;
        _installed = false;
        try { SDL_DelEventWatch(&OnEvent, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands every event since the last call to the mapper, in the order SDL saw them.</summary>
    public static void Drain(DesktopInputMapper mapper)
    {
        lock (Gate) (_incoming, _draining) = (_draining, _incoming);
        foreach (var e in _draining) mapper.Handle(e);
        _draining.Clear();
    }

    /// <summary>Lets typed characters take the same queue, so they keep their order with the keys.</summary>
    public static void Post(in DesktopEvent e)
    {
        lock (Gate) _incoming.Add(e);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(nint userData, nint sdlEvent)
    {
        // Nothing may escape into native code; a malformed event is simply not seen.
        try
        {
            if (Copy((byte*)sdlEvent) is { } e) Post(e);
        }
        catch (Exception)
        {
        }
        return 0;
    }

    // Field offsets follow SDL2's SDL_Event union (SDL_events.h); they have not changed across 2.x.
    private static DesktopEvent? Copy(byte* ev)
    {
        uint type = *(uint*)ev;
        // Shown, exposed, resized, size changed, maximised, restored.
        if (type == WindowEvent && ev[12] is 1 or 3 or 5 or 6 or 8 or 9) Interlocked.Increment(ref _windowChanges);
        switch (type)
        {
            case MouseMotionEvent:
            {
                uint which = *(uint*)(ev + 12);
                return new DesktopEvent(DesktopEventKind.MouseMove, *(int*)(ev + 20), *(int*)(ev + 24), FromTouch: which == TouchMouseId);
            }
            case MouseButtonDownEvent:
            case MouseButtonUpEvent:
            {
                uint which = *(uint*)(ev + 12);
                var kind = type == MouseButtonDownEvent ? DesktopEventKind.MouseDown : DesktopEventKind.MouseUp;
                return new DesktopEvent(kind, *(int*)(ev + 20), *(int*)(ev + 24), Button: ev[16], FromTouch: which == TouchMouseId);
            }
            case KeyDownEvent:
            case KeyUpEvent:
            {
                var kind = type == KeyDownEvent ? DesktopEventKind.KeyDown : DesktopEventKind.KeyUp;
                return new DesktopEvent(kind, Key: *(int*)(ev + 20), Repeat: ev[13] != 0);
            }
            case FingerDownEvent:
            case FingerUpEvent:
            case FingerMotionEvent:
            {
                long touchId = *(long*)(ev + 8);
                var kind = type == FingerDownEvent ? DesktopEventKind.FingerDown
                    : type == FingerUpEvent ? DesktopEventKind.FingerUp : DesktopEventKind.FingerMove;
                return new DesktopEvent(kind, *(float*)(ev + 24), *(float*)(ev + 28), FingerId: *(long*)(ev + 16),
                    DirectTouch: SDL_GetTouchDeviceType(touchId) == DirectTouchDevice);
            }
            case WindowEvent when ev[12] == WindowFocusLost:
                return new DesktopEvent(DesktopEventKind.FocusLost);
            default:
                return null;
        }
    }
}
