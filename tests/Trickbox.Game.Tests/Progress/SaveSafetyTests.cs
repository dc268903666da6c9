using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The real scenes on a real save folder: one press, one replace; odd saves; what the player is told.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trickbox-save-").FullName;
    private readonly GameLog _log = new(TextWriter.Null);

    public void Dispose() => Directory.Delete(_dir, true);

    private string Live => Path.Combine(_dir, "progress.txt");
    private string Previous => Path.Combine(_dir, "progress.prev.txt");

    /// <summary>Writes a save with a valid checksum, key by key, as a plain tool would.</summary>
    private void Save(params (string Key, int Value)[] values)
    {
        var raw = PrefStore.Open(_dir, _log);
        foreach (var (k, v) in values) raw.SetInt(k, v);
    }

    [Theory]
    [InlineData("Level 7", "skipButton", "Next Level", "coins=75\nhigh=6\nlastLevel=7\npassed=127\n")]
    [InlineData("Shop", "bonusButton", "Shop", "coins=125\nhigh=6\nlastLevel=6\nyt=1\n")]
    public void A_press_that_changes_two_keys_replaces_the_file_once(string scene, string button, string after, string body)
    {
        Save((Keys.Coins, 100), (Keys.LastLevel, 6), (Keys.High, 6));
        var play = new Play(PrefStore.Open(_dir, _log), scene).Frames(2);
        play.Tap(button).Frames(2);

        Assert.Equal(after, play.Scene);
        Assert.EndsWith("\n" + body, File.ReadAllText(Live));
        // The spare copy holds the whole press too, not a half-way state.
        Assert.Equal(File.ReadAllBytes(Live), File.ReadAllBytes(Previous));
    }

    // Saves with a valid checksum but values no build writes: the level select and the bars stay sane.
    [Theory]
    [InlineData(99, 99, 30, 0)]
    [InlineData(-5, -7, 0, 1)]
    [InlineData(31, 40, 30, 0)]
    [InlineData(12, -1, 12, 1)]
    [InlineData(int.MinValue, int.MaxValue, 0, 0)]
    public void Out_of_range_levels_and_balances_read_clamped_and_leave_the_file_alone(int last, int high, int doneUpTo, int current)
    {
        Save((Keys.LastLevel, last), (Keys.High, high), (Keys.Coins, -40), (Keys.Hints, -3));
        var file = File.ReadAllBytes(Live);
        var lines = new List<string>();
        var log = new GameLog(TextWriter.Null);
        log.Line += (level, line) => { if (level >= LogLevel.Warning) lines.Add(line); };

        var play = new Play(PrefStore.Open(_dir, log), "Levels").Frames(3);
        Assert.Null(play.Engine.Notices.Text);
        for (int k = 1; k <= 30; k++)
        {
            Assert.Equal(k <= doneUpTo, play.Obj("done" + k).ActiveSelf);
            Assert.Equal(k == current, play.Obj("current" + k).ActiveSelf);
        }
        Assert.Equal(file, File.ReadAllBytes(Live));

        play.Tap("level3").Frames(2);
        Assert.Equal("Level 3", play.Scene);
        Assert.Equal("0", play.Obj("coinCount").Get<TextLabel>()!.Text);
        Assert.True(play.Obj("noTokenIcon").ActiveSelf);
        // Each odd key is logged once, however often it is read.
        Assert.Equal(lines.Distinct().Count(), lines.Count);
        Assert.Contains(lines, l => l.Contains("\"coins\" holds -40"));
    }

    // A hint bought, the save damaged, the game started again: the spare copy still holds the
    // purchase, so damaging the file never hands the coins back.
    [Fact]
    public void A_damaged_save_is_told_on_screen_and_keeps_the_last_purchase()
    {
        Save((Keys.Coins, 150), (Keys.LastLevel, 2), (Keys.High, 2));
        for (int round = 1; round <= 3; round++)
        {
            var play = new Play(PrefStore.Open(_dir, _log), "Level 3").Frames(2);
            play.Tap("hintButton").Frames(2);
            Assert.Equal(150 - 50 * round, play.Store.GetInt(Keys.Coins));
            File.WriteAllText(Live, "trickbox-progress 1\ngarbage");

            var again = new Play(PrefStore.Open(_dir, _log), "Menu").Frames();
            Assert.Contains("went on from its spare copy", again.Engine.Notices.Text);
            Assert.Equal(150 - 50 * round, again.Store.GetInt(Keys.Coins));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_and_the_game_plays_on_in_memory()
    {
        Save((Keys.Coins, 100), (Keys.LastLevel, 6));
        File.Delete(Path.Combine(_dir, "progress.lock"));
        Directory.CreateDirectory(Path.Combine(_dir, "progress.lock"));
        var file = File.ReadAllBytes(Live);

        var play = new Play(PrefStore.Open(_dir, _log), "Level 7").Frames(2);
        Assert.Contains("could not be saved", play.Engine.Notices.Text);
        play.Seconds(7);
        Assert.Null(play.Engine.Notices.Text);
        play.Tap("skipButton").Frames(2);
        Assert.Equal("Next Level", play.Scene);
        Assert.Null(play.Engine.Notices.Text);
        Assert.Equal(75, play.Store.GetInt(Keys.Coins));
        Assert.Equal(7, play.Store.GetInt(Keys.LastLevel));
        Assert.Equal(file, File.ReadAllBytes(Live));
    }
}
