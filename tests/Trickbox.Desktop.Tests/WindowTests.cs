/*
 * Drives the real game process on a virtual display with xdotool and judges it by its trace lines,
 * its save file, its exit code, its recorded sound and the pixels of a screenshot. Each test
 * starts a display, makes a temporary data folder, launches the game there and waits for a trace
 * line before it touches the window. Where finds an object's virtual position in a headless engine
 * inside the test process, Screen maps that point to the display, and Click or Drag acts on it.
 * The waits and short sleeps belong between those steps, since input sent before a scene is up can
 * be lost.
 */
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
    /// <summary>
    /// The scene comes from the fixture content, so its positions are written here as virtual
    /// pixels; Where looks only in the content that FindRoot gives.
    /// </summary>
    [WindowFact]
    public void A_drag_and_a_tap_with_the_mouse_solve_the_riddle()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        try
        {
            // Declared inside the try, the game is disposed before the finally block deletes the
            // folder it writes to; the display, declared outside, goes last.
            using var game = new GameProcess(
                new[] { "--data-dir", data, "--window", "540x960", "--scene", "Staple", "--content", GameProcess.FixtureContent, "--trace" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });
            game.WaitFor("scene Staple");
            // With --sync, xdotool waits until a visible window matches. It prints one id per
            // line, and the first is used.
            var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
            var (origin, box) = Geometry(display, window);
            // The window is half the size of the 1080 x 1920 virtual screen, so (540, 1700) lands
            // at (270, 850) from the window's corner.
            Vector2 Screen(float x, float y) => origin + box.ToWindow(new Vector2(x, y));
            Thread.Sleep(500);

            // Handing it in before the staple is on the paper does nothing.
            Click(display, Screen(540, 1700));
            // No trace line marks that nothing happened, so a wrong write gets a fixed time to
            // show up before the check.
            Thread.Sleep(400);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));

            Drag(display, Screen(300, 1400), Screen(540, 800));
            Thread.Sleep(300);

            var shot = Path.Combine(data, "screen.png");
            // The shot is of the root window, so its pixels have the same coordinates as the mouse
            // and Screen's results index it directly.
            display.Run("import", "-window", "root", shot);
            using (var screen = SKBitmap.Decode(shot))
            {
                // Samples 250 virtual pixels left of the point that is clicked, 125 pixels in the
                // half-size window.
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

    /// <summary>
    /// The real game, from its launch: play from the menu, solve "Level 1" with the mouse, go on
    /// through "Next Level"; after a restart play opens the level after it. "Level 8" is then
    /// solved with the pinned right-click finger and the left button.
    /// </summary>
    [WindowFact]
    public void The_real_game_is_played_with_the_mouse_and_keeps_its_progress_across_a_restart()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        // The null driver lets OpenAL Soft run without a sound device. Both launches share these
        // settings and the data folder, so the save file is what carries progress from one to the
        // other.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" };
        var args = new[] { "--data-dir", data, "--window", "540x960", "--trace" };
        try
        {
            using (var game = new GameProcess(args, env))
            {
                game.WaitFor("drawn Menu");
                var screen = Screen(display);
                Thread.Sleep(1800); // the intro, then the buttons fade in
                Click(display, screen(Where("Menu", "playButton")));
                game.WaitFor("drawn Level 1");
                Thread.Sleep(300);
                Drag(display, screen(Where("Level 1", "staple")), screen(Where("Level 1", "paper")));
                Thread.Sleep(200);
                Click(display, screen(Where("Level 1", "submitButton")));
                game.WaitFor("store lastLevel = 1");
                game.WaitFor("drawn Next Level");
                Thread.Sleep(300);
                Click(display, screen(Where("Next Level", "continueButton")));
                game.WaitFor("scene Level 2");
            }
            using (var game = new GameProcess(args, env))
            {
                game.WaitFor("drawn Menu");
                // The map is made anew because the second process has a window of its own.
                var screen = Screen(display);
                Thread.Sleep(1800);
                // The save holds lastLevel = 1, so play is expected to open level 1 + 1 = 2.
                Click(display, screen(Where("Menu", "playButton")));
                game.WaitFor("drawn Level 2");

                // Two fingers with a mouse: a right-click pins one on the dock, the left button
                // holds the plug.
                Thread.Sleep(300);
                Click(display, screen(Where("Level 2", "levelsButton")));
                game.WaitFor("drawn Levels");
                Thread.Sleep(300);
                Click(display, screen(Where("Levels", "level8")));
                game.WaitFor("drawn Level 8");
                Thread.Sleep(300);
                var dock = screen(Where("Level 8", "dock"));
                display.Run("xdotool", "mousemove", N(dock.X), N(dock.Y));
                Thread.Sleep(50);
                display.Run("xdotool", "click", "3");
                Thread.Sleep(200);
                var plug = screen(Where("Level 8", "plug"));
                display.Run("xdotool", "mousemove", N(plug.X), N(plug.Y));
                Thread.Sleep(50);
                // The left button stays down until the trace shows the riddle solved; letting go
                // sooner would lift the second finger while both are still needed.
                display.Run("xdotool", "mousedown", "1");
                game.WaitFor("store lastLevel = 8");
                display.Run("xdotool", "mouseup", "1");
                game.WaitFor("scene Next Level");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The menu starts the music: OpenAL Soft's wave output records what the game plays. With no
    /// audio device at all the game runs silent, says so once, and still answers the mouse.
    /// </summary>
    [WindowFact]
    public void The_music_plays_and_without_a_sound_device_the_game_runs_silent()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-audio-").FullName;
        try
        {
            var wav = Path.Combine(data, "heard.wav");
            var conf = Path.Combine(data, "alsoft.ini");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
            var args = new[] { "--data-dir", data, "--window", "540x960", "--trace" };
            using (var game = new GameProcess(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf }))
            {
                game.WaitFor("drawn Menu");
                var screen = Screen(display);
                Thread.Sleep(2500);
                // Leaving through the menu's own button ends the process normally, and waiting for
                // its exit means the wave file is no longer being written when it is read.
                Click(display, screen(Where("Menu", "exitButton")));
                Assert.Equal(0, game.WaitForExit(20));
            }
            var samples = File.ReadAllBytes(wav);
            Assert.True(samples.Length > 44 + 48000, $"only {samples.Length} bytes were recorded");
            long loud = 0;
            // Starts past the 44 bytes of a plain WAV header and reads pairs of bytes as signed
            // 16-bit samples; i + 1 keeps an odd last byte out. The cast to int matters, as
            // Math.Abs of the short -32768 would throw.
            for (int i = 44; i + 1 < samples.Length; i += 2)
                if (Math.Abs((int)BitConverter.ToInt16(samples, i)) > 200) loud++;
            // The length check above leaves at least 24,000 samples, so 1,000 loud ones ask for
            // real sound and not a few stray values.
            Assert.True(loud > 1000, "the recording is silent");

            using (var game = new GameProcess(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "no-such-driver" }))
            {
                game.WaitFor("drawn Menu");
                var screen = Screen(display);
                Thread.Sleep(2000);
                Click(display, screen(Where("Menu", "levelsButton")));
                game.WaitFor("drawn Levels");
                // Switching the music with no device must not stop the game; the home button that
                // follows shows it still answers.
                Click(display, screen(Where("Levels", "musicButton")));
                Thread.Sleep(300);
                Click(display, screen(Where("Levels", "homeButton")));
                game.WaitFor("scene Menu", 10);
                // Exactly one, although the menu is entered twice and the music button is pressed
                // in between.
                Assert.Equal(1, CountOf(game.Errors, "no audio device"));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The search resumes one character after each match, so overlapping matches count: "aa" is
    /// found twice in "aaa". The part must not be empty, or the start index ends up past the text
    /// and IndexOf throws.
    /// </summary>
    internal static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Where an object of a real scene sits, in virtual pixels, read from its scene file.</summary>
    /// <summary>
    /// The real game on a display of its own, with a temporary save folder, opened on a scene at
    /// 540 x 960 with its trace on; the test gets the display, the game, the save folder and the
    /// map from screen pixels to the display's, once the scene has drawn.
    /// </summary>
    internal static void InLevel(string scene, Action<VirtualDisplay, GameProcess, Func<Vector2, Vector2>, string> play)
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-").FullName;
        try
        {
            using var game = new GameProcess(
                new[] { "--data-dir", data, "--window", "540x960", "--scene", scene, "--trace" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });
            game.WaitFor("drawn " + scene);
            var screen = Screen(display);
            Thread.Sleep(400);
            // Runs inside the try, so a failed assertion in the callback still ends the game and
            // deletes the folder.
            play(display, game, screen, data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    internal static void InLevel(string scene, Action<VirtualDisplay, GameProcess, Func<Vector2, Vector2>> play) =>
        InLevel(scene, (display, game, screen, _) => play(display, game, screen));

    /// <summary>
    /// Starts the scene in a fresh engine with in-memory preferences, so the lookup leaves the
    /// running game's save alone. No frame is run, so the answer is the starting position; an
    /// object that has since moved is elsewhere. An unknown scene or name fails the test.
    /// </summary>
    internal static Vector2 Where(string scene, string name)
    {
        var content = new Trickbox.Platform.Content.ContentLibrary(Trickbox.Platform.Content.ContentLibrary.FindRoot());
        var engine = Trickbox.Game.GameSetup.CreateEngine(content, PrefStore.InMemory(), new GameLog(TextWriter.Null),
            new RecordingAppServices(), new Settings(), new FingerTracker());
        Assert.True(engine.Start(scene));
        var p = (engine.World.FindAny(name) ?? throw new Xunit.Sdk.XunitException($"no {name} in {scene}")).Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The geometry is read once, when the map is made. A window that moves, changes size or
    /// belongs to a new process needs a new map.
    /// </summary>
    internal static Func<Vector2, Vector2> Screen(VirtualDisplay display)
    {
        var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
        var (origin, box) = Geometry(display, window);
        return v => origin + box.ToWindow(v);
    }

    internal static (Vector2 Origin, Letterbox Box) Geometry(VirtualDisplay display, string window)
    {
        // The --shell form prints lines such as X=10 and WIDTH=540, which become the dictionary's
        // keys and whole-number values.
        var values = display.Run("xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (new Vector2(values["X"], values["Y"]), new Letterbox(values["WIDTH"], values["HEIGHT"]));
    }

    /// <summary>
    /// Gives xdotool whole pixels, in digits that do not depend on the machine's culture. Halves
    /// round to the even number, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    internal static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first pause lets the pointer arrive before the press. The 60 ms hold spans more than
    /// three frames at 60 a second, so press and release do not fall into one.
    /// </summary>
    internal static void Click(VirtualDisplay display, Vector2 at)
    {
        display.Run("xdotool", "mousemove", N(at.X), N(at.Y));
        Thread.Sleep(50);
        display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        display.Run("xdotool", "mouseup", "1");
    }

    internal static void Drag(VirtualDisplay display, Vector2 from, Vector2 to)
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
            // Each step is measured from the sum of the rounded steps so far, so rounding errors
            // do not add up. A drag of 100 pixels wants 8.33 a step and sends 8, 9, 8, which is 25
            // after three steps.
            var step = new Vector2(MathF.Round(next.X - done.X), MathF.Round(next.Y - done.Y));
            done += step;
            // The -- ends the options, so a negative step such as -25 is read as a number.
            display.Run("xdotool", "mousemove_relative", "--", N(step.X), N(step.Y));
            Thread.Sleep(30);
        }
        Thread.Sleep(80);
        display.Run("xdotool", "mouseup", "1");
    }

    /// <summary>
    /// Looks at every third pixel across and down, 180 x 320 samples for a 540 x 960 box. Only the
    /// letterbox's picture area is read, so bars around it add no colours. The box is relative to
    /// the window, hence the added origin.
    /// </summary>
    internal static int DistinctColours(SKBitmap screen, Vector2 origin, Letterbox box)
    {
        var seen = new HashSet<uint>();
        for (int y = box.Y; y < box.Y + box.Height; y += 3)
            for (int x = box.X; x < box.X + box.Width; x += 3)
                seen.Add((uint)screen.GetPixel((int)origin.X + x, (int)origin.Y + y));
        return seen.Count;
    }
}
