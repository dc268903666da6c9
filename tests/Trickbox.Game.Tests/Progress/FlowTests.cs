/*
 * Checks how stored progress chooses the next scene and how completing a level changes that
 * progress. The first two tests call Progress directly to convert between level numbers and scene
 * names; the others open a scene through Play, tap buttons by name and read back the scene, the
 * labels or the store. StoreWith seeds lastLevel and high, the two keys most of this turns on, and
 * SolveLevel1 plays the first riddle for the tests that need a real completion. Frames or Seconds
 * must run before a tap, so that the scene has its buttons ready.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

public class FlowTests
{
    /// <summary>
    /// A zero leaves its key unwritten, so a row with 0, 0 starts from an empty store, not from
    /// stored zeros.
    /// </summary>
    private static PrefStore StoreWith(int lastLevel = 0, int high = 0)
    {
        var s = PrefStore.InMemory();
        if (lastLevel != 0) s.SetInt(Keys.LastLevel, lastLevel);
        if (high != 0) s.SetInt(Keys.High, high);
        return s;
    }

    [Theory]
    [InlineData(1, "Level 1")]
    [InlineData(7, "Level 7")]
    [InlineData(12, "Level 12")]
    [InlineData(30, "Level 30")]
    public void Level_numbers_and_scene_names_go_both_ways(int n, string name)
    {
        Assert.Equal(name, Progress.levelSceneName(n));
        // The second argument is the highest number accepted: with 30, "Level 30" gives 30, while
        // "Level 31" gives null in the next test.
        Assert.Equal(n, Progress.levelNumberOf(name, 30));
    }

    [Theory]
    [InlineData("level 1")]
    [InlineData("Level 01")]
    [InlineData("Level 0")]
    [InlineData("Level 31")]
    [InlineData("Level 1 ")]
    [InlineData("Menu")]
    [InlineData("Next Level")]
    public void Names_outside_the_catalogue_give_no_level(string name) => Assert.Null(Progress.levelNumberOf(name, 30));

    // From a scene with a stored progress, one action opens the next scene.
    [Theory]
    [InlineData("Menu", 0, 0, "playButton", "Level 1")]
    [InlineData("Next Level", 0, 0, "continueButton", "Level 1")]
    [InlineData("Next Level", 29, 29, "continueButton", "Level 30")]
    [InlineData("Level 30", 29, 29, "menuButton", "Menu")]
    [InlineData("Menu", 29, 29, "playButton", "Level 30")]
    [InlineData("Shop", 20, 20, "backButton", "Level 21")]
    [InlineData("Next Level", 5, 20, "continueButton", "Level 6")]
    public void Resuming_opens_the_level_after_the_last_one_completed(string scene, int last, int high, string button, string expected)
    {
        var play = new Play(StoreWith(last, high), scene);
        if (scene == "Menu") play.Seconds(1.2f); // the buttons appear after the intro
        play.Frames().Tap(button);
        Assert.Equal(expected, play.Scene);
        // Resuming only reads progress. The row with last 5 and high 20 opens "Level 6", so
        // lastLevel decides and not high, and lastLevel is still 5 afterwards.
        Assert.Equal(last, play.Store.GetInt(Keys.LastLevel));
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(20, 20, 1, 20)]  // a replay lowers lastLevel and leaves high
    [InlineData(1, 1, 1, 1)]     // completing the stored level again changes nothing
    public void Completing_a_level_stores_its_number_only_and_opens_next_level(int last, int high, int expectedLast, int expectedHigh)
    {
        var play = new Play(StoreWith(last, high), "Level 1").Frames();
        SolveLevel1(play);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(expectedLast, play.Store.GetInt(Keys.LastLevel));
        // In the first row high is still 0 straight after level 1 is completed: the completion
        // writes lastLevel alone.
        Assert.Equal(expectedHigh, play.Store.GetInt(Keys.High));
        play.Tap("continueButton");
        Assert.Equal("Level 2", play.Scene);
    }

    /// <summary>
    /// Expects "Level 1" open with a frame already run, drags the staple onto the paper with
    /// pointer 0 and submits. It leaves the play on "Next Level".
    /// </summary>
    internal static void SolveLevel1(Play play)
    {
        var staple = play.At("staple");
        play.Down(0, staple).Move(0, play.At("paper")).Up(0, play.At("paper"));
        play.Tap("submitButton");
    }

    [Fact]
    public void After_the_last_level_was_skipped_resuming_stays_put_and_says_why()
    {
        var play = new Play(StoreWith(30, 30), "Next Level").Frames();
        var levels = new List<LogLevel>();
        // Subscribed after the scene has opened, so only what the taps cause is collected; Debug
        // lines are left out.
        play.Log.Line += (level, _) => { if (level > LogLevel.Debug) levels.Add(level); };
        play.Tap("continueButton").Frames(2);
        Assert.Equal("Next Level", play.Scene);
        Assert.Contains("every riddle", play.Engine.Notices.Text);
        // The end of the game is a designed message, not a fault: it is no error in the log.
        Assert.Equal([LogLevel.Info], levels);
        play.Tap("homeButton");
        Assert.Equal("Menu", play.Scene);
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        // The unique name keeps runs from sharing a save, and the finally block removes the folder
        // even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "trickbox-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog(TextWriter.Null);
            var first = new Play(PrefStore.Open(dir, log), "Level 1").Frames();
            SolveLevel1(first);
            // A second store on the same folder knows only what the first one put on disk, so
            // lastLevel 1 must have been written for the label to name riddle 2.
            var second = new Play(PrefStore.Open(dir, log), "Menu").Seconds(1.2f);
            Assert.Equal("Continue with riddle 2", second.Obj("playWhere").Get<TextLabel>()!.Text);
            second.Tap("playButton");
            Assert.Equal("Level 2", second.Scene);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(30)]
    public void Every_level_shows_its_number_in_the_top_bar(int n)
    {
        var play = new Play(null, Progress.levelSceneName(n)).Frames();
        Assert.Equal("#" + n, play.Obj("riddleTagText").Get<TextLabel>()!.Text);
    }
}
