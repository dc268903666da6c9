/*
 * Checks the scene files the game ships with, then what happens when one of them is damaged. The
 * first class compares the list of scenes, loads and checks them, and follows where their buttons
 * lead. The second copies one riddle into a temporary content folder, sets one binding at a time
 * to null, and expects either a load error naming that field or a solve script that runs without a
 * fault. Each round rewrites the scene file and builds a new ContentLibrary, so the rounds do not
 * mix.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game.Tests;

public class SceneFilesTests
{
    [Fact]
    public void The_scene_catalogue_is_exactly_the_five_screens_and_thirty_levels()
    {
        var expected = new List<string> { "Menu", "Levels", "Next Level", "Shop", "Settings" };
        for (int n = 1; n <= 30; n++) expected.Add(Progress.levelSceneName(n));
        // The comparison goes by order too, so SceneNames must sort ordinally as well: "Level 10"
        // comes before "Level 2".
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, new ContentLibrary(Play.ContentRoot).SceneNames());
    }

    [Fact]
    public void Every_shipped_scene_loads_and_checks()
    {
        var content = new ContentLibrary(Play.ContentRoot);
        var errors = content.CheckAll(GameSetup.Registry());
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    // What the art made ahead reads: where each scene leads, from its buttons and components.
    [Theory]
    [InlineData("Levels", "Menu", "Level 1", "Level 30")]
    [InlineData("Level 5", "Menu", "Levels", "Shop", "Next Level", "Settings")]
    [InlineData("Level 30", "Menu", "Levels", "Shop", "Next Level")]
    [InlineData("Menu", "Levels", "Settings")]
    public void A_scene_says_where_its_buttons_lead(string scene, params string[] some)
    {
        var content = new ContentLibrary(Play.ContentRoot);
        var leads = content.LoadScene(scene, GameSetup.Registry()).LeadsTo;
        // The listed names are only some of the leads; a scene may have others without failing.
        foreach (var s in some) Assert.Contains(s, leads);
        // One step past either end of the numbering: the level select must not offer Level 31, nor
        // the other scenes Level 0.
        Assert.DoesNotContain(scene == "Levels" ? "Level 31" : "Level 0", leads);
    }

    [Fact]
    public void Every_scene_a_scene_leads_to_is_there()
    {
        var content = new ContentLibrary(Play.ContentRoot);
        var names = content.SceneNames();
        // Broken leads are gathered as "from -> to" pairs, so one run reports them together.
        var missing = new List<string>();
        foreach (var scene in names)
            foreach (var to in content.LoadScene(scene, GameSetup.Registry()).LeadsTo)
                if (!names.Contains(to)) missing.Add($"{scene} -> {to}");
        Assert.Empty(missing);
    }
}

/// <summary>
/// Every object a riddle's components are bound to, bound to null instead, one at a time: the
/// check refuses it and names the field, or the riddle still plays its solve script to the end
/// with nothing failing. A null the check lets through must never surface as a fault in play.
/// </summary>
public class NullBindingTests
{
    public static TheoryData<string> RiddleFolders()
    {
        var data = new TheoryData<string>();
        // A riddle without a solve script is left out, as there is nothing to play it with.
        foreach (var riddle in Play.Riddles.All)
            if (riddle.Script != null) data.Add(Path.GetFileName(riddle.Folder));
        return data;
    }

    [Theory]
    [MemberData(nameof(RiddleFolders))]
    public void A_null_binding_is_refused_by_the_check_or_harms_nothing(string folder)
    {
        var root = Directory.CreateTempSubdirectory("trickbox-nulls-").FullName;
        try
        {
            // Shared content is linked instead of copied, as the test only reads it. An entry that
            // is neither a folder nor a file there is passed over.
            foreach (var shared in new[] { "art", "audio", "fonts", "scenes", "settings.json" })
            {
                var from = Path.Combine(Play.ContentRoot, shared);
                if (Directory.Exists(from)) Directory.CreateSymbolicLink(Path.Combine(root, shared), from);
                else if (File.Exists(from)) File.CreateSymbolicLink(Path.Combine(root, shared), from);
            }
            var riddles = Directory.CreateDirectory(Path.Combine(root, "riddles")).FullName;
            // The other riddles must be present too, because a gap in the folder numbers is an
            // error of the catalogue.
            foreach (var dir in Directory.GetDirectories(Path.Combine(Play.ContentRoot, "riddles")))
                if (Path.GetFileName(dir) != folder) Directory.CreateSymbolicLink(Path.Combine(riddles, Path.GetFileName(dir)), dir);
            // This riddle's folder is a real copy, so its scene can be changed.
            var own = Directory.CreateDirectory(Path.Combine(riddles, folder)).FullName;
            foreach (var f in Directory.GetFiles(Path.Combine(Play.ContentRoot, "riddles", folder)))
                File.Copy(f, Path.Combine(own, Path.GetFileName(f)));

            var sceneFile = Path.Combine(own, RiddleCatalogue.SceneFile);
            var original = File.ReadAllText(sceneFile);
            // Scene files may hold comments and trailing commas, which the JSON parser refuses by
            // default.
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var bindings = new List<(JsonObject Component, string Field)>();
            var tree = JsonNode.Parse(original, documentOptions: options)!;
            Collect(tree, bindings);
            // Without this, a scene in which Collect found nothing would pass with nothing tested.
            Assert.NotEmpty(bindings);

            var faults = new List<string>();
            foreach (var (component, field) in bindings)
            {
                var kept = component[field]!.GetValue<string>();
                var where = $"{component["class"]}.{field} (\"{kept}\") bound to null";
                // The order matters: the name is kept, the null is written to disk, and the tree
                // is mended at once. So the file holds one broken binding at a time, even when the
                // round ends early at the continue below.
                component[field] = null;
                File.WriteAllText(sceneFile, tree.ToJsonString());
                component[field] = kept;

                var content = new ContentLibrary(root);
                var riddle = content.Riddles.All.Single(r => Path.GetFileName(r.Folder) == folder);
                // Only a SceneLoadException counts as a refusal; another exception from the loader
                // fails the test.
                try { content.LoadScene(riddle.Scene, GameSetup.Registry()); }
                catch (SceneLoadException e)
                {
                    // Other errors may stand beside it, but one must name the field, or the
                    // message would send the scene's author to the wrong place.
                    Assert.True(e.Errors.Any(x => x.Field == field), $"{where}: refused, but not for the field: {e.Message}");
                    continue;
                }
                var script = ScriptPlayer.Parse(File.ReadAllText(riddle.Script!), "solve.play");
                var play = new Play();
                var engine = GameSetup.CreateEngine(content, PrefStore.InMemory(), play.Log, play.App, new Settings(), script);
                // Subscribed before the run, so faults from the first frame on are caught, each
                // with the binding that led to it.
                engine.Faulted += message => faults.Add($"{where}: {message}");
                // Its own checks may fail (a note it waits for is not shown without its field); a fault may not.
                ScriptPlayer.RunHeadless(engine, script, TextWriter.Null, "Menu");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            // Deleting recursively removes the links themselves and leaves the shipped content
            // they point to.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Every field of a component in the tree that names an object (a text that is not its class).</summary>
    private static void Collect(JsonNode? node, List<(JsonObject, string)> into)
    {
        // A null or a plain value matches no case, which ends the recursion.
        switch (node)
        {
            case JsonObject o:
                // A component is an object with a "class" that sits in an array owned by another
                // object. Of {"class": "A", "pin": "staple", "speed": 3} only "pin" is taken,
                // since 3 is no text. The pairs are only noted here; changing the object during
                // this loop would upset its enumeration.
                if (o["class"] is JsonValue && o.Parent is JsonArray { Parent: JsonObject })
                    foreach (var (k, v) in o)
                        if (k is not ("class" or "note") && v is JsonValue value && value.TryGetValue<string>(out _)) into.Add((o, k));
                // Children are searched even below a component, so nested objects are found as
                // well.
                foreach (var (_, v) in o) Collect(v, into);
                break;
            case JsonArray a:
                foreach (var v in a) Collect(v, into);
                break;
        }
    }
}
