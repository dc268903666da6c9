/*
 * Reads a scene file into a SceneDef in two passes and collects problems instead of stopping at
 * the first. Parse has ReadFile walk the JSON, recursing into included pieces, and queues what
 * depends on names: object references, component fields, calls and clip uses. Once the objects are
 * known, ResolveReferences works through those queues, fills in the bindings and checks the parts.
 * The value readers report a wrong value and return null, so reading goes on, but a single error
 * makes Parse return null. The lists and the name index belong to one run, so a parser serves one
 * scene.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Trickbox.Platform.Content;

/// <summary>
/// Reads a scene file (and the pieces it includes) and checks every binding against the
/// registered component classes and the content folder. Every problem found is collected, so
/// one run shows them all.
/// </summary>
internal sealed class SceneParser
{
    /// <summary>
    /// Used only to suggest a name for an unknown key. What an object accepts is decided by the
    /// switch in ReadObject and by SceneParts.ByKey, so a key added here alone is still refused.
    /// </summary>
    private static readonly string[] ObjectKeys =
        new[] { "name", "tag", "active", "pos", "scale", "rot", "size", "order" }
            .Concat(SceneParts.All.SelectMany(k => k.Keys))
            .Concat(new[] { "components", "children", "note", "blocks", "repeat" }).ToArray();

    /// <summary>The components a reference field may name an object by: those the parts add.</summary>
    private static readonly Type[] Parts = SceneParts.All.Select(k => k.Component).ToArray();

    /// <summary>The game's pieces a riddle pack's scene may include.</summary>
    public static readonly string[] PackPieces = { "side-menu", "bars", "keyboard", "shake-button" };

    private readonly ContentLibrary _content;
    internal ContentLibrary Content => _content;
    private readonly ComponentRegistry _registry;
    private readonly List<SceneError> _errors = new();
    /// <summary>
    /// Objects in the order they were read, a parent before its children, templates and their
    /// insides included.
    /// </summary>
    private readonly List<ObjectDef> _all = new();
    /// <summary>
    /// References wait here because an object may be named before it is read. Set receives the
    /// object once Lookup has found it. Owner is null for clip tracks, which belong to no object.
    /// </summary>
    private readonly List<(ObjectDef Owner, JNode Node, string File, string Field, Action<ObjectDef> Set)> _pendingRefs = new();
    /// <summary>
    /// Open to the part readers, which are handed this parser, so they can queue references of
    /// their own.
    /// </summary>
    internal List<(ObjectDef Owner, JNode Node, string File, string Field, Action<ObjectDef> Set)> PendingRefs => _pendingRefs;
    /// <summary>
    /// Component fields whose names are known to the class but whose values are converted only in
    /// BindField, as they may name objects read later.
    /// </summary>
    private readonly List<(ObjectDef Owner, ComponentDef Comp, FieldInfo Field, JNode Node, string File)> _pendingFields = new();
    /// <summary>
    /// Calls whose class and operation exist. Whether an object of the scene has that class is
    /// known only after reading.
    /// </summary>
    private readonly List<(JNode Node, string File, string? Owner, string Field, CallSpec Call)> _calls = new();
    private readonly List<(ObjectDef Owner, string Clip, JNode Node, string File)> _clipUses = new();
    internal List<(ObjectDef Owner, string Clip, JNode Node, string File)> ClipUses => _clipUses;
    /// <summary>
    /// The pieces being read at this moment, from the outermost to the innermost, not those read so
    /// far; that is PiecesRead.
    /// </summary>
    private readonly HashSet<string> _includeStack = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by Parse or ParsePiece before anything is read; the readers write into it directly.
    /// </summary>
    private SceneDef _scene = null!;

    public SceneParser(ContentLibrary content, ComponentRegistry registry)
    {
        _content = content;
        _registry = registry;
    }

    public IReadOnlyList<SceneError> Errors => _errors;

    /// <summary>The largest scene or piece file read: far above any real scene (the biggest is some 20 KB).</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>The longest object name or tag; longer ones are refused where they stand.</summary>
    public const int MaxNameLength = 200;
    /// <summary>Past this many problems in one scene the rest are counted, not listed.</summary>
    public const int MaxErrors = 200;

    /// <summary>
    /// Problems counted after the list was full; CloseErrors turns the number into one last entry.
    /// </summary>
    private int _unlisted;
    /// <summary>
    /// The file the run began with, to which that last entry is attributed, since the uncounted
    /// problems may lie in several files.
    /// </summary>
    private string? _firstFile;

    /// <summary>The pieces this scene included, by path.</summary>
    public HashSet<string> PiecesRead { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives the scene only if there was no problem at all; otherwise null, with the reasons in
    /// Errors.
    /// </summary>
    public SceneDef? Parse(string sceneName)
    {
        _scene = new SceneDef { Name = sceneName };
        var file = _content.ScenePath(sceneName);
        _firstFile = file;
        ReadFile(file, isPiece: false);
        // When reading failed before any object was found, resolving is skipped: names and classes
        // would be reported as missing only because the file could not be read.
        if (_errors.Count == 0 || _all.Count > 0) ResolveReferences();
        CloseErrors();
        return _errors.Count == 0 ? _scene : null;
    }

    /// <summary>
    /// Reads a piece on its own, for the check of pieces no scene includes yet: everything a
    /// piece says about itself is checked; names it binds to may live in the scene that will
    /// include it, so references are not.
    /// </summary>
    public void ParsePiece(string path)
    {
        _scene = new SceneDef { Name = Path.GetFileNameWithoutExtension(path) };
        _firstFile = path;
        // Marks the piece as open, so that it is reported if its includes lead back to it.
        _includeStack.Add(path);
        ReadFile(path, isPiece: true);
        CloseErrors();
    }

    private void CloseErrors()
    {
        if (_unlisted == 0) return;
        // Added to the list directly, because Error would find the list full and merely count this
        // entry too.
        _errors.Add(new SceneError(Rel(_firstFile!), 0, null, null, $"{_unlisted} more problem{(_unlisted == 1 ? "" : "s")} not listed; fix these first"));
        _unlisted = 0;
    }

    internal string Rel(string path) => _content.Relative(path);

    internal void ShowsLastFrame() => _scene.ShowsLastFrame = true;

    internal void Error(string file, int line, string? obj, string? field, string message)
    {
        // Counting goes on past the limit, so the closing entry can tell how many were left out.
        if (_errors.Count >= MaxErrors) { _unlisted++; return; }
        _errors.Add(new SceneError(Rel(file), line, obj, Short(field), message));
    }

    /// <summary>A name cut to a length that fits a message line.</summary>
    internal static string? Short(string? name) =>
        name == null || name.Length <= 60 ? name : string.Concat(name.AsSpan(0, 40), "…", $" ({name.Length} characters)");

    /// <summary>
    /// Reads the scene file or, through "include", a piece into the same _scene. A file that cannot
    /// be read or parsed is reported and left, and the file that included it is read on.
    /// </summary>
    private void ReadFile(string path, bool isPiece)
    {
        if (isPiece) PiecesRead.Add(path);
        JNode root;
        try
        {
            // The size is tested before the bytes are loaded. A missing file makes Length throw a
            // FileNotFoundException, which the IOException case below reports.
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                Error(path, 1, null, null, $"the file is {length} bytes long; a scene file may hold at most {MaxFileBytes} (1 MB)");
                return;
            }
            root = JNode.Parse(File.ReadAllBytes(path));
        }
        catch (JsonTextException e)
        {
            Error(path, e.Line, null, e.Field, e.Message);
            return;
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is long l ? (int)l + 1 : 0;
            Error(path, line, null, null, "this is not valid JSON: " + Clean(e.Message));
            return;
        }
        catch (InvalidOperationException e)
        {
            // Checked before the reader starts, so this should not come; say where if it does.
            Error(path, 0, null, null, "this is not valid UTF-8 JSON text: " + e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error(path, 0, null, null, "the file cannot be read: " + e.Message);
            return;
        }
        // Done once on the tree as written, before Expand: the copies do not carry Repeats, and an
        // object with thirty copies gets one report instead of thirty.
        ReportRepeats(root, path, null);
        if (root.Kind != JKind.Object)
        {
            Error(path, root.Line, null, null, "a scene file holds one JSON object");
            return;
        }
        foreach (var (key, value) in root.Props)
        {
            switch (key)
            {
                case "include":
                    if (value.Kind != JKind.Array) { Error(path, value.Line, null, "include", "expected a list of piece names"); break; }
                    foreach (var item in value.Items)
                    {
                        if (item.Kind != JKind.String) { Error(path, item.Line, null, "include", "expected a piece name"); continue; }
                        // This depends on the file that holds the include, not on the scene, so a
                        // pack's file is held to the short list wherever it is read from.
                        if (_content.IsPackFile(path) && Array.IndexOf(PackPieces, item.Text) < 0)
                        {
                            Error(path, item.Line, null, "include", $"a riddle pack may include {string.Join(", ", PackPieces)}; not \"{Short(item.Text)}\"");
                            continue;
                        }
                        var piece = _content.PiecePath(item.Text!);
                        if (piece == null) { Error(path, item.Line, null, "include", $"there is no piece named \"{item.Text}\" in {Rel(_content.PiecesDir)}"); continue; }
                        // Add fails when the piece is already open: if a includes b and b includes
                        // a, the second a is reported here instead of recursing without end.
                        if (!_includeStack.Add(piece)) { Error(path, item.Line, null, "include", $"\"{item.Text}\" includes itself"); continue; }
                        ReadFile(piece, isPiece: true);
                        // Closed again, so another file may include the same piece; only a chain
                        // leading back to itself is refused.
                        _includeStack.Remove(piece);
                    }
                    break;
                case "objects":
                    // Expand yields lazily, so each copy is read before the next one is made.
                    // Objects without a usable name come back as null and are left out.
                    foreach (var o in Expand(ListOf(value, path, "objects"), path, null)) { if (ReadObject(o, path, null, false) is { } d) _scene.Objects.Add(d); }
                    break;
                case "templates":
                    foreach (var o in Expand(ListOf(value, path, "templates"), path, null)) { if (ReadObject(o, path, null, true) is { } d) _scene.Templates.Add(d); }
                    break;
                case "clips":
                    if (value.Kind != JKind.Object) { Error(path, value.Line, null, "clips", "expected an object of named clips"); break; }
                    foreach (var (name, clip) in value.Props) ReadClip(name, clip, path);
                    break;
                case "background":
                    // Only the scene itself sets its background and tip; in a piece these keys are
                    // accepted but have no effect.
                    if (!isPiece && Colour(value, path, null, "background") is { } bg) _scene.Background = bg;
                    break;
                case "desktopTip":
                    if (!isPiece) _scene.DesktopTip = Str(value, path, null, "desktopTip");
                    break;
                case "note":
                    break;
                default:
                    Error(path, value.Line, null, key, $"unknown key; a scene file has include, objects, templates, clips, background, desktopTip{Suggest(key, "include", "objects", "templates", "clips", "background", "desktopTip")}");
                    break;
            }
        }
    }

    /// <summary>Every key given twice in one JSON object, with the object it belongs to.</summary>
    private void ReportRepeats(JNode node, string file, string? obj)
    {
        // Walks the whole tree. The nearest enclosing object with a text "name" labels the report,
        // so a key repeated inside a component is listed under the object holding it.
        if (node.Kind == JKind.Object)
        {
            if (node["name"] is { Kind: JKind.String } n) obj = n.Text;
            if (node.Repeats != null)
                foreach (var (key, line) in node.Repeats)
                    Error(file, line, Short(obj), key, $"\"{Short(key)}\" is given twice in one object; keep one");
            foreach (var p in node.Props) ReportRepeats(p.Value, file, obj);
        }
        else if (node.Kind == JKind.Array)
            foreach (var item in node.Items) ReportRepeats(item, file, obj);
    }

    private static string Clean(string message)
    {
        // Cuts the message at " Path:", since the report gives the place itself; a message without
        // that mark stays whole.
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>
    /// A value that is no list is reported once and gives an empty one, so the callers' loops
    /// simply do nothing.
    /// </summary>
    private IEnumerable<JNode> ListOf(JNode node, string file, string field, string? obj = null)
    {
        if (node.Kind == JKind.Array) return node.Items;
        Error(file, node.Line, obj, field, $"expected a list, but found {node.Describe()}");
        return Array.Empty<JNode>();
    }

    /// <summary>
    /// Reads one object and, recursively, its children. Null means it had no usable name, and its
    /// children are then not read either. Other problems are reported but the object is kept, so
    /// references to it still resolve.
    /// </summary>
    private ObjectDef? ReadObject(JNode node, string file, ObjectDef? parent, bool template)
    {
        if (node.Kind != JKind.Object)
        {
            Error(file, node.Line, parent?.Path, parent == null ? null : "children", $"expected an object description, but found {node.Describe()}");
            return null;
        }
        var nameNode = node["name"];
        if (nameNode == null || nameNode.Kind != JKind.String || string.IsNullOrEmpty(nameNode.Text))
        {
            Error(file, node.Line, parent?.Path, "name", "every object needs a name");
            return null;
        }
        if (nameNode.Text!.Length > MaxNameLength)
        {
            Error(file, nameNode.Line, Short(nameNode.Text), "name", $"a name of {nameNode.Text.Length} characters; names may have at most {MaxNameLength}");
            return null;
        }
        var def = new ObjectDef { Name = nameNode.Text!, File = file, Line = node.Line, Parent = parent, InTemplate = template };
        // Entered before its keys are read, which puts parents ahead of children in _all.
        _all.Add(def);
        string obj = def.Path;
        // Keys come in the order of the file, so no case may count on another having run. What
        // needs several keys, such as the size taken from a picture, waits until after the loop.
        foreach (var (key, v) in node.Props)
        {
            switch (key)
            {
                // The name was read above, and Expand has already replaced an object with "repeat"
                // by copies that lack the key.
                case "name":
                case "note":
                case "repeat":
                    break;
                case "tag":
                    def.Tag = Str(v, file, obj, key) ?? "";
                    if (def.Tag.Length > MaxNameLength)
                    {
                        Error(file, v.Line, obj, key, $"a tag of {def.Tag.Length} characters; tags may have at most {MaxNameLength}");
                        // Emptied after the report, so the overlong text goes no further.
                        def.Tag = "";
                    }
                    break;
                case "active": def.Active = Bool(v, file, obj, key) ?? true; break;
                case "pos":
                    // Two numbers leave z at 0.
                    if (Floats(v, file, obj, key, 2, 3) is { } p) def.Position = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0);
                    break;
                case "scale":
                    // One number scales both axes: 2 means (2, 2), while [2, 0.5] sets them apart.
                    if (v.Kind == JKind.Number) def.Scale = new Vector2((float)v.Number);
                    else if (Floats(v, file, obj, key, 2, 2) is { } s) def.Scale = new Vector2(s[0], s[1]);
                    break;
                // Files give degrees and the object holds radians: 90 becomes about 1.571.
                case "rot": def.Rotation = (Float(v, file, obj, key) ?? 0) * MathF.PI / 180f; break;
                case "size":
                    if (Floats(v, file, obj, key, 2, 2) is { } sz) def.Size = new Vector2(sz[0], sz[1]);
                    break;
                case "order": def.Order = Int(v, file, obj, key) ?? 0; break;
                case "blocks": def.Blocks = Bool(v, file, obj, key) ?? false; break;
                case "components":
                    foreach (var c in ListOf(v, file, key, obj)) ReadComponent(def, c, file);
                    break;
                case "children":
                    // The template flag passes down, so objects at every depth of a template are
                    // marked InTemplate. Lookup needs this to keep them out of scene-wide
                    // searches.
                    foreach (var c in Expand(ListOf(v, file, key, obj), file, obj)) { if (ReadObject(c, file, def, template) is { } child) def.Children.Add(child); }
                    break;
                default:
                    if (SceneParts.ByKey(key) is { } part) part.Read(this, def, key, v, file);
                    else Error(file, v.Line, obj, key, "unknown key" + Suggest(key, ObjectKeys));
                    break;
            }
        }
        // Comes before the size is taken from the picture, so the limits apply to the size the
        // file gives.
        if (_content.IsPackFile(file)) CheckPackNumbers(def, node, file);
        // Only a size of zero on both axes is filled in from the picture; [0, 50] stays as
        // written.
        if (def.Size == Vector2.Zero && SceneParts.Image.Of(def)?.Sprite is { } sprite && _content.ArtSize(sprite) is { } artSize)
            def.Size = artSize;
        return def;
    }

    /// <summary>Where a pack's object may stand and how big it may be: around the screen, not far off it.</summary>
    public const float PackMinPos = -2000, PackMaxPos = 4000, PackMinScale = 0.01f, PackMaxScale = 20;

    private void CheckPackNumbers(ObjectDef def, JNode node, string file)
    {
        // Written as "not inside" rather than "below or above", because comparisons with NaN are
        // false: this way NaN counts as out.
        static bool Out(float v, float min, float max) => !(v >= min && v <= max);
        var p = def.Position;
        // Points at the key's own line, or at the object's line when the key was not written.
        if (Out(p.X, PackMinPos, PackMaxPos) || Out(p.Y, PackMinPos, PackMaxPos) || Out(p.Z, PackMinPos, PackMaxPos))
            Error(file, node["pos"]?.Line ?? node.Line, def.Path, "pos", $"a pack's objects stand within {PackMinPos} to {PackMaxPos}");
        if (Out(def.Size.X, 0, PackMaxPos) || Out(def.Size.Y, 0, PackMaxPos))
            Error(file, node["size"]?.Line ?? node.Line, def.Path, "size", $"a pack's objects are 0 to {PackMaxPos} pixels in size");
        // The sign is ignored, so a mirrored object with scale -1 passes, while 0 lies below the
        // smallest scale.
        if (Out(MathF.Abs(def.Scale.X), PackMinScale, PackMaxScale) || Out(MathF.Abs(def.Scale.Y), PackMinScale, PackMaxScale))
            Error(file, node["scale"]?.Line ?? node.Line, def.Path, "scale", $"a pack's objects are scaled {PackMinScale} to {PackMaxScale} times");
        if (!float.IsFinite(def.Rotation))
            Error(file, node["rot"]?.Line ?? node.Line, def.Path, "rot", "expected a number of degrees");
    }

    /// <summary>The most copies one "repeat" may make.</summary>
    public const int MaxRepeat = 500;

    /// <summary>
    /// The objects of a list, with each one that has a "repeat" given as its copies:
    /// <c>"repeat": { "count": 30 | "riddles", "columns": 5, "step": [dx, dy] }</c> makes count
    /// copies, "{n}" in any of their texts standing for the copy's number from 1 (a text that
    /// is only "{n}" becomes the number itself, so a button's "arg" can take it), laid out in
    /// rows of "columns" from the object's own "pos", "step" apart.
    /// </summary>
    private IEnumerable<JNode> Expand(IEnumerable<JNode> list, string file, string? parent)
    {
        foreach (var node in list)
        {
            // Anything without a repeat passes through untouched, even what is no object;
            // ReadObject reports that.
            if (node.Kind != JKind.Object || node["repeat"] is not { } repeat) { yield return node; continue; }
            string? obj = node["name"]?.Text is { } n ? Short(n) : parent;
            if (repeat.Kind != JKind.Object) { Error(file, repeat.Line, obj, "repeat", "expected {\"count\": n or \"riddles\", \"columns\": n, \"step\": [dx, dy]}"); continue; }
            // Without "columns" the row number i / columns is 0 for each copy, so they form a
            // single row.
            int count = 0, columns = int.MaxValue;
            var step = new Vector2(0, 0);
            // Problems are gathered over the whole repeat before the object is dropped, so one run
            // shows them together.
            bool ok = true;
            foreach (var (k, x) in repeat.Props)
            {
                switch (k)
                {
                    case "count":
                        // The number of levels in the catalogue, which takes in the ending when
                        // there is one.
                        if (x.Kind == JKind.String && x.Text == "riddles") count = _content.Riddles.Count;
                        else if (Int(x, file, obj, "repeat.count") is { } c) count = c;
                        else ok = false;
                        break;
                    case "columns":
                        if (Int(x, file, obj, "repeat.columns") is { } cols and > 0) columns = cols;
                        else { Error(file, x.Line, obj, "repeat.columns", "expected a whole number above 0"); ok = false; }
                        break;
                    case "step":
                        if (Floats(x, file, obj, "repeat.step", 2, 2) is { } st) step = new Vector2(st[0], st[1]);
                        else ok = false;
                        break;
                    case "note": break;
                    default: Error(file, x.Line, obj, "repeat." + k, "unknown key" + Suggest(k, "count", "columns", "step")); ok = false; break;
                }
            }
            // A missing count needs its own test, because count is then 0, and 0 copies is
            // allowed.
            if (repeat["count"] == null) { Error(file, repeat.Line, obj, "repeat", "a repeat needs a \"count\""); ok = false; }
            if (count < 0 || count > MaxRepeat) { Error(file, repeat.Line, obj, "repeat.count", $"a repeat makes 0 to {MaxRepeat} copies, not {count}"); ok = false; }
            if (!ok) continue;
            var origin = node["pos"] is { Kind: JKind.Array } p && p.Items.Count >= 2 && p.Items[0].Kind == JKind.Number && p.Items[1].Kind == JKind.Number
                ? new Vector2((float)p.Items[0].Number, (float)p.Items[1].Number) : Vector2.Zero;
            for (int i = 0; i < count; i++)
            {
                // Fills row by row, relying on whole-number division. With 5 columns and step
                // [100, 80], the eighth copy has i = 7: column 7 % 5 = 2 and row 7 / 5 = 1, so it
                // stands 200 right and 80 along y from the origin.
                var at = origin + new Vector2(i % columns * step.X, i / columns * step.Y);
                yield return Copy(node, (i + 1).ToString(CultureInfo.InvariantCulture), at, top: true);
            }
        }
    }

    /// <summary>
    /// Copies a node with "{n}" replaced in its texts, not in its keys. Nodes that need no change
    /// are shared between the copies, so the tree must not be altered afterwards. In nested lists
    /// "{n}" takes this outer number, before any inner repeat is expanded.
    /// </summary>
    private static JNode Copy(JNode node, string n, Vector2 at, bool top)
    {
        switch (node.Kind)
        {
            case JKind.String:
                if (node.Text == "{n}") return new JNode { Kind = JKind.Number, Line = node.Line, Number = double.Parse(n, CultureInfo.InvariantCulture) };
                return node.Text!.Contains("{n}", StringComparison.Ordinal)
                    ? new JNode { Kind = JKind.String, Line = node.Line, Text = node.Text.Replace("{n}", n, StringComparison.Ordinal) }
                    : node;
            case JKind.Object:
                var obj = new JNode { Kind = JKind.Object, Line = node.Line };
                foreach (var (k, v) in node.Props)
                {
                    // Only the repeated object itself loses "repeat" and has its "pos" moved.
                    // Children keep both: their positions are their own, and their repeats are
                    // expanded when ReadObject reaches them.
                    if (top && k == "repeat") continue;
                    if (top && k == "pos")
                    {
                        var pos = new JNode { Kind = JKind.Array, Line = v.Line };
                        pos.Items.Add(new JNode { Kind = JKind.Number, Line = v.Line, Number = at.X });
                        pos.Items.Add(new JNode { Kind = JKind.Number, Line = v.Line, Number = at.Y });
                        // A third number, the z, is carried over unchanged.
                        for (int i = 2; i < v.Items.Count; i++) pos.Items.Add(v.Items[i]);
                        obj.Props.Add(new(k, pos));
                        continue;
                    }
                    obj.Props.Add(new(k, Copy(v, n, at, top: false)));
                }
                return obj;
            case JKind.Array:
                var list = new JNode { Kind = JKind.Array, Line = node.Line };
                foreach (var item in node.Items) list.Items.Add(Copy(item, n, at, top: false));
                return list;
            default:
                return node;
        }
    }

    // The parts of an object are read by their entries in SceneParts.

    internal CallSpec? ReadCall(JNode node, int? arg, string file, string? obj, string field)
    {
        // Turns "class.operation" into a CallSpec, or reports one problem and returns null. The
        // text is split at its first dot, and both sides must be non-empty: "menu." and ".open"
        // are refused.
        if (node.Kind != JKind.String) { Error(file, node.Line, obj, field, $"expected \"class.operation\", but found {node.Describe()}"); return null; }
        var text = node.Text!;
        int dot = text.IndexOf('.');
        if (dot <= 0 || dot == text.Length - 1) { Error(file, node.Line, obj, field, $"expected \"class.operation\", but found \"{text}\""); return null; }
        var cls = text[..dot];
        var op = text[(dot + 1)..];
        if (!_registry.TryGet(cls, out var type))
        {
            Error(file, node.Line, obj, field, $"there is no component class \"{cls}\"{Suggest(cls, _registry.Names.ToArray())}");
            return null;
        }
        if (!type.Operations.TryGetValue(op, out var method))
        {
            Error(file, node.Line, obj, field, $"{cls} has no public operation \"{op}\"{Suggest(op, type.Operations.Keys.ToArray())}");
            return null;
        }
        // The argument must match the operation exactly, because SceneBuilder creates an Action
        // when Arg is null and an Action<int> otherwise, and a delegate of the wrong shape cannot
        // be created.
        bool takesInt = method.GetParameters().Length == 1;
        if (takesInt && arg == null) { Error(file, node.Line, obj, field, $"{cls}.{op} takes a number: add \"arg\": n"); return null; }
        if (!takesInt && arg != null) { Error(file, node.Line, obj, field, $"{cls}.{op} takes no argument, but \"arg\" is given"); return null; }
        var bound = new CallSpec(text, type, method, arg);
        // Queued for ResolveReferences, which checks that some object has the class and collects
        // the scenes the call leads to.
        _calls.Add((node, file, obj, field, bound));
        return bound;
    }


    /// <summary>
    /// Adds one component to the object. Without a usable class it is reported and left out, since
    /// its fields cannot be judged.
    /// </summary>
    private void ReadComponent(ObjectDef def, JNode node, string file)
    {
        string obj = def.Path;
        if (node.Kind != JKind.Object) { Error(file, node.Line, obj, "components", "expected {\"class\": name, field: value, …}"); return; }
        var cls = node["class"];
        if (cls == null || cls.Kind != JKind.String) { Error(file, node.Line, obj, "class", "a component needs \"class\": the name of a component class"); return; }
        // Asked before the registry lookup, so in a pack an unknown class and a closed one get the
        // same answer: the list of classes a pack may use.
        if (_content.IsPackFile(file) && !_registry.OpenToPacks(cls.Text!))
        {
            Error(file, cls.Line, obj, "class", $"a riddle pack may use {string.Join(", ", _registry.PackClasses)}; not \"{Short(cls.Text)}\"{Suggest(cls.Text!, _registry.PackClasses.ToArray())}");
            return;
        }
        if (!_registry.TryGet(cls.Text!, out var type))
        {
            Error(file, cls.Line, obj, "class", $"there is no component class \"{cls.Text}\"{Suggest(cls.Text!, _registry.Names.ToArray())}");
            return;
        }
        var comp = new ComponentDef { Type = type, Line = node.Line };
        foreach (var (key, value) in node.Props)
        {
            if (key == "class" || key == "note") continue;
            // Names are checked now, while the class is at hand; the value waits for BindField,
            // when the objects it may name have been read.
            if (!type.Fields.TryGetValue(key, out var field))
            {
                Error(file, value.Line, obj, key, $"{type.Name} has no public field \"{key}\"{Suggest(key, type.Fields.Keys.ToArray())}");
                continue;
            }
            _pendingFields.Add((def, comp, field, value, file));
        }
        // A class may bring its own check of the whole node; the callback adds the file and object
        // that the check does not know.
        type.CheckFields?.Invoke(node, (at, field, message) => Error(file, at.Line, obj, field, message));
        // A reference the class cannot do without (not declared nullable) must be bound here,
        // or the component would fail the first time it reaches for it. A null is no binding.
        foreach (var (name, field) in type.Fields)
        {
            // Only the presence of a value is judged here; whether it is a fitting one is left to
            // BindField. Numbers, flags and single texts are passed over, as they are no
            // references.
            var given = node[name];
            if (given is { Kind: not JKind.Null } || !IsReference(field.FieldType)) continue;
            if (Nullability.Create(field).WriteState == NullabilityState.Nullable) continue;
            Error(file, given?.Line ?? node.Line, obj, name, $"{type.Name}.{name} is not bound: give it {Wanted(field.FieldType)}"
                + (given != null ? ", not null" : ""));
        }
        // Kept even if a field is unbound, so calls to this class are not also reported as
        // reaching nobody.
        def.Components.Add(comp);
    }

    // Its cache is not safe to share between threads, and scenes may load on several at once (tests do).
    private readonly NullabilityInfoContext Nullability = new();

    /// <summary>
    /// The field types that must be bound unless declared nullable: objects, parts, arrays of
    /// either, and lists of texts.
    /// </summary>
    private static bool IsReference(Type t) =>
        t == typeof(SceneObject) || Array.IndexOf(Parts, t) >= 0 || t == typeof(string[])
        || (t.IsArray && (t.GetElementType() == typeof(SceneObject) || Array.IndexOf(Parts, t.GetElementType()!) >= 0));

    /// <summary>
    /// Lists of texts are tested before arrays in general, as string[] is an array too and would be
    /// described as a list of object names.
    /// </summary>
    private static string Wanted(Type t) =>
        t == typeof(string[]) ? "a list of texts"
        : t.IsArray ? $"a list of object names (each with a {t.GetElementType()!.Name})"
        : t == typeof(SceneObject) ? "an object's name"
        : $"the name of an object with a {t.Name}";

    /// <summary>
    /// Clips share one set of names across the scene and its pieces. A key repeated in one object
    /// never reaches this point, so a clash here comes from a separate "clips" object or a piece
    /// read twice.
    /// </summary>
    private void ReadClip(string name, JNode node, string file)
    {
        if (node.Kind != JKind.Object) { Error(file, node.Line, null, "clips." + name, "expected {\"length\": s, \"tracks\": […], \"events\": […]}"); return; }
        if (_scene.Clips.ContainsKey(name)) { Error(file, node.Line, null, "clips." + name, "a clip of this name is given twice"); return; }
        var clip = new ClipDef { Name = name };
        string where = "clips." + name;
        foreach (var (k, x) in node.Props)
        {
            switch (k)
            {
                case "length": clip.Length = Float(x, file, null, where + ".length") ?? 0; break;
                case "loop": clip.Loop = Bool(x, file, null, where + ".loop") ?? false; break;
                case "sound":
                    // The name stored and looked up is the one SoundName returns for this file,
                    // not the text as written.
                    clip.Sound = Str(x, file, null, where + ".sound") is { } snd ? _content.SoundName(snd, file) : null;
                    if (clip.Sound != null && !_content.HasAudio(clip.Sound)) Error(file, x.Line, null, where + ".sound", $"there is no sound \"{clip.Sound}\"");
                    break;
                case "tracks":
                    foreach (var t in ListOf(x, file, where + ".tracks")) ReadTrack(clip, t, file, where);
                    break;
                case "events":
                    foreach (var e in ListOf(x, file, where + ".events"))
                    {
                        if (e.Kind != JKind.Object || e["time"] is not { } time || e["call"] is not { } call)
                        {
                            Error(file, e.Line, null, where + ".events", "expected {\"time\": s, \"call\": \"class.operation\"}");
                            continue;
                        }
                        var at = Float(time, file, null, where + ".events.time") ?? 0;
                        // No argument is passed, so a clip event can call only operations that
                        // take none.
                        if (ReadCall(call, null, file, null, where + ".events") is { } bound) clip.Events.Add((at, bound));
                    }
                    break;
                case "note": break;
                default: Error(file, x.Line, null, where + "." + k, "unknown key" + Suggest(k, "length", "loop", "sound", "tracks", "events")); break;
            }
        }
        // Tested after the loop because "length" may stand below the events. A clip without one
        // has length 0 and is refused here.
        if (clip.Length <= 0) Error(file, node.Line, null, where, "a clip needs a length above 0 seconds");
        foreach (var e in clip.Events)
            if (e.Time < 0 || e.Time > clip.Length) Error(file, node.Line, null, where + ".events", $"an event at {e.Time} s lies outside the clip's {clip.Length} s");
        // Stored even with problems, so objects that play the clip are not told that it does not
        // exist.
        _scene.Clips[name] = clip;
    }

    /// <summary>
    /// One entry may move several properties of its target: each key such as "pos" or "alpha"
    /// becomes a Track definition of its own, and all share the entry's ease.
    /// </summary>
    private void ReadTrack(ClipDef clip, JNode node, string file, string where)
    {
        if (node.Kind != JKind.Object || node["target"] is not { Kind: JKind.String } target)
        {
            Error(file, node.Line, null, where + ".tracks", "expected {\"target\": name, \"pos\" | \"scale\" | \"alpha\" | \"rot\" | \"active\": [[time, value…], …]}");
            return;
        }
        bool ease = node["ease"] is { Kind: JKind.True };
        foreach (var (k, x) in node.Props)
        {
            if (k is "target" or "ease" or "note") continue;
            TrackProperty prop;
            // How many values of a key the property uses: two for positions and scales, one for
            // the others.
            int width;
            switch (k)
            {
                case "pos": prop = TrackProperty.Position; width = 2; break;
                case "scale": prop = TrackProperty.Scale; width = 2; break;
                case "alpha": prop = TrackProperty.Alpha; width = 1; break;
                case "rot": prop = TrackProperty.Rotation; width = 1; break;
                case "active": prop = TrackProperty.Active; width = 1; break;
                default: Error(file, x.Line, null, where + ".tracks." + k, "unknown key" + Suggest(k, "target", "ease", "pos", "scale", "alpha", "rot", "active")); continue;
            }
            var keys = new List<Key>();
            foreach (var item in ListOf(x, file, where + ".tracks." + k))
            {
                if (item.Kind != JKind.Array || item.Items.Count < 2) { Error(file, item.Line, null, where + ".tracks." + k, "expected [time, value…]"); continue; }
                var nums = new float[3];
                bool ok = true;
                for (int i = 0; i < item.Items.Count && i < 4; i++)
                {
                    // Numbers are taken as they are; an "active" track may also say true or false,
                    // stored as 1 and 0.
                    var n = item.Items[i];
                    float f;
                    if (n.Kind == JKind.Number) f = (float)n.Number;
                    else if (prop == TrackProperty.Active && n.Kind is JKind.True or JKind.False) f = n.Kind == JKind.True ? 1 : 0;
                    else { Error(file, n.Line, null, where + ".tracks." + k, $"expected a number, but found {n.Describe()}"); ok = false; break; }
                    if (i == 0) keys.Add(default);
                    if (i > 0) nums[i - 1] = f;
                    else nums[2] = f;
                }
                if (!ok) { if (keys.Count > 0) keys.RemoveAt(keys.Count - 1); continue; }
                float t = nums[2];
                // A scale key with one value applies it to both axes: [0, 2] gives (2, 2) at time
                // 0. Properties of width 1 leave y at 0.
                Vector3 value = prop == TrackProperty.Scale && item.Items.Count == 2
                    ? new Vector3(nums[0], nums[0], 0)
                    : new Vector3(nums[0], width > 1 ? nums[1] : 0, 0);
                keys[^1] = new Key(t, value);
            }
            // Two keys may share a time, but none may go back. The first one that does is reported
            // and the rest of the track is not searched.
            for (int i = 1; i < keys.Count; i++)
                if (keys[i].Time < keys[i - 1].Time) { Error(file, x.Line, null, where + ".tracks." + k, "keys must come in order of time"); break; }
            var arr = keys.ToArray();
            // The track joins its clip only when the target is found. With no owner given, Lookup
            // searches the scene as a whole.
            _pendingRefs.Add((null!, target, file, where + ".tracks", t => clip.Tracks.Add((t, prop, arr, ease))));
        }
    }

    // ---- references ----

    private void ResolveReferences()
    {
        // The parts' and clips' references come first, as their Set actions complete the
        // descriptions; the part checks at the end then see them filled in.
        foreach (var (owner, node, file, field, set) in _pendingRefs)
        {
            if (node.Kind != JKind.String) { Error(file, node.Line, owner?.Path, field, $"expected an object's name, but found {node.Describe()}"); continue; }
            if (Lookup(owner, node.Text!, file, node.Line, owner?.Path, field) is { } target) set(target);
        }
        foreach (var (owner, comp, field, node, file) in _pendingFields)
            BindField(owner, comp, field, node, file);
        foreach (var (owner, clip, node, file) in _clipUses)
            if (!_scene.Clips.ContainsKey(clip)) Error(file, node.Line, owner.Path, "anim", $"there is no clip \"{clip}\" in this scene{Suggest(clip, _scene.Clips.Keys.ToArray())}");
        // Classes on any object that was read, insides of templates included, so a call may aim at
        // a component that only copies will have.
        var present = new HashSet<ComponentType>();
        foreach (var d in _all)
            foreach (var c in d.Components)
                present.Add(c.Type);
        foreach (var (node, file, owner, field, call) in _calls)
        {
            if (!present.Contains(call.Type)) Error(file, node.Line, owner, field, $"calls {call.Text}, but no object in this scene has a {call.Type.Name}");
            // The scenes an operation declares are gathered for LeadsTo. With a number given,
            // "{arg}" is filled in: "Level {arg}" called with 7 adds "Level 7".
            foreach (var leads in call.Method.GetCustomAttributes<LeadsToAttribute>())
                foreach (var scene in leads.Scenes)
                    _scene.LeadsTo.Add(call.Arg is int arg ? scene.Replace("{arg}", arg.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : scene);
        }
        // Scenes declared on the class itself count as soon as one object has it, whether or not
        // anything calls it.
        foreach (var type in present)
            foreach (var leads in type.Type.GetCustomAttributes<LeadsToAttribute>())
                _scene.LeadsTo.UnionWith(leads.Scenes);
        foreach (var d in _all) CheckParts(d);
    }

    private void CheckParts(ObjectDef d)
    {
        foreach (var kind in SceneParts.All) kind.Check(this, d);
        // By now a size missing from the file has been taken from the picture, so only objects
        // without either are reported.
        if (d.Blocks && d.Size == Vector2.Zero)
            Error(d.File, d.Line, d.Path, "blocks", "an object that blocks touches needs a size");
    }

    /// <summary>
    /// Finds an object by name (or by a path ending "parent/child"): first in the tree that the
    /// asking object belongs to, then among the scene's objects and templates.
    /// </summary>
    private ObjectDef? Lookup(ObjectDef? owner, string name, string file, int line, string? obj, string field)
    {
        if (owner != null)
        {
            // Searching from the root of the asking object's tree lets a template's references
            // find its own insides, which the scene-wide search leaves out.
            var local = Matches(owner.Root, name);
            if (local.Count == 1) return Unique(local[0], file, line, obj, field);
            // Matches under one parent are twins that no path can separate; Unique says so, with
            // their lines.
            if (local.Count > 1 && local.TrueForAll(d => d.Parent == local[0].Parent)) return Unique(local[0], file, line, obj, field);
            // Matches in different places end the search instead of widening it. With a/close and
            // b/close in the tree, "close" is refused while "a/close" finds one.
            if (local.Count > 1) { Error(file, line, obj, field, $"{local.Count} objects here are named \"{name}\" ({string.Join(", ", local)}); name it by its path"); return null; }
        }
        var found = new List<ObjectDef>();
        // The index knows plain names, so "panel/close" is looked up as "close" and then compared
        // as a whole path.
        var last = name.LastIndexOf('/') is int cut and >= 0 ? name[(cut + 1)..] : name;
        foreach (var d in ByName(last))
        {
            if (!PathMatches(d, name)) continue;
            // The inside of a template exists only in its copies; the template itself may be named.
            if (d.InTemplate && d.Parent != null) continue;
            found.Add(d);
        }
        if (found.Count == 1 || (found.Count > 1 && found.TrueForAll(d => d.Parent == found[0].Parent))) return Unique(found[0], file, line, obj, field);
        if (found.Count == 0)
        {
            // Made at the first failed lookup and kept, as many wrong names may ask for the same
            // list.
            _names ??= _all.Select(d => d.Name).Distinct().ToArray();
            Error(file, line, obj, field, $"there is no object named \"{Short(name)}\" in this scene{Suggest(name, _names)}");
        }
        else Error(file, line, obj, field, $"{found.Count} objects are named \"{name}\" ({string.Join(", ", found)}); name it by its path");
        return null;
    }

    /// <summary>
    /// The object a reference found, unless another one stands beside it under the same name
    /// (at the top of the scene, or under the same parent): no path tells those apart, and the
    /// one left unbound would be a double that nothing moves.
    /// </summary>
    private ObjectDef? Unique(ObjectDef target, string file, int line, string? obj, string field)
    {
        // Parents are compared as objects, and at the top all are null, so a template and a scene
        // object of the same name count as twins. For three siblings named "star", twins is 2 and
        // the message says 3.
        int twins = 0;
        foreach (var d in ByName(target.Name))
            if (d != target && d.Parent == target.Parent) twins++;
        if (twins == 0) return target;
        var where = target.Parent == null ? "at the top of the scene" : $"in \"{target.Parent.Path}\"";
        Error(file, line, obj, field, $"{twins + 1} objects {where} are named \"{Short(target.Name)}\" (at {string.Join(", ", ByName(target.Name).Where(d => d.Parent == target.Parent).Select(d => d.File == file ? "line " + d.Line : $"{Rel(d.File)}:{d.Line}"))}); no path tells them apart, so rename all but one");
        return null;
    }

    /// <summary>
    /// Built on first use and not refreshed, so ByName may be called only after the last object has
    /// been read.
    /// </summary>
    private Dictionary<string, List<ObjectDef>>? _byName;
    private string[]? _names;

    /// <summary>The objects with this name, from an index made once every object has been read.</summary>
    private List<ObjectDef> ByName(string name)
    {
        if (_byName == null)
        {
            _byName = new Dictionary<string, List<ObjectDef>>(StringComparer.Ordinal);
            foreach (var d in _all)
            {
                if (!_byName.TryGetValue(d.Name, out var list)) _byName[d.Name] = list = new List<ObjectDef>();
                list.Add(d);
            }
        }
        return _byName.TryGetValue(name, out var found) ? found : NoObjects;
    }

    /// <summary>
    /// One empty list shared by all failed lookups; callers must only read what ByName returns.
    /// </summary>
    private static readonly List<ObjectDef> NoObjects = new();

    /// <summary>
    /// Collects matches depth first, beginning with the root itself, so an object can name the top
    /// of its own tree.
    /// </summary>
    private static List<ObjectDef> Matches(ObjectDef root, string name)
    {
        var list = new List<ObjectDef>();
        void Walk(ObjectDef d)
        {
            if (PathMatches(d, name)) list.Add(d);
            foreach (var c in d.Children) Walk(c);
        }
        Walk(root);
        return list;
    }

    /// <summary>
    /// Compares from the last name upwards, so a path may leave out its beginning: "panel/close"
    /// fits hud/panel/close, as close and then panel agree. A path longer than the tree is deep
    /// runs out of parents and fails.
    /// </summary>
    private static bool PathMatches(ObjectDef d, string path)
    {
        var parts = path.Split('/');
        var cur = d;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (cur == null || cur.Name != parts[i]) return false;
            cur = cur.Parent;
        }
        return true;
    }

    /// <summary>
    /// Converts a value to its field's type and adds it to the component's bindings. Whatever is
    /// refused leaves value null and adds nothing.
    /// </summary>
    private void BindField(ObjectDef owner, ComponentDef comp, FieldInfo field, JNode node, string file)
    {
        var t = field.FieldType;
        string obj = owner.Path;
        string name = field.Name;
        object? value = null;
        if (t == typeof(int)) value = Within(field, Int(node, file, obj, name), node, file, obj);
        else if (t == typeof(float)) value = Within(field, Float(node, file, obj, name), node, file, obj);
        else if (t == typeof(bool)) value = Bool(node, file, obj, name);
        else if (t == typeof(string)) value = OneOf(field, Str(node, file, obj, name), node, file, obj);
        else if (t == typeof(string[]))
        {
            // The object form is recognised only with "riddles" as its single key; anything else
            // falls through to the message about lists.
            if (node.Kind == JKind.Object && node["riddles"] is { } kind && node.Props.Count == 1)
            {
                // { "riddles": "hint" }: the riddles' own texts, entry k for riddle k + 1.
                if (kind.Kind == JKind.String && _content.Riddles.Texts(kind.Text!) is { } texts) value = texts;
                else Error(file, kind.Line, obj, name, $"expected one of {RiddleCatalogue.TextKinds}, but found {kind.Describe()}");
            }
            else if (node.Kind != JKind.Array) Error(file, node.Line, obj, name, $"expected a list of texts, or {{\"riddles\": \"hint\"}}, but found {node.Describe()}");
            else
            {
                var list = new List<string>();
                var items = field.GetCustomAttribute<ItemsAttribute>();
                foreach (var item in node.Items)
                {
                    if (Str(item, file, obj, name) is not { } s) continue;
                    // Where the field limits its items, an empty text is refused, and a MaxLength
                    // of 0 sets no upper limit.
                    if (items != null && (s.Length == 0 || (items.MaxLength > 0 && s.Length > items.MaxLength)))
                        Error(file, item.Line, obj, name, $"each text has 1 to {items.MaxLength} characters, not {s.Length}");
                    list.Add(s);
                }
                value = list.ToArray();
                // Counts the entries as written, not those accepted, so a bad entry is not
                // reported again as a missing one.
                CheckCount(field, node, file, obj, name);
            }
        }
        else if (t == typeof(SceneObject) || Array.IndexOf(Parts, t) >= 0)
        {
            // Leaves the field unbound. ReadComponent has already reported a null for a field that
            // is not declared nullable.
            if (node.Kind == JKind.Null) return;
            if (node.Kind != JKind.String) { Error(file, node.Line, obj, name, $"expected an object's name, but found {node.Describe()}"); return; }
            // The binding holds the description, not a live object, so SceneBuilder can resolve it
            // anew for the scene and for each copy of a template.
            if (Lookup(owner, node.Text!, file, node.Line, obj, name) is { } target && HasPart(target, t, file, node.Line, obj, name))
                value = new ObjectRef(target, t);
        }
        else if (t.IsArray && (t.GetElementType() == typeof(SceneObject) || Array.IndexOf(Parts, t.GetElementType()!) >= 0))
        {
            var et = t.GetElementType()!;
            // The short form is turned into an ordinary list of names first, so the same lookups
            // and count checks serve both.
            if (node.Kind == JKind.Object && node["each"] is { } each && node.Props.Count == 1)
                node = EachRiddle(each, file, obj, name);
            if (node.Kind != JKind.Array) { Error(file, node.Line, obj, name, $"expected a list of object names, or {{\"each\": \"name{{n}}\"}}, but found {node.Describe()}"); return; }
            var refs = new List<ObjectRef>();
            foreach (var item in node.Items)
            {
                if (item.Kind != JKind.String) { Error(file, item.Line, obj, name, $"expected an object's name, but found {item.Describe()}"); continue; }
                if (Lookup(owner, item.Text!, file, item.Line, obj, name) is { } target && HasPart(target, et, file, item.Line, obj, name))
                    refs.Add(new ObjectRef(target, et));
            }
            value = new ObjectRefList(refs.ToArray(), et);
            CheckCount(field, node, file, obj, name);
        }
        else
        {
            Error(file, node.Line, obj, name, $"{comp.Type.Name}.{name} is of a kind scene files cannot set ({t.Name})");
            return;
        }
        if (value != null) comp.Bindings.Add((field, value));
    }

    /// <summary>{ "each": "done{n}" }: the names done1, done2 … one for each riddle of the box.</summary>
    private JNode EachRiddle(JNode each, string file, string obj, string name)
    {
        // A malformed pattern gives an empty list rather than another kind of node, so BindField
        // does not report it a second time as no list.
        var list = new JNode { Kind = JKind.Array, Line = each.Line };
        if (each.Kind != JKind.String || !each.Text!.Contains("{n}", StringComparison.Ordinal))
        {
            Error(file, each.Line, obj, name, $"expected a name with {{n}} in it, as \"done{{n}}\", but found {each.Describe()}");
            return list;
        }
        // With three levels "done{n}" gives done1, done2 and done3. The ending is counted as a
        // level too.
        for (int i = 1; i <= _content.Riddles.Count; i++)
            list.Items.Add(new JNode { Kind = JKind.String, Line = each.Line, Text = each.Text.Replace("{n}", i.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) });
        return list;
    }

    /// <summary>
    /// Returns the value boxed, or null when it is missing or out of range. Int and float have
    /// separate versions so that the boxed type is the field's own when SetValue receives it.
    /// </summary>
    private object? Within(FieldInfo field, int? value, JNode node, string file, string obj) =>
        value is { } v && !InRange(field, v, node, file, obj) ? null : value;

    private object? Within(FieldInfo field, float? value, JNode node, string file, string obj) =>
        value is { } v && !InRange(field, v, node, file, obj) ? null : value;

    /// <summary>
    /// Both bounds are allowed values, and a field without the attribute takes any number.
    /// </summary>
    private bool InRange(FieldInfo field, double v, JNode node, string file, string obj)
    {
        if (field.GetCustomAttribute<WithinAttribute>() is not { } range) return true;
        if (v >= range.Min && v <= range.Max) return true;
        Error(file, node.Line, obj, field.Name, $"expected a number from {Num(range.Min)} to {Num(range.Max)}, but found {node.Describe()}");
        return false;
    }

    private static string Num(double d) => d.ToString(CultureInfo.InvariantCulture);

    private object? OneOf(FieldInfo field, string? value, JNode node, string file, string obj)
    {
        // Passes through null, already reported by Str, and any text for a field without a word
        // list. Words must match exactly, including case.
        if (value == null || field.GetCustomAttribute<OneOfAttribute>() is not { } words || Array.IndexOf(words.Words, value) >= 0) return value;
        Error(file, node.Line, obj, field.Name, $"expected one of {string.Join(", ", words.Words)}, but found {node.Describe()}{Suggest(value, words.Words)}");
        return null;
    }

    private void CheckCount(FieldInfo field, JNode node, string file, string obj, string name)
    {
        // The three rules are independent and a field may carry several. The last sets only a
        // lower bound, so a list longer than the number of riddles is accepted.
        if (field.GetCustomAttribute<ItemsAttribute>() is { } items && (node.Items.Count < items.Min || node.Items.Count > items.Max))
            Error(file, node.Line, obj, name, $"needs {items.Min} to {items.Max} entries, but has {node.Items.Count}");
        if (field.GetCustomAttribute<MinItemsAttribute>() is { } min && node.Items.Count < min.Count)
            Error(file, node.Line, obj, name, $"needs at least {min.Count} entries, but has {node.Items.Count}");
        if (field.GetCustomAttribute<OnePerRiddleAttribute>() != null && node.Items.Count < _content.Riddles.Count)
            Error(file, node.Line, obj, name, $"needs an entry for each of the {_content.Riddles.Count} riddles, but has {node.Items.Count}");
    }

    private bool HasPart(ObjectDef target, Type part, string file, int line, string obj, string field)
    {
        if (part == typeof(SceneObject)) return true;
        // Asks the description whether it has the part, since no component exists until the scene
        // is built.
        var kind = SceneParts.ByComponent(part);
        bool has = kind != null && kind.On(target);
        if (!has)
            Error(file, line, obj, field, $"expected an object with a {part.Name} (\"{kind?.Hint}\"), but \"{target.Path}\" has none");
        return has;
    }

    // ---- values ----

    internal string? Str(JNode v, string file, string? obj, string field)
    {
        // As in the readers below, a value of the wrong kind is reported here and gives null, so
        // callers only choose a fallback and must not report it again.
        if (v.Kind == JKind.String) return v.Text;
        Error(file, v.Line, obj, field, $"expected a text, but found {v.Describe()}");
        return null;
    }

    internal bool? Bool(JNode v, string file, string? obj, string field)
    {
        if (v.Kind == JKind.True) return true;
        if (v.Kind == JKind.False) return false;
        Error(file, v.Line, obj, field, $"expected true or false, but found {v.Describe()}");
        return null;
    }

    internal float? Float(JNode v, string file, string? obj, string field)
    {
        if (v.Kind == JKind.Number) return (float)v.Number;
        Error(file, v.Line, obj, field, $"expected a number, but found {v.Describe()}");
        return null;
    }

    internal int? Int(JNode v, string file, string? obj, string field)
    {
        // 3.0 counts as 3, while 2.5 does not. The range is tested before the cast, which would
        // not keep a number too large for an int.
        if (v.Kind == JKind.Number && v.Number == Math.Floor(v.Number) && v.Number >= int.MinValue && v.Number <= int.MaxValue) return (int)v.Number;
        Error(file, v.Line, obj, field, $"expected a whole number, but found {v.Describe()}");
        return null;
    }

    internal float[]? Floats(JNode v, string file, string? obj, string field, int min, int max)
    {
        // Both the count and the kind of each item must fit; one wrong item refuses the whole
        // list.
        if (v.Kind == JKind.Array && v.Items.Count >= min && v.Items.Count <= max && v.Items.All(i => i.Kind == JKind.Number))
            return v.Items.Select(i => (float)i.Number).ToArray();
        var want = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        Error(file, v.Line, obj, field, $"expected a list of {want}, but found {v.Describe()}");
        return null;
    }

    internal Rgba? Colour(JNode v, string file, string? obj, string field)
    {
        if (v.Kind == JKind.String && Rgba.TryParse(v.Text!, out var c)) return c;
        Error(file, v.Line, obj, field, $"expected a colour such as \"#ffc94a\", but found {v.Describe()}");
        return null;
    }

    /// <summary>", did you mean …?" for the closest known word, when one is close.</summary>
    internal static string Suggest(string word, params string[] known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        // A word far longer than any name, or a scene with thousands of names, gets no guess:
        // the guesses must not cost more than the check.
        if (word.Length > MaxNameLength || known.Length > 2000) return "";
        var lower = word.ToLowerInvariant();
        // The number of edits forgiven grows with the word: 2 for up to eight letters, 4 for
        // twelve.
        int limit = Math.Max(2, word.Length / 3);
        foreach (var k in known)
        {
            // Two words differ by at least the difference of their lengths, so distant ones are
            // passed over without filling the table.
            if (Math.Abs(k.Length - word.Length) > limit || k.Length > MaxNameLength) continue;
            int d = Distance(lower, k.ToLowerInvariant());
            // On a tie the word listed first wins.
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        return best != null && bestDistance <= Math.Max(2, word.Length / 3) ? $"; did you mean \"{best}\"?" : "";
    }

    /// <summary>
    /// The fewest single-letter insertions, removals and replacements that turn a into b. Swapped
    /// letters cost two: "pso" to "pos" replaces both s and o, which is still within the smallest
    /// limit.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        // d[i, j] is the cost from the first i letters of a to the first j of b, so the edges are
        // plain removals or insertions.
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }
}
