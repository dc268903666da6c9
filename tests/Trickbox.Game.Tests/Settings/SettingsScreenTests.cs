/*
 * Drives the Settings scene with simulated taps and the back key, then compares labels, bars, the
 * scene name, the music player and the save store with what the press should have caused. A Play
 * holds the running game; its calls chain, and frames are run after a press that opens another
 * scene, before that scene is examined. Two objects carry the state under test: PlayerSettings,
 * reached through play.App, and the save store. The start-again test opens its own store in a
 * temporary folder, because it has to compare save files on disk.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests.SettingsScreen;

/// <summary>The settings screen on its real scene file, pressed as a player would.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Looks the player up again at each call, so the result belongs to the scene showing at that
    /// moment. A scene without the "sound" tag ends in a null reference instead of a failed
    /// assertion.
    /// </summary>
    private static AudioPlayer Music(Play play) => play.Engine.World.FindWithTag("sound")!.Get<AudioPlayer>()!;

    [Fact]
    public void Volumes_step_in_tenths_stop_at_their_ends_and_the_music_follows_at_once()
    {
        var play = new Play(null, "Menu").Seconds(1.2f).Tap("settingsButton").Frames(2);
        Assert.Equal("Settings", play.Scene);
        Assert.Equal("100%", play.Engine.World.FindAny("musicValue")!.Get<TextLabel>()!.Text);

        // Three steps of a tenth from 100% give 70%. Repeated float steps need not land exactly on
        // 0.7, so the volume is compared to three decimals.
        play.Tap("musicDown").Tap("musicDown").Tap("musicDown");
        Assert.Equal("70%", play.Obj("musicValue").Get<TextLabel>()!.Text);
        Assert.Equal(0.7f, Music(play).Volume, 3);
        // The sound track's width stands in for the full length of the music bar, so this check
        // holds as long as both tracks are equally wide.
        var full = play.Obj("soundTrack").Size.X;
        Assert.Equal(full * 0.7f, play.Obj("musicFill").Size.X, 1);

        // Ten taps reach 0% and two more push against the end. The single tap up that follows must
        // then show 10%; a value that had secretly run on to -20% would still be below zero.
        for (int i = 0; i < 12; i++) play.Tap("soundDown");
        Assert.Equal("0%", play.Obj("soundValue").Get<TextLabel>()!.Text);
        // An empty bar is switched off, not left active with no width.
        Assert.False(play.Obj("soundFill").ActiveSelf);
        play.Tap("soundUp");
        Assert.Equal("10%", play.Obj("soundValue").Get<TextLabel>()!.Text);
        // Music stands at 70% here, so three taps reach the top and the other nine must change
        // nothing.
        for (int i = 0; i < 12; i++) play.Tap("musicUp");
        Assert.Equal("100%", play.Obj("musicValue").Get<TextLabel>()!.Text);

        var settings = PlayerSettings.Of(play.App);
        // Music ended at 1 and sounds at one step above 0. The comparer is needed because tuples
        // compare their floats exactly.
        Assert.Equal((1f, 0.1f), (settings.Music, settings.Sounds), new ToleranceComparer());
        // The machine's settings, not progress: nothing of it reaches the store.
        Assert.Equal(0, play.Store.Writes);
    }

    [Fact]
    public void The_music_starts_at_the_chosen_volume_and_the_side_menus_switch_still_works()
    {
        var play = new Play();
        // Set before the scene starts and without the settings screen, so the music has to pick
        // the value up when it starts.
        PlayerSettings.Of(play.App).Music = 0.4f;
        play.Engine.Start("Menu");
        play.Seconds(1.2f);
        Assert.Equal(0.4f, Music(play).Volume, 3);
        // Starting from 0.4 matters: a switch that treated any audible volume as "on" would mute
        // it here, while this one must go to exactly 1.
        play.Tap("levelsButton").Frames(2).Tap("musicButton");
        // The switch keeps its own rule: anything but full volume goes to full.
        Assert.Equal(1f, Music(play).Volume);
    }

    [Theory]
    [InlineData("Menu", "settingsButton", "Menu")]
    [InlineData("Level 5", "settingsButton", "Level 5")]
    [InlineData("Shop", "settingsButton", "Shop")]
    public void Esc_and_the_back_button_return_to_where_it_was_opened(string from, string button, string back)
    {
        // In each row the scene opened from is also the one expected back, and three different
        // ones show that the way back is remembered, not fixed.
        var play = new Play(null, from).Seconds(1.2f).Tap(button).Frames(2);
        Assert.Equal("Settings", play.Scene);
        play.Fingers.Back();
        play.Frames(3);
        Assert.Equal(back, play.Scene);
        // The second round leaves by the on-screen button, and shows that the place to return to
        // is noted afresh at each opening.
        play.Tap(button).Frames(2).Tap("backButton").Frames(2);
        Assert.Equal(back, play.Scene);
    }

    [Fact]
    public void Fullscreen_switches_at_once_and_shows_a_change_made_elsewhere()
    {
        var play = new Play(null, "Settings").Frames(2);
        // The label is kept across both changes, so its text has to be updated in place; a label
        // replaced by a new one would leave this one stale.
        var label = play.Obj("fullscreenValue").Get<TextLabel>()!;
        Assert.Equal("Off", label.Text);
        play.Tap("fullscreenButton");
        Assert.True(PlayerSettings.Of(play.App).Fullscreen);
        Assert.Equal("On", label.Text);
        PlayerSettings.Of(play.App).Fullscreen = false; // F11 in the window
        play.Frames();
        Assert.Equal("Off", label.Text);
    }

    [Fact]
    public void Start_again_asks_first_keeps_a_copy_aside_and_then_clears_every_key()
    {
        // A fresh name per run keeps parallel or aborted runs from meeting in one folder, and lets
        // the finally block delete it whole.
        var folder = Path.Combine(Path.GetTempPath(), "trickbox-start-again-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = PrefStore.Open(folder, new GameLog(TextWriter.Null));
            store.SetInt("lastLevel", 7);
            store.SetInt("coins", 35);
            store.SetInt("hints", 2);
            // Read before the game opens on this store. The copy compared with it later therefore
            // also shows that opening the screen and cancelling the question left the save's
            // content alone.
            var before = File.ReadAllText(store.FilePath!);
            var play = new Play(store, "Settings").Frames(2);

            // The question, and Esc on it: nothing is cleared.
            play.Tap("startButton");
            Assert.True(play.Obj("startAsk").ActiveSelf);
            play.Fingers.Back();
            play.Frames(2);
            Assert.False(play.Obj("startAsk").ActiveSelf);
            Assert.Equal("Settings", play.Scene);
            Assert.Equal(7, store.GetInt("lastLevel"));

            play.Tap("startButton").Tap("askYes");
            Assert.Equal((0, 0, 0), (store.GetInt("lastLevel"), store.GetInt("coins"), store.GetInt("hints")));
            var copies = Directory.GetFiles(folder, StartAgain.CopyPrefix + "*");
            // Exactly one copy may exist: the question cancelled above must not have made one.
            var copy = Assert.Single(copies);
            Assert.Equal(before, File.ReadAllText(copy));
            // The note has to name the file, so that the player can find the copy.
            Assert.Contains(Path.GetFileName(copy), play.Obj("startNote").Get<TextLabel>()!.Text);
            // The copy is a save the game reads as it was, should the player put it back.
            var kept = PrefStore.Open(Path.Combine(folder, "kept"), new GameLog(TextWriter.Null));
            // The store is already open when the file is put in place, so 7 can be read below only
            // if the file's content is taken in after Open. Open must also have made the "kept"
            // folder, or the copy would throw.
            File.Copy(copy, kept.FilePath!, overwrite: true);
            Assert.Equal(7, kept.GetInt("lastLevel"));

            // The place it was opened from is gone with the progress: back goes to the menu.
            play.Tap("backButton").Frames(2);
            Assert.Equal("Menu", play.Scene);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_version_is_the_running_programs()
    {
        var play = new Play(null, "Settings").Frames(2);
        var text = play.Obj("versionLine").Get<TextLabel>()!.Text;
        Assert.Equal("Version " + PlayerSettings.RunningVersion(), text);
        // The first check compares two texts that could both lack a number; this one demands
        // digits, a dot and digits.
        Assert.Matches(@"^Version \d+\.\d+", text);
    }

    /// <summary>
    /// Lets a pair of volumes count as equal when both halves differ by less than 0.0001.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4 && MathF.Abs(a.Item2 - b.Item2) < 1e-4;
        /// <summary>
        /// Pairs that count as equal must share a hash, and values within a tolerance cannot
        /// promise that, so one constant serves them all.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
