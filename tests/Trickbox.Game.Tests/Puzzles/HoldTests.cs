/*
 * Plays "Level 14" with simulated fingers and a stepped clock. The evidence for a hatch is the
 * Starts count of the nest's AnimationPlayer, which Hatch fetches. Rest time grows while the first
 * finger is on the egg, is kept while that finger is elsewhere, and is lost when it lifts on the
 * egg. The threshold tests step exact quarter seconds through Quarters, and the others use Play's
 * own frames and seconds. The remaining tests read what the player sees of warmth and cold: frost,
 * glow, thermometer, rocking and notes.
 */
using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>"Level 14": the egg is frozen; a finger resting on it for 1.5 seconds in all hatches it.</summary>
public class HoldTests
{
    private static Play Level14() => new Play(null, "Level 14").Frames();

    /// <summary>
    /// Tests read Starts from this rather than whether the clip is playing, so a second start would
    /// show as 2.
    /// </summary>
    private static AnimationPlayer Hatch(Play play) => play.Obj("nest").Get<AnimationPlayer>()!;

    /// <summary>Frames of a quarter second: sums of them are exact, so the threshold is too.</summary>
    private static void Quarters(Play play, int n)
    {
        for (int i = 0; i < n; i++) play.Engine.Frame(0.25f);
    }

    [Theory]
    [InlineData(5, false)] // 1.25 s
    [InlineData(6, true)]  // exactly 1.5 s
    public void The_hatch_starts_at_one_and_a_half_seconds_inclusive(int quarters, bool hatches)
    {
        var play = Level14();
        // Set through Fingers because play.Down runs a frame of its own, which would add to the
        // time. Here only the quarters count, including the one in which the touch is first seen.
        play.Fingers.Down(0, play.At("egg"));
        Quarters(play, quarters);
        Assert.Equal(hatches ? 1 : 0, Hatch(play).Starts);
    }

    [Fact]
    public void A_tap_on_the_egg_is_answered_from_inside_one_line_a_tap_and_a_long_rest_is_not()
    {
        var play = Level14();
        var egg = play.At("egg");
        var lines = new List<string>();
        for (int n = 0; n < 4; n++)
        {
            play.Tap("egg").Frames();
            Assert.True(play.Obj("tapNote").Active, $"tap {n + 1} gets no word");
            lines.Add(play.Obj("tapText").Get<TextLabel>()!.Text);
            play.Seconds(0.3f);
        }
        Assert.Equal(3, lines.Distinct().Count());
        Assert.Equal(lines[2], lines[3]);
        play.Seconds(2);
        Assert.False(play.Obj("tapNote").Active);

        // A rest of a second, lifted before the hatch, is warming, not knocking.
        play.Down(0, egg).Seconds(1).Up(0, egg).Frames();
        Assert.False(play.Obj("tapNote").Active);
    }

    [Fact]
    public void The_sample_of_the_lift_counts_before_the_time_starts_again()
    {
        var play = Level14();
        var egg = play.At("egg");
        play.Fingers.Down(0, egg);
        Quarters(play, 5);
        // Five quarters make 1.25 s, and the frame that sees this lift adds the sixth, reaching
        // 1.5 s. If the lift cleared the time before adding that frame, nothing would hatch.
        play.Fingers.Up(0, egg);
        Quarters(play, 1);
        Assert.Equal(1, Hatch(play).Starts);
    }

    [Fact]
    public void A_lift_on_the_egg_starts_the_time_again_and_the_glow_fades()
    {
        var play = Level14();
        var egg = play.At("egg");
        var glow = play.Obj("warmth").Get<ImageView>()!;
        play.Down(0, egg).Seconds(1.2f);
        Assert.True(glow.Color.A > 0.6f, $"the glow shows {glow.Color.A} after 1.2 s of warmth");
        play.Up(0, egg).Seconds(0.5f);
        Assert.True(glow.Color.A < 0.05f, $"the glow still shows {glow.Color.A} after the lift");
        // Two rests of 1.2 s make 2.4 s, well past the threshold if the lift had kept the first
        // one. The 2 s that follow leave room for a wrongly started clip to show itself.
        play.Down(0, egg).Seconds(1.2f).Up(0, egg).Seconds(2);
        Assert.Equal(0, Hatch(play).Starts);
        Assert.Equal("Level 14", play.Scene);
    }

    [Theory]
    [InlineData(false)] // slid off, then back on
    [InlineData(true)]  // slid off and lifted there, then a new touch on the egg
    public void Time_off_the_egg_is_kept_not_counted(bool liftOutside)
    {
        var play = Level14();
        var egg = play.At("egg");
        var beside = egg + new Vector2(400, 0);
        // One second is gathered on the egg, then two pass beside it. Were those counted, the
        // total would be 3 s and the next check would find a start.
        play.Down(0, egg).Seconds(1f).Move(0, beside).Seconds(2f);
        Assert.Equal(0, Hatch(play).Starts);
        if (liftOutside) play.Up(0, beside).Frames(5).Down(0, egg);
        else play.Move(0, egg);
        play.Seconds(0.3f);
        Assert.Equal(0, Hatch(play).Starts);
        // The total goes from 1.3 s to 1.6 s here and crosses 1.5 s. Had leaving the egg cleared
        // the time, only about 0.6 s would be there.
        play.Seconds(0.3f);
        Assert.Equal(1, Hatch(play).Starts);
    }

    [Fact]
    public void Only_the_first_finger_counts()
    {
        var play = Level14();
        // Touch 0 is held elsewhere, so the finger on the egg is touch 1; its 3 s are twice what a
        // hatch needs.
        play.Down(0, new Vector2(540, 700)).Down(1, play.At("egg")).Seconds(3);
        Assert.Equal(0, Hatch(play).Starts);
    }

    [Fact]
    public void The_chick_hatches_once_and_the_level_completes_a_second_after_the_clip_calls()
    {
        var play = Level14();
        var egg = play.At("egg");
        play.Down(0, egg).Seconds(1.5f);
        // Kept in a variable because the last checks run after the scene has changed, when looking
        // up the nest through play would search the new scene.
        var hatch = Hatch(play);
        Assert.Equal(1, hatch.Starts);
        // Holding on, and holding again, starts nothing more.
        play.Seconds(0.2f).Up(0, egg).Down(0, egg).Seconds(0.1f);
        Assert.Equal(1, hatch.Starts);
        // The clip's event at 1 s calls correctLevel14; the level completes one second later.
        play.Up(0, egg).Seconds(1.5f);
        Assert.True(play.Obj("chick").Active);
        Assert.Equal("Level 14", play.Scene);
        // About 0.2 + 0.1 + 1.5 = 1.8 s and a few frames have passed since the clip started, short
        // of the 2 s needed. This wait carries it over.
        play.Seconds(0.2f);
        Assert.Equal(1, hatch.Starts);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(14, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_tap_knocks_and_rocks_the_egg_far_more_than_its_cold_chatter_but_hatches_nothing()
    {
        var play = Level14();
        // Steps one frame at a time, 60 to the second, and returns the largest turn in either
        // direction. A single reading could catch the egg as it swings through zero.
        float Rock(float seconds)
        {
            float most = 0;
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                play.Frames();
                most = MathF.Max(most, MathF.Abs(play.Obj("egg").Rotation));
            }
            return most;
        }
        // Measured before the tap, as the yardstick for how much stronger the knock must be.
        float chatter = Rock(1);
        Assert.True(chatter > 0.01f, "a frozen egg should shiver on its own");
        int sounds = play.Engine.Sounds.Played;
        play.Tap("egg");
        Assert.Equal(sounds + 1, play.Engine.Sounds.Played);
        Assert.True(Rock(0.3f) > 2 * chatter, "a knock should rock the egg well beyond its shiver");
        play.Seconds(1);
        // Once the knock has died away only the shiver may remain, bounded by level14.Chatter with
        // a little room for float rounding.
        Assert.True(Rock(0.5f) <= level14.Chatter + 1e-4f, "the knock should die away");
        Assert.Equal(0, Hatch(play).Starts);
    }

    // Left alone, the cold egg chatters a while and then huddles still, saying "Brrr!", so nothing
    // on the screen moves at rest; a touch anywhere sets it chattering again.
    [Fact]
    public void An_egg_left_alone_stops_chattering_and_a_touch_starts_it_again()
    {
        var play = Level14();
        play.Seconds(level14.ChatterSeconds + 1);
        // Sampled twice, 1.5 s apart, so that an egg caught upright in mid-shiver does not pass
        // for a still one.
        var still = (play.Obj("egg").Rotation, play.Shown("brr"));
        play.Seconds(1.5f);
        Assert.Equal((0f, true), still);
        Assert.Equal((0f, true), (play.Obj("egg").Rotation, play.Shown("brr")));
        play.Down(0, new Vector2(100, 1500)).Up(0, new Vector2(100, 1500)).Seconds(0.5f);
        float most = 0;
        for (int i = 0; i < 60; i++) most = MathF.Max(most, MathF.Abs(play.Frames().Obj("egg").Rotation));
        Assert.True(most > 0.01f, "a touch should wake the chatter");
    }

    [Fact]
    public void A_resting_finger_melts_the_frost_stops_the_shivers_and_climbs_the_thermometer_a_lift_lets_the_cold_back()
    {
        var play = Level14();
        var egg = play.At("egg");
        var frost = play.Obj("eggFrost").Get<ImageView>()!;
        var column = play.Obj("mercury");
        // The centre plus half the scaled height is the column's lower end. It must stay put while
        // the column grows, which shows that the mercury climbs from its foot instead of
        // stretching both ways.
        float foot(SceneObject c) => c.Position.Y + c.Size.Y * c.LocalScale.Y / 2;
        float coldHeight = column.Size.Y * column.LocalScale.Y, coldFoot = foot(column);
        Assert.True(frost.Color.A > 0.9f);
        // The word comes and goes, so if it is not shown now, 0.6 s more are played before looking
        // again.
        Assert.True(play.Shown("brr") || play.Seconds(0.6f).Shown("brr"), "a cold egg says brrr");

        play.Down(0, egg).Seconds(1.2f);
        Assert.True(frost.Color.A < 0.35f, $"the frost still shows {frost.Color.A} after 1.2 s of warmth");
        Assert.True(column.Size.Y * column.LocalScale.Y > 3 * coldHeight, "the thermometer should climb");
        Assert.Equal(coldFoot, foot(column), 1);
        Assert.False(play.Shown("brr"));

        play.Up(0, egg).Seconds(0.5f);
        Assert.True(frost.Color.A > 0.9f, "the frost comes back when the finger goes");
        Assert.True(column.Size.Y * column.LocalScale.Y < coldHeight + 2, "the thermometer should fall back");
    }

    // The hammer, and the window and the thermometer that tell of the cold, each answer a tap.
    [Theory]
    [InlineData("hammer", "hammerNote")]
    [InlineData("thermometer", "thermometerNote")]
    [InlineData("window", "windowNote")]
    public void The_things_around_the_egg_answer_with_a_word_and_crack_nothing(string thing, string note)
    {
        var play = Level14();
        play.Tap(thing).Frames();
        Assert.True(play.Shown(note));
        Assert.True(play.Shrugging(thing));
        // The note stays up for shrugNote.Seconds, and the extra tenth puts the check clear of the
        // last frame.
        play.Seconds(shrugNote.Seconds + 0.1f);
        Assert.False(play.Shown(note));
        Assert.Equal(0, Hatch(play).Starts);
        Assert.True(play.Shown("egg"));
    }
}
