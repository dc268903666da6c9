using System.Numerics;
using System.Text.RegularExpressions;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game.Tests;

/// <summary>
/// The riddle a test adds in its own folder (Fixtures/riddles/30-pop-the-balloon), as the
/// walk-through in docs/adding-a-riddle.md says: a drag riddle on the shared drag core.
/// </summary>
public sealed class popTheBalloon : DragCore
{
    public BoxArea pin = null!;
    public BoxArea balloon = null!;

    protected override void Define()
    {
        Items(pin);
        Targets(balloon);
    }

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        DropOnOwnTargets(p);
        // Dropped anywhere else, the staple makes the balloon wobble: the drop was seen.
        if (!Placed(pin)) NothingHappened(balloon.Object);
    }

    protected override void CheckSuccess()
    {
        if (Placed(pin)) completeLevel(30);
    }
}

public partial class RiddleCatalogueTests
{
    [Fact]
    public void The_box_is_twenty_nine_riddles_and_the_ending_each_with_its_scene_texts_and_script()
    {
        var riddles = Play.Riddles;
        Assert.True(riddles.Errors.Count == 0, string.Join("\n", riddles.Errors));
        Assert.Equal(30, riddles.Count);
        Assert.Equal(29, riddles.LastSolvable);
        foreach (var r in riddles.All)
        {
            Assert.Equal(Progress.levelSceneName(r.Number), r.Scene);
            Assert.Equal(r.Number == 30, r.Ending);
            Assert.Equal(r.Ending, r.Script == null);
            Assert.Matches(r.Ending ? "^end-[a-z0-9-]+$" : $"^{r.Number:00}-[a-z0-9-]+$", Path.GetFileName(r.Folder));
            foreach (var text in new[] { r.Title, r.Trick, r.Hint, r.Solution })
                Assert.False(string.IsNullOrWhiteSpace(text), $"riddle {r.Number} lacks a text");
        }
    }

    // The README's table of riddles is written by hand; it must name the riddles the box holds.
    [Fact]
    public void The_README_table_names_every_riddle_by_its_title()
    {
        var readme = File.ReadAllText(Path.Combine(Play.ContentRoot, "..", "README.md"));
        var listed = new SortedDictionary<int, string>();
        foreach (Match m in TableCell().Matches(readme)) listed[int.Parse(m.Groups[1].Value)] = m.Groups[2].Value.Trim();
        var expected = new SortedDictionary<int, string>();
        foreach (var r in Play.Riddles.All) expected[r.Number] = r.Title;
        Assert.Equal(expected, listed);
    }

    [GeneratedRegex(@"\| (\d+) \| ([^|]+?) (?=\|)")]
    private static partial Regex TableCell();

    public static TheoryData<string, string[], string> BrokenBoxes() => new()
    {
        { "a folder without its number", new[] { "staple/riddle.json" }, "is named by its number and its riddle" },
        { "a gap in the numbers", new[] { "01-a/", "03-c/" }, "should be riddle 2, not 3" },
        { "two folders for one riddle", new[] { "01-a/", "01-b/" }, "riddle 1 has two folders" },
        { "two endings", new[] { "01-a/", "end-a/", "end-b/" }, "the box has one ending" },
        { "no scene", new[] { "01-a/-scene.json" }, "needs a scene.json" },
        { "no solve script", new[] { "01-a/-solve.play" }, "has no solve script" },
        { "no riddle.json", new[] { "01-a/-riddle.json" }, "has a riddle.json" },
        { "a riddle.json that is no JSON", new[] { "01-a/riddle.json={" }, "riddle.json" },
        { "a text missing", new[] { "01-a/riddle.json={\"title\": \"A\", \"trick\": \"t\", \"hint\": \"h\"}" }, "every riddle has a solution" },
        { "a number for a text", new[] { "01-a/riddle.json={\"title\": 1, \"trick\": \"t\", \"hint\": \"h\", \"solution\": \"s\"}" }, "expected a text, but found the number 1" },
        { "a misspelt key", new[] { "01-a/riddle.json={\"title\": \"A\", \"trick\": \"t\", \"hint\": \"h\", \"solution\": \"s\", \"hnit\": \"x\"}" }, "unknown key" },
    };

    // Each entry makes a riddle folder whole (scene, riddle.json, script), then "-file" takes a
    // file away and "file=text" writes another.
    [Theory]
    [MemberData(nameof(BrokenBoxes))]
    public void A_broken_box_says_which_folder_and_what_is_wrong(string why, string[] entries, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "trickbox-riddles-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var entry in entries)
            {
                var folder = Path.Combine(root, entry[..entry.IndexOf('/')]);
                if (!Directory.Exists(folder))
                {
                    Directory.CreateDirectory(folder);
                    File.WriteAllText(Path.Combine(folder, "scene.json"), "{}");
                    File.WriteAllText(Path.Combine(folder, "solve.play"), "start Level 1\n");
                    File.WriteAllText(Path.Combine(folder, "riddle.json"), "{\"title\": \"A\", \"trick\": \"t\", \"hint\": \"h\", \"solution\": \"s\"}");
                }
                var rest = entry[(entry.IndexOf('/') + 1)..];
                if (rest.StartsWith('-')) File.Delete(Path.Combine(folder, rest[1..]));
                else if (rest.Contains('=')) File.WriteAllText(Path.Combine(folder, rest[..rest.IndexOf('=')]), rest[(rest.IndexOf('=') + 1)..]);
            }
            var riddles = RiddleCatalogue.Read(root, p => Path.GetRelativePath(root, p));
            Assert.True(riddles.Errors.Any(e => e.ToString().Contains(expected, StringComparison.Ordinal)),
                why + ": " + string.Join("\n", riddles.Errors));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    // Adding a riddle takes its folder, its class and one registration line: the box grows to 31
    // levels, the ending moves on by itself, and every list that counts riddles follows.
    [Fact]
    public void A_riddle_added_in_its_folder_with_its_class_joins_the_whole_box()
    {
        using var content = new ContentCopy().Riddle("30-pop-the-balloon");
        var registry = GameSetup.Registry().Add<popTheBalloon>();
        var library = new ContentLibrary(content.Root);

        Assert.True(library.Riddles.Errors.Count == 0, string.Join("\n", library.Riddles.Errors));
        Assert.Equal(31, library.Riddles.Count);
        Assert.Equal(30, library.Riddles.LastSolvable);
        Assert.Equal("Level 31", library.Riddles.All[^1].Scene);
        var problems = library.CheckAll(registry);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Its own solve script plays it to its end.
        var riddle = library.Riddles.ByNumber(30)!;
        var script = ScriptPlayer.Parse(File.ReadAllText(riddle.Script!), "solve.play");
        var trace = new StringWriter();
        var engine = GameSetup.CreateEngine(library, PrefStore.InMemory(), new GameLog(TextWriter.Null), new RecordingAppServices(), new Settings(), script, registry);
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace, "Menu") == 0, trace.ToString());

        // Its hint box shows its hint, and the ending's shows the ending's.
        var store = PrefStore.InMemory();
        store.SetInt(Keys.Hints, 2);
        Assert.Equal(riddle.Hint, content.Start(store, "Level 30", registry).Frames().Tap("hintButton").Text("hintText"));
        Assert.Equal(library.Riddles.All[^1].Hint, content.Start(store, "Level 31", registry).Frames().Tap("hintButton").Text("hintText"));

        // The level select has a button for it, and marks it as the one to play next.
        store.SetInt(Keys.LastLevel, 29);
        store.SetInt(Keys.High, 29);
        var levels = content.Start(store, "Levels", registry).Frames();
        Assert.Equal("30", levels.Text("currentText30"));
        Assert.True(levels.Obj("current30").Active);
        Assert.Equal("31", levels.Text("notDoneText31"));
        Assert.Null(levels.Engine.World.FindAny("level32"));

        // Solving it pays its 10 coins too.
        var solved = PrefStore.InMemory();
        solved.SetInt(Keys.LastLevel, 30);
        Assert.Equal(30 * Rewards.PerRiddle, Rewards.Waiting(solved, library.Riddles));
    }
}
