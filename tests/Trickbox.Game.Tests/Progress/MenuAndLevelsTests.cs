/*
 * Checks the level select, the main menu and a small diagnostic object by opening their scenes
 * through Play and tapping as a player would. Time moves through Frames and Seconds, and the menu
 * tests wait for the intro before they tap unless the intro itself is being tested. Several tests
 * travel between scenes within one Play, because what they check, such as the music object or the
 * intro having been seen, lasts as long as the engine. A new Play therefore means a new run of the
 * game.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

public class LevelsScreenTests
{
    // lastLevel, high → the levels shown done, and the one shown current (0 for none).
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(5, 5, 5, 6)]
    [InlineData(29, 29, 29, 30)]
    [InlineData(30, 30, 30, 0)]
    [InlineData(3, 10, 3, 11)]   // after a replay: 4 to 10 show neither
    [InlineData(8, 7, 8, 8)]     // between a completion and the next top bar: current sits on a done one
    public void The_looks_follow_lastLevel_and_high(int last, int high, int doneUpTo, int current)
    {
        var store = PrefStore.InMemory();
        store.SetInt(Keys.LastLevel, last);
        store.SetInt(Keys.High, high);
        var play = new Play(store, "Levels").Frames();
        for (int k = 1; k <= 30; k++)
        {
            // The two marks come from different keys: done covers 1 to lastLevel, current sits on
            // high + 1. With 3 and 10, levels 1 to 3 are done and 11 is current; with 30 and 30,
            // current would be 31, so none is shown.
            Assert.Equal(k <= doneUpTo, play.Obj("done" + k).ActiveSelf);
            Assert.Equal(k == current, play.Obj("current" + k).ActiveSelf);
            // The plain look stays active on done and current levels too; the other marks are
            // shown in addition to it.
            Assert.True(play.Obj("notDone" + k).ActiveSelf);
            Assert.Equal(k.ToString(), play.Obj("notDoneText" + k).Get<TextLabel>()!.Text);
            Assert.Equal(k.ToString(), play.Obj("currentText" + k).Get<TextLabel>()!.Text);
            // Every riddle got past once keeps its small tick, whatever was replayed since.
            Assert.Equal(k <= high, play.Obj("passed" + k).ActiveSelf);
        }
        // Opening the screen logs high once as a bare number. Lines that do not parse as an
        // integer are ignored here.
        Assert.Equal(new[] { high.ToString() }, play.LogLines.Where(l => int.TryParse(l, out _)).ToArray());
    }

    [Fact]
    public void Any_level_opens_whatever_the_progress_and_back_goes_to_the_menu()
    {
        var play = new Play(null, "Levels").Frames().Tap("level17");
        Assert.Equal("Level 17", play.Scene);
        play = new Play(null, "Levels").Frames().Tap("menuButton");
        Assert.Equal("Menu", play.Scene);
    }
}

public class MenuTests
{
    /// <summary>
    /// Looks the object up by tag on each call and fails if there is none, so the menu must have
    /// been opened first.
    /// </summary>
    private static AudioPlayer Music(Play play) => play.Engine.World.FindWithTag("sound")!.Get<AudioPlayer>()!;

    [Fact]
    public void Coming_back_to_the_menu_by_any_road_keeps_one_music_object_that_never_restarts()
    {
        var store = PrefStore.InMemory();
        // With 29 completed, the play button leads to "Level 30".
        store.SetInt(Keys.LastLevel, 29);
        var play = new Play(store, "Menu").Seconds(1.2f);
        var music = Music(play);
        Assert.True(music.IsPlaying);
        double last = music.Position;
        int generation = music.Generation;

        void Check()
        {
            Assert.Equal(1, play.Engine.World.CountWithTag("sound"));
            Assert.Same(music, Music(play));
            Assert.True(music.Position > last, "the music position should keep moving");
            // A restarted clip could have played past the old position again by now, so a growing
            // position alone does not prove that the music ran on.
            Assert.Equal(generation, music.Generation);
            // Moves the mark forward, so the next visit is measured against this one.
            last = music.Position;
        }

        play.Tap("playButton").Frames(5);            // "Level 30"
        Assert.Equal("Level 30", play.Scene);
        play.Tap("menuButton").Seconds(1.2f);        // its goBack
        Assert.Equal("Menu", play.Scene);
        Check();
        play.Tap("levelsButton").Frames(3).Tap("level8").Frames(3);
        Assert.Equal("Level 8", play.Scene);
        play.Tap("homeButton").Seconds(1.2f);        // the side menu
        Assert.Equal("Menu", play.Scene);
        Check();
    }

    /// <summary>
    /// Any volume short of full counts as off: 0.5 goes up to 1 on the first press and only then to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0f)]
    public void Toggle_music_switches_between_full_volume_and_silence(float start, float first, float second)
    {
        // Goes through the menu because the music object comes from there; the next test opens
        // "Levels" directly and finds none.
        var play = new Play(null, "Menu").Seconds(1.2f).Tap("levelsButton").Frames(2);
        var music = Music(play);
        music.volume = start;
        play.Tap("musicButton");
        Assert.Equal(first, music.volume);
        play.Tap("musicButton");
        Assert.Equal(second, music.volume);
    }

    [Fact]
    public void Toggle_music_without_a_music_object_does_nothing()
    {
        var play = new Play(null, "Levels").Frames().Tap("musicButton").Frames();
        Assert.Equal("Levels", play.Scene);
        Assert.Null(play.Engine.World.FindWithTag("sound"));
    }

    [Fact]
    public void The_intro_shows_the_items_and_fades_them_in_with_91_writes_never_above_one_and_a_half()
    {
        var play = new Play(null, "Menu").Frames();
        var init = play.Component<initilizeMainMenu>();
        var images = new[] { init.image, init.mainMenuItem2, init.mainMenuItem3, init.mainMenuItem4, init.mainMenuItem5, init.mainMenuItem6, init.mainMenuItem7 };
        // Earlier writes are taken as a baseline, so the counts below are differences.
        var writes = images.Select(i => i.ColorWrites).ToArray();
        Assert.False(init._mainMenuItem2.ActiveSelf);

        // The intro clip's last event calls showAfterAnimation.
        int frames = 0;
        while (!init._mainMenuItem2.ActiveSelf && frames++ < 120) play.Frames();
        // The loop above stops on the frame that shows the items, or gives up after about 120. At
        // that moment each image has had exactly one write, which made it fully transparent.
        Assert.True(init.mainMenuItem1.ActiveSelf);
        Assert.All(images, i => Assert.Equal(new Rgba(1, 1, 1, 0), i.Color));
        for (int k = 0; k < images.Length; k++) Assert.Equal(1, images[k].ColorWrites - writes[k]);

        float top = 0;
        for (int f = 0; f < 200; f++)
        {
            play.Frames();
            top = Math.Max(top, images.Max(i => i.Color.A));
        }
        Assert.True(top <= 1.5f);
        Assert.True(top > 1.4f);
        // 91 is that first transparent write plus 90 steps of the fade. The 200 frames run well
        // past them, so a fade that kept writing would be caught.
        for (int k = 0; k < images.Length; k++) Assert.Equal(91, images[k].ColorWrites - writes[k]);
    }

    /// <summary>
    /// Fetches the component anew on each call, since a reloaded menu scene has its own images.
    /// </summary>
    private static ImageView[] FadedImages(Play play)
    {
        var init = play.Component<initilizeMainMenu>();
        return new[] { init.image, init.mainMenuItem2, init.mainMenuItem3, init.mainMenuItem4, init.mainMenuItem5, init.mainMenuItem6, init.mainMenuItem7 };
    }

    /// <summary>Shown, opaque and answering: the menu a player can use.</summary>
    private static void Settled(Play play)
    {
        Assert.True(play.Obj("buttons").ActiveSelf);
        Assert.True(play.Obj("titleGroup").ActiveSelf);
        // At least 1 and not exactly 1, because the fade carries alpha on to about 1.5.
        Assert.All(FadedImages(play), i => Assert.True(i.Color.A >= 1, $"{i.Object.Name} is at alpha {i.Color.A}"));
        Assert.Equal(1f, play.Obj("logo").LocalScale.X, 3);
    }

    [Fact]
    public void Later_visits_of_a_run_show_the_menu_at_once_and_its_buttons_answer()
    {
        // Three seconds let the first visit finish its intro and fade. The return visit gets two
        // frames, too few to play them again.
        var play = new Play(null, "Menu").Seconds(3f).Tap("levelsButton").Frames(2);
        Assert.Equal("Levels", play.Scene);
        play.Tap("menuButton").Frames(2);
        Assert.Equal("Menu", play.Scene);
        Settled(play);
        int writes = FadedImages(play)[0].ColorWrites;
        play.Frames(120);
        // The fade took its last step at once and wrote nothing after it.
        Assert.True(FadedImages(play)[0].ColorWrites - writes <= 2);
        Assert.True(FadedImages(play).Max(i => i.Color.A) <= 1.5f);
        play.Tap("playButton").Frames();
        Assert.Equal("Level 1", play.Scene);

        // A new run (a new engine) plays the intro again.
        var fresh = new Play(null, "Menu").Frames(2);
        Assert.False(fresh.Obj("buttons").ActiveSelf);
    }

    [Theory]
    [InlineData(3)]    // the box still bouncing in
    [InlineData(70)]   // the buttons fading in
    public void A_click_during_the_intro_ends_it_there_and_then(int frames)
    {
        var play = new Play(null, "Menu").Frames(frames);
        play.Down(0, new System.Numerics.Vector2(540, 300));
        // Only the press has happened so far, so the intro must end on pointer down and not wait
        // for the release.
        Settled(play);
        play.Up(0, new System.Numerics.Vector2(540, 300)).Frames(2);
        // The click that ends the intro must not open another scene as well.
        Assert.Equal("Menu", play.Scene);
        Settled(play);
        play.Tap("levelsButton").Frames();
        Assert.Equal("Levels", play.Scene);
    }

    // The setting, what the system answers (null: the address is refused before it is asked),
    // and what the panel then says (null: no panel, the page opened).
    [Theory]
    [InlineData(null, null, mainMenuHandler.NoAddress)]
    [InlineData("", null, mainMenuHandler.NoAddress)]
    [InlineData("javascript:alert(1)", null, mainMenuHandler.NoAddress)]
    [InlineData("https://example.org/games", true, null)]
    [InlineData("https://example.org/games", false, mainMenuHandler.NotOpened + "https://example.org/games")]
    public void More_games_never_does_nothing(string? setting, bool? opens, string? says)
    {
        var play = new Play(null, "Menu").Seconds(3f);
        if (setting != null) play.Engine.Settings.Set("moreGamesAddress", setting);
        // The system takes a moment to answer, as a real opener does.
        var answer = new TaskCompletionSource<bool>();
        play.App.Opening = answer.Task;
        play.Tap("moreButton").Frames(3);
        // Rows with a null answer are refused before the system is asked, so nothing is recorded
        // as opened.
        Assert.Equal(opens != null ? 1 : 0, play.App.Opened.Count);
        if (opens != null)
        {
            // While the answer is pending the panel stays closed; it may appear only after a false
            // result, and the frames below give the menu time to notice it.
            Assert.False(play.Obj("morePanel").ActiveSelf);
            answer.SetResult(opens.Value);
            play.Frames(2);
        }
        Assert.Equal(says != null, play.Obj("morePanel").ActiveSelf);
        if (says == null) return;
        Assert.Equal(says, play.Obj("moreWhy").Get<TextLabel>()!.Text);

        // A tap on the card keeps it; the back key closes it, and the menu answers again.
        play.Tap("moreAbout");
        Assert.True(play.Obj("morePanel").ActiveSelf);
        play.Fingers.Back();
        play.Frames();
        Assert.False(play.Obj("morePanel").ActiveSelf);
        Assert.Equal("Menu", play.Scene);
        // Opened a second time so that the close button is tried as well as the back key.
        play.Tap("moreButton").Frames(2).Tap("moreClose");
        Assert.False(play.Obj("morePanel").ActiveSelf);
        play.Tap("levelsButton").Frames();
        Assert.Equal("Levels", play.Scene);
    }

    [Fact]
    public void More_games_opens_only_http_addresses()
    {
        var play = new Play(null, "Menu").Seconds(1.2f);
        var menu = play.Component<mainMenuHandler>();
        play.Engine.Settings.Set("moreGamesAddress", "https://example.org/games");
        // Calling WantMore directly, not tapping, lets three settings be tried in a row without
        // closing the panel in between. The setting is read anew at each call.
        menu.WantMore();
        play.Engine.Settings.Set("moreGamesAddress", "file:///etc/passwd");
        menu.WantMore();
        play.Engine.Settings.Set("moreGamesAddress", "rm -rf ~");
        menu.WantMore();
        Assert.Equal(new[] { new Uri("https://example.org/games") }, play.App.Opened);
        // Both refusals log the same message: one address has another scheme, the other is no
        // address at all.
        Assert.Equal(2, play.LogLines.Count(l => l.Contains("not an http or https address")));
        // The refused ones said so on the "More games" panel, which is closed first.
        play.Tap("moreClose");
        play.Tap("exitButton");
        Assert.True(play.App.QuitRequested);
    }
}

public class DenemeTests
{
    [Fact]
    public void Two_loads_of_its_scene_leave_one_alive_logging_lastLevel_each_frame()
    {
        var play = new Play(null, "Next Level");
        // The diagnostic object lives in the between-levels screen.
        play.Frames(2);
        play.Engine.Loader.Load("Menu");
        play.Frames(2);
        play.Engine.Loader.Load("Next Level");
        play.Frames(3);
        Assert.Equal(1, play.Engine.World.CountWithTag("deneme"));
        play.LogLines.Clear();
        // Written after the scene has loaded, so the 4 appears only if the object reads the store
        // again each frame.
        play.Store.SetInt(Keys.LastLevel, 4);
        play.Frames(3);
        // Three frames give three lines; a second surviving object would have made it six.
        Assert.Equal(new[] { "4", "4", "4" }, play.LogLines.ToArray());
    }
}
