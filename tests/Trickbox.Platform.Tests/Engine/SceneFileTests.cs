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
    public void A_broken_scene_is_refused_with_a_message_that_points_at_the_fault(string json, string where, string what, string message)
    {
        using var stage = new Stage(("A", json));
        var errors = stage.Errors("A");
        var text = string.Join("\n", errors);
        Assert.Contains(where, text);
        Assert.Contains(what, text);
        Assert.Contains(message, text);
    }

    [Fact]
    public void A_file_that_is_not_text_is_refused_not_thrown()
    {
        using var stage = new Stage(("A", "{}"));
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
        Assert.Equal(3, stage.Errors("Bad").Count);
        var e = stage.Engine("Good").Frames();
        var a = e.World.Find("a");
        e.Loader.Load("Bad");
        e.Frames();
        Assert.Equal("Good", e.Loader.Active);
        Assert.Same(a, e.World.Find("a"));
        Assert.NotNull(e.Notices.Text);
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
        stage.WritePiece("panel", """{ "objects": [ { "name": "shared", "pos": [1, 2] } ] }""");
        var errors = stage.Errors("A");
        Assert.Single(errors);
        Assert.Contains("2 objects are named \"label\"", errors[0].Message);
        stage.Write("A", File.ReadAllText(Path.Combine(stage.Root, "scenes", "A.json")).Replace("\"name\": \"user\", \"components\": [ { \"class\": \"probe\", \"target\": \"label\" } ]", "\"name\": \"user\", \"components\": [ { \"class\": \"probe\", \"target\": \"right/label\" } ]"));
        var e = stage.Engine("A");
        Assert.NotNull(e.World.Find("shared"));
        Assert.Same(e.World.Find("left")!.Children[0], e.Get<probe>("left").target);
        Assert.Same(e.World.Find("right")!.Children[0], e.Get<probe>("user").target);
    }
}
