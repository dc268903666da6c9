namespace Trickbox.Desktop.Input;

public enum DesktopEventKind : byte
{
    MouseMove,
    MouseDown,
    MouseUp,
    KeyDown,
    KeyUp,
    FingerDown,
    FingerMove,
    FingerUp,
    /// <summary>A typed character ('\b' backspace, '\r' enter) in <see cref="DesktopEvent.Key"/>.</summary>
    Text,
    /// <summary>The window lost the keyboard focus: held buttons and keys are gone.</summary>
    FocusLost,
}

/// <summary>
/// One input event as the OS reported it, copied out of SDL's event so it can cross threads.
/// Mouse positions are window pixels; finger positions are 0..1 of the window.
/// </summary>
public readonly record struct DesktopEvent(
    DesktopEventKind Kind,
    float X = 0,
    float Y = 0,
    int Button = 0,
    int Key = 0,
    bool Repeat = false,
    bool FromTouch = false,
    long FingerId = 0,
    bool DirectTouch = false)
{
    public static DesktopEvent MouseMove(float x, float y) => new(DesktopEventKind.MouseMove, x, y);
    public static DesktopEvent MouseDown(float x, float y, int button = MouseButtons.Left) => new(DesktopEventKind.MouseDown, x, y, button);
    public static DesktopEvent MouseUp(float x, float y, int button = MouseButtons.Left) => new(DesktopEventKind.MouseUp, x, y, button);
    public static DesktopEvent KeyDown(int key, bool repeat = false) => new(DesktopEventKind.KeyDown, Key: key, Repeat: repeat);
    public static DesktopEvent KeyUp(int key) => new(DesktopEventKind.KeyUp, Key: key);
    public static DesktopEvent Typed(char c) => new(DesktopEventKind.Text, Key: c);
    public static DesktopEvent Finger(DesktopEventKind kind, long id, float x, float y, bool direct = true) =>
        new(kind, x, y, FingerId: id, DirectTouch: direct);
}

/// <summary>SDL's mouse button numbers.</summary>
public static class MouseButtons
{
    public const int Left = 1;
    public const int Middle = 2;
    public const int Right = 3;
}

/// <summary>SDL's key codes for the keys the host listens to.</summary>
public static class SdlKeys
{
    public const int Tab = 9;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Space = ' ';
    public const int P = 'p';
    public const int S = 's';
    public const int V = 'v';
    public const int F1 = 0x4000003A;
    public const int F11 = 0x40000044;
    public const int F12 = 0x40000045;
    public const int Right = 0x4000004F;
    public const int Left = 0x40000050;
    public const int Down = 0x40000051;
    public const int Up = 0x40000052;
    public const int KeypadEnter = 0x40000058;
    public const int LeftCtrl = 0x400000E0;
    public const int LeftShift = 0x400000E1;
    public const int LeftAlt = 0x400000E2;
    public const int RightCtrl = 0x400000E4;
    public const int RightShift = 0x400000E5;
    public const int RightAlt = 0x400000E6;
}
