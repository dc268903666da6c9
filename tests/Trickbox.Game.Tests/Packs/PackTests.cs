/*
 * Takes riddle packs from their folders through checking, play and saving. PackRiddles lists the
 * riddles found on disk, and the theories play each one by its solve script and by "show me".
 * Tests that change a pack, or save beside it, work on a PackCopy, which deletes its folder when
 * disposed. ShelfOf reads packs into a shelf of accepted and refused ones, Engine puts a game on
 * that shelf, and ScriptPlayer.RunHeadless plays a script, with 0 for success and the trace as the
 * failure message.
 */
using System.Text;
using Trickbox.Platform;
using Trickbox.Platform.Content;
using Trickbox.Platform.Packs;

namespace Trickbox.Game.Tests;

/// <summary>A copy of a fixture pack in a folder of its own, to be played or spoilt.</summary>
public sealed class PackCopy : IDisposable
{
    public static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "packs");
    public static readonly string RepoRoot = Path.GetDirectoryName(Play.ContentRoot)!;

    /// <summary>
    /// The copy's folder keeps the fixture's name, because the file paths in reported problems
    /// begin with it, as in tiny-pack/pack.json.
    /// </summary>
    public PackCopy(string fixture = "tiny-pack")
    {
        Root = Path.Combine(Path.GetTempPath(), "trickbox-pack-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "packs", fixture);
        Copy(Path.Combine(Fixtures, fixture), Folder);
    }

    /// <summary>The folder that holds the copy: a save folder, with the pack in its packs/.</summary>
    public string Root { get; }
    public string Folder { get; }

    public string File(string inside) => Path.Combine(Folder, inside);

    /// <summary>
    /// Reads the folder afresh at each call, so it sees whatever a test has changed since the copy
    /// was made.
    /// </summary>
    public PackCheck Check() => PackReader.Read(Folder, Play.ContentRoot, GameSetup.Registry());

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The full name is needed because File alone means this class's own method. Directories
        // follow by recursion, each created before its files are copied.
        foreach (var f in Directory.GetFiles(from)) System.IO.File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has passed; other exceptions still come through.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public class PackTests
{
    private static readonly GameLog Quiet = new(TextWriter.Null);

    /// <summary>Every riddle of every pack the repository holds, and of the fixture packs, with its pack's folder.</summary>
    public static TheoryData<string, string> PackRiddles()
    {
        var data = new TheoryData<string, string>();
        var packs = new List<string>();
        var shipped = Path.Combine(PackCopy.RepoRoot, "packs");
        // The shipped folder may be absent, but the fixtures must exist, or GetDirectories throws.
        // Sorting by ordinal gives the cases the same order on every machine, which the file
        // system does not promise.
        if (Directory.Exists(shipped)) packs.AddRange(Directory.GetDirectories(shipped).Order(StringComparer.Ordinal));
        packs.AddRange(Directory.GetDirectories(PackCopy.Fixtures).Order(StringComparer.Ordinal));
        foreach (var pack in packs)
        {
            var riddles = Path.Combine(pack, Pack.RiddlesFolder);
            // A pack without a riddles folder adds no rows here; the check of whole packs below
            // still reads it.
            if (!Directory.Exists(riddles)) continue;
            // The pack goes in as a path relative to the repository, and the tests join it to
            // RepoRoot again to reach the folder.
            foreach (var r in Directory.GetDirectories(riddles).Order(StringComparer.Ordinal))
                data.Add(Path.GetRelativePath(PackCopy.RepoRoot, pack), Path.GetFileName(r));
        }
        return data;
    }

    /// <summary>
    /// A null open leaves the main box in play. The input is either a parsed script or a finger
    /// tracker.
    /// </summary>
    private static Engine Engine(PrefStore store, PackShelf shelf, Pack? open, IInputSource input) =>
        GameSetup.CreateEngine(new ContentLibrary(Play.ContentRoot), store, Quiet, new RecordingAppServices(), new Settings(), input, packs: shelf, open: open);

    /// <summary>
    /// With null for the packs folder, the shelf is built from the folders named here.
    /// </summary>
    private static PackShelf ShelfOf(params string[] folders) =>
        PackShelf.Find(null, folders, Play.ContentRoot, GameSetup.Registry());

    // The other developers' riddles are tested as they land: each folder under packs/ is found.
    [Theory]
    [MemberData(nameof(PackRiddles))]
    public void Every_pack_riddle_plays_its_solve_script_to_the_end(string pack, string riddle)
    {
        var shelf = ShelfOf(Path.Combine(PackCopy.RepoRoot, pack));
        // Checked before Packs[0] is used, so a refused pack fails with its own problems as the
        // message rather than with an index error.
        Assert.True(shelf.Refused.Count == 0, string.Join("\n", shelf.Refused.SelectMany(r => r.Problems)));
        var script = ScriptPlayer.Parse(File.ReadAllText(Path.Combine(PackCopy.RepoRoot, pack, "riddles", riddle, "solve.play")), riddle + "/solve.play");
        var trace = new StringWriter();
        // The same script object goes to the engine as its input and to RunHeadless below; with
        // two separate objects the engine would not receive the moves being played.
        var engine = Engine(PrefStore.InMemory(), shelf, shelf.Packs[0], script);
        var faults = new List<string>();
        // Subscribed before the run, so that a fault fails the test even when the script itself
        // reaches its end.
        engine.Faulted += faults.Add;
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace, "Menu") == 0, trace.ToString());
        Assert.Empty(faults);
        Assert.Equal("Next Level", engine.Loader.Active);
    }

    [Fact]
    public void Every_pack_in_the_repository_passes_its_check()
    {
        var shipped = Path.Combine(PackCopy.RepoRoot, "packs");
        var folders = (Directory.Exists(shipped) ? Directory.GetDirectories(shipped) : []).Concat(Directory.GetDirectories(PackCopy.Fixtures));
        foreach (var folder in folders)
        {
            var check = PackReader.Read(folder, Play.ContentRoot, GameSetup.Registry());
            // A null Pack is how the reader says no; the message then lists the folder and each
            // problem.
            Assert.True(check.Pack != null, folder + ":\n" + string.Join("\n", check.Problems));
        }
    }

    // "Show me" on the solution panel plays the pack riddle's own script in its own scene, stops
    // just before it is solved, and saves nothing.
    [Theory]
    [MemberData(nameof(PackRiddles))]
    public void Show_me_plays_each_pack_riddle_and_hands_it_back_unsolved(string pack, string riddle)
    {
        var shelf = ShelfOf(Path.Combine(PackCopy.RepoRoot, pack));
        // The folder name starts with a two-digit number: "01-feed-the-cat" gives 1, and so the
        // scene "Level 1".
        var n = int.Parse(riddle[..2], System.Globalization.CultureInfo.InvariantCulture);
        var scene = "Level " + n;
        var store = PrefStore.InMemory();
        // This script ends with the button press. RunHeadless returns while the demonstration is
        // still there, and the loop below steps it to its end, for at most two minutes of game
        // time.
        var press = ScriptPlayer.Parse($"start {scene}\ntap solutionButton\ntap askYes\ntap showMeButton\n", "show-me.play");
        var engine = Engine(store, shelf, shelf.Packs[0], press);
        var trace = new StringWriter();
        Assert.True(ScriptPlayer.RunHeadless(engine, press, trace, "Menu") == 0, trace.ToString());
        var demo = Assert.IsType<Demonstration>(engine.Demo);
        for (int i = 0; i < 60 * 120 && demo.Running; i++) engine.Frame(1f / 60);
        Assert.True(demo.Outcome == DemoOutcome.Completed, $"{demo.Outcome}: {demo.Failure}");
        Assert.Equal(scene, engine.Loader.Active);
        // Completed, yet the scene is still the riddle's and no level is recorded: the
        // demonstration's success does not count as the player's.
        Assert.Equal(0, store.GetInt(Keys.LastLevel));
    }

    // A pack riddle played from the level select, the game closed, and opened again: the
    // pack's progress is there, under its own keys, and the main box's is as it was.
    [Fact]
    public void A_pack_keeps_its_progress_apart_from_the_main_box_across_a_restart()
    {
        using var copy = new PackCopy();
        // Kept under the copy's Root, so disposing the copy removes the save too.
        var saves = Path.Combine(copy.Root, "save");
        {
            // The block stands for the first run of the game. Nothing made in it is used after it,
            // so the values checked below must have come through the save folder.
            var store = PrefStore.Open(saves, Quiet);
            // 7 and 40 differ from the pack's own 1 and 0, so a mix-up between the two boxes
            // cannot go unnoticed.
            store.SetInt(Keys.LastLevel, 7);
            store.SetInt(Keys.Coins, 40);
            var shelf = PackShelf.Find(Path.Combine(copy.Root, "packs"), [], Play.ContentRoot, GameSetup.Registry());
            // Starts in the main box and changes over with boxSwitch. The pack has a single
            // riddle, hence no level2 button; after it is solved, lastLevel reads 1 although the
            // main box's 7 is still stored.
            var script = ScriptPlayer.Parse("""
                start Levels
                expect text boxName "The main box"
                tap boxSwitch
                expect text boxName "A Tiny Pack"
                expect count level2 0
                tap level1
                expect scene Level 1
                drag tin cat
                wait 1.5
                expect scene Next Level
                expect store lastLevel 1
                """, "pack.play");
            var trace = new StringWriter();
            Assert.True(ScriptPlayer.RunHeadless(Engine(store, shelf, null, script), script, trace) == 0, trace.ToString());
        }

        var again = PrefStore.Open(saves, Quiet);
        // Taken before a box is opened on this store, so the plain keys must hold the main box's
        // values.
        var file = again.Snapshot();
        Assert.Equal(7, file[Keys.LastLevel]);
        Assert.Equal(40, file[Keys.Coins]);
        var shelfAgain = PackShelf.Find(Path.Combine(copy.Root, "packs"), [], Play.ContentRoot, GameSetup.Registry());
        var engine = Engine(again, shelfAgain, null, new FingerTracker());
        // Opening the pack changes what the same keys read: LastLevel goes from 7 to 1 and Coins
        // from 40 to 0. Opening null below turns them back.
        engine.OpenBox(shelfAgain.Packs[0]);
        Assert.Equal(1, again.GetInt(Keys.LastLevel));
        Assert.Equal(0, again.GetInt(Keys.Coins));
        Assert.Equal(1, again.GetInt(Keys.Passed));
        engine.OpenBox(null);
        Assert.Equal(7, again.GetInt(Keys.LastLevel));
        // In the file the pack's key carries the prefix pack.tiny-pack., which keeps it apart from
        // the main box's lastLevel.
        var text = File.ReadAllText(again.FilePath!);
        Assert.Contains("pack.tiny-pack.lastLevel=1", text);
    }

    // Inside a pack the hint box and the solution panel show the pack riddle's texts, and the
    // hint, the skip and "Next Level" take and give the pack's own coins and tokens.
    [Fact]
    public void Hints_solutions_skips_and_next_level_work_inside_a_pack_on_its_own_keys()
    {
        var shelf = ShelfOf(Path.Combine(PackCopy.Fixtures, "every-mechanic"));
        var store = PrefStore.InMemory();
        // Set before the engine opens the pack, so these 500 coins belong to the main box; the
        // script's own store lines run with the pack open and go to the pack.
        store.SetInt(Keys.Coins, 500);
        // The hint uses up the one token and the skip brings 30 coins down to 5. The skip also
        // counts as passing level 2, so lastLevel is 2 and the next riddle is Level 3.
        var script = ScriptPlayer.Parse("""
            store hints 1
            store coins 30
            start Level 2
            tap hintButton
            expect text hintText "Count again."
            expect store hints 0
            tap hintClose
            tap solutionButton
            tap askYes
            expect text solutionText "Set the dial to 3 and press That's it!"
            tap solutionClose
            tap skipButton
            expect scene Next Level
            expect store coins 5
            expect store lastLevel 2
            tap continueButton
            expect scene Level 3
            """, "assistance.play");
        var trace = new StringWriter();
        var engine = Engine(store, shelf, shelf.Packs[0], script);
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace) == 0, trace.ToString());
        // Back in the main box, the 500 coins are whole and no level is recorded, so the spending
        // stayed in the pack.
        engine.OpenBox(null);
        Assert.Equal(500, store.GetInt(Keys.Coins));
        Assert.Equal(0, store.GetInt(Keys.LastLevel));
    }

    // Past a pack's last riddle there is no ending scene: "Next riddle" opens the pack's level
    // select and says why there, rather than leaving the word over the button.
    [Fact]
    public void Next_riddle_after_a_packs_last_riddle_opens_its_level_select()
    {
        var shelf = ShelfOf(Path.Combine(PackCopy.Fixtures, "tiny-pack"));
        // The 30 coins pay for the skip, which reaches Next Level without solving. Level 1 is this
        // pack's only riddle, so continueButton has no next one to open.
        var script = ScriptPlayer.Parse("""
            store coins 30
            start Level 1
            tap skipButton
            expect scene Next Level
            tap continueButton
            wait 0.2
            expect scene Levels
            """, "last.play");
        var store = PrefStore.InMemory();
        var trace = new StringWriter();
        var engine = Engine(store, shelf, shelf.Packs[0], script);
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace) == 0, trace.ToString());
        Assert.Contains("last riddle of", engine.Notices.Text);
    }

    /// <summary>
    /// Each value but TakenId has a case in Apply. TakenId needs no change to the copy, as the
    /// clash comes from putting a second, equal pack on the shelf before it.
    /// </summary>
    public enum Spoil { LinkOut, BigPicture, MissingField, BadNumber, UnknownMechanic, InvalidUtf8, MainBoxId, TakenId, PictureFetches, StrayFile, Fifo }

    private static void Apply(PackCopy copy, Spoil spoil)
    {
        var scene = copy.File("riddles/01-feed-the-cat/scene.json");
        switch (spoil)
        {
            case Spoil.LinkOut:
                // The link has a picture's extension and sits among the pictures, but leads out of
                // the pack.
                File.CreateSymbolicLink(copy.File("art/secret.svg"), "/etc/passwd");
                break;
            case Spoil.BigPicture:
                // SetLength makes the file 50 MB, or 51200 KB, without writing any content; the
                // limit named in the expected message is 1024 KB.
                using (var f = File.Create(copy.File("art/huge.svg"))) f.SetLength(50L * 1024 * 1024);
                break;
            case Spoil.MissingField:
                // Every other field stays, so the missing author is the one thing to report.
                File.WriteAllText(copy.File("pack.json"), """{ "id": "tiny-pack", "name": "A Tiny Pack", "version": "1.0.0", "artLicence": "CC0" }""");
                break;
            case Spoil.BadNumber:
                // Replace leaves the text as it is when nothing matches, so these edits depend on
                // the exact spacing of the fixture's JSON. The value 1e9 lies far above the
                // allowed 0 to 10.
                File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"win\": \"cheer\"", "\"win\": \"cheer\", \"winAfter\": 1e9"));
                break;
            case Spoil.UnknownMechanic:
                File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"class\": \"dropItems\"", "\"class\": \"settingsHandler\""));
                break;
            case Spoil.InvalidUtf8:
                var bytes = File.ReadAllBytes(copy.File("riddles/01-feed-the-cat/riddle.json")).ToList();
                // 0xC3 opens a two-byte sequence and 0x28 cannot continue it. The pair goes in as
                // bytes, before the first F, because writing the file as text would encode it
                // validly again.
                bytes.InsertRange(bytes.IndexOf((byte)'F'), new byte[] { 0xC3, 0x28 });
                File.WriteAllBytes(copy.File("riddles/01-feed-the-cat/riddle.json"), bytes.ToArray());
                break;
            case Spoil.MainBoxId:
                File.WriteAllText(copy.File("pack.json"), File.ReadAllText(copy.File("pack.json")).Replace("\"tiny-pack\"", "\"main\""));
                break;
            case Spoil.PictureFetches:
                // Well-formed SVG, so it is the image element that must be refused and not a parse
                // error.
                File.WriteAllText(copy.File("art/food_tin.svg"), """
                    <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 10 10">
                      <image xlink:href="https://example.com/x.png" width="10" height="10"/>
                    </svg>
                    """);
                break;
            case Spoil.StrayFile:
                File.WriteAllText(copy.File("riddles/01-feed-the-cat/helper.dll"), "MZ");
                break;
            case Spoil.Fifo:
                // Relies on the Unix mkfifo program and waits for it, so the pipe exists before
                // the pack is read. Opening a pipe that has no writer blocks, so a check that
                // opened it would hang.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", copy.File("art/pipe.svg"))) mk.WaitForExit();
                break;
        }
    }

    /// <summary>
    /// Each row gives the file, the field and a part of the message. A null field means that the
    /// problem lies with the file as a whole.
    /// </summary>
    [Theory]
    [InlineData(Spoil.LinkOut, "tiny-pack/art/secret.svg", null, "a link")]
    [InlineData(Spoil.BigPicture, "tiny-pack/art/huge.svg", null, "may be at most 1024 KB")]
    [InlineData(Spoil.MissingField, "tiny-pack/pack.json", "author", "missing")]
    [InlineData(Spoil.BadNumber, "tiny-pack/riddles/01-feed-the-cat/scene.json", "winAfter", "expected a number from 0 to 10")]
    [InlineData(Spoil.UnknownMechanic, "tiny-pack/riddles/01-feed-the-cat/scene.json", "class", "a riddle pack may use dropItems")]
    [InlineData(Spoil.InvalidUtf8, "tiny-pack/riddles/01-feed-the-cat/riddle.json", null, "not valid UTF-8")]
    [InlineData(Spoil.MainBoxId, "tiny-pack/pack.json", "id", "the main box's")]
    [InlineData(Spoil.TakenId, "tiny-pack/pack.json", "id", "has the id \"tiny-pack\" already")]
    [InlineData(Spoil.PictureFetches, "tiny-pack/art/food_tin.svg", "image", "may not hold <image>")]
    [InlineData(Spoil.StrayFile, "tiny-pack/riddles/01-feed-the-cat/helper.dll", null, "not part of a pack")]
    [InlineData(Spoil.Fifo, "tiny-pack/art/pipe.svg", null, "not a plain file")]
    public void A_hostile_pack_is_refused_whole_with_where_and_why_and_the_game_plays_on(Spoil spoil, string file, string? field, string why)
    {
        using var copy = new PackCopy();
        using var first = new PackCopy();
        Apply(copy, spoil);
        // Order decides who keeps the id: the first folder is accepted and the spoilt copy, coming
        // second, is refused.
        var folders = spoil == Spoil.TakenId ? new[] { first.Folder, copy.Folder } : new[] { copy.Folder };
        var shelf = ShelfOf(folders);

        var refused = Assert.Single(shelf.Refused);
        // File, field and message must match in the same problem; further problems beside it are
        // allowed.
        Assert.Contains(refused.Problems, p => p.File == file && p.Field == field && p.Message.Contains(why, StringComparison.Ordinal));
        Assert.Equal(spoil == Spoil.TakenId ? 1 : 0, shelf.Packs.Count);

        // The game says so, and the main box plays on as ever.
        var script = ScriptPlayer.Parse(File.ReadAllText(Play.Riddles.ByNumber(1)!.Script!), "solve.play");
        // The shelf that holds the refusal goes into the engine with no pack open. The notice must
        // be there as soon as the engine is made, before a frame is run.
        var engine = Engine(PrefStore.InMemory(), shelf, null, script);
        Assert.Contains("has problems and was not opened", engine.Notices.Text);
        var trace = new StringWriter();
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace, "Menu") == 0, trace.ToString());
    }

    // Every problem is named at once, so one run of the check shows all there is to mend.
    [Fact]
    public void The_check_names_every_problem_of_a_pack_with_its_line()
    {
        using var copy = new PackCopy();
        var scene = copy.File("riddles/01-feed-the-cat/scene.json");
        // Three faults in three different fields. None of the replacements adds or removes a line,
        // so the line number 24 expected below still fits the fixture.
        File.WriteAllText(scene, File.ReadAllText(scene)
            .Replace("\"placed\": \"hide\"", "\"placed\": \"hid\"")
            .Replace("\"pos\": [860, 1500]", "\"pos\": [860, 150000]")
            .Replace("\"targets\": [ \"cat\" ]", "\"targets\": [ \"cat\", \"fish\" ]"));
        var problems = copy.Check().Problems.Select(p => p.ToString()).ToList();
        var all = string.Join("\n", problems);
        Assert.Contains(problems, p => p.Contains("scene.json:24:", StringComparison.Ordinal) && p.Contains("field \"placed\": expected one of snap, hide, stay, but found the text \"hid\"; did you mean \"hide\"?", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("object \"tin\", field \"pos\"", StringComparison.Ordinal));
        // There are now two targets for one item. The joined list is the failure message, to show
        // what was reported instead.
        Assert.True(problems.Any(p => p.Contains("field \"targets\": give one target for each of the 1 items", StringComparison.Ordinal)), all);
    }

    // A pack's picture is its own: it never stands in for the game's picture of the same name.
    [Fact]
    public void A_pack_picture_is_named_for_its_pack()
    {
        using var copy = new PackCopy();
        // Gives the pack a picture with the same name as one of the game's. File.Copy does not
        // overwrite, so the fixture must not have a cat.svg already.
        File.Copy(copy.File("art/food_tin.svg"), copy.File("art/cat.svg"));
        var pack = Assert.Single(ShelfOf(copy.Folder).Packs);
        var content = new ContentLibrary(Play.ContentRoot);
        // Must come before LoadScene, as "Level 1" names a riddle in the main box too and the open
        // box decides which is loaded.
        content.OpenBox(pack);
        var scene = content.LoadScene("Level 1", GameSetup.Registry());
        var sprite = SceneParts.Image.Of(scene.Objects.Single(o => o.Name == "cat"))!.Sprite;
        // The scene's sprite comes out with the pack's id in front and leads to the pack's file,
        // while the plain name "cat" still leads to the game's own picture with the pack open.
        Assert.Equal("tiny-pack:cat", sprite);
        Assert.Equal(copy.File("art/cat.svg"), content.ArtPath(sprite!));
        Assert.Equal(Path.Combine(content.ArtDir, "cat.svg"), content.ArtPath("cat"));
        content.OpenBox(null);
        // With the pack closed, its picture can no longer be found under the prefixed name.
        Assert.False(content.HasArt(sprite!));
    }
}
