using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The real game in a real window on a virtual display, played with real mouse events: what
/// reaches the game shows in its trace and its save file, and what it draws shows on the screen.
/// </summary>
public sealed class WindowTests
{
    [WindowFact]
    public void A_drag_and_a_tap_with_the_mouse_solve_the_riddle()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        try
        {
            using var game = new GameProcess(
                new[] { "--data-dir", data, "--window", "540x960", "--scene", "Staple", "--content", GameProcess.FixtureContent, "--trace" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });
            game.WaitFor("scene Staple");
            var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
            var (origin, box) = Geometry(display, window);
            Vector2 Screen(float x, float y) => origin + box.ToWindow(new Vector2(x, y));
            Thread.Sleep(500);

            // Handing it in before the staple is on the paper does nothing.
            Click(display, Screen(540, 1700));
            Thread.Sleep(400);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));

            Drag(display, Screen(300, 1400), Screen(540, 800));
            Thread.Sleep(300);

            var shot = Path.Combine(data, "screen.png");
            display.Run("import", "-window", "root", shot);
            using (var screen = SKBitmap.Decode(shot))
            {
                var button = Screen(540 - 250, 1700);
                var c = screen.GetPixel((int)button.X, (int)button.Y);
                Assert.True(CommandLineTests.IsNear(0xff8c42, c, 10), $"the screen does not show the game's button: {c}");
                Assert.True(DistinctColours(screen, origin, box) > 200, "the window looks blank");
            }

            Click(display, Screen(540, 1700));
            game.WaitFor("store lastLevel = 1");
            game.WaitFor("scene Next Level");
            // The write reached the save file before the trace told of it.
            Assert.Equal(1, PrefStore.Open(data, new GameLog(TextWriter.Null)).GetInt("lastLevel"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (Vector2 Origin, Letterbox Box) Geometry(VirtualDisplay display, string window)
    {
        var values = display.Run("xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (new Vector2(values["X"], values["Y"]), new Letterbox(values["WIDTH"], values["HEIGHT"]));
    }

    private static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static void Click(VirtualDisplay display, Vector2 at)
    {
        display.Run("xdotool", "mousemove", N(at.X), N(at.Y));
        Thread.Sleep(50);
        display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        display.Run("xdotool", "mouseup", "1");
    }

    private static void Drag(VirtualDisplay display, Vector2 from, Vector2 to)
    {
        display.Run("xdotool", "mousemove", N(from.X), N(from.Y));
        Thread.Sleep(50);
        display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        const int steps = 12;
        var done = from;
        for (int i = 1; i <= steps; i++)
        {
            var next = Vector2.Lerp(from, to, i / (float)steps);
            var step = new Vector2(MathF.Round(next.X - done.X), MathF.Round(next.Y - done.Y));
            done += step;
            display.Run("xdotool", "mousemove_relative", "--", N(step.X), N(step.Y));
            Thread.Sleep(30);
        }
        Thread.Sleep(80);
        display.Run("xdotool", "mouseup", "1");
    }

    private static int DistinctColours(SKBitmap screen, Vector2 origin, Letterbox box)
    {
        var seen = new HashSet<uint>();
        for (int y = box.Y; y < box.Y + box.Height; y += 3)
            for (int x = box.X; x < box.X + box.Width; x += 3)
                seen.Add((uint)screen.GetPixel((int)origin.X + x, (int)origin.Y + y));
        return seen.Count;
    }
}
