using System.Numerics;

namespace Trickbox.Platform;

/// <summary>How a demonstration ended.</summary>
public enum DemoOutcome
{
    /// <summary>Still being shown.</summary>
    Playing,
    /// <summary>The scene asked to leave (the level was solved): stopped there instead.</summary>
    Completed,
    /// <summary>The player touched, typed or pressed back: the scene is theirs again.</summary>
    Interrupted,
    /// <summary>The script ran out before the scene asked to leave.</summary>
    Ended,
    /// <summary>A line of the script failed (an object it names is missing, a check did not hold).</summary>
    Failed,
}

/// <summary>
/// The scene objects a demonstration shows, by template name in the demonstrated scene: a
/// finger for each scripted touch, a banner for its length, and the card that hands the scene
/// back. A name the scene has no template for is simply not shown.
/// </summary>
public sealed record DemoLook(string Finger, string Banner, string Handback);

/// <summary>
/// A script played in the player's place, in the running game, for them to watch: the scene
/// starts over, the script's touches go in as if they were the player's (with a finger drawn
/// at each), and the scene is the player's again, from its start, when it asks to leave, when
/// the script ends, or as soon as the player does anything.
///
/// Nothing of it lasts: from the moment the old scene has ended until the scene has started
/// over again after it, the engine's store is an in-memory copy of the player's, and whatever
/// scene the demonstrated one asks for is replaced by the demonstrated scene itself.
/// </summary>
public sealed class Demonstration
{
    private enum Stage { Opening, Playing, Solved, Closing }

    private readonly Engine _engine;
    private readonly ScriptPlayer _script;
    private readonly DemoLook _look;
    private Stage _stage = Stage.Opening;
    private PrefStore? _live;
    private bool _settle;
    private readonly Dictionary<long, Ghost> _ghosts = new();

    private sealed class Ghost
    {
        public SceneObject? Object;
        public Vector2 Position;
        public float Linger;
        public Vector2 Scale;
        // The finger's pictures (the object and its children) with the colours they were made with.
        public readonly List<(ImageView Image, Rgba Colour)> Pictures = new();
    }

    /// <summary>How long the solved scene stays in sight before it starts over.</summary>
    public const float SolvedSeconds = 0.8f;
    private float _solvedLeft;

    /// <summary>How long a lifted finger stays in sight, fading, so that even a tap is seen.</summary>
    public const float LingerSeconds = 0.4f;

    internal Demonstration(Engine engine, string scene, ScriptPlayer script, DemoLook look)
    {
        _engine = engine;
        Scene = scene;
        _script = script;
        _look = look;
    }

    /// <summary>The scene shown, and given back.</summary>
    public string Scene { get; }

    public DemoOutcome Outcome { get; private set; } = DemoOutcome.Playing;

    /// <summary>The scene the demonstrated one asked for when it completed ("Next Level", say).</summary>
    public string? LeftFor { get; private set; }

    /// <summary>Why the script stopped, when a line of it failed.</summary>
    public string? Failure => _script.Failure;

    /// <summary>True while the script shakes the device, which no finger can show.</summary>
    public bool Shaking => _script.Shaking;

    /// <summary>True until the scene has started over for the player.</summary>
    public bool Running { get; private set; } = true;

    /// <summary>
    /// The frame's input, after the devices have filled it: the player's own touches end the
    /// demonstration; otherwise the script's replace them.
    /// </summary>
    internal void Feed(InputState input, float dt)
    {
        if (_stage is Stage.Opening or Stage.Closing)
        {
            input.Clear();
            return;
        }
        if (PlayerActs(input))
        {
            input.Clear();
            Stop(DemoOutcome.Interrupted);
            return;
        }
        input.Clear();
        if (_stage == Stage.Solved)
        {
            ShowFingers(input, dt);
            _solvedLeft -= dt;
            if (_solvedLeft <= 0) Stop(DemoOutcome.Completed);
            return;
        }
        // The scene's components start in this frame; the script goes on from the next.
        if (_settle)
        {
            _settle = false;
            return;
        }
        _script.BeforeFrame(_engine);
        if (_script.Done)
        {
            if (_script.Failure != null) _engine.Log.Warn($"showing \"{Scene}\": {_script.Failure}");
            Stop(_script.Failure != null ? DemoOutcome.Failed : DemoOutcome.Ended);
            return;
        }
        _script.Fill(input, dt);
        ShowFingers(input, dt);
    }

    // A finger going down, a key typed, a focus key or the back key: movements of a finger that was
    // already down before the demonstration began are not a new act.
    private static bool PlayerActs(InputState input)
    {
        if (input.Back || input.TypedBuffer.Length > 0 || !input.Navigation.IsEmpty) return true;
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    private void Stop(DemoOutcome outcome)
    {
        if (_stage == Stage.Closing) return;
        if (_stage != Stage.Solved) Outcome = outcome;
        _stage = Stage.Closing;
        _engine.Loader.Request(Scene);
    }

    /// <summary>
    /// What becomes of a scene load asked for while the demonstration lasts: the first the
    /// scene asks for itself is its completion, and the scene stays a moment, solved, refusing
    /// every further load; then it starts over. Null when the load is refused.
    /// </summary>
    internal string? Redirect(string asked)
    {
        switch (_stage)
        {
            case Stage.Playing:
                LeftFor = asked;
                Outcome = DemoOutcome.Completed;
                _stage = Stage.Solved;
                _solvedLeft = SolvedSeconds;
                return null;
            case Stage.Solved:
                return null;
            default:
                return Scene;
        }
    }

    /// <summary>The old scene has ended and the new one is not built yet: the store changes hands here.</summary>
    internal void Between()
    {
        if (_stage == Stage.Opening)
        {
            _live = _engine.Store;
            var copy = PrefStore.InMemory();
            copy.OpenBox(_live.Box);
            foreach (var (key, value) in _live.Snapshot()) copy.SetInt(key, value);
            _engine.Store = copy;
            return;
        }
        if (_live != null) _engine.Store = _live;
        _live = null;
    }

    /// <summary>The scene has been built again: shown from here, or handed back.</summary>
    internal void Arrived()
    {
        _ghosts.Clear();
        if (_stage == Stage.Opening)
        {
            _stage = Stage.Playing;
            _settle = true;
            Make(_look.Banner);
            return;
        }
        Running = false;
        _engine.Log.Info($"the solution of \"{Scene}\" was shown ({Outcome switch
        {
            DemoOutcome.Completed => "to its end",
            DemoOutcome.Interrupted => "until the player took over",
            _ => "but stopped short",
        }}); the scene starts over");
        Make(_look.Handback);
    }

    /// <summary>The scene could not be built again: the player's store is put back at once.</summary>
    internal void Abandon()
    {
        if (_live != null) _engine.Store = _live;
        _live = null;
        if (Outcome == DemoOutcome.Playing) Outcome = DemoOutcome.Failed;
        _stage = Stage.Closing;
        Running = false;
    }

    private SceneObject? Make(string template)
    {
        try { return _engine.World.InstantiateNamed(template); }
        catch (Exception e)
        {
            _engine.Log.Warn($"showing \"{Scene}\": {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A finger on its way is drawn large and faint, a finger down small and solid, a lifted one
    /// fades where it left.
    /// </summary>
    private void ShowFingers(InputState input, float dt)
    {
        foreach (var (_, g) in _ghosts) g.Linger -= dt;
        for (int f = 0; f < 10; f++)
        {
            if (_script.Pointing(f) is { } p) Place(f, p, 0.5f, 1.2f);
        }
        foreach (var t in input.Touches)
        {
            bool lifted = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            var g = Place(t.FingerId, t.Position, 0.9f, 0.85f);
            if (lifted && g != null) g.Linger = LingerSeconds;
        }
        foreach (var (id, g) in _ghosts)
        {
            if (g.Object == null) continue;
            bool pointing = id < 10 && _script.Pointing((int)id) != null;
            bool touching = input.Has(id) && !IsLifted(input, id);
            if (pointing || touching) continue;
            if (g.Linger > 0)
            {
                Look(g, 0.9f * g.Linger / LingerSeconds, 1f);
                continue;
            }
            if (g.Object.ActiveSelf) g.Object.SetActive(false);
        }
    }

    private static bool IsLifted(InputState input, long id)
    {
        foreach (var t in input.Touches)
            if (t.FingerId == id) return t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        return false;
    }

    private Ghost? Place(long finger, Vector2 at, float alpha, float scale)
    {
        if (!_ghosts.TryGetValue(finger, out var g))
        {
            g = new Ghost { Object = Make(_look.Finger) };
            if (g.Object != null)
            {
                g.Scale = g.Object.LocalScale;
                if (g.Object.Get<ImageView>() is { } image) g.Pictures.Add((image, image.Color));
                foreach (var child in g.Object.Children)
                    if (child.Get<ImageView>() is { } picture) g.Pictures.Add((picture, picture.Color));
            }
            _ghosts[finger] = g;
        }
        if (g.Object == null || g.Object.IsDestroyed) return null;
        g.Position = at;
        g.Object.LocalPosition = new Vector3(at.X, at.Y, 0);
        if (!g.Object.ActiveSelf) g.Object.SetActive(true);
        Look(g, alpha, scale);
        return g;
    }

    private static void Look(Ghost g, float alpha, float scale)
    {
        g.Object!.LocalScale = g.Scale * scale;
        foreach (var (image, colour) in g.Pictures)
        {
            var want = colour.WithAlpha(colour.A * alpha);
            if (image.Color != want) image.Color = want;
        }
    }
}
