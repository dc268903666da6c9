/*
 * Plays two riddles in the desktop game through simulated input and judges them by the trace the
 * game prints. InLevel hands each test the display, the running game and a function that maps
 * scene positions to screen points. Each test first shows that a wrong answer leaves no store
 * line, then gives the right one and waits for the level to be stored and the solved screen to
 * open.
 */
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>The shake and the scoreboard riddles, played in the real window with real key presses and clicks.</summary>
public sealed class AnswerWindowTests
{
    [WindowFact]
    public void The_S_key_shakes_the_apples_down_and_0_is_then_the_answer()
    {
        InLevel("Level 9", (display, game, screen) =>
        {
            // Before the shake, 0 is not accepted yet.
            Click(display, screen(Where("Level 9", "submitButton")));
            // An absence cannot be waited for, so this pause gives a wrongly accepted answer time
            // to reach the output.
            Thread.Sleep(500);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));

            // The search prints one window id per line; the first is used, and focused so that the
            // key press reaches the game.
            var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
            display.Run("xdotool", "windowfocus", "--sync", window);
            display.Run("xdotool", "key", "s");
            Thread.Sleep(1000);
            Click(display, screen(Where("Level 9", "submitButton")));
            game.WaitFor("store lastLevel = 9");
            game.WaitFor("scene Next Level");
        });
    }

    [WindowFact]
    public void The_scoreboard_is_set_to_5_and_3_by_clicking_after_one_click_too_many_wiped_it()
    {
        InLevel("Level 12", (display, game, screen) =>
        {
            var blue = screen(Where("Level 12", "blueButton"));
            var red = screen(Where("Level 12", "redButton"));
            void Press(System.Numerics.Vector2 at, int times)
            {
                for (int i = 0; i < times; i++)
                {
                    Click(display, at);
                    Thread.Sleep(120);
                }
            }

            Press(red, 4);      // one too many: both back to 0
            // This must follow the wipe, which resets both sides; 5 and 2 is then one red click
            // short of the answer.
            Press(blue, 5);
            Press(red, 2);
            Thread.Sleep(300);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));
            Press(red, 1);
            game.WaitFor("store lastLevel = 12");
            game.WaitFor("scene Next Level");
        });
    }
}
