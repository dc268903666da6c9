using System.Numerics;
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>The throw and the hold, played with the real mouse in the real window.</summary>
public sealed class GestureWindowTests
{
    [WindowFact]
    public void A_flick_of_the_mouse_throws_the_plane_to_the_new_neighbour_after_the_old_one_sent_it_back()
    {
        InLevel("Level 29", (display, game, screen) =>
        {
            // As a player does: press on the plane, swipe it a good way towards what they aim at
            // and let go in the yard, before the fence. First the open window: the old man there
            // catches it and sends it back, and nothing is solved.
            var plane = Where("Level 29", "plane");
            Drag(display, screen(plane), screen(Vector2.Lerp(plane, Where("Level 29", "oldWindow"), 0.35f)));
            Thread.Sleep(4500);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));
            // Then the birdhouse on the fence: pressed where the plane lies again, back on the grass.
            Drag(display, screen(plane), screen(Vector2.Lerp(plane, Where("Level 29", "correctCollider"), 0.4f)));
            game.WaitFor("store lastLevel = 29", 20);
            game.WaitFor("scene Next Level");
        });
    }

    [WindowFact]
    public void Holding_the_left_button_on_the_egg_hatches_it()
    {
        InLevel("Level 14", (display, game, screen) =>
        {
            var egg = screen(Where("Level 14", "egg"));
            // A click only knocks.
            Click(display, egg);
            Thread.Sleep(2500);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));
            display.Run("xdotool", "mousemove", N(egg.X), N(egg.Y));
            Thread.Sleep(50);
            display.Run("xdotool", "mousedown", "1");
            Thread.Sleep(2000);
            display.Run("xdotool", "mouseup", "1");
            game.WaitFor("store lastLevel = 14", 10);
            game.WaitFor("scene Next Level");
        });
    }
}
