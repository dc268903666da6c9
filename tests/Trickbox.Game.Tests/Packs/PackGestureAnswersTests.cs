using Trickbox.Platform;
using Trickbox.Platform.Content;
using Trickbox.Platform.Packs;

namespace Trickbox.Game.Tests;

/// <summary>
/// The answers the second box's gesture and dial riddles give to the moves that do not solve
/// them, played on their own scene files: every such move is answered, with the right bubble,
/// and none of them solves the riddle by the way.
/// </summary>
public class PackGestureAnswersTests
{
    private static readonly string BoxTwo = Path.Combine(PackCopy.RepoRoot, "packs", "box-two");

    public static TheoryData<string, string> Moves() => new()
    {
        // The fly: a swat, a swipe across it, the swatter brought over it.
        { "tap on the fly", "tap flyZone\nexpect shown flyNote" },
        { "swipe across the fly", "drag f0 100 1130 800 1130 8 frames\nexpect shown flyNote" },
        { "swatter dragged on to the fly", "drag swatter flyZone\nexpect shown flyNote" },
        // A pinch in the air, on the chopsticks, or with one finger off the fly: the idea is
        // right, the place is not, and the fly says so.
        { "pinch in the air", "down f0 340 960\ndown f1 740 960\nmove f0 500 960 8 frames\nmove f1 580 960 8 frames\nup f0\nup f1\nexpect shown pairNote\nexpect hidden flyNote" },
        { "pinch on the chopsticks", "down f0 640 1450\ndown f1 940 1470\nmove f0 760 1455 8 frames\nmove f1 820 1465 8 frames\nup f0\nup f1\nexpect shown pairNote" },
        { "pinch with a finger off the fly", "down f0 100 1000\ndown f1 560 1130\nmove f1 160 1010 8 frames\nup f0\nup f1\nexpect shown pairNote" },
        // A pinch on the fly that went the wrong way does not let a later one anywhere count.
        { "wrong way on the fly, then a pinch in the air",
          "down f0 380 1130\ndown f1 460 1130\nmove f0 200 1130 6 frames\nmove f1 640 1130 6 frames\nup f0\nup f1\nwait 2\n" +
          "down f0 300 700\ndown f1 780 700\nmove f0 530 700 8 frames\nmove f1 550 700 8 frames\nup f0\nup f1\nexpect shown pairNote" },
    };

    public static TheoryData<string, string> Beside() => new()
    {
        // The chopsticks picked up answer as soon as they move, before they are let go, and
        // the fly too when they are let go over it.
        { "chopsticks dragged into the sky", "down f0 790 1460\nmove f0 700 700 10 frames\nexpect shown chopsticksNote\nup f0\nexpect hidden flyNote" },
        { "chopsticks dragged on to the fly", "drag chopsticks flyZone\nexpect shown chopsticksNote\nexpect shown flyNote" },
        // The word "fly" in the title is no fly.
        { "the word in the title", "tap question\nexpect shown questionNote\nexpect hidden flyNote" },
    };

    public static TheoryData<string, string> Throws() => new()
    {
        // The moon in the sky: thrown at, or dropped on, it answers with its own bubble.
        { "thrown at the sky's moon", "drag ball 796 1232 4 frames\nwait 1\nexpect shown moonNote\nexpect hidden missNote\nexpect pos ball 780 1400" },
        { "dropped on the sky's moon", "drag ball moon 40 frames\nwait 10 frames\nexpect shown moonNote\nexpect hidden missNote\nexpect pos ball 780 1400" },
        // Anywhere else, the riddle's own bubble.
        { "tossed on to the grass", "drag ball 790 1320 8 frames\nwait 3\nexpect shown missNote\nexpect hidden moonNote" },
        { "dropped on the shop button", "drag ball 950 1840 20 frames\nwait 1\nexpect shown missNote\nexpect pos ball 780 1400" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_move_on_the_fly_that_does_not_catch_it_gets_the_flys_answer(string what, string moves) =>
        Try(8, what, moves + "\nexpect hidden cheer\nwait 3\nexpect scene Level 8");

    [Theory]
    [MemberData(nameof(Beside))]
    public void What_looks_touchable_beside_the_fly_answers_a_move_on_it(string what, string moves) =>
        Try(8, what, moves + "\nexpect hidden cheer\nwait 3\nexpect scene Level 8");

    // Fingers that land a frame apart are one pinch: no swat bubble on the way to the catch.
    [Fact]
    public void A_pinch_whose_second_finger_lands_a_frame_late_catches_the_fly_without_a_miss()
    {
        Try(8, "late finger", """
            down f0 240 1130
            expect hidden flyNote
            down f1 600 1130
            move f0 400 1130 12 frames
            move f1 440 1130 12 frames
            expect shown cheer
            up f0
            up f1
            expect hidden flyNote
            """);
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_that_misses_comes_back_with_the_answer_of_what_it_met(string what, string moves) =>
        Try(10, what, moves + "\nexpect hidden cheer\nwait 3\nexpect scene Level 10");

    // Before the shake every count gets the carrot's bubble; after it, the dog's, and the
    // carrot's goes; the right number before the shake is wrong too.
    [Fact]
    public void A_shaken_dial_answers_wrong_numbers_with_its_after_bubble()
    {
        Try(9, "shaken dial", """
            tap increaseButton
            tap increaseButton
            tap increaseButton
            tap submitButton
            expect shown countNote
            expect hidden dogNote
            expect text text 0
            shake
            expect hidden countNote
            tap submitButton
            expect shown cross
            expect shown dogNote
            expect hidden countNote
            expect hidden cheer
            expect scene Level 9
            """);
    }

    private static void Try(int level, string what, string moves)
    {
        var shelf = PackShelf.Find(null, [BoxTwo], Play.ContentRoot, GameSetup.Registry());
        Assert.True(shelf.Refused.Count == 0, string.Join("\n", shelf.Refused.SelectMany(r => r.Problems)));
        var script = ScriptPlayer.Parse($"start Level {level}\n{moves}\n", what);
        var engine = GameSetup.CreateEngine(new ContentLibrary(Play.ContentRoot), PrefStore.InMemory(), new GameLog(TextWriter.Null),
            new RecordingAppServices(), new Settings(), script, packs: shelf, open: shelf.Packs[0]);
        var trace = new StringWriter();
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace, "Menu") == 0, trace.ToString());
    }
}
