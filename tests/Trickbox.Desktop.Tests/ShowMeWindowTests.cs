using System.Numerics;
using Trickbox.Platform;
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>"Show me" in the real window: the riddle solves itself while the mouse rests, and is the player's again after.</summary>
public sealed class ShowMeWindowTests
{
    [WindowFact]
    public void The_solution_shows_itself_with_the_mouse_at_rest_and_then_the_player_solves_the_riddle()
    {
        InLevel("Level 15", (display, game, screen, data) =>
        {
            Click(display, screen(Where("Level 15", "solutionButton")));
            Thread.Sleep(300);
            Click(display, screen(Where("Level 15", "askYes")));
            Thread.Sleep(300);
            // The button sits on the panel, which is a template: where the piece puts it.
            Click(display, screen(new Vector2(540, 470 + 195)));
            game.WaitFor("scene Level 15");
            for (int i = 0; i < 100 && !game.Errors.Contains("was shown", StringComparison.Ordinal); i++) Thread.Sleep(100);
            Assert.Contains("the solution of \"Level 15\" was shown (to its end)", game.Errors);
            Assert.Equal(3, game.Output.Count(l => l == "scene Level 15"));
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal) || l == "scene Next Level");
            Assert.Equal(0, PrefStore.Open(data, new GameLog(TextWriter.Null)).GetInt("lastLevel"));

            Thread.Sleep(300);
            Drag(display, screen(Where("Level 15", "mark")), screen(Where("Level 15", "markChecker")));
            game.WaitFor("store lastLevel = 15", 10);
            game.WaitFor("scene Next Level");
        });
    }
}
