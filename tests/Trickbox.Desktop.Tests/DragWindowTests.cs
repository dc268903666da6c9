using System.Numerics;

namespace Trickbox.Desktop.Tests;

/// <summary>The drag riddles played in a real window with the real mouse.</summary>
public sealed class DragWindowTests
{
    /// <summary>
    /// "Level 2": open the chest, take the toys off the shelf, slide the shelf by its empty part
    /// to reach the ball, then the two words of the question. "Level 7": the marker over the word.
    /// </summary>
    [WindowFact]
    public void The_chest_and_the_marker_riddles_are_solved_with_the_mouse()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("trickbox-drag-").FullName;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" };
        try
        {
            using (var game = new GameProcess(new[] { "--data-dir", data, "--window", "540x960", "--scene", "Level 2", "--trace" }, env))
            {
                game.WaitFor("drawn Level 2");
                var screen = WindowTests.Screen(display);
                Thread.Sleep(300);
                var chest = WindowTests.Where("Level 2", "chest");
                WindowTests.Click(display, screen(chest));
                Thread.Sleep(600);

                // Straight up into the chest, so a shelf that moved under the finger would not matter.
                foreach (var toy in new[] { "bear", "magnet", "triangle" })
                {
                    var at = WindowTests.Where("Level 2", toy);
                    WindowTests.Drag(display, screen(at), screen(new Vector2(Math.Clamp(at.X, 360, 720), chest.Y)));
                    Thread.Sleep(150);
                }
                // The ball peeks in at the right edge: slide the shelf as far left as it goes.
                WindowTests.Drag(display, screen(new Vector2(900, 1420)), screen(new Vector2(300, 1420)));
                Thread.Sleep(150);
                var ball = WindowTests.Where("Level 2", "ball") - new Vector2(400, 0);
                WindowTests.Drag(display, screen(ball), screen(new Vector2(ball.X, chest.Y)));
                Thread.Sleep(150);
                Assert.DoesNotContain(game.Output, l => l.StartsWith("store lastLevel", StringComparison.Ordinal));

                WindowTests.Drag(display, screen(WindowTests.Where("Level 2", "themall1")), screen(chest));
                Thread.Sleep(150);
                WindowTests.Drag(display, screen(WindowTests.Where("Level 2", "themall2")), screen(chest));
                game.WaitFor("store lastLevel = 2");
                game.WaitFor("scene Next Level");
            }
            using (var game = new GameProcess(new[] { "--data-dir", data, "--window", "540x960", "--scene", "Level 7", "--trace" }, env))
            {
                game.WaitFor("drawn Level 7");
                var screen = WindowTests.Screen(display);
                Thread.Sleep(300);
                var word = WindowTests.Where("Level 7", "penChecker");
                // Half over the word: the marker stays there and nothing is stored.
                WindowTests.Drag(display, screen(WindowTests.Where("Level 7", "pen")), screen(word + new Vector2(250, 0)));
                Thread.Sleep(300);
                Assert.DoesNotContain(game.Output, l => l.StartsWith("store lastLevel", StringComparison.Ordinal));
                WindowTests.Drag(display, screen(word + new Vector2(250, 0)), screen(word));
                game.WaitFor("store lastLevel = 7");
                game.WaitFor("scene Next Level");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
