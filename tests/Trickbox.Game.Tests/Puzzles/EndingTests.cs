/*
 * Plays the "Level 30" scene through Play, tapping the floor board, the note under it and the
 * trophy, then reading back objects, labels and the store. Knocked spaces its taps by
 * shrug.Seconds, so one wobble has run out before the next tap. Tests that need the note uncovered
 * wait a further second after the third knock. Where nothing may be stored, Store.Writes is
 * compared before and after.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The bottom of the box completes nothing, but its loose plank gives way to the third knock.</summary>
public class EndingTests
{
    private static Play Knocked(int knocks)
    {
        var play = new Play(null, "Level 30").Frames();
        for (int i = 0; i < knocks; i++) play.Tap("floorBoard").Seconds(shrug.Seconds);
        return play;
    }

    [Fact]
    public void Each_knock_answers_and_the_third_lifts_the_plank_off_the_secret_storing_nothing()
    {
        var play = new Play(null, "Level 30").Frames();
        // Counted after the scene has opened, so writes made while loading cannot blur the result.
        int writes = play.Store.Writes;
        var said = new List<string>();
        for (int knock = 1; knock <= 3; knock++)
        {
            play.Tap("floorBoard");
            said.Add(play.Obj("knockText").Get<TextLabel>()!.Text);
            // Knocks 1 and 2 start a wobble and knock 3 does not; even then the note is still
            // hidden at the moment of the tap.
            Assert.Equal(knock < 3, play.Obj("floorBoard").Get<shrug>()!.Wobbling);
            Assert.False(play.Obj("secretNote").ActiveSelf);
            play.Seconds(shrug.Seconds);
        }
        Assert.Equal(3, said.Distinct().Count());
        play.Seconds(1);
        Assert.True(play.Obj("secretNote").ActiveSelf);
        Assert.NotEqual(800, play.Obj("floorBoard").Position.Y);
        // A fourth knock only rattles the plank, and the way home is still there.
        play.Tap("floorBoard");
        Assert.Equal(said[^1], play.Obj("knockText").Get<TextLabel>()!.Text);
        Assert.True(play.Obj("floorBoard").Get<shrug>()!.Wobbling);
        Assert.Equal(writes, play.Store.Writes);
        Assert.Equal("Menu", play.Tap("menuButton").Scene);
    }

    [Fact]
    public void A_tap_turns_the_note_over_to_its_answer_and_the_next_one_back_storing_nothing()
    {
        var play = Knocked(3).Seconds(1);
        int writes = play.Store.Writes;
        var note = play.Obj("secretNote");
        // Read at rest, because the turn squeezes this scale and must bring it back to exactly
        // this value.
        var width = note.LocalScale.X;
        (bool front, bool back) Faces() => (play.Obj("noteFront").ActiveSelf, play.Obj("noteBack").ActiveSelf);

        // A quarter of the way through, the card is already narrower but the faces have not
        // swapped yet.
        play.Tap("secretNote").Seconds(falseBottom.TurnSeconds / 4);
        Assert.InRange(note.LocalScale.X, 0.05f * width, 0.8f * width);   // on its way to its edge
        Assert.Equal((true, false), Faces());
        play.Seconds(falseBottom.TurnSeconds);
        Assert.Equal((false, true), Faces());
        Assert.Equal(width, note.LocalScale.X);

        play.Tap("secretNote").Seconds(falseBottom.TurnSeconds * 1.5f);
        Assert.Equal((true, false), Faces());
        Assert.Equal(width, note.LocalScale.X);
        Assert.Equal(writes, play.Store.Writes);
    }

    [Fact]
    public void The_trophy_answers_a_tap_with_a_word_about_the_floor()
    {
        var play = Knocked(0).Tap("trophySpot");
        Assert.True(play.Obj("trophyNote").ActiveSelf);
        Assert.True(play.Obj("trophySpot").Get<shrug>()!.Wobbling);
        // The knock text is still empty, so a tap on the trophy does not count as a knock.
        Assert.Equal("", play.Obj("knockText").Get<TextLabel>()!.Text);
        Assert.Contains("hollow", Said(play));
    }

    [Fact]
    public void Once_the_plank_is_gone_the_trophy_stands_on_the_note_and_says_so()
    {
        var play = Knocked(3).Seconds(1);
        var trophy = play.Obj("trophy");
        var note = play.Obj("secretNote");
        // Positions are centres and Y grows downwards: adding half the scaled height gives the
        // trophy's foot, subtracting it gives the note's top edge. A difference of 0 to 6 puts the
        // foot on that edge or slightly below it.
        float foot = trophy.Position.Y + trophy.Size.Y * trophy.WorldScale.Y / 2;
        float top = note.Position.Y - note.Size.Y * note.WorldScale.Y / 2;
        Assert.InRange(foot - top, 0, 6);   // on the card's edge, not floating where the plank was
        play.Tap("trophySpot");
        Assert.True(play.Obj("trophyNote").ActiveSelf);
        Assert.DoesNotContain("hollow", Said(play));
    }

    private static string Said(Play play) => play.Obj("trophyNoteText").Get<TextLabel>()!.Text;
}
