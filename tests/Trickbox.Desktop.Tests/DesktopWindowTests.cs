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
