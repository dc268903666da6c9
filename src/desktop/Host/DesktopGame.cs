using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trickbox.Desktop.Audio;
using Trickbox.Desktop.Input;
using Trickbox.Desktop.Rendering;
using Trickbox.Platform;
using Trickbox.Platform.Content;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Trickbox.Desktop;

/// <summary>What --shot asks for: the frames to play before the picture, and where it goes.</summary>
internal sealed record ShotPlan(string File, int Width, int Height, ScriptPlayer? Script, int Frames);

/// <summary>
/// What the frame bench hooks into the window's loop: it is told when each tick starts and ends,
/// may ask for every frame to be drawn (or one not to be), and ends the game when it is done.
/// </summary>
internal interface IFrameProbe
{
    /// <summary>Every frame is drawn, changed or not, and the loop runs as fast as it can.</summary>
    bool DrawEveryFrame { get; }
    /// <summary>This tick draws nothing (the tick that asks for a scene, so a switch is timed on its own).</summary>
    bool SkipDraw { get; }
    bool Done { get; }
    void BeforeFrame(Engine engine);
    void AfterFrame(bool drawn);
}

/// <summary>
/// The window. It only carries things across: OS input into the mapper, the engine's frame,
/// the scene into a render target at the letterbox's pixel size, that target into the window,
/// and the scene's sounds out. The game itself is all in the engine.
/// </summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private const float FrameCap = 0.1f;
    // A resize is followed only once the window has kept its size this long, so dragging a
    // window edge does not rasterise every picture at every size on the way.
    private const float ResizeSettle = 0.15f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Engine _engine;
    private readonly ContentLibrary _content;
    private readonly GameLog _log;
    private readonly string _scene;
    private readonly string? _screenshotFolder;
    private readonly bool _silent;
    private readonly ShotPlan? _shot;
    private readonly FingerTracker? _tracker;
    private readonly DesktopInputMapper? _mapper;
    private SdlAccelerometer? _accelerometer;
    private readonly List<FingerMark> _marks = new();
    private readonly FrameStats _stats;
    private readonly Action _drawScene;
    private readonly Action _drawIfChanged;
    // The frame's draws, compared with those on screen; and the draws of a picture into a file.
    private readonly DrawList _frame = new(), _still = new();
    private FramePacer _pacer = new(events: false);
    // Whether this tick drew a new picture (else the window keeps showing the last one), and
    // the window changes already answered by a drawing.
    private bool _drewThisTick;
    private int _windowChangesSeen;
    // Frames still to draw whatever they hold: a window that was just made, shown or resized
    // takes its new size only at a later swap with some drivers (Mesa's software GL under X),
    // so a single drawing might land in a surface of the old size.
    private int _drawAnyway = SettleFrames;
    private const int SettleFrames = 4;

    private ArtCache _art = null!;
    private TextRenderer _text = null!;
    private SceneRenderer _renderer = null!;
    private AudioOutput? _audio;
    // The letterbox the pictures are rasterised for: the window's, once it kept its size a moment.
    private Letterbox? _rasterBox;
    private RenderTarget2D? _shotTarget;
    private ArtPrefetch? _prefetch;
    private (int Width, int Height) _pendingSize;
    private float _pendingFor;
    private bool _watching;
    private PolledInput? _polled;
    private bool _shotTaken;
    private readonly WindowState? _windowState;

    public DesktopGame(Engine engine, ContentLibrary content, GameLog log, string scene, ShotPlan? shot,
        FingerTracker? tracker, (int Width, int Height)? windowSize, string? screenshotFolder, bool silent,
        string? windowFile = null)
    {
        _engine = engine;
        _content = content;
        _log = log;
        _scene = scene;
        _shot = shot;
        _tracker = tracker;
        _screenshotFolder = screenshotFolder;
        _silent = silent;
        _stats = new FrameStats(log);
        _drawScene = DrawShotFrame;
        _drawIfChanged = DrawIfChanged;
        if (tracker != null) _mapper = new DesktopInputMapper(tracker) { Clipboard = SdlEventWatch.ClipboardText };

        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        var size = shot != null ? (270, 480) : windowSize ?? FirstWindowSize();
        if (shot == null && tracker != null)
        {
            _windowState = RememberedWindow(windowFile, windowSize, log);
            size = (_windowState.Size.Width, _windowState.Size.Height);
        }
        _graphics.PreferredBackBufferWidth = size.Item1;
        _graphics.PreferredBackBufferHeight = size.Item2;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Trickbox";
    }

    /// <summary>0, or 1 when the game could not start or a --shot script failed.</summary>
    public int ExitCode { get; private set; }
    /// <summary>Why the game did not start, when it did not.</summary>
    public string? Failure { get; private set; }
    public bool Started { get; private set; }
    /// <summary>The frame bench, when it drives the window.</summary>
    internal IFrameProbe? Probe { get; init; }

    /// <summary>
    /// The window as it was left (see <see cref="WindowState"/>), fitted to today's displays. A
    /// size asked for on the command line wins, and starts windowed.
    /// </summary>
    private WindowState RememberedWindow(string? file, (int Width, int Height)? asked, GameLog log)
    {
        var remembered = file != null ? WindowPlacement.Load(file, log) : null;
        remembered = remembered?.FitTo(WindowState.Displays());
        if (asked is { } a && remembered is { } r) remembered = r with { Width = a.Width, Height = a.Height, Fullscreen = false };
        var size = WindowState.FirstSize(asked, remembered, FirstWindowSize);
        return new WindowState(Window, _graphics, log, file, remembered, size);
    }

    private static (int, int) FirstWindowSize()
    {
        int displayHeight = 1080;
        try { displayHeight = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height; }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { }
        return Letterbox.PortraitWindow(displayHeight);
    }

    protected override void Initialize()
    {
        Window.ClientSizeChanged += OnClientSizeChanged;
        if (_mapper != null && NoDisplay())
        {
            Failure = "there is no display to open the window on (DISPLAY or WAYLAND_DISPLAY is unset or unreachable); " +
                "--shot and --play work without one";
            ExitCode = 1;
            Exit();
            return;
        }
        if (_mapper != null)
        {
            Window.TextInput += (_, e) => SdlEventWatch.Post(DesktopEvent.Typed(e.Character));
            _watching = SdlEventWatch.Install(out var problem);
            if (!_watching)
            {
                _log.Warn($"SDL's event watch is not available ({problem}); using polled mouse and keys, which miss very short clicks and have no touchscreen");
                _polled = new PolledInput();
            }
            _windowState?.Restore();
            _pacer = new FramePacer(events: _watching);
            _pacer.SetRate(SdlEventWatch.RefreshRate(Window.Handle));
            _accelerometer = SdlAccelerometer.Open(out var noSensor);
            if (_accelerometer != null) _log.Info("reading the device's accelerometer: shaking it shakes the phone in the game");
            else if (noSensor != null) _log.Debug($"no accelerometer: {noSensor}");
        }
        base.Initialize();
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

    protected override void LoadContent()
    {
        if (Failure != null) return;
        _art = new ArtCache(GraphicsDevice, _content, _log, ArtCache.DefaultDiskFolder());
        _text = new TextRenderer(_content.FontFile, _log);
        _renderer = new SceneRenderer(GraphicsDevice, _art, _text);
        _engine.SceneStarted += name =>
        {
            _text.Forget();
            _mapper?.SceneChanged();
            WantPrefetch(name);
        };
        if (_mapper != null)
        {
            _prefetch = new ArtPrefetch(_content, ArtCache.DefaultDiskFolder());
            _art.Prefetch = _prefetch;
        }
        if (_mapper != null)
        {
            var tips = new DesktopTips();
            _engine.SceneStarted += name => tips.SceneStarted(name, _engine.World.DesktopTip, _engine.Notices);
        }
        if (_shot == null) _audio = new AudioOutput(_content, _log, enabled: !_silent);
        if (_engine.App is DesktopAppServices app) app.OnQuit = Exit;

        // A --shot script that opens its own scene first is not made to open the named one before it.
        bool scriptOpens = _shot?.Script is { StartsWithScene: true };
        if (!scriptOpens && !_engine.Start(_scene))
        {
            Failure = $"the scene \"{_scene}\" could not be opened (see the log above)";
            ExitCode = 1;
            Exit();
            return;
        }
        Started = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!Started) { base.Update(gameTime); return; }
        if (_shot != null)
        {
            // Exit takes effect after this tick; a second Update must not play the frames again.
            if (!_shotTaken) TakeShot(_shot);
            _shotTaken = true;
            Exit();
            return;
        }
        // A tick that drew nothing left the window at rest: wait for input or the next frame's turn.
        if (Probe is { } probe)
        {
            if (probe.Done) { Exit(); return; }
            if (!probe.DrawEveryFrame) _pacer.Wait(resting: !_drewThisTick);
            probe.BeforeFrame(_engine);
        }
        else _pacer.Wait(resting: !_drewThisTick);
        _stats.BeginFrame();
        _drewThisTick = false;
        float dt = Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0, FrameCap);

        var mapper = _mapper!;
        var bounds = Window.ClientBounds;
        mapper.Letterbox = new Letterbox(bounds.Width, bounds.Height);
        mapper.TextFieldFocused = _engine.Input.Focus != null;
        if (_watching) SdlEventWatch.Drain(mapper);
        else _polled?.Poll(mapper, IsActive);
        if (_accelerometer != null) mapper.DeviceReading = _accelerometer.Read();
        mapper.Advance(dt);
        if (mapper.TakeFullscreenRequest()) _windowState?.ToggleFullscreen();
        _windowState?.Follow(dt);

        FollowWindowSize(dt);
        _engine.Frame(dt, _drawIfChanged);
        _audio?.Update(_engine);

        if (mapper.TakeScreenshotRequest()) SaveScreenshot();
        base.Update(gameTime);
        if (_prefetch != null) _prefetch.Resting = !_drewThisTick;
        if (!_drewThisTick)
        {
            SuppressDraw();
            _stats.EndFrame(_art, drawn: false);
            Probe?.AfterFrame(false);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        // The picture is already in the back buffer: the engine's frame drew it.
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The swap is part of the frame's cost.
        base.EndDraw();
        if (Started && _shot == null) _stats.EndFrame(_art, drawn: true);
        Probe?.AfterFrame(true);
    }

    /// <summary>
    /// The window's drawing, inside the engine's frame: only when the picture would differ from
    /// the one on screen, or the window needs it again (shown, uncovered, resized).
    /// </summary>
    private void DrawIfChanged()
    {
        if (_rasterBox is not { } raster) return;
        List<FingerMark>? marks = null;
        if (_mapper != null)
        {
            _mapper.CollectMarks(_marks);
            marks = _marks;
        }
        WindowFrame.List(_frame, _engine, WindowBox(), raster, marks, _mapper?.HelpShown ?? false);
        int windowChanges = SdlEventWatch.WindowChanges;
        if (windowChanges != _windowChangesSeen)
        {
            _windowChangesSeen = windowChanges;
            _drawAnyway = SettleFrames;
        }
        bool changed = _frame.Changed();
        if (changed) _frame.Keep();
        if (Probe is { SkipDraw: true }) return;
        if (!changed && _drawAnyway == 0 && _watching && Probe is not { DrawEveryFrame: true }) return;
        if (_drawAnyway > 0) _drawAnyway--;
        // Only drawn frames age the art cache: a screen at rest keeps the pictures it shows.
        _art.NextFrame();
        // The bars, the scene in the letterbox, the host's overlay. Pictures are rasterised for
        // the letterbox the window settled on; while a resize is still going on, a scale matrix
        // stretches them over the new letterbox.
        _renderer.Draw(_frame);
        _drewThisTick = true;
    }

    private Letterbox WindowBox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void FollowWindowSize(float dt)
    {
        var box = WindowBox();
        var want = (box.Width, box.Height);
        if (_rasterBox is { } now && now.Width == want.Width && now.Height == want.Height)
        {
            _pendingFor = 0;
            return;
        }
        if (_rasterBox != null)
        {
            if (_pendingSize != want) { _pendingSize = want; _pendingFor = 0; return; }
            _pendingFor += dt;
            if (_pendingFor < ResizeSettle) return;
        }
        _rasterBox = box;
        WantPrefetch(_engine.Loader.Active);
    }

    /// <summary>The pictures of the scenes this one leads to, made ahead for the size the window draws at.</summary>
    private void WantPrefetch(string scene)
    {
        if (_prefetch == null || _rasterBox is not { } raster) return;
        _prefetch.Want(ArtPrefetch.Reachable(_content, scene), raster.Width / Letterbox.VirtualWidth);
    }

    private static RenderTarget2D NewTarget(GraphicsDevice device, int width, int height) =>
        new(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    /// <summary>The scene, at a render target's scale, into that target (for --shot and F12).</summary>
    private void DrawSceneInto(RenderTarget2D target, List<FingerMark>? marks)
    {
        GraphicsDevice.SetRenderTarget(target);
        _still.Begin(DrawView.Whole(target.Width, target.Height));
        SceneRenderer.List(_still, _engine, marks);
        _renderer.Draw(_still);
        GraphicsDevice.SetRenderTarget(null);
    }

    /// <summary>The last frame of a --shot, drawn inside its engine frame as in play.</summary>
    private void DrawShotFrame()
    {
        if (_shotTarget != null) DrawSceneInto(_shotTarget, null);
    }

    private Rgba Background => _engine.World.Background;

    private Color BarColour => WindowFrame.BarColour(Background);

    /// <summary>The shot's render target letterboxed into the current target.</summary>
    private void PresentShot(RenderTarget2D scene, Letterbox box)
    {
        GraphicsDevice.Clear(BarColour);
        var batch = _renderer.Batch;
        bool exact = scene.Width == box.Width && scene.Height == box.Height;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, exact ? SamplerState.PointClamp : SamplerState.LinearClamp,
            DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(scene, new Rectangle(box.X, box.Y, box.Width, box.Height), Color.White);
        batch.End();
    }

    private void TakeShot(ShotPlan plan)
    {
        var box = new Letterbox(plan.Width, plan.Height);
        _shotTarget = NewTarget(GraphicsDevice, box.Width, box.Height);
        const float step = ScriptPlayer.FrameTime;
        if (plan.Script is { } script)
        {
            script.Trace = Console.Out;
            for (long frame = 0; frame < 60L * 60 * 60; frame++)
            {
                script.BeforeFrame(_engine);
                if (script.Done) break;
                _engine.Frame(step);
                _engine.Sounds.Drain(static (_, _) => { });
            }
            if (script.ExitCode != 0) ExitCode = script.ExitCode;
        }
        else
        {
            for (int i = 1; i < plan.Frames; i++)
            {
                _engine.Frame(step);
                _engine.Sounds.Drain(static (_, _) => { });
            }
        }
        // The picture is the last frame's own drawing, inside its frame as in play.
        var before = GraphicsDevice.Metrics;
        _engine.Frame(step, _drawScene);
        var drawn = GraphicsDevice.Metrics - before;
        _log.Debug($"drawing: {drawn.DrawCount} draw calls, {drawn.SpriteCount} sprites, {drawn.TextureCount} texture switches");

        using var final = NewTarget(GraphicsDevice, plan.Width, plan.Height);
        GraphicsDevice.SetRenderTarget(final);
        PresentShot(_shotTarget, box);
        GraphicsDevice.SetRenderTarget(null);
        try
        {
            Screenshot.Save(final, plan.File);
            Console.Out.WriteLine($"saved {plan.File} ({plan.Width}x{plan.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"trickbox: the picture could not be written to {plan.File}: {e.Message}");
            ExitCode = 1;
        }
        _log.Debug($"art: {_art.Rasterised} rasterised in {_art.RasterMilliseconds:F0} ms, {_art.DiskHits} from the disk cache, {_art.MemoryHits} from memory");
    }

    /// <summary>F12: the whole window as the player sees it, bars included, at the window's own size.</summary>
    private void SaveScreenshot()
    {
        if (_rasterBox is not { } raster || _screenshotFolder == null) return;
        var path = Path.Combine(_screenshotFolder, "screenshots", $"trickbox-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        var box = WindowBox();
        try
        {
            // The screen at the size it is drawn, off-screen (the window holds no copy of it),
            // then set in a picture of the whole window with its bars.
            using var target = NewTarget(GraphicsDevice, raster.Width, raster.Height);
            DrawSceneInto(target, _marks);
            using var whole = NewTarget(GraphicsDevice, box.WindowWidth, box.WindowHeight);
            GraphicsDevice.SetRenderTarget(whole);
            PresentShot(target, box);
            GraphicsDevice.SetRenderTarget(null);
            _drawAnyway = Math.Max(_drawAnyway, 1);
            Screenshot.Save(whole, path);
            _log.Info($"screenshot saved to {path}");
            _engine.Notices.Show("Screenshot saved", 1.5f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"the screenshot could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// MonoGame has already resized the back buffer to the window; the preferred size follows,
    /// so that the next change applied (F11) starts from the window as it is. Applying it here
    /// as well would put the window back where MonoGame last saw it, undoing a move that came
    /// in with the resize.
    /// </summary>
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
    }

    protected override void UnloadContent()
    {
        _windowState?.Save();
        if (_watching) SdlEventWatch.Uninstall();
        _accelerometer?.Dispose();
        _audio?.Dispose();
        _shotTarget?.Dispose();
        _prefetch?.Dispose();
        _art?.Dispose();
        _text?.Dispose();
        base.UnloadContent();
    }
}

/// <summary>Writes what a render target holds as a PNG.</summary>
internal static class Screenshot
{
    public static void Save(RenderTarget2D target, string path)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        target.GetData(pixels);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(target.Width, target.Height,
            SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}

/// <summary>
/// Frame times and allocations, written to the debug log every ten seconds, and the time to
/// the first frame once. Every tick counts, drawn or at rest, from the start of its Update to
/// the end of its swap; the bytes are those allocated inside the same frames. Between reports
/// it only writes numbers into arrays it already has.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 4096;
    private readonly GameLog _log;
    private readonly double[] _times = new double[Capacity];
    private readonly double[] _sorted = new double[Capacity];
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _sinceReport = Stopwatch.StartNew();
    private int _count, _drawn;
    private long _frames;
    private long _allocatedAtBegin, _allocated;

    public FrameStats(GameLog log) => _log = log;

    public void BeginFrame()
    {
        // The first frame counts from its first Update to its first drawing, however many ticks that took.
        if (_frames == 0 && _frame.IsRunning) return;
        _frame.Restart();
        _allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(ArtCache art, bool drawn)
    {
        if (!_frame.IsRunning || (_frames == 0 && !drawn)) return;
        double ms = _frame.Elapsed.TotalMilliseconds;
        _frame.Stop();
        _frames++;
        if (_frames == 1)
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _log.Debug($"first frame: {ms:F0} ms to build and draw, {sinceStart.TotalMilliseconds:F0} ms after the process started; "
                + $"{art.Rasterised} pictures rasterised in {art.RasterMilliseconds:F0} ms, {art.DiskHits} from the disk cache, {art.PrefetchHits} made ahead");
            return;
        }
        if (!_log.Enabled(LogLevel.Debug)) return;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocatedAtBegin;
        if (_count < Capacity) _times[_count++] = ms;
        if (drawn) _drawn++;
        if (_sinceReport.Elapsed.TotalSeconds < 10 || _count == 0) return;
        Array.Copy(_times, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += _sorted[i];
        _log.Debug($"frames: {_count} ({_drawn} drawn, {_count - _drawn} at rest), mean {sum / _count:F2} ms, p99 {_sorted[(int)(_count * 0.99)]:F2} ms, "
            + $"max {_sorted[_count - 1]:F2} ms, {_allocated / _count} bytes allocated a frame; art: {art.Rasterised} rasterised "
            + $"({art.RasterMilliseconds:F0} ms), {art.DiskHits} from disk, {art.PrefetchHits} made ahead, {art.MemoryHits} from memory");
        _count = 0;
        _drawn = 0;
        _allocated = 0;
        _sinceReport.Restart();
    }
}
