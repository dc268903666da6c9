using System.Globalization;
using System.Text.Json;

namespace Trickbox.Platform.Content;

/// <summary>One riddle of the box, as its folder tells it.</summary>
public sealed record Riddle(
    int Number,
    string Folder,
    string Scene,
    string Title,
    string Trick,
    string Hint,
    string Solution,
    bool Ending,
    string? Script);

/// <summary>
/// The riddles, read from content/riddles: one folder a riddle, named by its number and its
/// riddle ("01-staple-the-report"), holding its scene file (named by the scene, "Level 1.json"),
/// riddle.json (title, trick, hint, solution) and its solve script, solve.play. The numbers run
/// from 1 with no gap; the last riddle may be an ending, which completes nothing and needs no
/// script. Everything that counts or lists the riddles reads it from here.
/// </summary>
public sealed class RiddleCatalogue
{
    public const string InfoFile = "riddle.json";
    public const string ScriptFile = "solve.play";
    private static readonly string[] TextKeys = { "title", "trick", "hint", "solution" };

    private readonly List<Riddle> _riddles = new();
    private readonly Dictionary<string, Riddle> _byScene = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _scenePaths = new(StringComparer.Ordinal);
    private readonly List<SceneError> _errors = new();

    /// <summary>Every riddle in number order: entry k is riddle k + 1.</summary>
    public IReadOnlyList<Riddle> All => _riddles;
    public int Count => _riddles.Count;
    /// <summary>The highest riddle that can be solved (the ending, if there is one, cannot).</summary>
    public int LastSolvable { get; private set; }
    /// <summary>What is wrong with the folders, for --check and the log; a riddle with a problem still counts.</summary>
    public IReadOnlyList<SceneError> Errors => _errors;

    public Riddle? ByScene(string scene) => _byScene.GetValueOrDefault(scene);
    public Riddle? ByNumber(int n) => n >= 1 && n <= _riddles.Count ? _riddles[n - 1] : null;
    internal IEnumerable<string> SceneNames => _scenePaths.Keys;
    internal string? ScenePath(string scene) => _scenePaths.GetValueOrDefault(scene);

    /// <summary>The texts of one kind ("title", "trick", "hint" or "solution"), one per riddle in order.</summary>
    public string[]? Texts(string kind)
    {
        if (Array.IndexOf(TextKeys, kind) < 0) return null;
        var list = new string[_riddles.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var r = _riddles[i];
            list[i] = kind switch { "title" => r.Title, "trick" => r.Trick, "hint" => r.Hint, _ => r.Solution };
        }
        return list;
    }

    public static string TextKinds => string.Join(", ", TextKeys);

    public static RiddleCatalogue Read(string riddlesDir, Func<string, string> relative)
    {
        var catalogue = new RiddleCatalogue();
        if (Directory.Exists(riddlesDir)) catalogue.ReadFolders(riddlesDir, relative);
        return catalogue;
    }

    private void ReadFolders(string riddlesDir, Func<string, string> relative)
    {
        var numbered = new SortedDictionary<int, string>();
        var folders = Directory.GetDirectories(riddlesDir);
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (var dir in folders)
        {
            var name = Path.GetFileName(dir);
            int dash = name.IndexOf('-');
            if (dash < 2 || dash == name.Length - 1
                || !int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Error(relative(dir), 0, $"a riddle's folder is named by its number and its riddle, as \"01-staple-the-report\"; \"{name}\" is not");
                continue;
            }
            if (numbered.TryGetValue(n, out var other))
            {
                Error(relative(dir), 0, $"riddle {n} has two folders: \"{Path.GetFileName(other)}\" and \"{name}\"");
                continue;
            }
            numbered[n] = dir;
        }
        int expect = 1;
        foreach (var (n, dir) in numbered)
        {
            if (n != expect)
            {
                Error(relative(dir), 0, $"the riddles are numbered from 1 with no gap, so this folder should be riddle {expect}, not {n}");
                break;
            }
            ReadRiddle(n, dir, relative);
            expect++;
        }
        for (int i = 0; i < _riddles.Count; i++)
        {
            var r = _riddles[i];
            if (!r.Ending) LastSolvable = r.Number;
            else if (i != _riddles.Count - 1)
                Error(relative(Path.Combine(r.Folder, InfoFile)), 0, "only the last riddle may be the ending (\"ending\": true)");
        }
    }

    private void ReadRiddle(int n, string dir, Func<string, string> relative)
    {
        string? scene = null;
        var sceneFiles = Directory.GetFiles(dir, "*.json");
        Array.Sort(sceneFiles, StringComparer.Ordinal);
        foreach (var f in sceneFiles)
        {
            var stem = Path.GetFileNameWithoutExtension(f);
            if (Path.GetFileName(f) == InfoFile) continue;
            if (scene != null) { Error(relative(f), 0, $"a riddle's folder holds one scene file, but this one has \"{scene}.json\" too"); continue; }
            scene = stem;
        }
        if (scene == null) Error(relative(dir), 0, "this riddle has no scene file (its scene, named like \"Level 1.json\")");
        else if (_scenePaths.ContainsKey(scene)) Error(relative(dir), 0, $"the scene \"{scene}\" is in two riddle folders");

        var texts = new string[TextKeys.Length];
        bool ending = false;
        var info = Path.Combine(dir, InfoFile);
        var infoRel = relative(info);
        try
        {
            var node = JNode.Parse(ReadSmall(info));
            if (node.Kind != JKind.Object) Error(infoRel, node.Line, "a riddle's file holds one JSON object");
            else
            {
                foreach (var (key, value) in node.Props)
                {
                    int k = Array.IndexOf(TextKeys, key);
                    if (k >= 0)
                    {
                        if (value.Kind == JKind.String && !string.IsNullOrWhiteSpace(value.Text)) texts[k] = value.Text!;
                        else Error(infoRel, value.Line, key, $"expected a text, but found {value.Describe()}");
                    }
                    else if (key == "ending")
                    {
                        if (value.Kind is JKind.True or JKind.False) ending = value.Kind == JKind.True;
                        else Error(infoRel, value.Line, key, $"expected true or false, but found {value.Describe()}");
                    }
                    else Error(infoRel, value.Line, key, $"unknown key; a riddle has {TextKinds} and ending");
                }
                for (int k = 0; k < TextKeys.Length; k++)
                    if (texts[k] == null && node[TextKeys[k]] == null) Error(infoRel, node.Line, TextKeys[k], "missing: every riddle has a " + TextKeys[k]);
            }
        }
        catch (FileNotFoundException) { Error(infoRel, 0, $"missing: every riddle's folder has a {InfoFile} with its {TextKinds}"); }
        catch (JsonTextException e) { Error(infoRel, e.Line, e.Field, e.Message); }
        catch (JsonException e) { Error(infoRel, e.LineNumber is long l ? (int)l + 1 : 0, "this is not valid JSON"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { Error(infoRel, 0, "the file cannot be read: " + e.Message); }

        var script = Path.Combine(dir, ScriptFile);
        bool hasScript = File.Exists(script);
        if (!hasScript && !ending) Error(relative(dir), 0, $"this riddle has no solve script ({ScriptFile}), which plays it to its end");

        var riddle = new Riddle(n, dir, scene ?? "", texts[0] ?? "", texts[1] ?? "", texts[2] ?? "", texts[3] ?? "", ending, hasScript ? script : null);
        _riddles.Add(riddle);
        if (scene != null && !_scenePaths.ContainsKey(scene))
        {
            _scenePaths[scene] = Path.Combine(dir, scene + ".json");
            _byScene[scene] = riddle;
        }
    }

    /// <summary>A riddle's file is a few hundred bytes; anything past 64 KB is not one.</summary>
    private static byte[] ReadSmall(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException(path);
        if ((info.Attributes & FileAttributes.ReparsePoint) != 0 || info.Length > 64 * 1024)
            throw new IOException("it is a link or larger than 64 KB, and a riddle's file is neither");
        return File.ReadAllBytes(path);
    }

    private void Error(string file, int line, string message) => _errors.Add(new SceneError(file, line, null, null, message));
    private void Error(string file, int line, string? field, string message) => _errors.Add(new SceneError(file, line, null, field, message));
}
