/*
 * Starts the built game with different arguments and checks its exit code, standard output and
 * error log. Run does this for every test and returns only once the process has exited. The tests
 * cover refused arguments, scripted play, content checking and pictures drawn to a file, which are
 * read back and sampled pixel by pixel. Files and folders a test creates have unique names and are
 * deleted in a finally block.
 */
using SkiaSharp;

namespace Trickbox.Desktop.Tests;

/// <summary>The built game's command line, run as a player would run it.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Runs the game to its end and returns all it printed. DISPLAY is passed as null and the sound
    /// goes to the null driver, so neither a screen nor a sound card is needed.
    /// </summary>
    private static (int Code, string Output, string Log) Run(params string[] args)
    {
        using var game = new GameProcess(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" });
        int code = game.WaitForExit();
        return (code, string.Join('\n', game.Output), game.Errors);
    }

    /// <summary>
    /// Exit code 2 stands for a malformed command line, 1 for a well-formed request that cannot be
    /// carried out. FIXTURE and BADSCRIPT are swapped for real paths inside the test, because
    /// attribute arguments must be compile-time constants.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option --fly", "--fly")]
    [InlineData(2, "--window needs a size like 540x960", "--window", "big")]
    [InlineData(2, "--after, --seconds and --size go with --shot", "--seconds", "2")]
    [InlineData(1, "is not a content folder", "--content", "/nonexistent/trickbox")]
    [InlineData(1, "there is no scene \"Nowhere\"", "--scene", "Nowhere", "--content", "FIXTURE")]
    [InlineData(1, "unknown command \"jump\"", "--play", "BADSCRIPT")]
    public void Bad_requests_get_a_plain_message_and_no_stack_trace(int code, string message, params string[] args)
    {
        var badScript = Path.Combine(Path.GetTempPath(), $"trickbox-bad-{Guid.NewGuid():N}.play");
        // Written for every case, though only the BADSCRIPT one reads it; its second line holds
        // the unknown command.
        File.WriteAllText(badScript, "start Staple\njump high\n");
        try
        {
            var resolved = args.Select(a => a switch { "FIXTURE" => GameProcess.FixtureContent, "BADSCRIPT" => badScript, _ => a }).ToArray();
            var result = Run(resolved);
            Assert.Equal(code, result.Code);
            Assert.Contains(message, result.Log);
            // Three spaces and "at" begin each frame of a .NET stack trace, so this catches an
            // exception that was printed whole.
            Assert.DoesNotContain("   at ", result.Log);
            if (code == 2) Assert.Contains("Usage: trickbox", result.Log);
        }
        finally { File.Delete(badScript); }
    }

    [Fact]
    public void Play_runs_a_script_headless_and_prints_its_trace()
    {
        var result = Run("--play", Path.Combine(AppContext.BaseDirectory, "Fixtures", "level1.play"));
        // The output and log serve as the failure message, since a bare exit code would not tell
        // what went wrong.
        Assert.True(result.Code == 0, result.Output + result.Log);
        var lines = result.Output.Split('\n');
        Assert.Contains("scene Level 1", lines);
        Assert.Contains("store lastLevel = 1", lines);
        Assert.Contains("scene Next Level", lines);
    }

    // A save folder on a read-only disk: the script plays to its end at full speed, the player
    // is told once that nothing is saved, and the trace names no write, as none reached the disk.
    [Trickbox.Platform.Tests.Store.ReadOnlyMountFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Play_on_a_read_only_save_folder_runs_to_its_end_without_saving()
    {
        using var disk = new Trickbox.Platform.Tests.Store.ReadOnlyMount();
        disk.Mount();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = Run("--play", Path.Combine(AppContext.BaseDirectory, "Fixtures", "level1.play"), "--data-dir", disk.Path);
        Assert.True(result.Code == 0, result.Output + result.Log);
        // The time includes starting the process; the generous limit catches a run that keeps
        // waiting on failed writes, not small slowdowns.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"took {clock.Elapsed}");
        var lines = result.Output.Split('\n');
        Assert.Contains("scene Next Level", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("store "));
        Assert.Single(result.Log.Split('\n'), l => l.Contains("could not be saved"));
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path));
    }

    [Fact]
    public void Check_passes_the_fixture_scenes()
    {
        var result = Run("--check", "--content", GameProcess.FixtureContent);
        Assert.Equal(0, result.Code);
        Assert.Equal("all 3 scenes are fine", result.Output.Trim());
    }

    /// <summary>
    /// Works on a copy of the fixture content with one faulty scene added, so the shared fixtures
    /// stay intact and the messages come from a known file.
    /// </summary>
    [Fact]
    public void Check_prints_every_problem_with_its_place_and_fails()
    {
        var content = Directory.CreateTempSubdirectory("trickbox-check-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(GameProcess.FixtureContent, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps the subfolders, and the target folder is made first
                // because File.Copy does not create it.
                var to = Path.Combine(content, Path.GetRelativePath(GameProcess.FixtureContent, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            File.WriteAllText(Path.Combine(content, "scenes", "Typo.json"),
                "{ \"objects\": [\n  { \"name\": \"a\", \"imgae\": \"x\" },\n  { \"name\": \"b\", \"components\": [ { \"class\": \"level29\", \"staple\": \"a\", \"papr\": \"a\" } ] } ] }");
            var result = Run("--check", "--content", content);
            Assert.Equal(1, result.Code);
            var all = result.Output + result.Log;
            Assert.Contains("scenes/Typo.json:2: object \"a\", field \"imgae\": unknown key; did you mean \"image\"?", all);
            Assert.Contains("scenes/Typo.json:3: object \"b\", field \"papr\": level29 has no public field \"papr\"; did you mean \"paper\"?", all);
            // A follow-on of the misspelt key: "papr" sets nothing, so the real field "paper" is
            // reported as unbound too.
            Assert.Contains("level29.paper is not bound", all);
        }
        finally { Directory.Delete(content, true); }
    }

    /// <summary>
    /// The real renderer with no display: the picture is the scene, colours come out as drawn
    /// (premultiplied alpha handled), and a broken picture is a grey placeholder, reported once.
    /// </summary>
    [Fact]
    public void Shot_draws_the_scene_without_a_display()
    {
        var file = Path.Combine(Path.GetTempPath(), $"trickbox-shot-{Guid.NewGuid():N}.png");
        try
        {
            var result = Run("--shot", "Staple", file, "--size", "540x960", "--seconds", "0.5", "--content", GameProcess.FixtureContent);
            Assert.True(result.Code == 0, result.Log);
            using var shot = SKBitmap.Decode(file);
            Assert.Equal((540, 960), (shot.Width, shot.Height));

            // Virtual pixels are halved. The background, the button's fill, its outline, and the white text on it.
            AssertColour(0xc98b5a, shot.GetPixel(20, 20));
            // Samples the fill at x 130, to the left of the label, so that no letter covers the
            // pixel.
            AssertColour(0xff8c42, shot.GetPixel(270 - 140, 850));
            AssertColour(0x3b2f4a, shot.GetPixel(270, 850 - 39));
            // Where a letter's stroke falls depends on the font, so one near-white pixel anywhere
            // from x 200 to 339 on this row is enough.
            Assert.Contains(Enumerable.Range(200, 140), x => IsNear(0xffffff, shot.GetPixel(x, 850)));
            // The broken picture: a soft grey box greying the background, not the green the file half describes.
            var placeholder = shot.GetPixel(425 - 30, 700);
            Assert.False(IsNear(0xc98b5a, placeholder, 10), $"no placeholder drawn: {placeholder}");
            // The background's red exceeds its blue by 201 - 90 = 111; a grey cover must pull that
            // below 88.8. The limit of 192 on green rules out a bright green picture.
            Assert.True(placeholder.Green < 0xc0 && placeholder.Red - placeholder.Blue < (0xc9 - 0x5a) * 0.8, $"placeholder pixel {placeholder}");
            Assert.Single(result.Log.Split('\n'), l => l.Contains("\"broken\""));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// After halving, the plank is 700 wide against the strip's 300, so without clipping it would
    /// spill past the strip's edges.
    /// </summary>
    [Fact]
    public void What_lies_on_a_scroll_strip_is_drawn_only_inside_the_strip()
    {
        var file = Path.Combine(Path.GetTempPath(), $"trickbox-shot-{Guid.NewGuid():N}.png");
        try
        {
            var result = Run("--shot", "Shelf", file, "--size", "540x960", "--content", GameProcess.FixtureContent);
            Assert.True(result.Code == 0, result.Log);
            using var shot = SKBitmap.Decode(file);
            // The plank is 1400 wide, the strip 600 (halved: 120 to 420 across, 350 to 450 down).
            AssertColour(0x3b7dd8, shot.GetPixel(125, 400));
            AssertColour(0x3b7dd8, shot.GetPixel(415, 400));
            // x 112 and 428 lie 8 pixels outside the strip, while 125 and 415 above lie 5 inside,
            // so the cut is pinned down closely on both sides.
            AssertColour(0xc98b5a, shot.GetPixel(112, 400));
            AssertColour(0xc98b5a, shot.GetPixel(428, 400));
            AssertColour(0xfff4e0, shot.GetPixel(270, 360));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Unpacks 0xRRGGBB and compares channel by channel, so 0xc98b5a is read as 201, 139, 90. Each
    /// channel may differ by the tolerance itself but no more, which leaves room for rounding and
    /// smoothing; alpha is not compared.
    /// </summary>
    internal static bool IsNear(uint rgb, SKColor c, int tolerance = 6) =>
        Math.Abs(c.Red - (int)(rgb >> 16 & 0xff)) <= tolerance
        && Math.Abs(c.Green - (int)(rgb >> 8 & 0xff)) <= tolerance
        && Math.Abs(c.Blue - (int)(rgb & 0xff)) <= tolerance;

    private static void AssertColour(uint rgb, SKColor c) => Assert.True(IsNear(rgb, c), $"expected #{rgb:x6}, got {c}");
}
