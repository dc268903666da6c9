using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Trickbox.Platform.Packs;

namespace Trickbox.Platform.Content;

/// <summary>
/// The content folder: the screens' scenes (one file per scene, named by the scene's exact
/// name), the riddles (a folder each, with its scene), the pieces scenes include, pictures,
/// sounds and the font.
/// </summary>
public sealed partial class ContentLibrary
{
    private readonly Dictionary<string, Vector2?> _artSizes = new(StringComparer.Ordinal);
    private RiddleCatalogue? _riddles;

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        ScenesDir = Path.Combine(Root, "scenes");
        PiecesDir = Path.Combine(ScenesDir, "pieces");
        RiddlesDir = Path.Combine(Root, "riddles");
        ArtDir = Path.Combine(Root, "art");
        AudioDir = Path.Combine(Root, "audio");
        FontsDir = Path.Combine(Root, "fonts");
    }

    public string Root { get; }
    public string ScenesDir { get; }
    public string PiecesDir { get; }
    public string RiddlesDir { get; }
    public string ArtDir { get; }
    public string AudioDir { get; }
    public string FontsDir { get; }
    /// <summary>The game's one font.</summary>
    public string FontFile => Path.Combine(FontsDir, "Quicksand-Bold.ttf");

    /// <summary>Finds content/ beside the program, or above the current folder (running from the repo).</summary>
    public static string FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("The game's content folder (content/scenes) was not found beside the program or above the current folder.");
    }

    internal string Relative(string path)
    {
        // A pack's files are named from the folder that holds the pack: "box-two/riddles/…".
        var parent = _pack != null && _pack.Holds(path) ? Path.GetDirectoryName(_pack.Folder)! : Path.GetDirectoryName(Root) ?? Root;
        return Path.GetRelativePath(parent, path).Replace('\\', '/');
    }

    /// <summary>The riddles of the open box, read from their folders once.</summary>
    public RiddleCatalogue Riddles => _pack == null
        ? _riddles ??= RiddleCatalogue.Read(RiddlesDir, Relative)
        : _packRiddles ??= RiddleCatalogue.Read(_pack.RiddlesDir, Relative);

    private Pack? _pack;
    private RiddleCatalogue? _packRiddles;

    /// <summary>The riddle pack whose riddles are the levels now, or null for the game's own box.</summary>
    public Pack? Pack => _pack;

    /// <summary>
    /// Makes a pack's riddles the levels ("Level 1" is its first), or the game's own again with
    /// null. The screens, the pieces and the game's pictures and sounds stay; a pack's own
    /// pictures and sounds are reached by the names its scenes give them.
    /// </summary>
    public void OpenBox(Pack? pack)
    {
        _pack = pack;
        _packRiddles = null;
        _artSizes.Clear();
    }

    /// <summary>True for a file of the open pack: its scenes are held to what a pack may do.</summary>
    internal bool IsPackFile(string path) => _pack != null && _pack.Holds(path);

    // A pack's own picture or sound is named "<pack id>:<name>" inside the game, so it can
    // never stand for one of the game's, or for another pack's of the same name.
    private const char PackName = ':';

    /// <summary>What a name given in <paramref name="file"/> stands for: the pack's own picture when it has one of that name.</summary>
    internal string ArtName(string name, string file) =>
        IsPackFile(file) && Listed(_pack!.ArtDir, name, ".svg") ? _pack.Id + PackName + name : name;

    internal string SoundName(string name, string file) =>
        IsPackFile(file) && Listed(_pack!.AudioDir, name, ".wav") ? _pack.Id + PackName + name : name;

    // The folder and bare name a picture or sound name stands for: the open pack's, or the game's.
    private (string Dir, string Name)? Where(string name, string gameDir, string packFolder)
    {
        int colon = name.IndexOf(PackName);
        if (colon < 0) return (gameDir, name);
        if (_pack == null || name.AsSpan(0, colon).SequenceEqual(_pack.Id) == false) return null;
        return (Path.Combine(_pack.Folder, packFolder), name[(colon + 1)..]);
    }

    /// <summary>
    /// Scene names are looked up among the files that are there, never used as paths, so a name
    /// from data cannot reach outside the content folder: the screens' files, then the riddles'.
    /// </summary>
    public IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>();
        if (Directory.Exists(ScenesDir))
            foreach (var f in Directory.GetFiles(ScenesDir, "*.json"))
                names.Add(Path.GetFileNameWithoutExtension(f));
        foreach (var scene in Riddles.SceneNames)
            if (!names.Contains(scene)) names.Add(scene);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public bool HasScene(string name)
    {
        foreach (var n in SceneNames()) if (n == name) return true;
        return false;
    }

    /// <summary>The file of a scene that <see cref="HasScene"/> lists.</summary>
    public string ScenePath(string name)
    {
        var screen = Path.Combine(ScenesDir, name + ".json");
        return !File.Exists(screen) && Riddles.ScenePath(name) is { } riddle ? riddle : screen;
    }

    internal string? PiecePath(string name)
    {
        if (!Directory.Exists(PiecesDir)) return null;
        foreach (var f in Directory.GetFiles(PiecesDir, "*.json"))
            if (Path.GetFileNameWithoutExtension(f) == name) return f;
        return null;
    }

    private static bool Listed(string dir, string name, string ext)
    {
        if (name.Length == 0 || name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name.StartsWith('.')) return false;
        return File.Exists(Path.Combine(dir, name + ext));
    }

    /// <summary>
    /// Not a file: the picture of the scene before, as it was last drawn, which a host that draws
    /// keeps at each change of scene ("Next Level" shows the riddle just solved with it). Where
    /// nothing was drawn (headless, or no scene before) it shows nothing.
    /// </summary>
    public const string LastFrame = "@previous";

    public bool HasArt(string name) => Where(name, ArtDir, Pack.ArtFolder) is { } w && Listed(w.Dir, w.Name, ".svg");
    public bool HasAudio(string name) => Where(name, AudioDir, Pack.AudioFolder) is { } w && Listed(w.Dir, w.Name, ".wav");
    public string ArtPath(string name) => Where(name, ArtDir, Pack.ArtFolder) is { } w ? Path.Combine(w.Dir, w.Name + ".svg") : Path.Combine(ArtDir, name + ".svg");
    public string AudioPath(string name) => Where(name, AudioDir, Pack.AudioFolder) is { } w ? Path.Combine(w.Dir, w.Name + ".wav") : Path.Combine(AudioDir, name + ".wav");

    /// <summary>The size a picture was drawn at (its viewBox), used when the scene gives none.</summary>
    public Vector2? ArtSize(string name)
    {
        if (_artSizes.TryGetValue(name, out var known)) return known;
        Vector2? size = null;
        if (HasArt(name))
        {
            using var reader = new StreamReader(ArtPath(name));
            var head = new char[2048];
            int n = reader.Read(head, 0, head.Length);
            var m = ViewBox().Match(new string(head, 0, n));
            if (m.Success
                && float.TryParse(m.Groups[3].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                && float.TryParse(m.Groups[4].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
                size = new Vector2(w, h);
        }
        _artSizes[name] = size;
        return size;
    }

    [GeneratedRegex("viewBox\\s*=\\s*\"\\s*([-\\d.]+)[\\s,]+([-\\d.]+)[\\s,]+([\\d.]+)[\\s,]+([\\d.]+)\\s*\"")]
    private static partial Regex ViewBox();

    /// <summary>Reads and checks one scene. Throws with every problem found.</summary>
    public SceneDef LoadScene(string name, ComponentRegistry registry)
    {
        if (!HasScene(name))
            throw new SceneLoadException(name, new[] { new SceneError(Relative(ScenesDir), 0, null, null, $"there is no scene named \"{name}\"") });
        var parser = new SceneParser(this, registry);
        var def = parser.Parse(name);
        if (def == null) throw new SceneLoadException(name, parser.Errors);
        return def;
    }

    /// <summary>
    /// Checks the riddles' folders, every scene, and every piece, also those no scene includes yet (on their own: the
    /// names they bind to may be the including scene's); the problems of all of them.
    /// </summary>
    public IReadOnlyList<SceneError> CheckAll(ComponentRegistry registry)
    {
        var all = new List<SceneError>(Riddles.Errors);
        var included = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in SceneNames())
        {
            var parser = new SceneParser(this, registry);
            parser.Parse(name);
            all.AddRange(parser.Errors);
            included.UnionWith(parser.PiecesRead);
        }
        foreach (var piece in PieceFiles())
        {
            if (included.Contains(piece)) continue;
            var parser = new SceneParser(this, registry);
            parser.ParsePiece(piece);
            all.AddRange(parser.Errors);
        }
        return all;
    }

    /// <summary>Every piece file, in name order.</summary>
    public IReadOnlyList<string> PieceFiles()
    {
        if (!Directory.Exists(PiecesDir)) return Array.Empty<string>();
        var files = Directory.GetFiles(PiecesDir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
