using System.Numerics;

namespace Trickbox.Desktop;

/// <summary>
/// Where the portrait virtual screen sits in a window of any size: as large as fits, centred,
/// with bars on the two sides that are left over. Maps window pixels to virtual pixels and back.
/// </summary>
public readonly record struct Letterbox
{
    public const float VirtualWidth = 1080;
    public const float VirtualHeight = 1920;

    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / VirtualWidth, WindowHeight / VirtualHeight);
        Width = Math.Max(1, (int)MathF.Round(VirtualWidth * Scale));
        Height = Math.Max(1, (int)MathF.Round(VirtualHeight * Scale));
        X = (WindowWidth - Width) / 2;
        Y = (WindowHeight - Height) / 2;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale { get; }
    /// <summary>The screen's rectangle in window pixels.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    public Vector2 ToVirtual(Vector2 window) =>
        new((window.X - X) * VirtualWidth / Width, (window.Y - Y) * VirtualHeight / Height);

    public Vector2 ToWindow(Vector2 virtualPoint) =>
        new(X + virtualPoint.X * Width / VirtualWidth, Y + virtualPoint.Y * Height / VirtualHeight);

    /// <summary>True when a window point is on the screen rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>A window size of about the given height at the screen's shape.</summary>
    public static (int Width, int Height) PortraitWindow(int displayHeight, float share = 0.85f)
    {
        int h = Math.Max(320, (int)(displayHeight * share));
        return ((int)MathF.Round(h * VirtualWidth / VirtualHeight), h);
    }
}
