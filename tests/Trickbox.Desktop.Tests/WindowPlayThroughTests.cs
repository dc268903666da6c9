using Trickbox.Platform;
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// Twenty-one riddles in a row in the real window, with the mouse and the keyboard only: from
/// the menu's play button, "Level 9" (the shake) to "Level 29" (the throw) and the last level's
/// way home, through "Next Level" after each. On the way are drags, the hold, every kind of
/// two-finger riddle, the dials and typed words: every gesture the game has.
/// </summary>
public sealed class WindowPlayThroughTests
{
    private const int First = 9, Last = 29;

    [WindowFact]
    public void From_level_9_to_the_end_with_the_mouse_and_the_keyboard()
    {
        // Recorded before the window opens, so the window only waits for what it shows.
        var roads = new Dictionary<int, WindowRoad>();
        for (int n = First; n <= Last; n++) roads[n] = WindowRoad.Record(n);

        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-window-road-").FullName;
        try
        {
            PrefStore.Open(data, new GameLog(TextWriter.Null)).SetInt("lastLevel", First - 1);
            using var game = new GameProcess(
                new[] { "--data-dir", data, "--window", "540x960", "--trace" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });
            int seen = 0;
            void Next(string line) => seen = game.WaitAfter(seen, line);

            Next("drawn Menu");
            var screen = Screen(display);
            var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
            display.Run("xdotool", "windowfocus", "--sync", window);
            Thread.Sleep(1800); // the intro, then the buttons fade in
            Click(display, screen(Where("Menu", "playButton")));
            var proceed = screen(Where("Next Level", "continueButton"));
            for (int n = First; n <= Last; n++)
            {
                Next($"drawn Level {n}");
                Thread.Sleep(300);
                roads[n].Play(display, screen);
                Next($"store lastLevel = {n}");
                Next("drawn Next Level");
                Thread.Sleep(400);
                Click(display, proceed);
            }
            Next("drawn Level 30");
            Thread.Sleep(300);
            Click(display, screen(Where("Level 30", "menuButton")));
            Next("scene Menu");
            Assert.Equal(Last, PrefStore.Open(data, new GameLog(TextWriter.Null)).GetInt("lastLevel"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
