using Trickbox.Platform;
using Trickbox.Platform.Content;
using Trickbox.Platform.Packs;

namespace Trickbox.Game.Tests;

/// <summary>The hold riddle's answer to a drag, on box two's door that is held for the snail.</summary>
public class HoldDownTests
{
    private static readonly string BoxTwo = Path.Combine(PackCopy.RepoRoot, "packs", "box-two");

    private static (int Code, string Trace, Engine Engine) Run(string lines)
    {
        var shelf = PackShelf.Find(null, [BoxTwo], Play.ContentRoot, GameSetup.Registry());
        Assert.True(shelf.Refused.Count == 0, string.Join("\n", shelf.Refused.SelectMany(r => r.Problems)));
        var script = ScriptPlayer.Parse("start Level 7\n" + lines, "hold-down.play");
        var engine = GameSetup.CreateEngine(new ContentLibrary(Play.ContentRoot), PrefStore.InMemory(), new GameLog(TextWriter.Null),
            new RecordingAppServices(), new Settings(), script, packs: shelf, open: shelf.Packs[0]);
        var trace = new StringWriter();
        return (ScriptPlayer.RunHeadless(engine, script, trace, "Menu"), trace.ToString(), engine);
    }

    // Carried towards the door, the snail says it would rather walk; the drag is no hold, and
    // does not shut the door on it either.
    [Theory]
    [InlineData("drag snail doorway\nexpect shown carryNote\nexpect hidden waitNote\nexpect hidden cheer\n")]
    [InlineData("drag snail 900 1500\nexpect shown carryNote\n")]
    // A press that hardly moves is a tap: the snail's own word, not the drag's.
    [InlineData("tap snail\nexpect shown snailNote\nexpect hidden carryNote\n")]
    [InlineData("drag snail snail by 12 0\nexpect hidden carryNote\n")]
    public void A_drag_on_the_snail_is_answered_at_once_and_a_tap_is_not_taken_for_one(string lines)
    {
        var (code, trace, _) = Run(lines);
        Assert.True(code == 0, trace);
    }

    [Fact]
    public void After_the_snail_is_dragged_the_door_held_for_it_still_solves_the_riddle()
    {
        var (code, trace, engine) = Run("drag snail doorway\nexpect shown carryNote\nhold doorway 2.8\nexpect shown cheer\nwait 2.6\n");
        Assert.True(code == 0, trace);
        Assert.Equal("Next Level", engine.Loader.Active);
    }
}
