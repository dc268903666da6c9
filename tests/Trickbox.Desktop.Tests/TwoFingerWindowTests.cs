using System.Numerics;
using SkiaSharp;
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>The two-finger riddles solved in the real window with one mouse and the keyboard.</summary>
public sealed class TwoFingerWindowTests
{
    [WindowFact]
    public void Level_17_is_solved_by_a_spread_with_the_ctrl_mirror()
    {
        InLevel("Level 17", (display, game, screen) =>
        {
            // The first time a two-finger riddle opens, the tip on how to do it with a mouse is up.
            var shot = Path.Combine(Path.GetTempPath(), $"trickbox-tip-{Environment.ProcessId}.png");
            display.Run("import", "-window", "root", shot);
            using (var picture = SKBitmap.Decode(shot))
            {
                var tip = screen(new Vector2(90, 1690));
                var c = picture.GetPixel((int)tip.X, (int)tip.Y);
                Assert.True(CommandLineTests.IsNear(0x3b2f4a, c, 40), $"no tip at the foot of the screen: {c}");
            }
            File.Delete(shot);

            // A plain drag over the cake finds nothing.
            Drag(display, screen(new Vector2(560, 1000)), screen(new Vector2(860, 1000)));
            Thread.Sleep(300);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));

            // With Ctrl held, a mirrored finger spreads away from the middle with the pointer.
            display.Run("xdotool", "keydown", "ctrl");
            Drag(display, screen(new Vector2(600, 960)), screen(new Vector2(880, 960)));
            display.Run("xdotool", "keyup", "ctrl");
            game.WaitFor("store lastLevel = 17");
            game.WaitFor("scene Next Level");
        });
    }

    [WindowFact]
    public void Level_21_is_solved_with_the_pinned_finger_on_the_kid_and_the_candy_dragged_over()
    {
        InLevel("Level 21", (display, game, screen) =>
        {
            var kid = screen(Where("Level 21", "kid"));
            display.Run("xdotool", "mousemove", N(kid.X), N(kid.Y));
            Thread.Sleep(50);
            display.Run("xdotool", "click", "3");
            Thread.Sleep(200);
            Drag(display, screen(Where("Level 21", "candy")), kid + new Vector2(20, -30));
            game.WaitFor("store lastLevel = 21");
            game.WaitFor("scene Next Level");
        });
    }
}
