using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The real game in the real window with no mouse at all: from the menu to one riddle of every
/// kind and back, with key presses only. The screens are walked with the focus keys; the riddles
/// are played with the keyboard's pointer from their solve scripts (a drag, a dial, two fingers,
/// a hold, a tap, a throw), the typed one by typing, the shake with S and the answer with Tab and
/// Enter.
/// </summary>
public sealed class KeyboardWindowTests
{
    [WindowFact]
    public void One_riddle_of_every_kind_is_solved_from_the_menu_with_the_keys_alone()
    {
        int[] byPointer = { 1, 5, 8, 14, 16, 29 };
        var roads = byPointer.ToDictionary(n => n, WindowRoad.Record);
        int tabsToSubmit9 = TabsTo("Level 9", "submitButton");

        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-keys-").FullName;
        try
        {
            using var game = new GameProcess(
                new[] { "--data-dir", data, "--window", "540x960", "--trace" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });
            int seen = 0;
            void Next(string line) => seen = game.WaitAfter(seen, line);
            void Keys(params string[] keys)
            {
                foreach (var k in keys)
                {
                    display.Run("xdotool", "key", k);
                    Thread.Sleep(60);
                }
            }
            // From a riddle or the between-levels screen: Esc goes home, the arrows to the level
            // select, Tab and the arrows across its grid.
            void Open(int level)
            {
                Keys("Escape");
                Next("drawn Menu");
                Thread.Sleep(300);
                Keys("Down", "Down", "Return");
                Next("drawn Levels");
                Thread.Sleep(200);
                var grid = new List<string> { "Tab", "Down" };
                for (int i = 0; i < (level - 1) % 5; i++) grid.Add("Right");
                for (int i = 0; i < (level - 1) / 5; i++) grid.Add("Down");
                grid.Add("Return");
                Keys(grid.ToArray());
                Next($"drawn Level {level}");
                Thread.Sleep(300);
            }
            void Solved(int level)
            {
                Next($"store lastLevel = {level}");
                Next("drawn Next Level");
                Thread.Sleep(400);
            }

            Next("drawn Menu");
            var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
            display.Run("xdotool", "windowfocus", "--sync", window);
            Thread.Sleep(1800); // the intro, then the buttons fade in
            // Enter presses play, which the focus starts on.
            Keys("Return");
            Next("drawn Level 1");
            Thread.Sleep(300);
            // Its script goes on with "Next riddle" (Space presses it off the riddles); Esc from
            // there goes home.
            roads[1].PlayWithKeys(new WindowRoad.WindowKeyboard(display));
            Solved(1);
            Next("drawn Level 2");
            Thread.Sleep(300);

            Open(5);
            roads[5].PlayWithKeys(new WindowRoad.WindowKeyboard(display));
            Solved(5);

            // Enter is "Next riddle". The answer field has the keys from the start.
            Keys("Return");
            Next("drawn Level 6");
            Thread.Sleep(300);
            display.Run("xdotool", "type", "--delay", "30", "pythagorean");
            Keys("Return");
            Solved(6);

            Open(8);
            roads[8].PlayWithKeys(new WindowRoad.WindowKeyboard(display));
            Solved(8);

            // S shakes the apples off; Tab walks to the answer and Enter hands in the 0 it shows.
            Keys("Return");
            Next("drawn Level 9");
            Thread.Sleep(300);
            Keys("s");
            Thread.Sleep(1500);
            Keys(Enumerable.Repeat("Tab", tabsToSubmit9).Append("Return").ToArray());
            Solved(9);

            foreach (var level in new[] { 14, 16, 29 })
            {
                Open(level);
                roads[level].PlayWithKeys(new WindowRoad.WindowKeyboard(display));
                Solved(level);
            }
            Assert.Equal(29, PrefStore.Open(data, new GameLog(TextWriter.Null)).GetInt("lastLevel"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>How many presses of Tab take the focus to a button of a real scene, the first showing it.</summary>
    private static int TabsTo(string scene, string name)
    {
        var fingers = new FingerTracker();
        var engine = GameSetup.CreateEngine(new ContentLibrary(ContentLibrary.FindRoot()), PrefStore.InMemory(),
            new GameLog(TextWriter.Null), new RecordingAppServices(), new Settings(), fingers);
        Assert.True(engine.Start(scene));
        for (int i = 0; i < 10; i++) engine.Frame(1 / 60f);
        for (int tabs = 1; tabs <= 60; tabs++)
        {
            fingers.Navigate(NavKey.Next);
            engine.Frame(1 / 60f);
            if (engine.Focus.Current?.Name == name) return tabs;
        }
        Assert.Fail($"Tab never reaches {name} in {scene}");
        return 0;
    }
}
