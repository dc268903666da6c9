using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

internal static class RiddleLooks
{
    public static bool Shrugging(this Play play, string name) => play.Obj(name).Get<shrug>()!.Wobbling;

    public static bool Playing(this Play play, string name) => play.Obj(name).Get<AnimationPlayer>()!.IsPlaying;
}

public class ElephantTests
{
    private static Play Level10() => new Play(null, "Level 10").Frames();

    [Theory]
    [InlineData("peanut", "", "shellNote")]          // still in its shell
    [InlineData("hand", "", "hungryNote")]
    [InlineData("hand", "hammer", "hungryNote")]     // cracked, but not eaten yet
    public void An_item_offered_before_its_turn_is_handed_back_while_the_elephant_says_why(string item, string doneFirst, string note)
    {
        var play = Level10();
        if (doneFirst == "hammer") play.Drag("hammer", "peanut");
        var home = play.At(item);
        var onto = play.At(item + "Checker") + new Vector2(40, 60);
        play.Drag(home, onto);
        Assert.True(play.Obj(item).Active);
        Assert.True(play.Shrugging("elephantSpot"));
        Assert.True(play.Obj(note).Active);
        play.Seconds(level10.HomeSeconds + 0.1f);
        // Back where it came from, nothing left over the elephant's face; the glove is the
        // question's word again.
        Assert.Equal(home, play.At(item));
        if (item == "hand")
        {
            Assert.True(play.Obj("handWord").Active);
            Assert.False(play.Obj("handGlove").Active);
        }
        play.Seconds(3);
        Assert.False(play.Obj(note).Active);
        Assert.False(play.Playing("elephantSpot"));
        Assert.Equal("Level 10", play.Scene);
    }

    [Fact]
    public void A_refused_glove_picked_up_on_its_way_home_stays_in_the_hand()
    {
        var play = Level10();
        play.Drag("hand", "handChecker");
        var grab = new Vector2(play.At("hand").X, play.At("hand").Y);
        play.Down(0, grab).Seconds(level10.HomeSeconds + 0.2f);
        Assert.Equal(grab, play.At("hand"));
        Assert.True(play.Obj("handGlove").Active);
        play.Up(0, grab);
    }

    [Fact]
    public void The_hand_is_the_questions_word_and_turns_into_a_glove_once_picked_up()
    {
        var play = Level10();
        Assert.Equal("hand", play.Obj("handWord").Get<TextLabel>()!.Text);
        Assert.False(play.Obj("handGlove").Active);
        // It sits in the question's line, between its two halves.
        Assert.Equal(play.At("questionStart").Y, play.At("hand").Y);
        Assert.True(play.At("questionStart").X < play.At("hand").X && play.At("hand").X < play.At("questionEnd").X);

        var away = new Vector2(300, 700);
        play.Drag(play.At("hand"), away);
        Assert.False(play.Obj("handWord").Active);
        Assert.True(play.Obj("handGlove").Active);
        // The glove is taken anywhere on it, not only where the word was.
        play.Drag(away + new Vector2(70, 70), away + new Vector2(100, 0));
        Assert.Equal(away + new Vector2(100, 0), play.At("hand"));
    }

    [Theory]
    [InlineData(0, "stuckNote")]  // its peanut will not open
    [InlineData(1, "openNote")]   // cracked: it asks for it
    [InlineData(2, "pokeNote")]   // fed: a poke is not the hand it wants
    public void A_touch_on_the_elephant_itself_shrugs_and_says_what_it_wants_now(int done, string note)
    {
        var play = Level10();
        if (done >= 1) play.Drag("hammer", "peanut");
        if (done >= 2)
        {
            play.Drag("peanut", "peanutChecker");
            play.Seconds(2);
            Assert.True(play.Obj("lonelyNote").Active);
        }
        Assert.False(play.Obj(note).Active);
        play.Tap("elephantSpot");
        Assert.True(play.Shrugging("elephantSpot"));
        Assert.True(play.Obj(note).Active);
        // One word at a time.
        Assert.Single(new[] { "stuckNote", "openNote", "pokeNote", "lonelyNote", "shellNote", "hungryNote" }, n => play.Obj(n).Active);
        play.Seconds(level10.SaySeconds + 0.1f);
        Assert.False(play.Obj(note).Active);
        // Once fed, the wish for a friendly hand comes back.
        Assert.Equal(done == 2, play.Obj("lonelyNote").Active);
        Assert.False(play.Playing("elephantSpot"));
    }

    [Fact]
    public void In_order_the_hammer_cracks_the_peanut_where_it_lies_the_peanut_is_eaten_and_the_pat_plays_the_clip_whose_event_completes()
    {
        var play = Level10();
        // The peanut moved off its stump first: the hammer cracks it wherever it is.
        var elsewhere = new Vector2(700, 1650);
        play.Drag(play.At("peanut"), elsewhere);
        play.Drag(play.At("hammer"), elsewhere + new Vector2(60, -40));
        Assert.False(play.Obj("hammer").Active);
        Assert.False(play.Obj("hammerbefore").Active);
        Assert.True(play.Obj("hammerafter").Active);

        play.Drag("peanut", "peanutChecker");
        Assert.False(play.Obj("peanut").Active);
        Assert.True(play.Obj("yum").Active);
        // Said where it covers nothing still to be used: the glove waits for its turn.
        var yum = play.Obj("yum");
        var hand = play.Obj("hand").Get<BoxArea>()!.Bounds;
        var said = new AxisBox(yum.Position, new Vector3(yum.Size.X / 2, yum.Size.Y / 2, 0));
        Assert.False(said.Intersects(hand), "the Yum! covers the glove");
        Assert.False(play.Playing("elephantSpot"));
        play.Seconds(level10.YumSeconds);
        Assert.False(play.Obj("yum").Active);

        play.Drag("hand", "handChecker");
        Assert.False(play.Obj("hand").Active);
        Assert.True(play.Playing("elephantSpot"));
        Assert.True(play.Obj("elephantHappy").Active);

        play.Seconds(2.1f);
        Assert.Equal("Level 10", play.Scene);
        play.Seconds(0.2f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(10, play.Store.GetInt(Keys.LastLevel));
    }
}

public class WalletTests
{
    private static Play Level11() => new Play(null, "Level 11").Frames();

    private static string PlaceFor(string item) => item == "money" ? "moneyChecker" : item + "Checker";

    [Theory]
    [InlineData("coin1 coin2 coin3 coin4 money")]
    [InlineData("money coin4 coin3 coin2 coin1")]
    [InlineData("coin4 coin1 money coin3 coin2")]
    public void The_five_go_in_in_any_order_the_last_reveals_the_wallet_and_the_thanks_and_a_second_later_the_level_completes(string order)
    {
        var play = Level11();
        var items = order.Split(' ');
        int coins = 0;
        bool note = false;
        foreach (var item in items[..^1])
        {
            play.Drag(item, PlaceFor(item));
            Assert.False(play.Obj(item).Active);
            // What went in shows in the wallet: a coin in the pocket's mouth for each, the note in its sleeve.
            if (item == "money") note = true;
            else coins++;
            Assert.Equal(coins, CoinsShownInPocket(play));
            Assert.Equal(note, play.Obj("pocketNote").Active);
        }
        Assert.False(play.Obj("wallet").Active);

        play.Drag(items[^1], PlaceFor(items[^1]));
        Assert.True(play.Obj("wallet").Active);
        Assert.True(play.Obj("text").Active);
        Assert.False(play.Obj("coin1Checker").Active);

        play.Seconds(0.95f);
        Assert.Equal("Level 11", play.Scene);
        play.Seconds(0.1f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(11, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_touch_after_success_repeats_the_reveal_and_the_first_routine_still_completes_on_time()
    {
        var play = Level11();
        foreach (var item in new[] { "coin1", "coin2", "coin3", "coin4" }) play.Drag(item, "coin1Checker");
        play.Drag("money", "moneyChecker");
        play.Seconds(0.5f);
        // A new touch reaches the success test again, which shows the wallet again.
        play.Obj("wallet").SetActive(false);
        play.Down(0, new Vector2(540, 1500));
        Assert.True(play.Obj("wallet").Active);
        play.Frames(10).Up(0, new Vector2(540, 1500));
        play.Seconds(0.35f);
        Assert.Equal("Next Level", play.Scene);
    }

    [Fact]
    public void The_wallet_counts_one_coin_short_the_o_taken_from_money_turns_into_a_coin_and_the_question_gets_it_back_at_the_end()
    {
        var play = Level11();
        string Said() => play.Shown("questionNow")
            ? play.Obj("questionNow").Get<TextLabel>()!.Text
            : play.Obj("question").Get<TextLabel>()!.Text + "o" + play.Obj("questionEnd").Get<TextLabel>()!.Text;
        Assert.Equal("Put all the money", Said());
        // Until then the "o" is as plain as the question, and the pocket has three places.
        bool Plain() => play.Shown("coin4Letter") && !play.Shown("coin4Gold") && !play.Shown("coin4Coin") && !play.Shown("pocketPlace4");
        Assert.True(Plain());

        foreach (var item in new[] { "coin1", "coin2", "coin3" })
        {
            play.Drag(item, "coin1Checker");
            Assert.False(play.Shown("oneShort"));
            Assert.True(Plain());
        }
        play.Drag("money", "moneyChecker");
        Assert.True(play.Shown("oneShort"), "with the desk empty the wallet should say a coin is missing");
        Assert.True(play.Shown("coin4Gold") && play.Shown("pocketPlace4"), "then the \"o\" gleams and the fourth place shows");

        // Taken, the letter is a coin in the hand, and the question is left without its "o".
        play.Down(0, play.At("coin4")).Move(0, new Vector2(540, 900));
        Assert.True(play.Shown("coin4Coin") && !play.Shown("coin4Letter") && !play.Shown("coin4Gold"));
        Assert.False(play.Shown("oneShort"));
        Assert.Equal("Put all the mney", Said());
        play.Up(0, new Vector2(540, 900));
        // Let go on the desk it stays a coin.
        play.Drag(play.At("coin4"), new Vector2(540, 1500));
        Assert.True(play.Shown("coin4Coin"));

        play.Drag("coin4", "coin1Checker");
        Assert.True(play.Shown("text"));
        Assert.Equal("Put all the money", Said());
    }

    private static int CoinsShownInPocket(Play play)
    {
        int n = 0;
        for (int i = 1; i <= 4; i++)
            if (play.Obj("pocketCoin" + i).Active) n++;
        return n;
    }

    [Theory]
    [InlineData("money", "coin1Checker", "coinsOnly")]   // the note at the coin pocket
    [InlineData("coin2", "moneyChecker", "notesOnly")]   // a coin at the note's sleeve
    public void An_item_at_the_wrong_place_stays_where_it_was_dropped_crossed_out_shrugs_and_the_wallet_says_what_goes_there(string item, string place, string says)
    {
        var play = Level11();
        play.Drag(item, place);
        Assert.True(play.Shown(item + "No"), "lying on the wrong pocket it should read as turned away");
        Assert.True(play.Obj(item).Active);
        Assert.Equal(play.At(place), play.At(item));
        Assert.True(play.Shrugging(item));
        Assert.True(play.Shown(says));
        Assert.Equal(0, CoinsShownInPocket(play));
        Assert.False(play.Shown("pocketNote"));
        play.Seconds(level11.RefusedSeconds);
        Assert.False(play.Shown(says));
        Assert.True(play.Shown(item + "No"), "the cross stays while it lies there");
        play.Drag(item, PlaceFor(item));
        Assert.False(play.Obj(item).Active);
    }

    [Fact]
    public void A_coin_let_go_on_the_desk_says_nothing()
    {
        var play = Level11();
        play.Drag(play.At("coin1"), new Vector2(540, 1450));
        Assert.False(play.Shown("coinsOnly") || play.Shown("notesOnly"));
    }
}

public class MatchstickTests
{
    private static Play Level13() => new Play(null, "Level 13").Frames();

    [Fact]
    public void A_touch_where_two_matches_overlap_takes_both_the_later_one_follows_the_finger_the_other_stays_at_the_touch()
    {
        var play = Level13();
        var overlap = play.Overlap("match2", "match4");
        // The one carried is the one drawn on top.
        Assert.True(play.Obj("match4").Order > play.Obj("match2").Order);

        play.Down(0, overlap);
        Assert.Equal(overlap, play.At("match2"));
        Assert.Equal(overlap, play.At("match4"));
        Assert.Same(play.Obj("match4").Get<BoxArea>(), play.Component<level13>().last);
        var away = new Vector2(300, 1200);
        play.Move(0, away).Up(0, away);
        Assert.Equal(away, play.At("match4"));
        Assert.Equal(overlap, play.At("match2"));
    }

    [Theory]
    [InlineData("match5", "match2Checker", 30, 40)]
    [InlineData("match1", "match1Checker", -60, -90)]
    [InlineData("match3", "match2Checker", 0, 0)]
    public void Any_match_let_go_over_a_slot_snaps_onto_the_slot_point(string match, string slot, float dx, float dy)
    {
        var play = Level13();
        play.Drag(play.At(match), play.At(slot) + new Vector2(dx, dy));
        Assert.Equal(play.Obj(slot).Position, play.Obj(match).Position);
        Assert.True(play.Obj(match).Active);
    }

    [Fact]
    public void A_match_let_go_outside_both_slots_lies_where_it_was_put_and_fills_nothing()
    {
        var play = Level13();
        var board = new Vector2(540, 1100);
        play.Drag(play.At("match1"), board);
        Assert.Equal(board, play.At("match1"));
        play.Drag("match2", "match2Checker");
        Assert.Equal("Level 13", play.Scene);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
    }

    // Each of these mends one digit or sign of 7 - 9 = 8 and leaves the sum wrong: none is a
    // slot. On the card the equals sign is struck through for a moment and the 8 says it is still
    // wrong (across the minus, that 7 + 9 is 16); off the card nothing is said.
    [Theory]
    [InlineData(422, 900, "plusWrong")]     // upright across the minus: 7 + 9 = 8
    [InlineData(532, 957, "stillWrong")]    // the 9's lower left: 7 - 8 = 8
    [InlineData(801, 900, "stillWrong")]    // a minus before the 8
    [InlineData(735, 900, "stillWrong")]    // across the equals
    [InlineData(300, 1250, null)]           // back on the table
    public void A_match_that_mends_a_single_digit_or_sign_lies_where_it_was_put_and_the_8_says_no(float x, float y, string? said)
    {
        var play = Level13();
        var at = new Vector2(x, y);
        play.Drag(play.At("match1"), at);
        play.Drag(play.At("match3"), at);
        Assert.Equal(at, play.At("match1"));
        Assert.Equal("Level 13", play.Scene);
        Assert.True(play.Shrugging("match3"));
        Assert.Equal(said == "stillWrong", play.Obj("stillWrong").Active);
        Assert.Equal(said == "plusWrong", play.Obj("plusWrong").Active);
        play.Seconds(level13.StillWrongSeconds + 0.1f);
        Assert.False(play.Obj("stillWrong").Active || play.Obj("plusWrong").Active);
    }

    [Fact]
    public void A_second_wrong_match_puts_its_own_answer_up_in_place_of_the_first()
    {
        var play = Level13();
        play.Drag(play.At("match1"), new Vector2(422, 900));
        play.Drag(play.At("match3"), new Vector2(532, 957));
        Assert.False(play.Obj("plusWrong").Active);
        Assert.True(play.Obj("stillWrong").Active);
    }

    [Fact]
    public void The_drop_that_makes_17_ends_on_the_8_beaming_and_nothing_wrong_said()
    {
        var play = Level13();
        play.Drag(play.At("match1"), new Vector2(422, 900));
        play.Drag("match3", "match1Checker");
        bool beaming = false;
        play.Engine.SceneEnding += _ => beaming = play.Obj("sumRight").Active && !play.Obj("eightFace").Active
            && !play.Obj("plusWrong").Active && !play.Obj("stillWrong").Active;
        play.Drag("match5", "match2Checker");
        Assert.Equal("Next Level", play.Scene);
        Assert.True(beaming);
    }

    [Fact]
    public void A_drop_where_the_slots_overlap_fills_the_first_only()
    {
        var play = Level13();
        play.Drag(play.At("match1"), play.Overlap("match1Checker", "match2Checker"));
        Assert.Equal(play.Obj("match1Checker").Position, play.Obj("match1").Position);
        // The first slot again changes nothing; only the second completes the pair.
        play.Drag("match3", "match1Checker");
        Assert.Equal("Level 13", play.Scene);
        play.Drag("match5", "match2Checker");
        Assert.Equal("Next Level", play.Scene);
    }

    // The slot stays filled when its match is taken on, and the drop that fills the second slot
    // completes the level in its own frame: no clip, no wait.
    [Fact]
    public void One_match_fills_both_slots_and_the_drop_on_the_second_completes_level_13_in_that_frame()
    {
        var play = Level13();
        play.Drag("match3", "match1Checker");
        play.Seconds(2);
        Assert.Equal("Level 13", play.Scene);

        DropCompletes(play, "match3", play.At("match2Checker"), 13);
    }

    /// <summary>Carries an item onto its place: the level is still running until the finger lifts, and done in that frame.</summary>
    internal static void DropCompletes(Play play, string item, Vector2 place, int level)
    {
        var scene = play.Scene;
        play.Down(0, play.At(item)).Move(0, place);
        Assert.Equal(scene, play.Scene);
        play.Up(0, place);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(level, play.Store.GetInt(Keys.LastLevel));
    }
}

public class NoteTests
{
    private static Play Level15() => new Play(null, "Level 15").Frames();

    [Theory]
    [InlineData("markChecker")]
    [InlineData("card")]
    public void The_pen_on_the_note_writes_nothing_it_shrugs_and_stays_there(string onto)
    {
        var play = Level15();
        play.Drag("pen", onto);
        Assert.Equal(play.At(onto), play.At("pen"));
        Assert.True(play.Shrugging("pen"));
        play.Seconds(2);
        Assert.Equal("Level 15", play.Scene);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void Where_the_mark_lies_on_the_pen_the_mark_is_taken()
    {
        var play = Level15();
        play.Drag("pen", "mark");
        Assert.True(play.Obj("mark").Order > play.Obj("pen").Order);
        play.Down(0, play.At("mark"));
        Assert.Same(play.Obj("mark").Get<BoxArea>(), play.Component<level15>().last);
        play.Move(0, play.At("markChecker")).Up(0, play.At("markChecker"));
        Assert.Equal("Next Level", play.Scene);
    }

    // With the pen left lying on the mark's place the mark still goes there, and the drop
    // completes the level in its own frame.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mark_beside_its_place_does_nothing_on_its_place_completes_level_15_in_the_frame_of_the_drop(bool penOnThePlace)
    {
        var play = Level15();
        if (penOnThePlace) play.Drag("pen", "markChecker");
        var beside = play.At("markChecker") + new Vector2(0, 300);
        play.Drag(play.At("mark"), beside);
        Assert.Equal(beside, play.At("mark"));
        play.Seconds(2);
        Assert.Equal("Level 15", play.Scene);

        MatchstickTests.DropCompletes(play, "mark", play.At("markChecker"), 15);
    }
}

public class DragRiddleSceneTests
{
    // Every item a finger has to take is at least about a fingertip wide and tall.
    [Theory]
    [InlineData("Level 10", "hammer peanut hand")]
    [InlineData("Level 11", "coin1 coin2 coin3 coin4 money")]
    [InlineData("Level 13", "match1 match2 match3 match4 match5")]
    [InlineData("Level 15", "mark pen")]
    public void Items_are_finger_sized(string scene, string items)
    {
        var play = new Play(null, scene).Frames();
        foreach (var item in items.Split(' '))
        {
            var box = play.Obj(item).Get<BoxArea>()!.Bounds;
            Assert.True(box.Extents.X * 2 >= 100 && box.Extents.Y * 2 >= 100, $"{scene}: {item} is {box.Extents.X * 2} x {box.Extents.Y * 2}");
        }
    }

    // Where items come to lie on each other, the one a touch takes is the one drawn on top:
    // the first in pick-up order, or in "Level 13" the last of the matches, which is carried.
    [Theory]
    [InlineData("Level 10", "hammer peanut hand")]
    [InlineData("Level 11", "coin1 coin2 coin3 coin4 money")]
    [InlineData("Level 13", "match5 match4 match3 match2 match1")]
    [InlineData("Level 15", "mark pen")]
    public void The_item_a_touch_takes_is_drawn_above_the_others(string scene, string topFirst)
    {
        var play = new Play(null, scene).Frames();
        var items = topFirst.Split(' ');
        for (int i = 1; i < items.Length; i++)
            Assert.True(play.Obj(items[i - 1]).Order > play.Obj(items[i]).Order, $"{scene}: {items[i - 1]} is not drawn above {items[i]}");
    }
}
