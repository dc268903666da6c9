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
/// riddle ("01-staple-the-report"), holding its scene (scene.json), riddle.json (title, trick,
/// hint, solution) and its solve script (solve.play). The numbers run from 1 with no gap. One
/// folder may be the ending, named "end-…": the level after the last riddle, which completes
/// nothing and needs no script, so adding a riddle never renumbers it. Riddle n's scene is
/// "Level n". Everything that counts or lists the levels reads it from here.
/// </summary>
public sealed class RiddleCatalogue
{
    public const string InfoFile = "riddle.json";
    public const string SceneFile = "scene.json";
    public const string ScriptFile = "solve.play";
    public const string EndingPrefix = "end-";

    /// <summary>The scene of level n: "Level 7".</summary>
    public static string SceneName(int n) => "Level " + n.ToString(CultureInfo.InvariantCulture);
    private static readonly string[] TextKeys = { "title", "trick", "hint", "solution" };

    private readonly List<Riddle> _riddles = new();
    private readonly Dictionary<string, Riddle> _byScene = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _scenePaths = new(StringComparer.Ordinal);
    private readonly List<SceneError> _errors = new();

    /// <summary>Every level in number order, the ending last: entry k is level k + 1.</summary>
    public IReadOnlyList<Riddle> All => _riddles;
    public int Count => _riddles.Count;
    /// <summary>The highest level that can be solved: the last riddle before the ending.</summary>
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
        string? ending = null;
        var folders = Directory.GetDirectories(riddlesDir);
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (var dir in folders)
        {
            var name = Path.GetFileName(dir);
            if (name.StartsWith(EndingPrefix, StringComparison.Ordinal) && name.Length > EndingPrefix.Length)
            {
                if (ending != null) Error(relative(dir), 0, $"the box has one ending, but \"{Path.GetFileName(ending)}\" is one too");
                else ending = dir;
                continue;
            }
            int dash = name.IndexOf('-');
            if (dash < 2 || dash == name.Length - 1
                || !int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Error(relative(dir), 0, $"a riddle's folder is named by its number and its riddle, as \"01-staple-the-report\" (or \"end-…\" for the ending); \"{name}\" is not");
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
            ReadRiddle(n, dir, ending: false, relative);
            expect++;
        }
        LastSolvable = _riddles.Count;
        if (ending != null) ReadRiddle(_riddles.Count + 1, ending, ending: true, relative);
    }

    private void ReadRiddle(int n, string dir, bool ending, Func<string, string> relative)
    {
        var sceneFile = Path.Combine(dir, SceneFile);
        bool hasScene = File.Exists(sceneFile);
        if (!hasScene) Error(relative(dir), 0, $"this riddle has no scene: its folder needs a {SceneFile}");
        var scene = SceneName(n);

        var texts = new string[TextKeys.Length];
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
                    else if (key != "note") Error(infoRel, value.Line, key, $"unknown key; a riddle has {TextKinds}");
                }
                for (int k = 0; k < TextKeys.Length; k++)
                    if (texts[k] == null && node[TextKeys[k]] == null) Error(infoRel, node.Line, TextKeys[k], "missing: every riddle has a " + TextKeys[k]);
            }
        }
        catch (FileNotFoundException) { Error(infoRel, 0, $"missing: every riddle's folder has a {InfoFile} with its {TextKinds}"); }
        catch (JsonTextException e) { Error(infoRel, e.Line, e.Field, e.Message); }
        catch (JsonException e)
        {
            var why = e.Message.IndexOf(" Path:", StringComparison.Ordinal) is int cut and > 0 ? e.Message[..cut] : e.Message;
            Error(infoRel, e.LineNumber is long l ? (int)l + 1 : 0, "this is not valid JSON: " + why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { Error(infoRel, 0, "the file cannot be read: " + e.Message); }

        var script = Path.Combine(dir, ScriptFile);
        bool hasScript = File.Exists(script);
        if (!hasScript && !ending) Error(relative(dir), 0, $"this riddle has no solve script ({ScriptFile}), which plays it to its end");

        var riddle = new Riddle(n, dir, scene, texts[0] ?? "", texts[1] ?? "", texts[2] ?? "", texts[3] ?? "", ending, hasScript ? script : null);
        _riddles.Add(riddle);
        _byScene[scene] = riddle;
        if (hasScene) _scenePaths[scene] = sceneFile;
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
