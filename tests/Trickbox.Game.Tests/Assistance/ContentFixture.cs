using System.Numerics;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game.Tests;

/// <summary>
/// A copy of the game's content folder in which a test may replace pieces and add scenes, e.g.
/// a scene whose name is no level, or panels whose lists are too short. Deleted at the end.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "trickbox-content-" + Guid.NewGuid().ToString("N"), "content");
        Copy(Play.ContentRoot, Root);
    }

    public string Root { get; }

    public ContentCopy Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    /// <summary>Adds a riddle's folder (a copy of one under this project's Fixtures/riddles), or renames one away.</summary>
    public ContentCopy Riddle(string folder)
    {
        Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "riddles", folder), Path.Combine(Root, "riddles", folder));
        return this;
    }

    public ContentCopy Piece(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", "pieces", name + ".json"), json);
        return this;
    }

    /// <summary>The game on this folder, with the scene started but no frame run yet.</summary>
    public FixturePlay Start(PrefStore store, string scene, ComponentRegistry? registry = null) => new(new ContentLibrary(Root), store, scene, registry);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        var top = Path.GetDirectoryName(Root)!;
        if (Directory.Exists(top)) Directory.Delete(top, true);
    }
}

/// <summary>The few moves of <see cref="Play"/> that the fixture tests need, on another content folder.</summary>
public sealed class FixturePlay
{
    private readonly FingerTracker _fingers = new();

    public FixturePlay(ContentLibrary content, PrefStore store, string scene, ComponentRegistry? registry = null)
    {
        Store = store;
        Engine = GameSetup.CreateEngine(content, store, new GameLog(TextWriter.Null), new RecordingAppServices(), new Settings(), _fingers, registry);
        Assert.True(Engine.Start(scene), $"scene {scene} did not load");
    }

    public Engine Engine { get; }
    public PrefStore Store { get; }
    public string Scene => Engine.Loader.Active;

    public FixturePlay Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Play.Dt);
        return this;
    }

    public SceneObject Obj(string name) =>
        Engine.World.FindAny(name) ?? throw new Xunit.Sdk.XunitException($"no object \"{name}\" in {Scene}");

    public string Text(string name) => Obj(name).Get<TextLabel>()!.Text;

    public FixturePlay Tap(string name)
    {
        var p = Obj(name).Position;
        var at = new Vector2(p.X, p.Y);
        _fingers.Down(9, at);
        Frames();
        _fingers.Up(9, at);
        return Frames();
    }
}
