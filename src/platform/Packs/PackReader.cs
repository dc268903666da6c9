/*
 * Turns one pack folder into either a Pack or a list of problems. Read runs the stages in order:
 * Walk places the entries and gathers text bytes and sound paths, ReadManifest builds the Pack,
 * CheckPicture and CheckSound look into the media, and only a pack with no problem so far is
 * opened in a ContentLibrary for its riddles, scripts and then scenes. The stages share one error
 * list through the delegate that Read hands down, and keep no static state between calls. Problems
 * are collected rather than thrown, so a stage goes on where it can, and the Pack is returned only
 * if the list ends empty.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml;
using Trickbox.Platform.Content;

namespace Trickbox.Platform.Packs;

/// <summary>What the check of one pack found: the pack when it passed, every problem when it did not.</summary>
public sealed record PackCheck(string Folder, Pack? Pack, IReadOnlyList<SceneError> Problems)
{
    /// <summary>The folder's own name, for messages about a pack that has no manifest to name it.</summary>
    public string Label => Pack?.Name ?? Path.GetFileName(Folder.TrimEnd(Path.DirectorySeparatorChar));
}

/// <summary>
/// Reads a riddle pack and checks all of it before any of it is used. A pack comes from anyone,
/// so it is data and nothing else: its files are the few kinds a pack has, in their places, none
/// a link, none too big; its texts are well-formed UTF-8; its pictures draw themselves and fetch
/// nothing; its scenes name only the classes and pieces open to packs, with numbers in range.
/// One problem anywhere refuses the whole pack, with every problem named by file, line and field.
/// </summary>
public static partial class PackReader
{
    /// <summary>
    /// The limits from here down are inclusive, since the checks compare with &gt;: a text file of
    /// exactly 262,144 bytes passes and one byte more is refused.
    /// </summary>
    public const int MaxTextBytes = 256 * 1024;
    public const int MaxPictureBytes = 1024 * 1024;
    public const int MaxSoundBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Compared with the running sum of file sizes, so eight sounds of the full 4 MB reach it
    /// exactly and the next byte from any other file goes over.
    /// </summary>
    public const long MaxPackBytes = 32L * 1024 * 1024;
    public const int MaxFiles = 500;
    public const int MaxRiddles = 50;
    public const int MaxRiddleText = 300;

    /// <summary>The top of a pack: its manifest, its three folders, and a note or two for people.</summary>
    private static readonly string[] TopFiles = { Pack.ManifestFile, "README.md", "LICENCE.txt", "LICENSE.txt" };
    private static readonly string[] RiddleFiles = { RiddleCatalogue.SceneFile, RiddleCatalogue.InfoFile, RiddleCatalogue.ScriptFile };

    /// <summary>
    /// One starting character and up to 79 more. "01-door" fits; "Door", "-door" and a name with a
    /// dot do not. Place uses it for riddle folders and for art and audio names without their
    /// extension.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9_-]{0,79}$")]
    private static partial Regex PlainName();

    /// <summary>
    /// A letter and then 2 to 39 more, hence the 3 to 40 in the manifest's message. A dot is not in
    /// the set, so the dot that follows the id in the store's keys marks its end: "pack.cat."
    /// cannot be the start of a key of "cat-2".
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9-]{2,39}$")]
    private static partial Regex PackId();

    [GeneratedRegex("^[0-9]{1,4}(\\.[0-9]{1,4}){0,2}$")]
    private static partial Regex VersionForm();

    /// <summary>Reads and checks the pack in <paramref name="folder"/> against the game's content and classes.</summary>
    public static PackCheck Read(string folder, string contentRoot, ComponentRegistry registry)
    {
        // The trailing separator goes because Pack.Holds adds one itself, and because the folder's
        // name is taken from the end of this path.
        var full = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        var parent = Path.GetDirectoryName(full) ?? full;
        var errors = new List<SceneError>();
        // Measured from the parent, so a message starts with the pack's own folder:
        // "cats/art/cat.svg". Walk relies on that first part being there when it cuts it off.
        string Rel(string p) => Path.GetRelativePath(parent, p).Replace('\\', '/');
        void Error(string path, int line, string? field, string message) => errors.Add(new SceneError(Rel(path), line, null, field, message));

        var top = new DirectoryInfo(full);
        // Asked before Exists, so that a link whose target is gone is still reported as a link.
        // Both cases end the check at once, as there is nothing to walk.
        if (top.LinkTarget != null) { Error(full, 0, null, "the pack's folder is a link; give the folder itself"); return new(full, null, errors); }
        if (!top.Exists) { Error(full, 0, null, "there is no such folder"); return new(full, null, errors); }

        // Only what the walk passed is read on: the rest of the files are still checked, so one
        // run names as much as it can, but nothing is read through a link or past a limit.
        var texts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var sounds = new List<string>();
        bool walked = Walk(top, full, Rel, Error, texts, sounds);
        var manifest = Path.Combine(full, Pack.ManifestFile);
        // The bytes are null when the walk found no manifest or did not accept it; ReadManifest
        // then reports it as missing.
        var pack = ReadManifest(manifest, texts.GetValueOrDefault(manifest), full, Error);
        foreach (var (path, bytes) in texts)
            if (path.EndsWith(".svg", StringComparison.Ordinal)) CheckPicture(path, bytes, Error);
        foreach (var wav in sounds) CheckSound(wav, Error);
        // The content library opens the pack's files itself, so it is given the pack only after
        // the checks above have found no problem in any of them.
        if (!walked || pack == null || errors.Count > 0) return new(full, null, errors);

        // A library made for this check alone, so opening the pack's box here does not touch the
        // one the game is playing from. The box is opened before Riddles is asked for.
        var content = new ContentLibrary(contentRoot);
        content.OpenBox(pack);
        var riddles = content.Riddles;
        errors.AddRange(riddles.Errors);
        if (riddles.Count == 0) Error(pack.RiddlesDir, 0, null, "a pack holds at least one riddle, in riddles/01-…/");
        if (riddles.Count > MaxRiddles) Error(pack.RiddlesDir, 0, null, $"a pack holds at most {MaxRiddles} riddles, not {riddles.Count}");
        foreach (var r in riddles.All)
        {
            var info = Path.Combine(r.Folder, RiddleCatalogue.InfoFile);
            // An ending is refused as a whole, so its texts and script are not looked at further.
            if (r.Ending) { Error(r.Folder, 0, null, "a pack has no ending: its box ends after its last riddle"); continue; }
            // A line break counts as a control character, which is what holds each text to one
            // line.
            foreach (var (field, text) in new[] { ("title", r.Title), ("trick", r.Trick), ("hint", r.Hint), ("solution", r.Solution) })
                if (text.Length > MaxRiddleText || HasControl(text))
                    Error(info, 0, field, $"a riddle's {field} is one line of 1 to {MaxRiddleText} characters");
            // Parses the bytes the walk already read and checked as UTF-8, rather than reading the
            // file again. The result is dropped: only the exception matters here.
            if (r.Script != null && texts.TryGetValue(r.Script, out var script))
            {
                var name = Rel(r.Script);
                try { ScriptPlayer.Parse(Encoding.UTF8.GetString(script), name); }
                catch (ScriptException e)
                {
                    // SceneError carries the file and line in fields of their own, so the same
                    // prefix is cut from the message: "cats/riddles/01-door/solve.play:7: unknown
                    // word" becomes "unknown word".
                    var where = $"{name}:{e.Line}: ";
                    errors.Add(new SceneError(name, e.Line, null, null, e.Message.StartsWith(where, StringComparison.Ordinal) ? e.Message[where.Length..] : e.Message));
                }
            }
        }
        // Scenes are loaded only once the texts and scripts are right, so scene problems can first
        // show on a run after the others are mended.
        if (errors.Count > 0) return new(full, null, errors);
        foreach (var r in riddles.All)
        {
            // Loaded only to see whether it fails against the registry. Each riddle has its own
            // try, so one bad scene does not hide the problems of the next.
            try { content.LoadScene(r.Scene, registry); }
            catch (SceneLoadException e) { errors.AddRange(e.Errors); }
        }
        return new(full, errors.Count == 0 ? pack : null, errors);
    }

    /// <summary>
    /// Every entry of the pack, links never followed: each in its place, of its kind and within
    /// its size. The text files are read here, once, for the checks that follow.
    /// </summary>
    private static bool Walk(DirectoryInfo top, string full, Func<string, string> rel, Action<string, int, string?, string> error,
        Dictionary<string, byte[]> texts, List<string> sounds)
    {
        bool clean = true;
        // Wraps the caller's delegate so that a problem reported in this method also makes it
        // return false. Use this one here, not the error parameter, or the result would not show
        // the problem.
        void Error(string path, int line, string? field, string message)
        {
            clean = false;
            error(path, line, field, message);
        }
        long total = 0;
        int files = 0;
        // Only folders that Place accepts are pushed, so the walk goes no deeper than
        // riddles/name/, however deeply a pack nests its folders.
        var pending = new Stack<(DirectoryInfo Dir, int Depth)>();
        pending.Push((top, 0));
        while (pending.Count > 0)
        {
            var (dir, depth) = pending.Pop();
            var entries = dir.GetFileSystemInfos();
            // The file system promises no order, so sorting by ordinal name keeps the order of the
            // problems the same from run to run and machine to machine.
            Array.Sort(entries, (a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var entry in entries)
            {
                var path = entry.FullName;
                // Tested before anything else, so a link is neither entered nor read. The
                // attribute catches reparse points that give no link target.
                if (entry.LinkTarget != null || (entry.Attributes & FileAttributes.ReparsePoint) != 0)
                {
                    Error(path, 0, null, $"a link (to {entry.LinkTarget}); a pack holds its own files and no links");
                    continue;
                }
                // Cuts the pack's folder name and the slash from the path: with "cats" as the
                // folder, "cats/art/cat.svg" loses 5 characters and Place gets "art/cat.svg".
                var place = Place(rel(path)[(rel(full).Length + 1)..], entry is DirectoryInfo);
                if (place == null)
                {
                    Error(path, 0, null, "this is not part of a pack: a pack holds pack.json, art/*.svg, audio/*.wav and riddles/NN-name/ with scene.json, riddle.json and solve.play, named in lower-case letters, digits, - and _");
                    continue;
                }
                if (entry is DirectoryInfo sub)
                {
                    pending.Push((sub, depth + 1));
                    continue;
                }
                var file = (FileInfo)entry;
                // Counts files that have a place, not folders or refused entries. The 501st ends
                // the whole walk instead of being skipped, so a huge folder costs no more work.
                if (++files > MaxFiles)
                {
                    Error(full, 0, null, $"a pack holds at most {MaxFiles} files");
                    return false;
                }
                long limit = place switch { Kind.Picture => MaxPictureBytes, Kind.Sound => MaxSoundBytes, _ => MaxTextBytes };
                if (file.Length > limit)
                {
                    Error(path, 0, null, $"the file is {file.Length} bytes; a pack's {KindName(place.Value)} may be at most {limit / 1024} KB");
                    continue;
                }
                // Added before the file is read, so the walk stops before it loads the bytes that
                // would pass the limit. A file refused for its own size is not counted.
                total += file.Length;
                if (total > MaxPackBytes)
                {
                    Error(full, 0, null, $"the pack is over {MaxPackBytes / (1024 * 1024)} MB; a pack may be at most that");
                    return false;
                }
                // Sounds are kept as paths, not bytes: CheckSound needs only the start of the
                // file.
                if (place == Kind.Sound)
                {
                    sounds.Add(path);
                    continue;
                }
                byte[] bytes;
                try { bytes = File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Error(path, 0, null, "the file cannot be read: " + e.Message); continue; }
                // file.Length was taken before the read, so the limit is tested again on the bytes
                // that came.
                if (bytes.Length > limit) { Error(path, 0, null, $"the file grew past {limit / 1024} KB while it was read"); continue; }
                int bad = JNode.FirstInvalidUtf8(bytes);
                if (bad >= 0)
                {
                    int line = 1;
                    // Lines count from 1, one for each line feed before the bad byte: in "a", line
                    // feed, "b", 0xff the bad index is 3, one line feed comes before it, and the
                    // line is 2.
                    for (int i = 0; i < bad; i++) if (bytes[i] == '\n') line++;
                    Error(path, line, null, $"this is not valid UTF-8 text: byte 0x{bytes[bad]:x2} starts no character; save the file as UTF-8");
                    continue;
                }
                // Holds the manifest, notes, pictures, scenes and scripts by full path. Pictures
                // pass the UTF-8 test too, so an SVG saved as UTF-16 with a byte order mark is
                // refused above.
                texts[path] = bytes;
            }
        }
        return clean;
    }

    private enum Kind { Folder, Text, Picture, Sound }

    /// <summary>
    /// Folder never gets this far, as Walk pushes folders before it looks at sizes; the last arm is
    /// for Text.
    /// </summary>
    private static string KindName(Kind k) => k switch { Kind.Picture => "picture", Kind.Sound => "sound", _ => "text file" };

    /// <summary>What an entry of the pack is, by where it stands and its name; null for anything a pack does not hold.</summary>
    private static Kind? Place(string inside, bool folder)
    {
        // The number of parts gives the depth: "pack.json" is 1, "art/cat.svg" is 2,
        // "riddles/01-door/scene.json" is 3. Names are compared with case, so "Art" is not a
        // pack's folder. A new kind of file needs its place here and its limit in Walk.
        var parts = inside.Split('/');
        switch (parts.Length)
        {
            case 1:
                if (folder) return parts[0] is Pack.ArtFolder or Pack.AudioFolder or Pack.RiddlesFolder ? Kind.Folder : null;
                return Array.IndexOf(TopFiles, parts[0]) >= 0 ? Kind.Text : null;
            case 2:
                if (parts[0] == Pack.RiddlesFolder) return folder && PlainName().IsMatch(parts[1]) ? Kind.Folder : null;
                if (folder) return null;
                var ext = parts[0] == Pack.ArtFolder ? ".svg" : parts[0] == Pack.AudioFolder ? ".wav" : null;
                // The name without its extension must be plain, so "cat.svg" passes while
                // "cat.min.svg" and a bare ".svg" do not.
                if (ext == null || !parts[1].EndsWith(ext, StringComparison.Ordinal) || !PlainName().IsMatch(parts[1][..^ext.Length])) return null;
                return ext == ".svg" ? Kind.Picture : Kind.Sound;
            case 3:
                return !folder && parts[0] == Pack.RiddlesFolder && Array.IndexOf(RiddleFiles, parts[2]) >= 0 ? Kind.Text : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Returns null once a needed value is missing or wrong, after reporting it. An unknown key is
    /// reported but still lets a Pack be built; Read then refuses it because the error list is not
    /// empty.
    /// </summary>
    private static Pack? ReadManifest(string path, byte[]? bytes, string folder, Action<string, int, string?, string> error)
    {
        if (bytes == null) { error(path, 0, null, "missing: a pack's folder has a pack.json with its id, name, author, version and artLicence"); return null; }
        JNode root;
        try { root = JNode.Parse(bytes); }
        catch (JsonTextException e) { error(path, e.Line, e.Field, e.Message); return null; }
        catch (JsonException e) { error(path, e.LineNumber is long l ? (int)l + 1 : 0, null, "this is not valid JSON"); return null; }
        if (root.Kind != JKind.Object) { error(path, root.Line, null, "pack.json holds one JSON object"); return null; }
        var known = new[] { "id", "name", "author", "version", "artLicence" };
        // "note" is let through for remarks, though the message does not list it as a key.
        foreach (var (key, value) in root.Props)
            if (Array.IndexOf(known, key) < 0 && key != "note") error(path, value.Line, key, $"unknown key; a pack's manifest has {string.Join(", ", known)}");
        // Reports its own problem and gives null, so the calls below run through all five keys and
        // one check names each bad one. The kind is tested first, because the text is only there
        // for a string.
        string? Text(string key, int max, Regex? form, string rule)
        {
            var node = root[key];
            if (node == null) { error(path, root.Line, key, $"missing: a pack's manifest gives its {key} ({rule})"); return null; }
            if (node.Kind != JKind.String || node.Text!.Length == 0 || node.Text.Length > max || HasControl(node.Text) || (form != null && !form.IsMatch(node.Text)))
            {
                error(path, node.Line, key, $"expected {rule}, but found {node.Describe()}");
                return null;
            }
            return node.Text;
        }
        var id = Text("id", 40, PackId(), "3 to 40 lower-case letters, digits and dashes, starting with a letter");
        // "main" fits the id's form, so it has to be refused by name. Setting id to null stops the
        // Pack from being made, while the other keys are still checked.
        if (id == "main") { error(path, root["id"]!.Line, "id", "\"main\" is the game's own box; the pack's keys would be taken for the main box's. Give the pack an id of its own"); id = null; }
        var name = Text("name", 40, null, "a name of 1 to 40 characters");
        var author = Text("author", 80, null, "a text of 1 to 80 characters");
        var version = Text("version", 14, VersionForm(), "numbers and dots, as \"1.2.3\"");
        var licence = Text("artLicence", 80, null, "the licence of the pack's pictures and sounds, 1 to 80 characters");
        if (id == null || name == null || author == null || version == null || licence == null) return null;
        return new Pack(id, name, author, version, licence, folder);
    }

    private static bool HasControl(string s)
    {
        foreach (var c in s) if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>
    /// Compared with the local name, so a prefix, as in svg:script, makes no difference. Elements
    /// not listed, such as use, are judged by their attributes.
    /// </summary>
    private static readonly string[] RefusedElements = { "script", "foreignObject", "image", "feImage", "iframe", "audio", "video", "object", "embed", "handler", "listener" };

    /// <summary>
    /// An SVG that draws itself from what it holds: no scripts, no embedded documents, no
    /// pictures or fonts from elsewhere, no document type (its entities could reach files), and
    /// references only to parts of itself.
    /// </summary>
    private static void CheckPicture(string path, byte[] bytes, Action<string, int, string?, string> error)
    {
        // With DTDs prohibited the reader throws at a document type, and the catch below reports
        // it with its line. With no resolver the reader fetches nothing from outside.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true, MaxCharactersInDocument = MaxPictureBytes * 2L };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
            var info = (IXmlLineInfo)reader;
            bool root = true;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element)
                {
                    // Only the first element is held to this. A wrong root ends the check, so a
                    // file of another kind gives one problem rather than one for each element.
                    if (root && reader.LocalName != "svg") { error(path, info.LineNumber, null, $"a picture is an <svg> document, not <{reader.LocalName}>"); return; }
                    root = false;
                    if (Array.IndexOf(RefusedElements, reader.LocalName) >= 0)
                        error(path, info.LineNumber, reader.LocalName, $"a pack's picture may not hold <{reader.LocalName}>: it draws only what it holds itself");
                    if (reader.LocalName == "style") { CheckStyle(path, info.LineNumber, "style", reader.ReadInnerXml(), error); continue; }
                    if (reader.MoveToFirstAttribute())
                    {
                        do
                        {
                            var name = reader.LocalName;
                            if (name.StartsWith("on", StringComparison.OrdinalIgnoreCase))
                                error(path, info.LineNumber, reader.Name, "a picture may not hold scripts");
                            else if (name == "href" && !reader.Value.StartsWith('#'))
                                error(path, info.LineNumber, reader.Name, $"\"{Cut(reader.Value)}\" points outside the picture; a pack's picture refers only to its own parts (\"#id\")");
                            else CheckStyle(path, info.LineNumber, reader.Name, reader.Value, error);
                        }
                        while (reader.MoveToNextAttribute());
                        reader.MoveToElement();
                    }
                }
                else if (reader.NodeType == XmlNodeType.DocumentType)
                    error(path, info.LineNumber, null, "a picture may not have a <!DOCTYPE>");
            }
            if (root) error(path, 0, null, "the picture holds no <svg>");
        }
        catch (XmlException e) { error(path, e.LineNumber, null, "this is not a well-formed SVG: " + e.Message); }
    }

    [GeneratedRegex(@"url\s*\(\s*['""]?\s*([^)'""\s]*)", RegexOptions.IgnoreCase)]
    private static partial Regex Url();

    /// <summary>
    /// Takes a style element's content or one attribute's value. The line is where that element or
    /// attribute stands, not the line of a rule inside the style. Each outside url() is reported on
    /// its own.
    /// </summary>
    private static void CheckStyle(string path, int line, string field, string value, Action<string, int, string?, string> error)
    {
        if (value.Contains("@import", StringComparison.OrdinalIgnoreCase))
            error(path, line, field, "a picture may not import styles from elsewhere");
        foreach (Match m in Url().Matches(value))
            if (!m.Groups[1].Value.StartsWith('#'))
                error(path, line, field, $"url({Cut(m.Groups[1].Value)}) points outside the picture; a pack's picture refers only to its own parts (url(#id))");
    }

    /// <summary>
    /// Keeps messages short: up to 60 characters stay as they are, and 61 or more become the first
    /// 57 and an ellipsis.
    /// </summary>
    private static string Cut(string s) => s.Length <= 60 ? s : s[..57] + "…";

    /// <summary>A sound is a PCM WAV: RIFF, WAVE, and a format chunk of 16-bit PCM.</summary>
    private static void CheckSound(string path, Action<string, int, string?, string> error)
    {
        try
        {
            using var f = File.OpenRead(path);
            // 36 bytes reach just past the bits per sample, the two bytes at offset 34.
            var head = new byte[36];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            // A short file fails on the count first, so the offsets below are read only from a
            // full header. The format chunk must come right after "WAVE": at 20 stands the format,
            // 1 for PCM, and at 34 the bits per sample. A file with another chunk before it is
            // refused.
            bool ok = n == head.Length
                && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8)
                && head.AsSpan(12, 4).SequenceEqual("fmt "u8)
                && BitConverter.ToInt16(head, 20) == 1 && BitConverter.ToInt16(head, 34) == 16;
            if (!ok) error(path, 0, null, "a pack's sound is a 16-bit PCM WAV file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error(path, 0, null, "the file cannot be read: " + e.Message); }
    }
}
