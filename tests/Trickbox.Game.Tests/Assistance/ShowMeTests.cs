/*
 * Plays the solution panel's demonstration through the Play fixture and checks what it leaves
 * behind. ShowMe presses the buttons and returns the running Demonstration; the tests then step
 * frames themselves and read its Running, Outcome and LeftFor. What must come back unchanged, such
 * as the scene's State, the store's Snapshot and its count of Writes, is recorded before the panel
 * is opened. The tests also cover a player who steps in halfway, the captions shown, a level with
 * no script to show, and saving to disk afterwards.
 */
using System.Globalization;
using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>"Show me" on the solution panel: the level solves itself for the player to watch, and nothing of it stays.</summary>
public class ShowMeTests
{
    /// <summary>
    /// Gives every key a value other than zero, so a level, coin or hint changed by a demonstration
    /// shows in the snapshot. These four calls come before a test reads Writes.
    /// </summary>
    private static PrefStore Midway()
    {
        var s = PrefStore.InMemory();
        s.SetInt(Keys.LastLevel, 20);
        s.SetInt(Keys.High, 20);
        s.SetInt(Keys.Coins, 40);
        s.SetInt(Keys.Hints, 1);
        return s;
    }

    /// <summary>Every object of the scene, where it is and whether it shows, but the hand-back card.</summary>
    private static List<string> State(Play play)
    {
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            // Returning here leaves out the object's children as well, so the whole card is
            // missing from the list.
            if (o.IsDestroyed || o.Name == "yourTurn") return;
            path += "/" + o.Name;
            var p = o.Position;
            // Rounding keeps tiny float differences from failing the comparison: X of 539.8 and of
            // 540.3 both print as 540.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{path} {o.Active} {p.X:0} {p.Y:0} {o.LocalScale.X:0.##}"));
            foreach (var c in o.Children) Walk(c, path);
        }
        foreach (var r in play.Engine.World.Roots) Walk(r, "");
        return lines;
    }

    private static Demonstration ShowMe(Play play)
    {
        play.Tap("solutionButton").Tap("askYes");
        // Obj finds inactive objects too, so finding the button does not prove that the player can
        // see it.
        Assert.True(play.Obj("showMeButton").Active);
        play.Tap("showMeButton");
        // IsType fails on null, so a press that starts nothing is caught here.
        return Assert.IsType<Demonstration>(play.Engine.Demo);
    }

    [Theory]
    [InlineData("Level 10")]   // drag
    [InlineData("Level 17")]   // two fingers
    [InlineData("Level 14")]   // hold
    [InlineData("Level 29")]   // throw
    [InlineData("Level 9")]    // shake
    [InlineData("Level 6")]    // typed word
    [InlineData("Level 5")]    // dial
    [InlineData("Level 16")]   // tap
    public void The_solution_plays_itself_to_the_completion_and_the_level_starts_over_with_nothing_stored(string scene)
    {
        // The expected state comes from a separate game on its own store, one frame into the
        // scene, so nothing the demonstration does can touch it.
        var startState = State(new Play(Midway(), scene).Frames());

        var store = Midway();
        var play = new Play(store, scene).Frames();
        var before = store.Snapshot();
        // The count catches what the snapshot cannot: a write that stores the value already there.
        int writes = store.Writes;
        var demo = ShowMe(play);

        bool ghostSeen = false;
        // 7200 frames of 1/60 s are two minutes of game time; the cap turns an endless
        // demonstration into a failed test rather than a hang.
        for (int i = 0; i < 60 * 120 && demo.Running; i++)
        {
            play.Frames();
            ghostSeen |= play.Engine.World.Find("ghostFinger") != null;
        }
        Assert.False(demo.Running, "the demonstration never ended");
        Assert.True(demo.Outcome == DemoOutcome.Completed, $"{demo.Outcome}: {demo.Failure}");
        // LeftFor names the scene the solution led to, while Scenes below must not hold it: the
        // demonstration ends without that scene being started.
        Assert.Equal("Next Level", demo.LeftFor);
        Assert.True(ghostSeen, "no finger was shown");

        Assert.Same(store, play.Engine.Store);
        Assert.Equal(before, store.Snapshot());
        Assert.Equal(writes, store.Writes);
        Assert.DoesNotContain("Next Level", play.Scenes);
        Assert.Equal(scene, play.Scene);
        Assert.NotNull(play.Engine.World.Find("yourTurn"));

        play.Frames();
        Assert.Equal(startState, State(play));
    }

    // A stuck player can watch any riddle: every shipped script, cut to what follows its
    // "show me from here" and played at a watcher's pace, still solves its level.
    [Fact]
    public void Every_riddle_shows_itself_to_its_completion()
    {
        // Failures are gathered rather than asserted one by one, so a single run names every level
        // that fails.
        var failed = new List<string>();
        for (int n = 1; n <= Play.Riddles.LastSolvable; n++)
        {
            var play = new Play(null, Progress.levelSceneName(n)).Frames();
            var demo = ShowMe(play);
            for (int i = 0; i < 60 * 120 && demo.Running; i++) play.Frames();
            if (demo.Outcome != DemoOutcome.Completed || demo.LeftFor != "Next Level")
                failed.Add($"level {n}: {demo.Outcome} {demo.LeftFor} {demo.Failure}");
        }
        Assert.Empty(failed);
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("back")]
    [InlineData("key")]
    [InlineData("tab")]
    public void The_player_taking_over_stops_the_demonstration_and_the_level_starts_over_for_them(string how)
    {
        var store = Midway();
        var play = new Play(store, "Level 1").Frames();
        // Used twice: a different position shows that the demonstration has begun its drag, and
        // the same position at the end shows that the level was reset.
        var staple = play.At("staple");
        int writes = store.Writes;
        var demo = ShowMe(play);

        // Until the staple is on its way to the report.
        for (int i = 0; i < 600 && play.At("staple") == staple; i++) play.Frames();
        // The loop also ends after 600 frames, ten seconds, so this tells a moved staple from a
        // timeout.
        Assert.NotEqual(staple, play.At("staple"));

        var elsewhere = new Vector2(540, 1500);
        // Down steps a frame by itself; the other inputs only reach the tracker and need Frames
        // before the engine sees them. The "key" case falls to default.
        switch (how)
        {
            case "touch": play.Down(0, elsewhere); break;
            case "back": play.Fingers.Back(); play.Frames(); break;
            case "tab": play.Fingers.Navigate(NavKey.Next); play.Frames(); break;
            default: play.Fingers.Type('x'); play.Frames(); break;
        }
        // The outcome must be set in the very frame of the input; Running and Demo are looked at
        // only after one more frame.
        Assert.Equal(DemoOutcome.Interrupted, demo.Outcome);
        if (how == "touch") play.Up(0, elsewhere);
        play.Frames();
        Assert.False(demo.Running);
        Assert.Null(play.Engine.Demo);
        Assert.Equal(staple, play.At("staple"));
        Assert.Null(play.Engine.World.Find("ghostFinger"));
        Assert.Equal(writes, store.Writes);
        // The constructor started the level once, so it was started twice more, with no other
        // scene between.
        Assert.Equal(new[] { "Level 1", "Level 1", "Level 1" }, play.Scenes);
    }

    [Fact]
    public void The_banner_says_what_the_phone_does_while_the_script_shakes_it()
    {
        // The shipped script shakes the tree by hand; this one shakes the phone, as a player may.
        using var content = new ContentCopy();
        // Written before content.Start, so that the engine finds this script. The marker stands
        // right after the start line, which makes the shake the first move shown.
        File.WriteAllText(Path.Combine(content.Root, "riddles", "09-how-many-apples-are-on-the-tree", "solve.play"),
            "start Level 9\n# show me from here\nshake\nwait 1\ntap submitButton\nexpect scene Next Level\n");
        var play = content.Start(Midway(), "Level 9").Frames();
        play.Tap("solutionButton").Tap("askYes").Tap("showMeButton");
        var demo = Assert.IsType<Demonstration>(play.Engine.Demo);
        // A caption stays up for many frames; the set keeps each text once.
        var captions = new HashSet<string>();
        for (int i = 0; i < 60 * 120 && demo.Running; i++)
        {
            play.Frames();
            if (play.Engine.World.Find("showMeCaption") is { } c) captions.Add(c.Get<TextLabel>()!.Text);
        }
        Assert.Contains("Shaking the phone\u2026", captions);
        Assert.Contains(captions, c => c.Contains("Tap anywhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_without_a_solve_script_offers_no_show_me()
    {
        // The button object is in the scene even here, since Obj would throw otherwise; only its
        // Active flag differs.
        var play = new Play(Midway(), "Level 30").Frames().Tap("solutionButton").Tap("askYes");
        Assert.False(play.Obj("showMeButton").Active);
    }

    // The demonstration plays on a copy of the store; once it hands back, the player's store is
    // the one in use again and saves as before: nothing of its operations is left held.
    [Fact]
    public void After_a_demonstration_the_players_own_moves_reach_the_save_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trickbox-showme-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog(TextWriter.Null);
            var play = new Play(PrefStore.Open(dir, log), "Level 1").Frames();
            var demo = ShowMe(play);
            for (int i = 0; i < 60 * 120 && demo.Running; i++) play.Frames();
            Assert.Equal(DemoOutcome.Completed, demo.Outcome);
            play.Seconds(3);

            var staple = play.At("staple");
            play.Down(1, staple).Move(1, play.At("paper")).Up(1, play.At("paper")).Tap("submitButton");
            Assert.Equal("Next Level", play.Scene);
            // Opening the folder again reads what was saved, not what the first store holds in
            // memory.
            Assert.Equal(1, PrefStore.Open(dir, log).GetInt(Keys.LastLevel));
        }
        finally { Directory.Delete(dir, true); }
    }
}
