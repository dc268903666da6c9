using Trickbox.Platform.Content;

namespace Trickbox.Platform;

/// <summary>
/// The game loop, without a window: the host (or a test) calls <see cref="Frame"/> with the
/// frame time. One frame, in this order:
///   1. read input;
///   2. dispatch button presses, scrolling and typed text;
///   3. Start() of components that have not started;
///   4. Update() of every component, in scene order;
///   5. resume routines whose timed or next-frame wait is over; scroll strips follow the
///      fingers that no component claimed;
///   6. advance animation clips and fire their events; move audio positions on;
///   7. step physics;
///   8. draw (the host's callback);
///   9. resume end-of-frame routines;
///  10. if a scene load was asked for, end this scene and build the new one.
/// </summary>
public sealed class Engine
{
    private readonly IInputSource _input;
    private readonly UiDispatcher _ui;

    public Engine(ContentLibrary content, ComponentRegistry registry, PrefStore store, GameLog log,
        IAppServices app, Settings settings, IInputSource input)
    {
        Content = content;
        Registry = registry;
        Store = store;
        Log = log;
        App = app;
        Settings = settings;
        _input = input;
        Loader = new SceneLoader(this);
        World = new World(this);
        _ui = new UiDispatcher(this);
        Store.Trouble += (kind, _) => TellAboutProgress(kind);
    }

    private string? _progressNotice;

    /// <summary>
    /// The player hears of every rollback and of progress that cannot be saved, in one short
    /// line; two at once (a rolled-back save in a folder that cannot be written) share the notice.
    /// </summary>
    private void TellAboutProgress(StoreTrouble kind)
    {
        var text = PlayerTexts.Progress(kind);
        if (_progressNotice != null && Notices.Text == _progressNotice && !_progressNotice.Contains(text)) text = _progressNotice + " " + text;
        _progressNotice = text;
        Notices.Show(text, 6f);
    }

    private bool _faultShown;

    /// <summary>
    /// A component threw. It is a bug, but the player keeps playing: the log gets the details,
    /// the screen a short notice once per scene, and the frame goes on.
    /// </summary>
    internal void Fault(Exception e, Component? where, string what)
    {
        var who = where == null ? "" : $" in {where.GetType().Name} on \"{where.Object.Name}\"";
        var message = $"scene \"{Loader.Active}\": {what}{who} failed: {e.GetType().Name}: {e.Message}";
        Log.Error(message);
        Log.Debug(e.ToString());
        Faulted?.Invoke(message);
        if (_faultShown) return;
        _faultShown = true;
        Notices.Show(PlayerTexts.ScreenFault, 4f);
    }

    public ContentLibrary Content { get; }

    /// <summary>The riddle packs found, and those refused; the open one is <see cref="ContentLibrary.Pack"/>.</summary>
    public Packs.PackShelf Packs { get; set; } = Platform.Packs.PackShelf.Empty;

    /// <summary>
    /// Makes a pack's riddles the levels, and its keys the store's, or the game's own box again
    /// with null. The scene that is up stays until the next one is loaded.
    /// </summary>
    public void OpenBox(Packs.Pack? pack)
    {
        Content.OpenBox(pack);
        Store.OpenBox(pack?.Id);
        BoxOpened?.Invoke(pack);
    }

    /// <summary>Raised after a box has been opened, with its pack (null for the game's own).</summary>
    public event Action<Packs.Pack?>? BoxOpened;

    private FontMetrics? _font;
    private bool _fontRead;

    /// <summary>The widths of the game's font, read once; null (and a line in the log) when it cannot be read.</summary>
    public FontMetrics? Font
    {
        get
        {
            if (!_fontRead)
            {
                _fontRead = true;
                _font = FontMetrics.Load(Content.FontFile, Log);
            }
            return _font;
        }
    }
    public ComponentRegistry Registry { get; }
    /// <summary>
    /// The player's store; for the length of a demonstration, a copy in memory in its place. Read
    /// it at the moment it is needed rather than keeping it.
    /// </summary>
    public PrefStore Store
    {
        get => _store;
        internal set
        {
            _store = value;
            // The routines group their steps' writes on whichever store is in use.
            if (World != null) World.Routines.Store = value;
        }
    }
    private PrefStore _store = null!;
    public GameLog Log { get; }
    public IAppServices App { get; }
    public Settings Settings { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SceneLoader Loader { get; }
    public World World { get; }
    /// <summary>Which button the keyboard is on.</summary>
    public UiFocus Focus => _ui.Focus;
    public SoundBoard Sounds { get; } = new();
    public Notices Notices { get; } = new();
    /// <summary>What this run of the game has already done; forgotten when it ends, never stored.</summary>
    public RunMemory Run { get; } = new();

    /// <summary>Raised every frame right after drawing.</summary>
    public event Action? Drawn;

    /// <summary>Raised when a component, a routine or a button's operation threw, with what failed.</summary>
    public event Action<string>? Faulted;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneStarted;

    /// <summary>
    /// Raised once the next scene has been read and just before the active one ends, with the
    /// next one: the active scene's objects are all still there, for a host to draw once more
    /// when the next one shows it (<see cref="SceneDef.ShowsLastFrame"/>).
    /// </summary>
    public event Action<SceneDef>? SceneEnding;

    /// <summary>The demonstration being shown, if one is.</summary>
    public Demonstration? Demo { get; private set; }

    /// <summary>
    /// Shows the solve script of a scene's riddle (its folder's solve.play) played in the active
    /// scene at a pace a person can follow: the scene starts over at the end of this frame and
    /// plays itself until it asks to leave, when it starts over again for the player. False, and
    /// nothing happens, when a demonstration is already running or the script cannot be read.
    /// </summary>
    public bool Demonstrate(string scene, DemoLook look, ScriptPace? pace = null)
    {
        if (Demo != null) return false;
        var path = Content.ScriptPath(scene);
        if (path == null) return false;
        ScriptPlayer script;
        try { script = ScriptPlayer.Parse(File.ReadAllText(path), Path.GetFileName(path), pace ?? new ScriptPace()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ScriptException)
        {
            Log.Warn($"the solution of \"{Loader.Active}\" cannot be shown: {e.Message}");
            return false;
        }
        Demo = new Demonstration(this, Loader.Active, script, look);
        Loader.Pending = null;
        Loader.Forget();
        Loader.Request(Loader.Active);
        return true;
    }

    /// <summary>Builds the first scene at once. False (with the reason logged and shown) if it cannot be loaded.</summary>
    public bool Start(string sceneName)
    {
        Loader.Request(sceneName);
        return SwapScene();
    }

    public void Frame(float dt, Action? draw = null)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        Time.Advance(dt);
        Notices.Advance(dt);

        _input.Fill(Input, dt);
        Demo?.Feed(Input, dt);
        Input.ApplyShake(dt);
        // The buttons' own calls are caught one by one inside; this is for the dispatch itself,
        // so that nothing a scene holds can take the process down with a touch.
        try { _ui.Dispatch(); }
        catch (Exception e) { Fault(e, null, "handling the fingers and keys"); }

        var components = World.Components;
        World.BeginWalk();
        try
        {
            int n = components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.Started && c.Object.Active && !c.Object.IsDestroyed)
                {
                    c.Started = true;
                    var held = Store;
                    held.BeginOperation();
                    try { c.Start(); }
                    catch (Exception e) { Fault(e, c, "starting"); }
                    finally { held.EndOperation(); }
                }
            }
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.WantsUpdate || !c.Started || !c.Object.Active) continue;
                var held = Store;
                held.BeginOperation();
                try { c.Update(); }
                catch (Exception e) { Fault(e, c, "a frame"); }
                finally { held.EndOperation(); }
            }
        }
        finally { World.EndWalk(); }

        World.Routines.ResumeTimed();
        _ui.Scroll();

        components = World.Components;
        World.BeginWalk();
        try
        {
            int n = components.Count;
            for (int i = 0; i < n; i++)
            {
                switch (components[i])
                {
                    case AnimationPlayer a when a.Object.Active && a.Started:
                        a.Advance(dt);
                        break;
                    case AudioPlayer s when !s.Object.IsDestroyed:
                        s.Advance(dt);
                        break;
                }
            }
        }
        finally { World.EndWalk(); }

        World.StepPhysics(dt);
        draw?.Invoke();
        Drawn?.Invoke();
        World.Routines.ResumeEndOfFrame();

        if (Loader.Pending != null) SwapScene();
    }

    private bool SwapScene()
    {
        var name = Loader.Pending!;
        Loader.Pending = null;
        var demo = Demo;
        if (demo != null)
        {
            if (demo.Redirect(name) is not { } to)
            {
                Loader.Forget();
                return false;
            }
            name = to;
        }
        SceneDef def;
        try
        {
            def = Content.LoadScene(name, Registry);
        }
        catch (SceneLoadException e)
        {
            if (demo != null)
            {
                demo.Abandon();
                Demo = null;
            }
            Loader.Forget();
            Loader.Refuse(name, e);
            return false;
        }
        if (World.Scene != null) SceneEnding?.Invoke(def);
        World.EndScene();
        demo?.Between();
        _ui.Reset();
        _faultShown = false;
        Loader.Arrive(name);
        var builder = new SceneBuilder(def, World, Log);
        World.Scene = def;
        World.Builder = builder;
        var held = Store;
        held.BeginOperation();
        try { builder.BuildScene(); }
        catch (Exception e) { Fault(e, null, "building the scene"); }
        finally { held.EndOperation(); }
        if (demo != null)
        {
            if (demo.Outcome != DemoOutcome.Playing) Demo = null;
            demo.Arrived();
        }
        SceneStarted?.Invoke(name);
        return true;
    }
}
