using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>The shake and the scoreboard riddles, played in the real window with real key presses and clicks.</summary>
public sealed class AnswerWindowTests
{
    private static GameProcess Open(VirtualDisplay display, string data, string scene) =>
        new(new[] { "--data-dir", data, "--window", "540x960", "--scene", scene, "--trace" },
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });

    [WindowFact]
    public void The_S_key_shakes_the_apples_down_and_0_is_then_the_answer()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-shake-").FullName;
        try
        {
            using var game = Open(display, data, "Level 9");
            game.WaitFor("drawn Level 9");
            var screen = Screen(display);
            Thread.Sleep(300);

            // Before the shake, 0 is not accepted yet.
            Click(display, screen(Where("Level 9", "submitButton")));
            Thread.Sleep(500);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));

            var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
            display.Run("xdotool", "windowfocus", "--sync", window);
            display.Run("xdotool", "key", "s");
            Thread.Sleep(1000);
            Click(display, screen(Where("Level 9", "submitButton")));
            game.WaitFor("store lastLevel = 9");
            game.WaitFor("scene Next Level");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void The_scoreboard_is_set_to_5_and_3_by_clicking_after_one_click_too_many_wiped_it()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-score-").FullName;
        try
        {
            using var game = Open(display, data, "Level 12");
            game.WaitFor("drawn Level 12");
            var screen = Screen(display);
            var blue = screen(Where("Level 12", "blueButton"));
            var red = screen(Where("Level 12", "redButton"));
            Thread.Sleep(300);
            void Press(System.Numerics.Vector2 at, int times)
            {
                for (int i = 0; i < times; i++)
                {
                    Click(display, at);
                    Thread.Sleep(120);
                }
            }

            Press(red, 4);      // one too many: both back to 0
            Press(blue, 5);
            Press(red, 2);
            Thread.Sleep(300);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));
            Press(red, 1);
            game.WaitFor("store lastLevel = 12");
            game.WaitFor("scene Next Level");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
