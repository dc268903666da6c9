/*
 * Sends focus keys to real scenes and reads back which button is highlighted or which scene a
 * press led to. Keys queues the keys and runs the game on, and Focused then reads the result, so
 * the two nest into one line per step. Two kinds of focus are involved: Engine.Focus is the
 * highlighted object, and Engine.Input.Focus is the text field that receives typed characters. The
 * highlight persists between calls within a test, so each expected name depends on the keys sent
 * before it.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The focus keys on the real screens: where the focus starts, how it moves, what it presses.</summary>
public sealed class KeyFocusTests
{
    /// <summary>
    /// The keys are queued together before the game runs on, so their order has to survive the
    /// queue. Returning the play lets a call sit inside Focused.
    /// </summary>
    private static Play Keys(Play play, params NavKey[] keys)
    {
        foreach (var k in keys) play.Fingers.Navigate(k);
        return play.Frames();
    }

    /// <summary>
    /// Null means either that no object has the focus or that it is not shown; the tests using this
    /// cannot tell the two apart.
    /// </summary>
    private static string? Focused(Play play) =>
        play.Engine.Focus is { Shown: true, Current: { } o } ? o.Name : null;

    [Fact]
    public void Enter_on_the_between_levels_screen_presses_next_riddle_with_no_focus_shown()
    {
        var store = PrefStore.InMemory();
        // With riddle 4 as the last one done, the next is "Level 5", the scene expected at the
        // end.
        store.SetInt("lastLevel", 4);
        var play = new Play(store, "Next Level").Seconds(0.5f);
        Assert.Null(Focused(play));
        // Enter comes first, with no arrow or Tab before it, so it has to find the screen's
        // default button while nothing is highlighted.
        Keys(play, NavKey.Press).Frames();
        Assert.Equal("Level 5", play.Scene);
    }

    [Fact]
    public void On_the_menu_the_focus_starts_on_play_the_arrows_move_it_and_enter_presses_it()
    {
        var play = new Play(scene: "Menu").Seconds(3);
        // The first arrow merely shows the focus on its starting button; the second Down is the
        // first that moves it.
        Assert.Equal("playButton", Focused(Keys(play, NavKey.Down)));
        Assert.Equal("levelsButton", Focused(Keys(play, NavKey.Down)));
        Assert.Equal("playButton", Focused(Keys(play, NavKey.Up)));
        // Up from Play reaches the settings cog above it, and up from the top stays there; Tab
        // goes on in reading order and Shift+Tab comes back.
        Assert.Equal("settingsButton", Focused(Keys(play, NavKey.Up)));
        Assert.Equal("settingsButton", Focused(Keys(play, NavKey.Up)));
        Assert.Equal("playButton", Focused(Keys(play, NavKey.Down)));
        Assert.Equal("levelsButton", Focused(Keys(play, NavKey.Next)));
        Assert.Equal("playButton", Focused(Keys(play, NavKey.Previous)));
        // Both keys wait in one queue: Down has to move from Play to Levels before Press acts,
        // otherwise Play would be pressed.
        Keys(play, NavKey.Down, NavKey.Press).Frames();
        Assert.Equal("Levels", play.Scene);
    }

    [Fact]
    public void The_arrows_walk_the_level_grid_and_tab_visits_every_button_once_round()
    {
        var play = new Play(scene: "Levels").Frames(2);
        Keys(play, NavKey.Next);
        var first = Focused(play);
        var seen = new List<string?> { first };
        // The limit leaves room for the thirty riddles and the other buttons. Were Tab caught in a
        // smaller ring that misses the first button, the loop would still end and the repeated
        // names would fail the distinct check.
        for (int i = 0; i < 40; i++)
        {
            var name = Focused(Keys(play, NavKey.Next));
            if (name == first) break;
            seen.Add(name);
        }
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // The side menu, the thirty riddles in order, the way home.
        Assert.Equal(Enumerable.Range(1, 30).Select(n => "level" + n), seen.Where(n => n!.StartsWith("level", StringComparison.Ordinal) && n != "levelsButton"));

        while (Focused(play) != "level1") Keys(play, NavKey.Next);
        // The rows are five wide: right from 1 is 2, down from 2 is 7, left from 7 is 6. A further
        // Left stays on 6, because a row's start does not wrap to the row above.
        Assert.Equal("level2", Focused(Keys(play, NavKey.Right)));
        Assert.Equal("level7", Focused(Keys(play, NavKey.Down)));
        Assert.Equal("level6", Focused(Keys(play, NavKey.Left)));
        Assert.Equal("level6", Focused(Keys(play, NavKey.Left)));
        Keys(play, NavKey.Press).Frames();
        Assert.Equal("Level 6", play.Scene);
    }

    [Fact]
    public void A_text_field_holds_the_keys_until_tab_moves_on_and_gets_them_back_on_the_way_round()
    {
        var play = new Play(scene: "Level 6").Frames(2);
        // The field already holds the keyboard after loading, before it is tapped or tabbed to.
        var field = play.Engine.Input.Focus;
        Assert.NotNull(field);
        // The first Tab shows the focus where the keys are.
        Assert.Equal(field!.Object.Name, Focused(Keys(play, NavKey.Next)));
        // Moving on takes the keyboard from the field as well as the highlight, so the x typed
        // next must leave its text empty.
        Keys(play, NavKey.Next);
        Assert.NotEqual(field.Object.Name, Focused(play));
        Assert.Null(play.Engine.Input.Focus);
        play.Fingers.Type('x');
        play.Frames();
        Assert.Equal("", field.Text);

        // Going back hands the keyboard to the same field again, and the same character now
        // arrives.
        Keys(play, NavKey.Previous);
        Assert.Same(field, play.Engine.Input.Focus);
        play.Fingers.Type('x');
        play.Frames();
        Assert.Equal("x", field.Text);
    }

    [Fact]
    public void A_touch_hides_the_focus_and_a_hint_card_keeps_the_buttons_under_it_out()
    {
        var store = PrefStore.InMemory();
        store.SetInt("hints", 1);
        var play = new Play(store, "Level 1").Frames(2);
        Keys(play, NavKey.Next);
        Assert.NotNull(Focused(play));
        // Pressing by finger hides the highlight that Tab had just shown.
        play.Tap("hintButton");
        Assert.Null(Focused(play));
        play.Frames(2);

        var card = play.Obj("hintBox");
        Keys(play, NavKey.Next);
        bool closeSeen = false;
        for (int i = 0; i < 20; i++)
        {
            // Reads the current object directly, because its position is needed as well as its
            // name.
            var o = play.Engine.Focus.Current!;
            closeSeen |= o.Name == "hintClose";
            var p = o.Position;
            // A button counts as covered when its centre lies within the card. The close button is
            // exempt, since it belongs to the card.
            Assert.True(o.Name == "hintClose" || !card.Covers(new System.Numerics.Vector2(p.X, p.Y)), $"{o.Name} is under the hint card");
            Keys(play, NavKey.Next);
        }
        // Without this, a focus that skipped the card altogether would pass the loop.
        Assert.True(closeSeen, "the hint's close button never took the focus");
    }
}
