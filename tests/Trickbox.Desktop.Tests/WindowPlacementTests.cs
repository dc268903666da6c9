using Microsoft.Xna.Framework;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>The window's kept size and place: read leniently, and never put where no display shows it.</summary>
public class WindowPlacementTests
{
    private static readonly Rectangle[] TwoDisplays = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    // A placement left at last, and what it becomes on the two displays of today.
    [Theory]
    [InlineData(100, 50, 600, 900, 100, 50, 600, 900)]        // as it was
    [InlineData(2000, 100, 600, 900, 2000, 100, 600, 900)]    // on the second display
    [InlineData(5000, 100, 600, 900, null, null, 600, 900)]   // on a display since unplugged: centred
    [InlineData(-520, 10, 600, 900, -520, 10, 600, 900)]      // mostly off the left edge, enough of its top still in reach
    [InlineData(-580, 10, 600, 900, null, null, 600, 900)]    // too little of it left to take hold of
    [InlineData(100, -2000, 600, 900, null, null, 600, 900)]  // its title bar above every display
    [InlineData(0, 0, 3000, 3000, 0, 0, 1920, 1080)]          // bigger than any display
    public void A_kept_placement_fits_the_displays_there_are(int x, int y, int w, int h, int? fx, int? fy, int fw, int fh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(TwoDisplays);
        Assert.Equal(new WindowPlacement(fx, fy, fw, fh, false), fitted);
    }

    [Theory]
    [InlineData("{ \"x\": 10, \"y\": 20, \"width\": 600, \"height\": 900, \"fullscreen\": true }", true)]
    [InlineData("{ \"width\": 600, \"height\": 900 }", true)]
    [InlineData("", false)]
    [InlineData("not json", false)]
    [InlineData("[600, 900]", false)]
    [InlineData("{ \"width\": 600 }", false)]
    [InlineData("{ \"width\": 99999, \"height\": 900 }", false)]
    [InlineData("{ \"x\": 10, \"width\": 600, \"height\": 900 }", false)]
    [InlineData("{ \"width\": 600.5, \"height\": 900 }", false)]
    public void A_broken_file_gives_the_defaults_and_says_so_once(string text, bool read)
    {
        var dir = Directory.CreateTempSubdirectory("trickbox-placement-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowPlacement.FileName);
            File.WriteAllText(path, text);
            var log = new StringWriter();
            var placement = WindowPlacement.Load(path, new GameLog(log));
            Assert.Equal(read, placement != null);
            Assert.Equal(read ? 0 : 1, log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            if (!read) Assert.Contains(path, log.ToString());

            // What is saved reads back the same, over the broken file.
            var kept = new WindowPlacement(-40, 30, 700, 1000, true);
            Assert.True(kept.Save(path, new GameLog(log)));
            Assert.Equal(kept, WindowPlacement.Load(path, new GameLog(TextWriter.Null)));
            Assert.Single(Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Things found where the file should be. None may be read for long, block the start or be
    // passed over in silence: each gives the defaults and one line that names the file.
    [Theory]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to /dev/urandom")]
    [InlineData("a FIFO")]
    [InlineData("a folder")]
    [InlineData("a link to nothing")]
    [InlineData("a link to itself")]
    [InlineData("a file far too large")]
    [InlineData("text that is not UTF-8")]
    public async Task What_is_not_a_small_regular_file_gives_the_defaults_and_one_line(string what)
    {
        var dir = Directory.CreateTempSubdirectory("trickbox-placement-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowPlacement.FileName);
            switch (what)
            {
                case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
                case "a FIFO": MakeFifo(path); break;
                case "a folder": Directory.CreateDirectory(path); break;
                case "a link to nothing": File.CreateSymbolicLink(path, Path.Combine(dir, "gone.json")); break;
                case "a link to itself": File.CreateSymbolicLink(path, path); break;
                case "a file far too large": File.WriteAllText(path, "{ \"width\": 600, \"height\": 900 }" + new string(' ', 64 * 1024)); break;
                case "text that is not UTF-8": File.WriteAllBytes(path, [.. "{ \"width\": 600, \"height\": 900, \"n\": \""u8, 0xC3, 0x28, .. "\" }"u8]); break;
            }
            var log = new StringWriter();
            var load = Task.Run(() => WindowPlacement.Load(path, new GameLog(log)));
            Assert.True(load == await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))), $"reading {what} did not come back");
            Assert.Null(await load);
            var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(path, lines[0]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void No_file_is_a_first_run_and_the_file_sits_beside_a_given_save_folder()
    {
        var log = new StringWriter();
        Assert.Null(WindowPlacement.Load(Path.Combine(Path.GetTempPath(), "no-such-trickbox", WindowPlacement.FileName), new GameLog(log)));
        Assert.Equal("", log.ToString());
        Assert.Equal(Path.Combine(Path.GetFullPath("/tmp/saves"), "window.json"), WindowPlacement.DefaultPath("/tmp/saves"));
        Assert.EndsWith(Path.Combine("trickbox", "window.json"), WindowPlacement.DefaultPath(null));
    }
}
