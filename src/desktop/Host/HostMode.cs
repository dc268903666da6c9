using Microsoft.Xna.Framework;

namespace Trickbox.Desktop;

/// <summary>
/// What the window is opened for: play, or one --shot picture. The window calls it in MonoGame's
/// order: <see cref="Open"/> as the window is made, <see cref="Initialize"/>, <see cref="LoadContent"/>
/// once the device and the renderer are there and before the first scene opens, <see cref="Update"/>
/// each tick once that scene is open, <see cref="Swapped"/> after each picture reaches the screen,
/// and <see cref="Dispose"/> as the window closes.
/// </summary>
internal abstract class HostMode : IDisposable
{
    protected DesktopGame Game { get; private set; } = null!;

    /// <summary>0, or 1 when what the mode was asked to do failed.</summary>
    public int ExitCode { get; protected set; }

    /// <summary>A --shot script that opens its own scene is not made to open the named one before it.</summary>
    public virtual bool OpensItsOwnScene => false;

    /// <summary>The window's first size.</summary>
    public (int Width, int Height) Open(DesktopGame game)
    {
        Game = game;
        return FirstSize();
    }

    protected abstract (int Width, int Height) FirstSize();

    /// <summary>Why the window is of no use for this mode, or null.</summary>
    public virtual string? Initialize() => null;

    public virtual void LoadContent() { }

    public abstract void Update(GameTime time);

    /// <summary>Puts the frame drawn on screen itself, instead of MonoGame's swap; false: swap.</summary>
    public virtual bool Present() => false;

    public virtual void Swapped() { }

    /// <summary>The size in pixels the screen is drawn at: the picture kept of a scene that ends is drawn at it.</summary>
    public virtual (int Width, int Height) ScreenSize => (540, 960);

    public virtual void Dispose() { }
}
