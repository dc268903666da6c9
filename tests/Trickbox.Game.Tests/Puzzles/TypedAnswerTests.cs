/*
 * Plays the two typed-answer riddles, Level 6 and Level 23, through a Play driver: open a scene,
 * type, submit by button or Enter, then read what changed. A solved level shows as the scene "Next
 * Level" with its number saved under LastLevel, while a miss leaves scene and text as they were.
 * The Level 23 tests also follow the car, the map and the notes over time, so their steps build on
 * the seconds already run. Objects are found by name, which ties the tests to the names in the
 * scene files.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The typed-answer riddles on their real scene files, typed on the keyboard or tapped on the on-screen one.</summary>
public class TypedAnswerTests
{
    /// <summary>
    /// Two frames run first, so a test begins with a scene that has already been updated.
    /// </summary>
    private static Play Open(string scene) => new Play(null, scene).Frames(2);

    /// <summary>
    /// The characters go in one by one and a single Frames call follows the last. '\b' and '\r'
    /// take the same way as letters and act as Backspace and Enter; an empty text only runs the
    /// frames.
    /// </summary>
    private static Play Type(Play play, string text)
    {
        foreach (var c in text) play.Fingers.Type(c);
        return play.Frames();
    }

    private static string Shown(Play play) => play.Obj("text").Get<TextLabel>()!.Text;

    /// <summary>
    /// The last column is the level completed, or 0 for a miss. Case does not matter and the word
    /// may stand inside another: "there" and "nowhere" both hold "here". A space inside the word or
    /// an accented letter breaks the match.
    /// </summary>
    [Theory]
    [InlineData("Level 6", "submitButton", "pythagorean", 6)]
    [InlineData("Level 6", "submitButton", "PYTHAGOREAN", 6)]
    [InlineData("Level 6", "submitButton", "the pythagorean theorem", 6)]
    [InlineData("Level 6", "submitButton", "  Pythagorean!", 6)]
    [InlineData("Level 6", "submitButton", "pythagoras", 0)]
    [InlineData("Level 6", "submitButton", "pythag orean", 0)]
    [InlineData("Level 6", "submitButton", "", 0)]
    [InlineData("Level 23", "submit23Button", "here", 23)]
    [InlineData("Level 23", "submit23Button", "Right HERE", 23)]
    [InlineData("Level 23", "submit23Button", "there", 23)]
    [InlineData("Level 23", "submit23Button", "nowhere", 23)]
    [InlineData("Level 23", "submit23Button", "я тут, here", 23)]
    [InlineData("Level 23", "submit23Button", "her", 0)]
    [InlineData("Level 23", "submit23Button", "hére", 0)]
    [InlineData("Level 23", "submit23Button", "", 0)]
    public void The_answer_button_completes_the_level_when_the_word_is_in_the_text(string scene, string button, string typed, int completes)
    {
        var play = Type(Open(scene), typed).Tap(button);
        Assert.Equal(completes == 0 ? scene : "Next Level", play.Scene);
        Assert.Equal(completes, play.Store.GetInt(Keys.LastLevel));
        // The field is looked up only after a miss, since after a success the scene is already
        // "Next Level".
        if (completes == 0) Assert.Equal(typed, Shown(play));
    }

    [Fact]
    public void A_miss_keeps_the_text_and_shrugs_the_field_and_the_next_press_tests_the_text_as_it_then_stands()
    {
        var play = Type(Open("Level 6"), "pythagoras").Tap("submitButton").Frames(2);
        Assert.True(play.Obj("text").Get<shrug>()!.Wobbling);
        // Half a second on, the wobble must not have cost the player the text.
        play.Seconds(0.5f);
        Assert.Equal("pythagoras", Shown(play));

        // Two backspaces cut "pythagoras" to "pythagor", and "ean" makes it "pythagorean", so a
        // miss can be mended without starting over.
        Type(play, "\b\bean");
        Assert.Equal("pythagorean", Shown(play));
        play.Tap("submitButton");
        Assert.Equal(6, play.Store.GetInt(Keys.LastLevel));
    }

    /// <summary>
    /// In the second row five backspaces cut "at home?" to "at ", and "here" makes "at here", which
    /// holds the word.
    /// </summary>
    [Theory]
    [InlineData("Level 6", "pythagoras\r", "\b\bean\r", 6)]
    [InlineData("Level 23", "at home?\r", "\b\b\b\b\bhere\r", 23)]
    public void Enter_answers_like_the_button_and_the_field_keeps_the_keys_after_a_miss(string scene, string miss, string mend, int level)
    {
        var play = Type(Open(scene), miss);
        Assert.Equal(scene, play.Scene);
        // The last character typed is the Enter, which must answer without becoming part of the
        // text.
        Assert.Equal(miss[..^1], Shown(play));
        // The mend is typed without tapping the field again, so the focus has to outlast the miss.
        Assert.True(play.Obj("text").Get<TextField>()!.Focused);
        Type(play, mend).Frames();
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(level, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_long_paste_stops_at_the_edge_of_the_field_and_still_answers()
    {
        const string pasted = "The Pythagorean theorem: in a right triangle the square on the hypotenuse\nequals the sum of the squares on the other two sides.";
        var play = Open("Level 6");
        var field = play.Obj("text").Get<TextField>()!;
        Type(play, TextField.CleanPaste(pasted));
        var shown = Shown(play);
        Assert.StartsWith("The Pythagorean theorem: in a", shown);
        Assert.True(shown.Length < pasted.Length);
        // The two checks pin the cut to the edge: what is shown fits, and one more wide letter
        // would not. A field that stopped too early would fail the second.
        Assert.True(field.Fits(shown));
        Assert.False(field.Fits(shown + "W"));
        Assert.Equal("Level 6", play.Scene);   // a line break in a paste is no enter
        // The word stands near the start of the paste, so the cut text still holds it.
        play.Tap("submitButton");
        Assert.Equal(6, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void The_on_screen_keyboard_answers_level_23_without_a_physical_key()
    {
        var play = Open("Level 23");
        // The second E in a row is one too many and the Backspace takes it off, which leaves "out
        // there" and tries that key as well.
        foreach (var key in new[] { "keyO", "keyU", "keyT", "keySpace", "keyT", "keyH", "keyE", "keyR", "keyE", "keyE", "keyBackspace" }) play.Tap(key);
        Assert.Equal("out there", Shown(play));
        play.Tap("keyEnter");
        Assert.Equal(23, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void Level_23_answered_in_the_level_6_scene_completes_nothing()
    {
        // The word of one level does not answer the other.
        var play = Type(Open("Level 6"), "here").Tap("submitButton");
        Assert.Equal("Level 6", play.Scene);
        play = Type(Open("Level 23"), "pythagorean").Tap("submit23Button");
        Assert.Equal("Level 23", play.Scene);
    }

    [Fact]
    public void A_miss_in_level_23_drives_the_car_into_the_hill_and_back_and_the_map_is_as_it_was_after()
    {
        var play = Type(Open("Level 23"), "Puddleby");
        var ride = play.Obj("carRide");
        var car = play.Obj("car");
        float Alpha() => car.Get<ImageView>()!.Color.A;
        // Taken before the press and later compared exactly, so the drive must put back the very
        // same values; a small drift in position, rotation or alpha fails.
        var rest = (ride.Position, car.Rotation, Alpha());

        // The waits add up to looks at about 0.15, 0.4, 0.95 and 1.05 seconds after the press.
        // Changing the length of the drive means moving them together.
        play.Tap("submit23Button").Seconds(0.15f);
        Assert.True(play.Obj("text").Get<shrug>()!.Wobbling);
        Assert.True(ride.Position.X < rest.Position.X - 20, "the car sets off along the road");
        play.Seconds(0.25f);
        Assert.True(Alpha() < 0.05f, "in the tunnel, out of sight");
        play.Seconds(0.55f);
        // Back where it set off within the second, none the wiser.
        Assert.Equal(rest, (ride.Position, car.Rotation, Alpha()));
        Assert.True(play.Obj("carBackNote").Active);
        // A second after the press the scene is as it was, the car's word gone too.
        play.Seconds(0.1f);
        Assert.False(play.Obj("carBackNote").Active);
        Assert.False(play.Obj("carHome").Active || play.Obj("trail").Active);
        Assert.Equal(rest, (ride.Position, car.Rotation, Alpha()));
        Assert.Equal(("Level 23", "Puddleby"), (play.Scene, Shown(play)));
    }

    // A miss that has seen the loop is told plainly it is not a place, and asked where the car is;
    // any other gets the car's puzzled word.
    [Theory]
    [InlineData("Puddleby", "Looks just like home")]
    [InlineData("back", "isn\u2019t a place! So where am I?")]
    [InlineData("home", "isn\u2019t my garage")]
    [InlineData("round and round", "but where am I now?")]
    [InlineData("the river", "Huh? Where am I now?")]
    public void A_miss_in_level_23_has_the_car_say_something_of_what_was_typed(string typed, string said)
    {
        // At 0.7 seconds the note is up; the drive test above finds it gone by about 1.05.
        var play = Type(Open("Level 23"), typed).Tap("submit23Button").Seconds(0.7f);
        Assert.True(play.Obj("carBackNote").Active);
        Assert.Contains(said, play.Obj("carBackText").Get<TextLabel>()!.Text);
        Assert.Equal("Level 23", play.Scene);
        // The next miss says its own line, not the last one's.
        Type(play, new string('\b', typed.Length) + "xyz").Tap("submit23Button").Seconds(0.7f);
        Assert.Equal("Huh? Where am I now?", play.Obj("carBackText").Get<TextLabel>()!.Text);
    }

    /// <summary>
    /// Each of these texts holds "here", so each solves the level; only the car's closing line
    /// differs.
    /// </summary>
    [Theory]
    [InlineData("back here", "Where else")]
    [InlineData("nowhere", "Nowhere new")]
    [InlineData("Everywhere", "Everywhere?")]
    [InlineData("over there", "There and back")]
    [InlineData("where?", "Right back here")]
    public void The_last_frame_of_level_23_shows_the_car_home_the_tunnel_turning_and_a_word_for_what_was_typed(string typed, string said)
    {
        var play = Type(Open("Level 23"), typed);
        var seen = new List<string>();
        string line = "";
        // After the tap the scene is already "Next Level", so the last frame of Level 23 can be
        // read only from inside this event.
        play.Engine.SceneEnding += _ =>
        {
            foreach (var name in new[] { "car", "carHome", "trail", "carHomeNote", "carBackNote" })
                if (play.Obj(name).Active) seen.Add(name);
            line = play.Obj("carHomeText").Get<TextLabel>()!.Text;
        };
        play.Tap("submit23Button");
        Assert.Equal("Next Level", play.Scene);
        // The names are gathered in the order of the array above, so this also proves that "car"
        // and "carBackNote" were hidden at the end.
        Assert.Equal(new[] { "carHome", "trail", "carHomeNote" }, seen);
        Assert.Contains(said, line);
    }

    [Fact]
    public void The_right_answer_in_the_middle_of_a_drive_still_ends_on_the_car_home()
    {
        var play = Type(Open("Level 23"), "river").Tap("submit23Button").Seconds(0.7f);
        Assert.True(play.Obj("carBackNote").Active);
        var seen = new List<string>();
        play.Engine.SceneEnding += _ =>
        {
            foreach (var name in new[] { "car", "carHome", "carBackNote" })
                if (play.Obj(name).Active) seen.Add(name);
        };
        // Five backspaces remove "river", and the right answer is pressed while the car is still
        // out on the drive.
        Type(play, "\b\b\b\b\bhere").Tap("submit23Button");
        Assert.Equal(23, play.Store.GetInt(Keys.LastLevel));
        // Neither the driving car nor its puzzled note may linger into the last frame.
        Assert.Equal(new[] { "carHome" }, seen);
    }

    // Every part of the map a player may tap says something of its own.
    [Theory]
    [InlineData("town", "townNote")]
    [InlineData("river", "riverNote")]
    [InlineData("hill", "hillNote")]
    [InlineData("sign", "signNote")]
    [InlineData("car", "carNote")]
    [InlineData("map", "mapNote")]
    public void Each_part_of_the_level_23_map_answers_a_tap_with_its_own_note(string part, string note)
    {
        var play = Open("Level 23");
        // The map's own middle is the hill: its grass is tapped down in the corner, by a tree.
        var p = play.At(part) + (part == "map" ? new System.Numerics.Vector2(-330, 150) : default);
        // A finger put down and lifted at a point, not a tap by name, because the map has to be
        // touched away from its middle.
        play.Down(9, p).Up(9, p).Frames();
        string[] notes = ["townNote", "riverNote", "hillNote", "signNote", "carNote", "mapNote"];
        // Exactly one note may be up: a tap on the hill that also opened the map's note would
        // fail.
        Assert.Equal(new[] { note }, notes.Where(n => play.Obj(n).Active));
        Assert.Equal("Level 23", play.Scene);
    }

    [Fact]
    public void The_loose_sign_spins_when_tapped_and_comes_to_rest_as_it_was()
    {
        var play = Open("Level 23");
        var sign = play.Obj("sign");
        var words = play.Obj("signText");
        var rest = (sign.Rotation, words.Rotation, words.LocalPosition);
        play.Tap("sign").Seconds(0.15f);
        // More than a quarter turn within 0.15 seconds tells a spin from a small wobble.
        Assert.True(MathF.Abs(sign.Rotation - rest.Item1) > MathF.PI / 2, "the board is spinning");
        Assert.Equal(sign.Rotation, words.Rotation);   // its words turn with it
        play.Seconds(2);
        // The comparison is exact, so a sign left one full turn further, at rest plus 2π, would
        // fail though it looks the same.
        Assert.Equal(rest, (sign.Rotation, words.Rotation, words.LocalPosition));
        Assert.False(play.Obj("signNote").Active);
    }

    // A key that changes nothing is answered: the field wobbles, and its text stays as it was.
    [Theory]
    [InlineData("Level 6", "\b")]
    [InlineData("Level 23", "\b")]
    [InlineData("Level 6", "abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz")]
    public void A_key_the_field_refuses_makes_it_shrug(string scene, string keys)
    {
        var play = Open(scene);
        var field = play.Obj("text").Get<shrug>()!;
        // Still before the keys, so the wobble seen afterwards comes from them.
        Assert.False(field.Wobbling);
        Type(play, keys);
        Assert.True(field.Wobbling);
        Assert.Equal("shrug", play.Engine.Sounds.LastPlayed);
        Assert.Equal(scene, play.Scene);
        // What fitted went in; what did not was left out.
        var shown = Shown(play);
        // The shown text must be a true prefix of the keys. For "\b" that is the empty text; for
        // the long row, a narrow letter slipping in after a wider one was refused would break the
        // prefix.
        Assert.True(keys.StartsWith(shown, StringComparison.Ordinal) && shown.Length < keys.Length, shown);
    }
}
