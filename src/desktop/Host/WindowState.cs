using System.Text.Json;
using Microsoft.Xna.Framework;
using Trickbox.Desktop.Input;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>Where the window sat and how big it was when not fullscreen, and whether it was fullscreen.</summary>
public readonly record struct WindowPlacement(int? X, int? Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinSide = 160;
    public const int MaxSide = 16384;

    /// <summary>
    /// The file it is kept in: beside the save file when the game was given a save folder (so
    /// each folder keeps its own window), else in the per-user config folder. Never inside the
    /// save file: these are the desktop's settings, not progress.
    /// </summary>
    public static string DefaultPath(string? dataDir)
    {
        if (dataDir != null) return Path.Combine(Path.GetFullPath(dataDir), FileName);
        string root;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) root = xdg;
        else root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".config");
        return Path.Combine(root, "trickbox", FileName);
    }

    /// <summary>
    /// Reads it leniently: a missing file is a first run; one that cannot be read or makes no
    /// sense gives the defaults and one line in the log, and is overwritten at the next save.
    /// </summary>
    public static WindowPlacement? Load(string path, GameLog log)
    {
        if (ConfigFile.ReadText(path, "a window's placement", out var problem) is not { } text)
        {
            if (problem != null) log.Warn($"{path}: the window's size and place could not be read ({problem}); using the defaults");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            int? Int(string name, int min, int max, bool required)
            {
                if (!root.TryGetProperty(name, out var v))
                    return required ? throw new FormatException($"\"{name}\" is missing") : null;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < min || n > max)
                    throw new FormatException($"\"{name}\" should be a whole number from {min} to {max}");
                return n;
            }
            const int far = 1 << 20;
            int? x = Int("x", -far, far, false), y = Int("y", -far, far, false);
            if ((x == null) != (y == null)) throw new FormatException("\"x\" and \"y\" go together");
            bool fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowPlacement(x, y, Int("width", MinSide, MaxSide, true)!.Value, Int("height", MinSide, MaxSide, true)!.Value, fullscreen);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            log.Warn($"{path}: the window's size and place make no sense ({e.Message}); using the defaults");
            return null;
        }
    }

    /// <summary>Written whole to a temporary file and renamed over the old one: never half a file.</summary>
    public bool Save(string path, GameLog log)
    {
        var self = this;
        if (ConfigFile.WriteWhole(path, json =>
            {
                json.WriteStartObject();
                if (self.X is { } x && self.Y is { } y)
                {
                    json.WriteNumber("x", x);
                    json.WriteNumber("y", y);
                }
                json.WriteNumber("width", self.Width);
                json.WriteNumber("height", self.Height);
                json.WriteBoolean("fullscreen", self.Fullscreen);
                json.WriteEndObject();
            }) is not { } problem) return true;
        log.Warn($"{path}: the window's size and place could not be kept ({problem})");
        return false;
    }

    /// <summary>
    /// The same placement made to fit the displays there are now: no larger than the largest,
    /// and its place forgotten (the window is then centred) unless its top strip, where a title
    /// bar would be, is on one of them. A monitor unplugged since must not hide the window.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<Rectangle> displays)
    {
        if (displays.Count == 0) return this;
        int maxW = 0, maxH = 0;
        foreach (var d in displays)
        {
            maxW = Math.Max(maxW, d.Width);
            maxH = Math.Max(maxH, d.Height);
        }
        int w = Math.Clamp(Width, MinSide, Math.Max(MinSide, maxW));
        int h = Math.Clamp(Height, MinSide, Math.Max(MinSide, maxH));
        int? x = X, y = Y;
        if (x is { } px && y is { } py)
        {
            var strip = new Rectangle(px, py, w, Math.Min(h, 48));
            bool seen = false;
            foreach (var d in displays)
            {
                var part = Rectangle.Intersect(strip, d);
                if (part.Width >= Math.Min(64, w) && part.Height >= Math.Min(24, strip.Height)) seen = true;
            }
            if (!seen) x = y = null;
        }
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}

/// <summary>
/// The window as a desktop game's: it comes back where it was and at the size it had, F11
/// switches fullscreen (and back to the same place), and what it was is kept once it has kept
/// still for a moment, and again as the game closes. Knows the window, not the game.
/// </summary>
internal sealed class WindowState
{
    // A window being dragged or resized is written once it has kept still this long.
    private const float SaveSettle = 0.75f;

    private readonly GameWindow _window;
    private readonly GraphicsDeviceManager _graphics;
    private readonly GameLog _log;
    private readonly string? _file;
    private WindowPlacement _windowed;
    private WindowPlacement? _saved;
    private float _stillFor;
    private bool _fullscreen;
    private bool _fullscreenPending;
    // A move asked of the window manager, looked at again a few frames on (see PlaceAt).
    private Point? _placing;
    private int _placingFrames;
    private bool _corrected;
    private (Point Reported, Point Means)? _alias;
    private const int PlacingLook = 12;
    // ...and at least this long: a window manager answers in its own time, not in our frames.
    private const float PlacingSeconds = 0.25f;
    private float _placingSeconds;

    public WindowState(GameWindow window, GraphicsDeviceManager graphics, GameLog log, string? file, WindowPlacement? remembered, (int Width, int Height) size)
    {
        _window = window;
        _graphics = graphics;
        _log = log;
        _file = file;
        _saved = remembered;
        _windowed = new WindowPlacement(remembered?.X, remembered?.Y, size.Width, size.Height, false);
        _fullscreen = remembered?.Fullscreen ?? false;
    }

    public bool Fullscreen => _fullscreen;

    /// <summary>The window's size when not fullscreen.</summary>
    public (int Width, int Height) Size => (_windowed.Width, _windowed.Height);

    /// <summary>The size the window opens at: the one asked for, else the one it had, else the given default.</summary>
    public static (int Width, int Height) FirstSize((int Width, int Height)? asked, WindowPlacement? remembered, Func<(int, int)> fallback) =>
        asked ?? (remembered is { } r ? (r.Width, r.Height) : fallback());

    /// <summary>
    /// Once the window exists: back to its place. Fullscreen, if it was, follows at the first
    /// frame, once MonoGame has finished setting the window up at its first size.
    /// </summary>
    public void Restore()
    {
        PlaceAt(_windowed);
        _fullscreenPending = _fullscreen;
    }

    /// <summary>
    /// Moves the window to where its client area was. Some window managers take the position
    /// for their frame's corner instead, which would shift the window by its title bar at every
    /// start; so the result is looked at a few frames later and the difference made up once.
    /// </summary>
    private void PlaceAt(WindowPlacement where)
    {
        if (where.X is not { } x || where.Y is not { } y) return;
        _window.Position = new Point(x, y);
        _alias = null;
        _asked = new Point(x, y);
        _moves = 0;
        _placing = new Point(x, y);
        _placingFrames = 0;
        _placingSeconds = 0;
        _corrected = false;
    }

    /// <summary>
    /// Where the window's client area is: as the X server has it where it can be asked (SDL's
    /// report is off by part of the title bar under some window managers, which would keep the
    /// window a little higher at every start), else as SDL reports it. X is asked only when SDL
    /// has seen the window change, not every frame.
    /// </summary>
    private Point Where()
    {
        var reported = _window.Position;
        if (_trueOrigin is { } known && reported == _reportedOrigin) return known;
        _reportedOrigin = reported;
        _trueOrigin = X11Window.ClientOrigin(_window.Handle) is { } o ? new Point(o.X, o.Y) : null;
        return _trueOrigin ?? reported;
    }

    private Point _reportedOrigin;
    private Point? _trueOrigin;

    private void CheckPlacing(float dt)
    {
        if (_placing is not { } want) return;
        _placingSeconds += dt;
        if (++_placingFrames < PlacingLook || _placingSeconds < PlacingSeconds) return;
        _placingSeconds = 0;
        _trueOrigin = null;
        if (X11Window.ClientOrigin(_window.Handle) is { } truth)
        {
            FollowTruth(want, new Point(truth.X, truth.Y));
            return;
        }
        _placing = null;
        if (_corrected) { _corrected = false; return; }
        var got = _window.Position;
        int dx = got.X - want.X, dy = got.Y - want.Y;
        if (!FrameSized(dx, dy)) return;
        var asked = new Point(want.X - dx, want.Y - dy);
        _window.Position = asked;
        // After that move SDL goes on reporting the corner it was given, not the client area
        // that ends up where it was wanted: read that report as what it stands for.
        _alias = (asked, want);
        _placing = want;
        _placingFrames = 0;
        _corrected = true;
    }

    // A frame's size, not a window the player has already dragged somewhere else.
    private static bool FrameSized(int dx, int dy) => (dx != 0 || dy != 0) && Math.Abs(dx) <= 64 && Math.Abs(dy) <= 96;

    /// <summary>
    /// With the true place to go by, each move is looked at and another asked for while the
    /// window is off by about a frame. Window managers differ: some take a new window's place
    /// for their frame's corner and later moves for the client area (asking again is enough),
    /// some take every move for the corner (the next move makes up the difference).
    /// </summary>
    private void FollowTruth(Point want, Point got)
    {
        int dx = got.X - want.X, dy = got.Y - want.Y;
        if (!FrameSized(dx, dy) || _moves >= 3)
        {
            _placing = null;
            return;
        }
        // A new window's place first asked again as it is; from then on, by how far the last move missed.
        var asked = _moves == 0 ? want : new Point(want.X - (got.X - _asked.X), want.Y - (got.Y - _asked.Y));
        _window.Position = asked;
        _asked = asked;
        _moves++;
        _placingFrames = 0;
        _placingSeconds = 0;
    }

    private Point _asked;
    private int _moves;

    public void ToggleFullscreen()
    {
        _fullscreen = !_fullscreen;
        Apply(_fullscreen);
        _stillFor = 0;
    }

    private void Apply(bool fullscreen)
    {
        try
        {
            if (fullscreen && X11Window.HasWindowManager(_window.Handle) == false)
            {
                // With no window manager nobody answers a fullscreen request, and the game would
                // draw a display-sized picture into the window as it was. A plain window over
                // the whole display is the same to look at, and X lets a window place itself.
                var display = SdlEventWatch.DisplayOf(_window.Handle) ?? new Rectangle(0, 0, _windowed.Width, _windowed.Height);
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = display.Width;
                _graphics.PreferredBackBufferHeight = display.Height;
                _graphics.ApplyChanges();
                _window.Position = new Point(display.X, display.Y);
                _placing = null;
                _log.Info("fullscreen, as a window over the whole display: no window manager runs (F11 to leave)");
            }
            else if (fullscreen)
            {
                // The desktop's own mode, not a mode switch: quick to enter and leave, and the
                // letterbox does the scaling.
                _graphics.HardwareModeSwitch = false;
                _graphics.IsFullScreen = true;
                if (SdlEventWatch.DisplayOf(_window.Handle) is { } display)
                {
                    _graphics.PreferredBackBufferWidth = display.Width;
                    _graphics.PreferredBackBufferHeight = display.Height;
                }
                _graphics.ApplyChanges();
                var b = _window.ClientBounds;
                if (b.Width > 0 && b.Height > 0 && (_graphics.PreferredBackBufferWidth != b.Width || _graphics.PreferredBackBufferHeight != b.Height))
                {
                    _graphics.PreferredBackBufferWidth = b.Width;
                    _graphics.PreferredBackBufferHeight = b.Height;
                    _graphics.ApplyChanges();
                }
                _log.Info("fullscreen (F11 to leave)");
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowed.Width;
                _graphics.PreferredBackBufferHeight = _windowed.Height;
                _graphics.ApplyChanges();
                PlaceAt(_windowed);
                _log.Info("windowed");
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // A display that refuses it leaves the window as it was.
            _log.Warn($"the window could not be switched {(fullscreen ? "to" : "from")} fullscreen ({e.Message})");
            _fullscreen = !fullscreen;
        }
    }

    /// <summary>Once a frame: notes where the window is, and writes it down once it has kept still.</summary>
    public void Follow(float dt)
    {
        if (_fullscreenPending)
        {
            _fullscreenPending = false;
            Apply(true);
        }
        CheckPlacing(dt);
        if (!_fullscreen && !_graphics.IsFullScreen && _placing == null)
        {
            var b = _window.ClientBounds;
            var p = Where();
            if (_alias is { } a && p == a.Reported) p = a.Means;
            if (b.Width >= WindowPlacement.MinSide && b.Height >= WindowPlacement.MinSide)
            {
                var now = new WindowPlacement(p.X, p.Y, b.Width, b.Height, false);
                if (now != _windowed) { _windowed = now; _stillFor = 0; }
            }
        }
        if (Current == _saved) return;
        _stillFor += dt;
        if (_stillFor >= SaveSettle) Save();
    }

    private WindowPlacement Current => _windowed with { Fullscreen = _fullscreen };

    public void Save()
    {
        if (_file == null) return;
        var current = Current;
        if (current == _saved) return;
        // Tried once per change: a folder that cannot be written is not asked again every frame.
        _saved = current;
        current.Save(_file, _log);
    }

    /// <summary>The displays' rectangles as SDL has them, for <see cref="WindowPlacement.FitTo"/>.</summary>
    public static IReadOnlyList<Rectangle> Displays() => SdlEventWatch.DisplayBounds();
}
