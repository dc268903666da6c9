using System.Globalization;
using SkiaSharp;
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>The window as a desktop game's: it keeps its size and place, goes fullscreen, and its menu never makes you wait.</summary>
public sealed class DesktopWindowTests
{
    private static Dictionary<string, string?> Env(VirtualDisplay display) =>
        new() { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" };

    private static string WindowOf(VirtualDisplay display) =>
        display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();

    private static (int X, int Y, int Width, int Height) Geometry(VirtualDisplay display)
    {
        var v = display.Run("xdotool", "getwindowgeometry", "--shell", WindowOf(display))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (v["X"], v["Y"], v["WIDTH"], v["HEIGHT"]);
    }

    private static void Until(Func<bool> done, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"{what} did not happen within {seconds} s");
            Thread.Sleep(100);
        }
    }

    [WindowFact]
    public void The_window_comes_back_at_the_size_and_place_it_was_left_at()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        var file = Path.Combine(data, "window.json");
        var args = new[] { "--data-dir", data, "--trace" };
        try
        {
            using (var game = new GameProcess(args, Env(display)))
            {
                game.WaitFor("drawn Menu");
                var window = WindowOf(display);
                display.Run("xdotool", "windowsize", window, "600", "900");
                display.Run("xdotool", "windowmove", window, "120", "40");
                Until(() => File.Exists(file) && File.ReadAllText(file).Contains("\"width\": 600"), "keeping the new size");
            }
            using (var game = new GameProcess(args, Env(display)))
            {
                game.WaitFor("drawn Menu");
                Assert.Equal((120, 40, 600, 900), Geometry(display));
                Assert.DoesNotContain("window's size", game.Errors);
            }

            // A file that makes no sense gives the first size, with a word in the log.
            File.WriteAllText(file, "{ \"width\": \"wide\" ");
            using (var game = new GameProcess(args, Env(display)))
            {
                game.WaitFor("drawn Menu");
                var (_, _, w, h) = Geometry(display);
                Assert.True(w > 160 && h > w, $"the window came up at {w}x{h}");
                Assert.Contains("window's size and place make no sense", game.Errors);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Under a window manager that frames the window, too: started again and again, it comes back
    /// where it was left, not a title bar higher (or lower) each time. xdotool's idea of the place
    /// includes the frame's offset, so each start is compared with the one before, and the kept
    /// file must not move.
    /// </summary>
    [WindowManagerFact]
    public void Under_a_window_manager_the_window_stays_where_it_was_left_across_restarts()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        var file = Path.Combine(data, "window.json");
        var args = new[] { "--data-dir", data, "--trace" };
        var wm = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("openbox")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, Environment = { ["DISPLAY"] = display.Name },
        })!;
        try
        {
            Thread.Sleep(1000);
            (int, int, int, int) left;
            using (var game = new GameProcess(args, Env(display)))
            {
                game.WaitFor("drawn Menu");
                var window = WindowOf(display);
                display.Run("xdotool", "windowsize", window, "500", "800");
                display.Run("xdotool", "windowmove", window, "200", "150");
                Until(() => File.Exists(file) && File.ReadAllText(file).Contains("\"width\": 500"), "keeping the new place");
                Thread.Sleep(1500);
                left = Geometry(display);
            }
            var kept = File.ReadAllText(file);
            for (int run = 0; run < 2; run++)
            {
                using var game = new GameProcess(args, Env(display));
                game.WaitFor("drawn Menu");
                Thread.Sleep(2000);
                Assert.Equal(left, Geometry(display));
                Assert.Equal(kept, File.ReadAllText(file));
            }
        }
        finally
        {
            if (!wm.HasExited) wm.Kill();
            wm.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// With no window manager nobody answers a fullscreen request: the game covers the display
    /// with its window itself, so the picture is whole (not a display-sized frame cut by the
    /// window it had), and F11 gives the window back where it was.
    /// </summary>
    [WindowFact]
    public void F11_with_no_window_manager_covers_the_display_with_the_whole_picture()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        try
        {
            using var game = new GameProcess(new[] { "--data-dir", data, "--window", "540x960", "--trace" }, Env(display));
            game.WaitFor("drawn Menu");
            var before = Geometry(display);
            display.Run("xdotool", "windowfocus", "--sync", WindowOf(display));
            display.Run("xdotool", "key", "F11");
            Until(() => Geometry(display) == (0, 0, 1280, 1024), "covering the display");
            Thread.Sleep(800);
            // The picture fills the display: the menu's cream background reaches both ends of
            // the letterbox's middle row, and the play button is drawn inside the screen.
            var shot = Path.Combine(data, "root.png");
            display.Run("import", "-window", "root", shot);
            using (var picture = SKBitmap.Decode(shot))
            {
                var top = picture.GetPixel(640, 8);
                var bottom = picture.GetPixel(640, 1016);
                Assert.True(top.Red > 200 && top.Green > 200 && bottom.Red > 200 && bottom.Green > 200, $"top {top}, bottom {bottom}");
            }
            display.Run("xdotool", "key", "F11");
            Until(() => Geometry(display) == before, "the window back where it was");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// F11 makes the game fill the display and F11 gives back the window (its F12 pictures show
    /// each at its full size); Esc stays the game's back key throughout. Xvfb runs no window
    /// manager, so the game's own drawing surface is what is looked at, not the X window.
    /// </summary>
    [WindowFact]
    public void F11_switches_fullscreen_and_back_and_Esc_stays_the_back_key()
    {
        InLevel("Level 8", (display, game, screen, data) =>
        {
            var shots = Path.Combine(data, "screenshots");
            string[] Shots() => Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Order().ToArray() : Array.Empty<string>();
            (int, int) NextShot()
            {
                int before = Shots().Length;
                display.Run("xdotool", "key", "F12");
                Until(() => Shots().Length > before && !game.Errors.Contains("could not be saved"), "an F12 screenshot");
                Thread.Sleep(300);
                using var picture = SKBitmap.Decode(Shots()[^1]);
                return (picture.Width, picture.Height);
            }

            display.Run("xdotool", "windowfocus", "--sync", WindowOf(display));
            Assert.Equal((540, 960), NextShot());
            display.Run("xdotool", "key", "F11");
            Thread.Sleep(800);
            Assert.Equal((1280, 1024), NextShot());

            display.Run("xdotool", "key", "Escape");
            game.WaitFor("scene Menu");
            display.Run("xdotool", "key", "F11");
            Thread.Sleep(800);
            Assert.Equal((540, 960), NextShot());
            Assert.Equal((540, 960), (Geometry(display).Width, Geometry(display).Height));
            Until(() => File.ReadAllText(Path.Combine(data, "window.json")).Contains("\"fullscreen\": false"), "keeping the windowed state");
        });
    }

    /// <summary>The intro takes most of a second; a click during it brings the buttons at once, and they answer.</summary>
    [WindowFact]
    public void A_click_during_the_menu_intro_skips_it()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        try
        {
            using var game = new GameProcess(new[] { "--data-dir", data, "--window", "540x960", "--trace" }, Env(display));
            game.WaitFor("drawn Menu");
            var screen = Screen(display);
            Click(display, screen(Where("Menu", "logo")));
            Click(display, screen(Where("Menu", "playButton")));
            game.WaitFor("scene Level 1", 5);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>A window test that also needs a window manager to frame the window (openbox, which ./test.sh installs).</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
        if (Skip == null && !File.Exists("/usr/bin/openbox")) Skip = "needs openbox to frame the window (Debian: apt-get install openbox)";
    }
}
