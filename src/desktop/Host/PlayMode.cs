using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trickbox.Desktop.Audio;
using Trickbox.Desktop.Input;
using Trickbox.Desktop.Rendering;
using Trickbox.Game;
using Trickbox.Platform;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Trickbox.Desktop;

/// <summary>
/// Play in the window: the system's input into the engine's frame, the frame's draws into the
/// window when they differ from those on screen, the scene's sounds out, the pictures of the
/// scenes ahead made while the screen rests, and the window's place and size kept.
/// </summary>
internal sealed class PlayMode : HostMode
{
    private const float FrameCap = 0.1f;
    // Frames still to draw whatever they hold: a window that was just made, shown or resized
    // takes its new size only at a later swap with some drivers (Mesa's software GL under X),
    // so a single drawing might land in a surface of the old size.
    private const int SettleFrames = 4;

    private readonly WindowInput _input;
    private readonly (int Width, int Height)? _askedSize;
    private readonly string? _windowFile;
    private readonly bool _silent;
    private readonly WindowScreenshot? _screenshots;
    private readonly IFrameProbe _probe;
    private readonly List<FingerMark> _marks = new();
    private readonly DrawList _frame = new();
    private readonly RasterSize _raster = new();
    private readonly Action _drawIfChanged;
    private FrameStats _stats = null!;
    private WindowState _windowState = null!;
    private FramePacer _pacer = new(events: false);
    private AudioOutput? _audio;
    private PlayerSettings _settings = new();
    private ArtPrefetch? _prefetch;
    // Whether this tick drew a new picture (else the window keeps showing the last one), and
    // the window changes already answered by a drawing.
    private bool _drewThisTick;
    private int _windowChangesSeen;
    private int _drawAnyway = SettleFrames;
    private bool _warmedUp;
    private readonly DamageHistory _damage = new();
    // What this frame changed from the frame kept, and what it draws; reused every frame.
    private readonly DamageRegion _changed = new(), _toDraw = new();
    // Whether to draw only what changed (--full-redraw draws every frame whole).
    private readonly bool _partial;
    private bool _toldHow, _toldPart;
    private readonly KeptFrame _kept = new();
    private bool _byAge;
    // This frame is shown by copying the parts drawn (_toDraw) to the window, not by a swap.
    private bool _showParts;

    /// <param name="screenshotFolder">Where F12 puts its pictures (in screenshots/); none: F12 does nothing.</param>
    /// <param name="windowFile">Where the window's place and size are kept between runs; none: not kept.</param>
    /// <param name="probe">The frame bench, when it drives the window.</param>
    /// <param name="partial">Draw only what changed where the driver keeps the window's pixels; false: always the whole window.</param>
    public PlayMode(FingerTracker tracker, (int Width, int Height)? windowSize, string? screenshotFolder, bool silent,
        string? windowFile, IFrameProbe? probe = null, bool partial = true)
    {
        _partial = partial;
        _input = new WindowInput(tracker);
        _askedSize = windowSize;
        _windowFile = windowFile;
        _silent = silent;
        _screenshots = screenshotFolder != null ? new WindowScreenshot(screenshotFolder) : null;
        _probe = probe ?? IFrameProbe.None;
        _drawIfChanged = DrawIfChanged;
    }

    /// <summary>
    /// The window as it was left (see <see cref="WindowState"/>), fitted to today's displays. A
    /// size asked for on the command line wins, and starts windowed.
    /// </summary>
    protected override (int Width, int Height) FirstSize()
    {
        var log = Game.Log;
        _stats = new FrameStats(log);
        var remembered = _windowFile != null ? WindowPlacement.Load(_windowFile, log) : null;
        remembered = remembered?.FitTo(WindowState.Displays());
        if (_askedSize is { } a && remembered is { } r) remembered = r with { Width = a.Width, Height = a.Height, Fullscreen = false };
        var size = WindowState.FirstSize(_askedSize, remembered, FirstWindowSize);
        _windowState = new WindowState(Game.Window, Game.Graphics, log, _windowFile, remembered, size);
        // The first scene's pictures are made on the art thread while the window, the device and
        // the renderer are set up, so that on a first run (nothing in the disk cache yet) the
        // first frame takes them ready instead of drawing them all itself.
        _prefetch = new ArtPrefetch(Game.Library, ArtCache.DefaultDiskFolder());
        var first = new Letterbox(_windowState.Size.Width, _windowState.Size.Height);
        _prefetch.Want(new[] { Game.FirstScene }, first.Width / Letterbox.VirtualWidth);
        return _windowState.Size;
    }

    private static (int, int) FirstWindowSize()
    {
        int displayHeight = 1080;
        try { displayHeight = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height; }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { }
        return Letterbox.PortraitWindow(displayHeight);
    }

    public override string? Initialize()
    {
        if (NoDisplay())
            return "there is no display to open the window on (DISPLAY or WAYLAND_DISPLAY is unset or unreachable); " +
                "--shot and --play work without one";
        var window = Game.Window;
        _input.Watch(window, Game.Log);
        _windowState.Restore();
        _pacer = new FramePacer(events: _input.Watching);
        _pacer.SetRate(SdlEventWatch.RefreshRate(window.Handle));
        _input.OpenAccelerometer(Game.Log);
        return null;
    }

    /// <summary>
    /// With no display SDL quietly falls back to drawing offscreen: right for a --shot, but a
    /// game window nobody can see is no way to play.
    /// </summary>
    private static bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return false;
        return SdlEventWatch.VideoDriver() is "offscreen" or "dummy";
    }

    public override void LoadContent()
    {
        var engine = Game.Engine;
        engine.SceneStarted += name =>
        {
            var mapper = _input.Mapper;
            mapper.SceneChanged();
            // A riddle is played with the keyboard's pointer; the other screens are all buttons.
            mapper.PointerScene = Trickbox.Game.Progress.levelNumberOf(name, engine.Content.Riddles.Count) != null;
            WantPrefetch(name);
        };
        // Made as the window opened (see FirstSize).
        Game.Art.Prefetch = _prefetch;
        var tips = new DesktopTips();
        engine.SceneStarted += name => tips.SceneStarted(name, engine.World.DesktopTip, engine.Notices);
        _settings = PlayerSettings.Of(engine.App);
        // The window opens as it was left, fullscreen or not: the settings screen starts from that.
        _settings.Fullscreen = _windowState.Fullscreen;
        _audio = new AudioOutput(Game.Library, Game.Log, enabled: !_silent, _settings);
    }

    public override void Update(GameTime time)
    {
        var engine = Game.Engine;
        if (_probe.Done)
        {
            Game.Exit();
            return;
        }
        // A tick that drew nothing left the window at rest: wait for input or the next frame's turn.
        if (!_probe.DrawEveryFrame) _pacer.Wait(resting: !_drewThisTick);
        _probe.BeforeFrame(engine);
        _stats.BeginFrame();
        _drewThisTick = false;
        float dt = Math.Clamp((float)time.ElapsedGameTime.TotalSeconds, 0, FrameCap);

        var bounds = Game.Window.ClientBounds;
        _input.Feed(new Letterbox(bounds.Width, bounds.Height), engine.Input.Focus != null, Game.IsActive, dt);
        var mapper = _input.Mapper;
        // F11 and the settings screen's switch both change it; the window follows whichever moved.
        if (mapper.TakeFullscreenRequest()) _windowState.ToggleFullscreen();
        else if (_settings.Fullscreen != _windowState.Fullscreen) _windowState.ToggleFullscreen();
        _settings.Fullscreen = _windowState.Fullscreen;
        _windowState.Follow(dt);
        if (_raster.Follow(WindowBox(), dt)) WantPrefetch(engine.Loader.Active);

        engine.Frame(dt, _drawIfChanged);
        _audio!.Update(engine);

        if (mapper.TakeScreenshotRequest() && _raster.Box is { } raster && _screenshots != null)
        {
            _screenshots.Take(Game, WindowBox(), raster, _marks);
            // The screenshot drew with the device's state moved: the window's next frame is drawn anew.
            _drawAnyway = Math.Max(_drawAnyway, 1);
        }
        _prefetch!.Resting = !_drewThisTick;
        if (!_drewThisTick)
        {
            // A resting tick has time to spare for the next scene's pictures, one at a time, and
            // once for the driver's first picture drawn into.
            if (!_warmedUp) WarmUpPictures();
            else Game.Art.UploadAhead();
            Game.SuppressDraw();
            _stats.EndFrame(Game.Art, drawn: false);
            _probe.AfterFrame(false);
        }
    }

    public override void Swapped()
    {
        // The swap is part of the frame's cost.
        _stats.EndFrame(Game.Art, drawn: true);
        _probe.AfterFrame(true);
    }

    /// <summary>
    /// The window's drawing, inside the engine's frame: only when the picture would differ from
    /// the one on screen, or the window needs it again (shown, uncovered, resized). Where the
    /// driver says what the back buffer still holds, only the part that differs from it is
    /// drawn; otherwise, and after anything that may have spoilt it, the whole window.
    /// </summary>
    private void DrawIfChanged()
    {
        if (_raster.Box is not { } raster) return;
        var mapper = _input.Mapper;
        mapper.CollectMarks(_marks);
        if (_probe.Mark is { } probeMark) _marks.Add(probeMark);
        WindowFrame.List(_frame, Game.Engine, WindowBox(), raster, _marks, mapper.HelpShown);
        int windowChanges = SdlEventWatch.WindowChanges;
        if (windowChanges != _windowChangesSeen)
        {
            _windowChangesSeen = windowChanges;
            _drawAnyway = SettleFrames;
        }
        bool changed = _frame.Changed();
        Game.Renderer.Measure(_frame);
        if (changed) _frame.Damage(_changed);
        else _changed.Clear();
        if (changed) _frame.Keep();
        if (_probe.SkipDraw)
        {
            // Kept but not shown: the window no longer shows the frame kept.
            if (changed) _damage.Unknown();
            return;
        }
        if (!changed && _drawAnyway == 0 && _input.Watching && !_probe.DrawEveryFrame) return;
        if (_drawAnyway > 0)
        {
            _drawAnyway--;
            _damage.Unknown();
        }
        // Only drawn frames age the art cache: a screen at rest keeps the pictures it shows.
        Game.Art.NextFrame();
        Draw(_changed);
        _drewThisTick = true;
    }

    /// <summary>
    /// Draws the frame listed, given what it changed from the frame kept. Where the driver tells
    /// the back buffer's age, what changed since the frame it holds is drawn into it; elsewhere
    /// the last frame is put back from a copy and what changed is drawn over it. The bars, the
    /// scene in the letterbox, the host's overlay: pictures are rasterised for the letterbox the
    /// window settled on, and while a resize is still going on a scale matrix stretches them
    /// over the new letterbox.
    /// </summary>
    private void Draw(DamageRegion damage)
    {
        int age = _partial ? BackBufferAge.Query() : 0;
        bool byAge = age > 0;
        if (byAge != _byAge)
        {
            _byAge = byAge;
            _damage.Unknown();
        }
        var box = WindowBox();
        int width = box.WindowWidth, height = box.WindowHeight;
        // Software GLX copies the parts drawn to the window instead of swapping, and its back
        // buffer keeps the last frame; a copy of it is kept only where neither that nor the age is there.
        bool copying = _partial && !byAge && BackBufferAge.GlxCopiesSubBuffers && FrontCopy.Available();
        bool keeping = _partial && !byAge && !copying && KeptFrame.Available();
        if (!_toldHow)
        {
            _toldHow = true;
            Game.Log.Info(!_partial ? "drawing the whole window at every change (--full-redraw)"
                : byAge ? $"drawing only what changed since the frame the back buffer holds ({BackBufferAge.Kind})"
                : copying ? $"drawing only what changed and copying just that to the window, never swapping ({BackBufferAge.Kind})"
                : keeping ? $"drawing only what changed over a copy of the last frame: the driver does not say what the back buffer keeps ({BackBufferAge.Kind})"
                : "drawing the whole window at every change: the driver neither says what the back buffer keeps nor can keep a copy");
        }
        var region = _toDraw;
        _damage.ToDraw(damage, byAge ? age : copying || (keeping && _kept.Holds(width, height)) ? 1 : 0, region);
        region.Clip(new Rectangle(0, 0, width, height));
        _showParts = copying;
        if (!region.Whole && (byAge || copying || !Large(region.Area, width, height)))
        {
            if (keeping) _kept.Restore();
            foreach (var part in region.Boxes) Game.Renderer.Draw(_frame, part);
            if (keeping) _kept.KeepParts(region, width, height);
            if (!_toldPart && !region.IsEmpty)
            {
                _toldPart = true;
                Game.Log.Debug($"first frame drawn in part: {region} of {width}x{height}");
            }
        }
        else
        {
            Game.Renderer.Draw(_frame);
            // Putting the copy back costs about what filling the window does, so a frame that
            // changes much of it is drawn whole; the copy is brought up to date only when the
            // frame changed little, as the next one is then likely to.
            if (keeping && !damage.Whole && !Large(damage.Area, width, height)) _kept.Keep(null, width, height);
            else _kept.Forget();
        }
    }

    public override bool Present()
    {
        if (!_showParts) return false;
        _showParts = false;
        if (_toDraw.Whole) return false;
        FrontCopy.Show(_toDraw, WindowBox().WindowHeight);
        return true;
    }

    private static bool Large(long area, int width, int height) => area > 0.5f * width * height;

    private Letterbox WindowBox()
    {
        var pp = Game.GraphicsDevice.PresentationParameters;
        return new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    public override (int Width, int Height) ScreenSize => _raster.Box is { } b ? (b.Width, b.Height) : base.ScreenSize;

    /// <summary>
    /// Once, at the first rest: the scene drawn into a picture of its own, as the scene before
    /// "Next Level" is kept, and let go. Software GL makes its code for each way of drawing into
    /// a picture the first time it meets one (35–65 ms here on a first run, before its own disk
    /// cache has them), which would otherwise land in the first switch to "Next Level".
    /// The window's next frame is then drawn whole.
    /// </summary>
    private void WarmUpPictures()
    {
        _warmedUp = true;
        if (_raster.Box is not { } raster) return;
        using (var target = StillPicture.NewTarget(Game.GraphicsDevice, raster.Width, raster.Height))
            StillPicture.DrawScene(Game.Renderer, new DrawList(), Game.Engine, target, null);
        _drawAnyway = Math.Max(_drawAnyway, 1);
    }

    /// <summary>The pictures of the scenes this one leads to, made ahead for the size the window draws at.</summary>
    private void WantPrefetch(string scene)
    {
        if (_prefetch == null || _raster.Box is not { } raster || Game.Engine.World.Scene is not { } def || def.Name != scene) return;
        _prefetch.Want(ArtPrefetch.Reachable(Game.Library, def), raster.Width / Letterbox.VirtualWidth);
    }

    public override void Dispose()
    {
        _windowState?.Save();
        _input.Dispose();
        _audio?.Dispose();
        _prefetch?.Dispose();
        _kept.Dispose();
    }
}
