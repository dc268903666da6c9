using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>"Level 13" in a real window, its matches carried by real mouse drags.</summary>
public sealed class DragRiddlesWindowTests
{
    [WindowFact]
    public void Two_matches_dragged_with_the_mouse_snap_into_the_sum_and_solve_level_13()
    {
        WindowTests.InLevel("Level 13", (display, game, screen, data) =>
        {
            // Let go a little off each spot: the slot takes the match all the same.
            var off = new Vector2(12, 15);
            WindowTests.Drag(display, screen(WindowTests.Where("Level 13", "match3")), screen(WindowTests.Where("Level 13", "match1Checker") + off));
            Thread.Sleep(300);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));
            WindowTests.Drag(display, screen(WindowTests.Where("Level 13", "match5")), screen(WindowTests.Where("Level 13", "match2Checker") - off));

            game.WaitFor("store lastLevel = 13");
            game.WaitFor("scene Next Level");
            Assert.Equal(13, PrefStore.Open(data, new GameLog(TextWriter.Null)).GetInt("lastLevel"));
        });
    }
}
