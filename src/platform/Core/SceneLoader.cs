using Trickbox.Platform.Content;

namespace Trickbox.Platform;

/// <summary>Loads scenes by name (at the end of the frame) and tells which one is active.</summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;

    internal SceneLoader(Engine engine) => _engine = engine;

    public string Active { get; internal set; } = "";
    internal string? Pending { get; set; }
    private string? _pendingWhy;

    /// <summary>The scene that was active before this one; "" in the first scene of a run.</summary>
    public string Previous { get; private set; } = "";

    /// <summary>
    /// The word the load of the active scene was asked with (why the shop was opened, say), or
    /// null. It lives only until the next scene: nothing of it is saved.
    /// </summary>
    public string? Why { get; private set; }

    /// <summary>
    /// The message shown when a scene cannot be opened; the game may word it better, and may
    /// say that the refusal is one it planned for (the end of the game, say), which is then no
    /// error in the log.
    /// </summary>
    public Func<string, SceneLoadException, SceneRefusal>? DescribeRefusal { get; set; }

    /// <summary>Raised when a load was asked for and refused: the name and the reason.</summary>
    public event Action<string, SceneLoadException>? Refused;

    /// <summary>
    /// Asks for a scene. It takes over at the end of the frame; asked twice in a frame, the
    /// first request is the one that loads.
    /// </summary>
    public void Load(string name) => Request(name);

    /// <summary>Asks for a scene and tells it why, through <see cref="Why"/>.</summary>
    public void Load(string name, string why)
    {
        if (Pending != null) return;
        Pending = name;
        _pendingWhy = why;
    }

    internal void Request(string name) => Pending ??= name;

    /// <summary>The asked-for scene has taken over: it becomes the active one.</summary>
    internal void Arrive(string name)
    {
        Previous = Active;
        Active = name;
        Why = _pendingWhy;
        _pendingWhy = null;
    }

    /// <summary>A load that was refused leaves no reason behind for the next one.</summary>
    internal void Forget() => _pendingWhy = null;

    public string ActiveSceneName => Active;

    internal void Refuse(string name, SceneLoadException e)
    {
        var refusal = DescribeRefusal?.Invoke(name, e) ?? new SceneRefusal(PlayerTexts.SceneRefused(name), Designed: false);
        if (refusal.Designed) _engine.Log.Info($"\"{name}\" is not opened: {refusal.Text}");
        else _engine.Log.Error(e.Message);
        _engine.Notices.Show(refusal.Text, 4f);
        Refused?.Invoke(name, e);
        if (refusal.Instead != null) Request(refusal.Instead);
    }
}

/// <summary>
/// What the player is told when a scene is not opened, whether the game meant it, and the scene
/// to open in its place, if any (null: the player stays where they are).
/// </summary>
public readonly record struct SceneRefusal(string Text, bool Designed, string? Instead = null);
