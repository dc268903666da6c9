using System.Runtime.InteropServices;

namespace Trickbox.Desktop;

/// <summary>
/// What the X server itself says of the game's window, where SDL's own account cannot be
/// trusted: the client area's true place on the screen (under some window managers SDL reports
/// it off by part of the title bar), and whether a window manager runs at all (with none, a
/// fullscreen request is never answered). Nothing here on Wayland, Windows or macOS: every call
/// answers null.
/// </summary>
internal static unsafe class X11Window
{
    private const string Sdl = "SDL2";
    private const string X11 = "libX11.so.6";
    private const int SysWmX11 = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlVersion { public byte Major, Minor, Patch; }

    // SDL_SysWMinfo: the version, the subsystem, then a union whose X11 part is the display
    // connection and the window; the union is 64 bytes at most.
    [StructLayout(LayoutKind.Sequential)]
    private struct SysWmInfo
    {
        public SdlVersion Version;
        public int Subsystem;
        public nint Display;
        public nuint Window;
        private fixed byte _rest[64];
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_GetVersion(out SdlVersion version);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowWMInfo(nint window, ref SysWmInfo info);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XTranslateCoordinates(nint display, nuint src, nuint dest, int x, int y, out int destX, out int destY, out nuint child);

    [DllImport(X11)]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    private static bool _unavailable;

    private static bool Connection(nint sdlWindow, out nint display, out nuint window)
    {
        display = 0;
        window = 0;
        if (_unavailable || !OperatingSystem.IsLinux() || sdlWindow == 0) return false;
        try
        {
            var info = new SysWmInfo();
            SDL_GetVersion(out info.Version);
            if (SDL_GetWindowWMInfo(sdlWindow, ref info) == 0 || info.Subsystem != SysWmX11 || info.Display == 0) return false;
            display = info.Display;
            window = info.Window;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    /// <summary>Where the window's client area's top-left corner is on the screen, as X has it.</summary>
    public static (int X, int Y)? ClientOrigin(nint sdlWindow)
    {
        if (!Connection(sdlWindow, out var display, out var window)) return null;
        try
        {
            return XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out var x, out var y, out _) != 0 ? (x, y) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }

    /// <summary>
    /// Whether a window manager runs: one that follows the desktop conventions names its check
    /// window on the root window. Null when this is not X.
    /// </summary>
    public static bool? HasWindowManager(nint sdlWindow)
    {
        if (!Connection(sdlWindow, out var display, out _)) return null;
        try
        {
            var atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 1);
            if (atom == 0) return false;
            const nuint windowType = 33; // XA_WINDOW
            if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 1, 0, windowType,
                    out _, out int format, out var items, out _, out var data) != 0) return false;
            bool found = format == 32 && items > 0;
            if (data != 0) XFree(data);
            return found;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }
}
