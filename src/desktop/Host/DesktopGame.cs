using Microsoft.Xna.Framework;
using Trickbox.Desktop.Rendering;
using Trickbox.Platform;
using Trickbox.Platform.Content;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Trickbox.Desktop;

/// <summary>
/// The window. It makes the device, the art and the renderer, opens the first scene, and hands
/// each tick to the mode it was opened for (<see cref="PlayMode"/>, <see cref="ShotMode"/>).
/// The game itself is all in the engine.
/// </summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private readonly HostMode _mode;
    private readonly string _scene;
    private ArtCache? _art;
    private TextRenderer? _text;
    private SceneRenderer? _renderer;

    public DesktopGame(Engine engine, ContentLibrary content, GameLog log, string scene, HostMode mode)
    {
        Engine = engine;
        Library = content;
        Log = log;
        _scene = scene;
        _mode = mode;
        Graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        // Switching back from a render target (a screenshot, the picture kept of a scene that
        // ends) would otherwise clear the window's back buffer, and with it the pixels a frame
        // that draws only what changed builds on.
        Graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = Microsoft.Xna.Framework.Graphics.RenderTargetUsage.PreserveContents;
        var (width, height) = mode.Open(this);
        Graphics.PreferredBackBufferWidth = width;
        Graphics.PreferredBackBufferHeight = height;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Trickbox";
    }

    public Engine Engine { get; }
    /// <summary>The scene the window opens on.</summary>
    public string FirstScene => _scene;
    /// <summary>The game's scenes, art, sounds and font.</summary>
    public ContentLibrary Library { get; }
    public GameLog Log { get; }
    public GraphicsDeviceManager Graphics { get; }
    /// <summary>The art and the renderer, from LoadContent on.</summary>
    public ArtCache Art => _art!;
    public SceneRenderer Renderer => _renderer!;

    /// <summary>0, or 1 when the game could not start or its mode failed (a --shot script).</summary>
    public int ExitCode => Failure != null ? 1 : _mode.ExitCode;
    /// <summary>Why the game did not start, when it did not.</summary>
    public string? Failure { get; private set; }
    public bool Started { get; private set; }

    protected override void Initialize()
    {
        Window.ClientSizeChanged += OnClientSizeChanged;
        if ((Failure = _mode.Initialize()) != null)
        {
            Exit();
            return;
        }
        base.Initialize();
    }

    protected override void LoadContent()
    {
        if (Failure != null) return;
        _art = new ArtCache(GraphicsDevice, Library, Log, ArtCache.DefaultDiskFolder());
        var text = _text = new TextRenderer(Library.FontFile, Log, _art.GlyphPage());
        _renderer = new SceneRenderer(GraphicsDevice, _art, text);
        Engine.SceneStarted += _ => text.Forget();
        // The scene that ends is drawn once more when the next one shows it as it was ("Next
        // Level" holds the riddle just solved); other changes of scene pay nothing for it.
        var art = _art;
        var renderer = _renderer;
        var lastDraws = new DrawList();
        Engine.SceneEnding += next =>
        {
            if (!next.ShowsLastFrame) return;
            var (w, h) = _mode.ScreenSize;
            art.KeepLastFrame(w, h, target => StillPicture.DrawScene(renderer, lastDraws, Engine, target, null));
        };
        _mode.LoadContent();
        if (Engine.App is DesktopAppServices app) app.OnQuit = Exit;

        if (!_mode.OpensItsOwnScene && !Engine.Start(_scene))
        {
            Failure = $"the scene \"{_scene}\" could not be opened (see the log above)";
            Exit();
            return;
        }
        Started = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (Started) _mode.Update(gameTime);
        base.Update(gameTime);
    }

    protected override void EndDraw()
    {
        if (!Started || !_mode.Present()) base.EndDraw();
        if (Started) _mode.Swapped();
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
        Graphics.PreferredBackBufferWidth = b.Width;
        Graphics.PreferredBackBufferHeight = b.Height;
    }

    protected override void UnloadContent()
    {
        _mode.Dispose();
        _art?.Dispose();
        _text?.Dispose();
        base.UnloadContent();
    }
}
