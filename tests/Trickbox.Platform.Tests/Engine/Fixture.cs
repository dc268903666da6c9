/*
 * Gives the platform tests small scenes to run and a component that reports what happened to it. A
 * Stage writes the scene texts to a temporary content folder, and its Engine method builds an
 * engine over them that shares the stage's fingers and log; Frames then advances that engine in
 * fixed steps. Scene operations on probe write to a list kept per thread, which the Stage
 * constructor empties, so a test creates its stage before it reads Calls. Disposing the stage
 * deletes the folder.
 */
using Trickbox.Platform.Content;

namespace Trickbox.Platform.Tests;

/// <summary>A test component: records what happens to it, and what its operations were asked.</summary>
public sealed class probe : Component
{
    /// <summary>
    /// Scene files fill these fields by name, as in "target": "panel". The nullable ones may be
    /// left out.
    /// </summary>
    public SceneObject? target;
    public BoxArea? area;
    public AnimationPlayer? player;
    public string[]? words;
    public int count;
    public float speed;
    public bool flag;
    public string? label;

    // Per test thread: test classes run side by side, each on its own thread.
    [ThreadStatic] private static List<string>? _calls;
    /// <summary>
    /// Created on first use in each thread, since an initializer on a thread-static field runs for
    /// one thread alone and leaves the others with null.
    /// </summary>
    public static List<string> Calls => _calls ??= new();
    public int Updates;
    public int Starts;
    public Func<IEnumerator<Wait>>? RoutineOnStart;

    protected internal override void Start()
    {
        // Counted before the routine starts, so a routine that throws at once still leaves the
        // start on record.
        Starts++;
        if (RoutineOnStart != null) StartRoutine(RoutineOnStart());
    }

    protected internal override void Update()
    {
        Updates++;
        // Thrown after counting, and again at each update for as long as the flag is set.
        if (flag) throw new InvalidOperationException("probe was told to fail");
    }

    public void ping() => Calls.Add($"ping {Object.Name}");
    /// <summary>
    /// Takes a number, so a scene that wires it without one has an error for the loader to report.
    /// </summary>
    public void pick(int n) => Calls.Add($"pick {n}");
    public void close() => Object.Destroy();
    /// <summary>
    /// Goes to "B" when the scene gives no label.
    /// </summary>
    public void load() => Scenes.Load(label ?? "B");
    public void spawn() => Instantiate(target!);
    public Routine Run(IEnumerator<Wait> steps) => StartRoutine(steps);
}

/// <summary>A component that cannot do without its references.</summary>
public sealed class needy : Component
{
    /// <summary>
    /// The null! just quiets the compiler; the value is meant to come from the scene file. This
    /// field and words are not nullable, unlike spare, which a scene may omit.
    /// </summary>
    public BoxArea box = null!;
    [Trickbox.Platform.Content.MinItems(3)] public string[] words = null!;
    public SceneObject? spare;
}

/// <summary>Scene files written to a temporary content folder, and an engine over them.</summary>
public sealed class Stage : IDisposable
{
    /// <summary>
    /// Folders come first, then the files in them, then the content library over the finished tree.
    /// </summary>
    public Stage(params (string Name, string Json)[] scenes)
    {
        Root = Path.Combine(Path.GetTempPath(), "trickbox-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes", "pieces"));
        Directory.CreateDirectory(Path.Combine(Root, "art"));
        Directory.CreateDirectory(Path.Combine(Root, "audio"));
        File.WriteAllText(Path.Combine(Root, "art", "dot.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\" viewBox=\"0 0 40 20\"><rect width=\"40\" height=\"20\"/></svg>");
        File.WriteAllBytes(Path.Combine(Root, "audio", "tap.wav"), new byte[44]);
        foreach (var (name, json) in scenes) Write(name, json);
        Content = new ContentLibrary(Root);
        Registry = new ComponentRegistry().Add<probe>("probe").Add<needy>("needy").Add<onScreenKeyboard>("onScreenKeyboard").Add<shakeButton>("shakeButton").Add<backKey>("backKey");
        // The list outlives a test, and another test on the same thread would otherwise find the
        // earlier one's calls.
        probe.Calls.Clear();
    }

    public string Root { get; }
    public ContentLibrary Content { get; }
    public ComponentRegistry Registry { get; }
    public FingerTracker Fingers { get; } = new();
    public GameLog Log { get; } = new(TextWriter.Null);

    /// <summary>Copies the game's own pieces, pictures and sounds into this content folder, for scenes that include them.</summary>
    public void UseShipped(string[] pieces, string[] art, string[]? audio = null)
    {
        var shipped = ContentLibrary.FindRoot();
        foreach (var piece in pieces)
            WritePiece(piece, File.ReadAllText(Path.Combine(shipped, "scenes", "pieces", piece + ".json")));
        // File.Copy without overwrite throws if the target exists, so a name can be brought in
        // once, and "dot" and the sound "tap" are already taken by the constructor. Pieces are
        // written over instead.
        foreach (var a in art)
            File.Copy(Path.Combine(shipped, "art", a + ".svg"), Path.Combine(Root, "art", a + ".svg"));
        foreach (var s in audio ?? Array.Empty<string>())
            File.Copy(Path.Combine(shipped, "audio", s + ".wav"), Path.Combine(Root, "audio", s + ".wav"));
    }

    /// <summary>A finger that goes down and up on an object's centre, and two frames for it.</summary>
    public void Tap(Engine e, string name)
    {
        var p = e.World.FindAny(name)!.Position;
        // Both events are queued before a frame runs, so the engine meets press and release
        // together. The object must exist; its position is read once, before the press.
        Fingers.Down(5, new System.Numerics.Vector2(p.X, p.Y));
        Fingers.Up(5, new System.Numerics.Vector2(p.X, p.Y));
        e.Frames(2);
    }

    public void Write(string name, string json) => File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
    public void WritePiece(string name, string json) => File.WriteAllText(Path.Combine(Root, "scenes", "pieces", name + ".json"), json);

    /// <summary>
    /// Each call makes a new engine with an empty in-memory store. With no start scene the caller
    /// has to start one; with one, a failed start fails the test here.
    /// </summary>
    public Engine Engine(string? start = null)
    {
        var e = new Engine(Content, Registry, PrefStore.InMemory(), Log, new RecordingAppServices(), new Settings(), Fingers);
        if (start != null) Assert.True(e.Start(start));
        return e;
    }

    /// <summary>
    /// Loads the scene without an engine and turns the loader's exception into a list, empty when
    /// the scene is sound. Other exceptions pass through.
    /// </summary>
    public IReadOnlyList<SceneError> Errors(string scene)
    {
        try
        {
            Content.LoadScene(scene, Registry);
            return Array.Empty<SceneError>();
        }
        catch (SceneLoadException e) { return e.Errors; }
    }

    public void Dispose()
    {
        // A file still in use must not fail a test whose checks have passed, so the folder is then
        // left behind.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public static class EngineExtensions
{
    /// <summary>
    /// Fixed steps make times countable: 30 frames are half a second.
    /// </summary>
    public const float Dt = 1f / 60f;

    public static Engine Frames(this Engine e, int n = 1)
    {
        for (int i = 0; i < n; i++) e.Frame(Dt);
        return e;
    }

    /// <summary>
    /// A missing object and a missing component end in the same message, which names the type and
    /// the object.
    /// </summary>
    public static T Get<T>(this Engine e, string name) where T : class =>
        e.World.FindAny(name)?.Get<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on \"{name}\"");
}
