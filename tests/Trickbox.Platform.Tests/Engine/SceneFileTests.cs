/*
 * Checks how scene files are validated and loaded, from malformed JSON and oversized texts to
 * names that bind to nothing. Most tests write scenes into a temporary Stage, ask Errors for the
 * problems, and compare their file, line, object, field and wording. The others go on to start an
 * engine, to see which scene stays active and which objects a component's fields were bound to.
 * Pieces, and files with raw bytes, are written after the Stage is built but before the first
 * check that reads them.
 */
namespace Trickbox.Platform.Tests;

public class SceneFileTests
{
    // Each broken scene, and what its message must say: the file and line, the object, the field.
    [Theory]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "class": "prbe" } ] } ] }""", "A.json:1:", "object \"a\"", "no component class \"prbe\"; did you mean \"probe\"")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\",\n \"components\": [ { \"class\": \"probe\",\n \"targte\": \"a\" } ] } ] }", "A.json:4:", "field \"targte\"", "probe has no public field \"targte\"; did you mean \"target\"")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "class": "probe", "target": "ghost" } ] } ] }""", "A.json:1:", "field \"target\"", "no object named \"ghost\"")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "class": "probe", "area": "a" } ] } ] }""", "A.json:1:", "field \"area\"", "expected an object with a BoxArea (\"box\")")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "class": "probe", "count": "three" } ] } ] }""", "A.json:1:", "field \"count\"", "expected a whole number, but found the text \"three\"")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "class": "probe", "words": "one" } ] } ] }""", "A.json:1:", "field \"words\"", "expected a list of texts")]
    [InlineData("""{ "objects": [ { "name": "a", "image": "nope" } ] }""", "A.json:1:", "field \"image\"", "no picture \"nope\"")]
    [InlineData("""{ "objects": [ { "name": "a", "size": [10, 10], "button": "probe.pong", "components": [ { "class": "probe" } ] } ] }""", "A.json:1:", "field \"button\"", "probe has no public operation \"pong\"; did you mean \"ping\"")]
    [InlineData("""{ "objects": [ { "name": "a", "size": [10, 10], "button": "probe.ping" } ] }""", "A.json:1:", "field \"button\"", "no object in this scene has a probe")]
    [InlineData("""{ "objects": [ { "name": "a", "imgae": "dot" } ] }""", "A.json:1:", "field \"imgae\"", "unknown key; did you mean \"image\"")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\" },\n { \"name\": \"b\" oops } ] }", "A.json:3:", "", "not valid JSON")]
    [InlineData("""{ "include": [ "bars" ], "objects": [] }""", "A.json:1:", "field \"include\"", "no piece named \"bars\"")]
    [InlineData("""{ "objects": [ { "name": "a", "anim": "wave" } ] }""", "A.json:1:", "field \"anim\"", "no clip \"wave\"")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "class": "needy", "words": ["x", "y", "z"] } ] } ] }""", "A.json:1:", "field \"box\"", "needy.box is not bound")]
    [InlineData("""{ "objects": [ { "name": "a", "size": [5, 5], "box": true, "components": [ { "class": "needy", "box": "a", "words": ["x"] } ] } ] }""", "A.json:1:", "field \"words\"", "needs at least 3 entries, but has 1")]
    [InlineData("""{ "objects": [ { "name": "a", "size": [10, 10], "text": "", "field": { "enter": "probe.pong" }, "components": [ { "class": "probe" } ] } ] }""", "A.json:1:", "field \"field.enter\"", "probe has no public operation \"pong\"; did you mean \"ping\"")]
    [InlineData("""{ "objects": [ { "name": "a", "size": [10, 10], "text": "", "field": { "focus": "yes" } } ] }""", "A.json:1:", "field \"field.focus\"", "expected true or false")]
    [InlineData("""{ "objects": [ { "name": "a", "text": "", "field": true } ] }""", "A.json:1:", "object \"a\", field \"field\"", "a text field needs a size")]
    [InlineData("""{ "objects": [ { "name": "a", "size": [5, 5], "box": true, "components": [ { "class": "needy", "box": null, "words": ["x", "y", "z"] } ] } ] }""", "A.json:1:", "field \"box\"", "needy.box is not bound: give it the name of an object with a BoxArea, not null")]
    [InlineData("{ \"objects\": [\n { \"name\": \"strip\", \"size\": [100, 100],\n \"scroll\": { \"min\": 10, \"max\": -10 } } ] }", "A.json:3:", "object \"strip\", field \"scroll\"", "\"min\" (10) is above \"max\" (-10)")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\",\n \"text\": \"x\\ud800y\" } ] }", "A.json:3:", "", "a lone surrogate")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\",\n \"tag\": \"\\udc00\" } ] }", "A.json:3:", "", "a lone surrogate")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\",\n \"children\": 5 } ] }", "A.json:3:", "object \"a\", field \"children\"", "expected a list, but found the number 5")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\",\n \"children\": { \"name\": \"b\" } } ] }", "A.json:3:", "object \"a\", field \"children\"", "expected a list, but found an object")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\",\n \"children\": [ \"b\" ] } ] }", "A.json:3:", "object \"a\", field \"children\"", "expected an object description, but found the text \"b\"")]
    [InlineData("{ \"objects\": [\n { \"name\": \"a\", \"size\": [5, 5], \"box\": true, \"components\": [ { \"class\": \"probe\", \"area\": \"a\" } ] },\n { \"name\": \"a\" } ] }", "A.json:2:", "field \"area\"", "2 objects at the top of the scene are named \"a\" (at line 2, line 3)")]
    [InlineData("{ \"objects\": [\n { \"name\": \"p\", \"children\": [ { \"name\": \"a\" }, { \"name\": \"a\" } ] },\n { \"name\": \"b\", \"components\": [ { \"class\": \"probe\", \"target\": \"p/a\" } ] } ] }", "A.json:3:", "field \"target\"", "2 objects in \"p\" are named \"a\"")]
    public void A_broken_scene_is_refused_with_a_message_that_points_at_the_fault(string json, string where, string what, string message)
    {
        using var stage = new Stage(("A", json));
        var errors = stage.Errors("A");
        // The problems are joined into one text, so the three parts are looked for independently
        // and further problems do no harm. An empty "what" matches any text; the rows for JSON
        // syntax and lone surrogates use it because they expect no object or field to be named.
        var text = string.Join("\n", errors);
        Assert.Contains(where, text);
        Assert.Contains(what, text);
        Assert.Contains(message, text);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, which a text built with new string(...)
    /// is not. Each row therefore passes one of these values, and the test builds the matching file
    /// from it.
    /// </summary>
    public enum Oversize { File, Name, Key, Text, Tag }

    // Files no editor writes: each is refused at once, with the place of the fault.
    [Theory]
    [InlineData(Oversize.File, "A.json:1:", "", "the file is 1048577 bytes long; a scene file may hold at most 1048576")]
    [InlineData(Oversize.Name, "A.json:3:", "field \"name\"", "a name of 201 characters; names may have at most 200")]
    [InlineData(Oversize.Key, "A.json:3:", "", "a key of 201 characters")]
    [InlineData(Oversize.Text, "A.json:3:", "", "a text of 10001 characters; texts in a scene file may have at most 10000")]
    [InlineData(Oversize.Tag, "A.json:3:", "object \"a\", field \"tag\"", "a tag of 201 characters")]
    public void An_oversized_file_name_or_text_is_refused_with_its_line(Oversize what, string where, string field, string message)
    {
        // Each file is exactly one over its limit. For File, the opening takes 11 characters and
        // the closing 3, so 1048577 - 14 filler characters make 1048577 bytes, as every character
        // is ASCII. The other files put the long part on their third line, which is why those rows
        // expect "A.json:3:". The last arm serves Tag.
        var json = what switch
        {
            Oversize.File => "{ \"note\": \"" + new string('x', 1048577 - 14) + "\" }",
            Oversize.Name => "{\n \"objects\": [\n  { \"name\": \"" + new string('n', 201) + "\" } ] }",
            Oversize.Key => "{\n \"objects\": [\n  { \"name\": \"a\", \"" + new string('k', 201) + "\": 1 } ] }",
            Oversize.Text => "{\n \"objects\": [\n  { \"name\": \"a\", \"text\": \"" + new string('t', 10001) + "\" } ] }",
            _ => "{\n \"objects\": [\n  { \"name\": \"a\", \"tag\": \"" + new string('g', 201) + "\" } ] }",
        };
        using var stage = new Stage(("A", json));
        // Exactly one problem may come back: an oversized part must not set off further complaints
        // about the same file.
        var error = Assert.Single(stage.Errors("A"));
        Assert.Contains(where, error.ToString());
        Assert.Contains(field, error.ToString());
        Assert.Contains(message, error.ToString());
        // The shortest oversized part has 201 characters and the longest over a million. The
        // message must give the length and not quote the content, or it would flood the log and
        // the screen.
        Assert.True(error.ToString().Length < 400, "the message repeats the oversized text");
    }

    [Fact]
    public void Invalid_utf8_and_repeated_keys_name_their_line_object_and_field()
    {
        using var stage = new Stage(("A", "{}"), ("B", "{\n \"objects\": [\n  { \"name\": \"lamp\",\n    \"pos\": [1, 2],\n    \"pos\": [3, 4] } ] }"));
        // The accented letter takes two bytes in UTF-8 and stands before the bad byte, so it shows
        // what a column counts. The bad byte is the 19th character position of its line but the
        // 20th byte, and the message must say column 20.
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\n \"objects\": [\n  { \"name\": \"caf\u00e9 ");
        File.WriteAllBytes(Path.Combine(stage.Root, "scenes", "A.json"), [.. bytes, 0xff, .. "\" } ] }"u8.ToArray()]);

        Assert.EndsWith("A.json:3: this is not valid UTF-8 text: byte 0xff at column 20 starts no character; save the file as UTF-8",
            Assert.Single(stage.Errors("A")).ToString());
        // The line given is that of the repeat, 5, and not that of the first "pos".
        var repeat = Assert.Single(stage.Errors("B")).ToString();
        Assert.EndsWith("B.json:5: object \"lamp\", field \"pos\": \"pos\" is given twice in one object; keep one", repeat);
    }

    [Fact]
    public void A_huge_scene_full_of_broken_references_is_checked_in_moments_and_its_problems_capped()
    {
        // Every object has one fault of its own, a target that no object is named after, so the
        // 8000 objects yield 8000 problems.
        var objects = Enumerable.Range(0, 8000).Select(i => $"{{ \"name\": \"object number {i}\", \"components\": [ {{ \"class\": \"probe\", \"target\": \"missing object {i}\" }} ] }}");
        using var stage = new Stage(("A", "{ \"objects\": [\n" + string.Join(",\n", objects) + "\n] }"));
        var errors = stage.Errors("A");
        // The list holds 200 problems plus one closing entry that counts the rest: 8000 - 200 =
        // 7800.
        Assert.Equal(201, errors.Count);
        Assert.Contains("7800 more problems not listed", errors[^1].Message);
    }

    [Fact]
    public void The_check_reads_pieces_that_no_scene_includes_yet()
    {
        using var stage = new Stage(("A", """{ "include": ["used"], "objects": [] }"""));
        stage.WritePiece("used", """{ "objects": [ { "name": "u", "components": [ { "class": "probe", "target": "fromTheScene" } ] } ] }""");
        // This piece has two faults of different kinds: a misspelt key, wrong wherever the piece
        // is used, and a target that only an including scene could supply.
        stage.WritePiece("spare", "{ \"objects\": [\n { \"name\": \"s\", \"imgae\": \"dot\",\n \"components\": [ { \"class\": \"probe\", \"target\": \"elsewhere\" } ] } ] }");
        // CheckAll goes through the pieces as well as the scenes. Errors("A") would not do here,
        // since scene A does not include the spare piece.
        var all = stage.Content.CheckAll(stage.Registry).Select(e => e.ToString()).ToList();
        Assert.Contains(all, e => e.Contains("pieces/spare.json:2: object \"s\", field \"imgae\": unknown key"));
        // A name a spare piece binds to may belong to the scene that will include it.
        Assert.DoesNotContain(all, e => e.Contains("elsewhere"));
        // The piece "used" is included by A, which has no object of that name either, so here the
        // missing target is a real fault.
        Assert.Contains(all, e => e.Contains("fromTheScene"));
    }

    [Fact]
    public void A_file_that_is_not_text_is_refused_not_thrown()
    {
        using var stage = new Stage(("A", "{}"));
        // Apart from 0xff and 0xfe, which never occur in UTF-8, the bytes form a complete JSON
        // object. The refusal can therefore only come from the encoding. The bytes are written
        // directly because a string could not carry them.
        File.WriteAllBytes(Path.Combine(stage.Root, "scenes", "A.json"), new byte[] { (byte)'{', (byte)'"', 0xff, 0xfe, (byte)'"', (byte)':', (byte)'1', (byte)'}' });
        var errors = stage.Errors("A");
        Assert.Contains("A.json", errors[0].ToString());
        Assert.Contains("not valid", errors[0].Message);
    }

    [Fact]
    public void Every_problem_is_reported_at_once_and_a_refused_load_keeps_the_scene_that_was_running()
    {
        using var stage = new Stage(
            ("Good", """{ "objects": [ { "name": "a", "components": [ { "class": "probe" } ] } ] }"""),
            ("Bad", """{ "objects": [ { "name": "a", "imgae": 1, "components": [ { "class": "probe", "cuont": 1, "target": "x" } ] } ] }"""));
        // The three are the unknown key "imgae", the unknown field "cuont" and the target "x" that
        // names no object. A check that stopped at the first fault would give one.
        Assert.Equal(3, stage.Errors("Bad").Count);
        var e = stage.Engine("Good").Frames();
        // Kept so that the later comparison is by reference: a reloaded Good would also have an
        // object "a", but a different instance.
        var a = e.World.Find("a");
        e.Loader.Load("Bad");
        e.Frames();
        Assert.Equal("Good", e.Loader.Active);
        Assert.Same(a, e.World.Find("a"));
        // The refusal is also shown to the player as a notice, besides leaving the scene alone.
        Assert.NotNull(e.Notices.Text);
        // A scene name that carries a path is not followed: the active name stays "Good" and does
        // not become "../Good".
        e.Loader.Load("../Good");
        e.Frames();
        Assert.Equal("Good", e.Loader.Active);
    }

    [Fact]
    public void Pieces_are_included_by_name_and_names_resolve_in_the_nearest_tree_first()
    {
        using var stage = new Stage(("A", """
        { "include": [ "panel" ],
          "objects": [ { "name": "left", "components": [ { "class": "probe", "target": "label" } ], "children": [ { "name": "label" } ] },
                       { "name": "right", "components": [ { "class": "probe", "target": "label" } ], "children": [ { "name": "label" } ] },
                       { "name": "user", "components": [ { "class": "probe", "target": "label" } ] } ] }
        """));
        // The piece has to exist before the first check, or the include would add a second problem
        // and break the Assert.Single below.
        stage.WritePiece("panel", """{ "objects": [ { "name": "shared", "pos": [1, 2] } ] }""");
        var errors = stage.Errors("A");
        // Only "user" is at fault. "left" and "right" each find a "label" among their own
        // children, while "user" has none, so the search widens to the whole scene and meets two.
        Assert.Single(errors);
        Assert.Contains("2 objects are named \"label\"", errors[0].Message);
        // The path "right/label" settles which of the two is meant. Replace matches the exact text
        // of the scene above, spacing included; if that text is edited and this one is not,
        // nothing is replaced and the scene stays broken.
        stage.Write("A", File.ReadAllText(Path.Combine(stage.Root, "scenes", "A.json")).Replace("\"name\": \"user\", \"components\": [ { \"class\": \"probe\", \"target\": \"label\" } ]", "\"name\": \"user\", \"components\": [ { \"class\": \"probe\", \"target\": \"right/label\" } ]"));
        var e = stage.Engine("A");
        Assert.NotNull(e.World.Find("shared"));
        // Compared by reference, since both labels have the same name and a comparison by name
        // could not tell them apart.
        Assert.Same(e.World.Find("left")!.Children[0], e.Get<probe>("left").target);
        Assert.Same(e.World.Find("right")!.Children[0], e.Get<probe>("user").target);
    }

    [Fact]
    public void A_component_field_named_like_a_key_the_scene_keeps_for_itself_is_refused_at_registration()
    {
        // The clash is caught when the class is added, before any scene is read, and the message
        // names both class and field.
        var e = Assert.Throws<InvalidOperationException>(() => new Trickbox.Platform.Content.ComponentRegistry().Add<noted>("noted"));
        Assert.Contains("noted.note", e.Message);
    }
}

/// <summary>A "note" in a scene is a comment, so this field could never be bound.</summary>
public sealed class noted : Component
{
    /// <summary>
    /// Scenes bind public fields, so this one must stay public and keep its name for the registry
    /// to meet the clash.
    /// </summary>
    public SceneObject? note;
}
