/*
 * Runs the built game as a child process on riddle packs and judges it by its exit code and
 * printed text. The packs are found by walking up from the test binaries, so the tests need a
 * checkout around them. Shipped and fixture packs are passed to the game where they lie; only the
 * refusal test alters a pack, and it does so on a copy in the temp folder. Each test goes through
 * Run, which waits for the game to end before its text is read.
 */
namespace Trickbox.Desktop.Tests;

/// <summary>Riddle packs from the command line: --check --pack and --pack with --play, as a pack's maker runs them.</summary>
public sealed class PackCommandLineTests
{
    private static readonly string Repo = FindRepo();
    /// <summary>
    /// Static initializers run from top to bottom and this one reads Repo, so it must stay below
    /// it.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(Repo, "tests", "Trickbox.Game.Tests", "Fixtures", "packs");

    private static string FindRepo()
    {
        // Parent is null above the file system's root, which ends the walk and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trickbox.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository (Trickbox.slnx) is not above the tests");
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        using var game = new GameProcess(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" });
        int code = game.WaitForExit();
        // Both streams are joined so that an assertion finds a message whichever one the game
        // wrote it to.
        return (code, string.Join('\n', game.Output) + "\n" + game.Errors);
    }

    /// <summary>The packs the repository ships (packs/, box two among them) and the fixture packs.</summary>
    public static TheoryData<string> Packs()
    {
        var data = new TheoryData<string>();
        var shipped = Path.Combine(Repo, "packs");
        // A missing packs/ folder only adds no cases, but the fixtures folder must exist, since
        // GetDirectories throws. Ordinal order keeps the cases the same whatever the culture or
        // file system.
        if (Directory.Exists(shipped)) foreach (var d in Directory.GetDirectories(shipped).Order(StringComparer.Ordinal)) data.Add(d);
        foreach (var d in Directory.GetDirectories(Fixtures).Order(StringComparer.Ordinal)) data.Add(d);
        return data;
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void Check_pack_passes_every_pack_the_repository_holds(string pack)
    {
        var result = Run("--check", "--pack", pack);
        Assert.True(result.Code == 0, result.Output);
        Assert.Contains("is fine", result.Output);
    }

    [Fact]
    public void Check_pack_names_every_problem_and_refuses_the_pack_whole()
    {
        // The unique part is the parent folder, so the copy is still called tiny-pack, as the
        // expected messages begin. The cleanup therefore deletes the parent.
        var folder = Path.Combine(Path.GetTempPath(), "trickbox-pack-" + Guid.NewGuid().ToString("N"), "tiny-pack");
        CopyTree(Path.Combine(Fixtures, "tiny-pack"), folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "pack.json"), "{ \"id\": \"tiny-pack\", \"name\": \"A Tiny Pack\",\n  \"version\": \"one\", \"artLicence\": \"CC0\" }");
            File.CreateSymbolicLink(Path.Combine(folder, "art", "poster.svg"), "/etc/passwd");
            var result = Run("--check", "--pack", folder);
            Assert.Equal(1, result.Code);
            Assert.Contains("tiny-pack/pack.json:1: field \"author\": missing", result.Output);
            Assert.Contains("tiny-pack/pack.json:2: field \"version\": expected numbers and dots", result.Output);
            Assert.Contains("tiny-pack/art/poster.svg: a link (to /etc/passwd)", result.Output);
            // Two fields and one link make three; a further problem in the fixture would change
            // this count.
            Assert.Contains("3 problems found; the pack is refused whole", result.Output);

            // Played, a refused pack stops with its problems rather than playing the wrong box.
            var play = Run("--pack", folder, "--play", Path.Combine(folder, "riddles", "01-feed-the-cat", "solve.play"));
            Assert.Equal(1, play.Code);
            Assert.Contains("is refused", play.Output);
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); }
    }

    [Fact]
    public void Pack_with_play_plays_the_pack_riddle_on_the_pack_keys()
    {
        var pack = Path.Combine(Fixtures, "tiny-pack");
        var result = Run("--pack", pack, "--play", Path.Combine(pack, "riddles", "01-feed-the-cat", "solve.play"));
        Assert.True(result.Code == 0, result.Output);
        // The pack's progress is stored under its own prefix. "store pack.tiny-pack.lastLevel"
        // does not contain "store lastLevel", so the next check fails only if the game's own key
        // is written.
        Assert.Contains("store pack.tiny-pack.lastLevel = 1", result.Output);
        Assert.DoesNotContain("store lastLevel", result.Output);
    }

    private static void CopyTree(string from, string to)
    {
        // Makes missing parents too, which is how the unique temp folder comes to exist.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
