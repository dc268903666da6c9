/*
 * Plays the riddle scenes "Level 5", "Level 9", "Level 12", "Level 22" and "Level 24" through the
 * Play harness and checks how they answer taps, drags and jolts. A test opens a scene with new
 * Play(null, scene), runs it for a frame or more, sends input, then reads back objects, labels,
 * sounds, the scene name and the stored Keys.LastLevel. The Dial extensions return the Play they
 * were given, so presses, submits and waits chain in the order they happen. A level counts as done
 * when the scene is "Next Level" and its number is stored; a stored 0 means that nothing has been
 * completed yet. What a scene shows at its very end is read from a SceneEnding handler, because
 * the next scene is already in place when Submit returns.
 */
using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>Presses on the real answer scenes: "+" and "-" for the dial's buttons.</summary>
internal static class Dial
{
    public static Play Press(this Play play, string keys)
    {
        // Any character other than '+' presses the decrease button, and an empty string presses
        // nothing, which is how a case leaves the dial at 0.
        foreach (var k in keys) play.Tap(k == '+' ? "increaseButton" : "decreaseButton");
        return play;
    }

    public static Play Submit(this Play play) => play.Tap("submitButton");

    /// <summary>
    /// Compared as text, so a count below zero reads "-1". It needs a scene that has an object
    /// called "text" with a TextLabel on it.
    /// </summary>
    public static string Label(this Play play) => play.Obj("text").Get<TextLabel>()!.Text;

    /// <summary>
    /// Presses <paramref name="button"/> and checks that level <paramref name="level"/> is done in
    /// the frame the press lands (the release), not one frame sooner or later, and only once.
    /// </summary>
    public static Play CompletesOnPress(this Play play, string button, int level)
    {
        // Read once, before the press, so that finger down and finger up land on the same spot; by
        // the time the finger is up the scene should have changed.
        var p = play.At(button);
        string scene = play.Scene;
        // The drags in these tests use fingers 0 and 1, so finger 9 cannot be mistaken for one of
        // them.
        play.Down(9, p);
        // Finger down alone must not complete the level. This also expects a stored level of 0, so
        // the helper only works on a Play in which no level has been completed.
        Assert.Equal((scene, 0), (play.Scene, play.Store.GetInt(Keys.LastLevel)));
        play.Up(9, p);
        Assert.Equal(("Next Level", level), (play.Scene, play.Store.GetInt(Keys.LastLevel)));
        // A second load of "Next Level" would leave the scene name the same, so the list of scenes
        // is checked as well.
        Assert.Single(play.Scenes, s => s == "Next Level");
        return play;
    }
}

public class DialTests
{
    [Theory]
    [InlineData("Level 5")]
    [InlineData("Level 9")]
    [InlineData("Level 22")]
    [InlineData("Level 24")]
    public void The_dial_starts_at_0_and_counts_through_zero_without_bound(string scene)
    {
        // The presses add up on one Play: 0, then -1, then -3, then four up through zero to 1,
        // then eleven more to 12.
        var play = new Play(null, scene).Frames();
        Assert.Equal("0", play.Label());
        Assert.Equal("-1", play.Press("-").Label());
        Assert.Equal("-3", play.Press("--").Label());
        Assert.Equal("1", play.Press("++++").Label());
        Assert.Equal("12", play.Press("+++++++++++").Label());
    }

    /// <summary>
    /// The answer is 5 in "Level 22" and 1 in "Level 24". The cases take one step either side of 5,
    /// and "++-" passes 1, reaches 2 and comes back, so only the number standing at submit matters.
    /// </summary>
    [Theory]
    [InlineData("Level 22", "++++", false)]
    [InlineData("Level 22", "+++++", true)]
    [InlineData("Level 22", "++++++", false)]
    [InlineData("Level 24", "-", false)]
    [InlineData("Level 24", "-++", true)]    // 1 reached from below zero counts the same
    [InlineData("Level 24", "", false)]
    [InlineData("Level 24", "++-", true)]
    public void Only_the_number_at_submit_counts_and_a_wrong_one_changes_nothing(string scene, string presses, bool completes)
    {
        var play = new Play(null, scene).Frames().Press(presses);
        if (completes)
        {
            // The level number is picked from the two scenes listed above; a case for a third
            // scene would be checked against 24.
            play.CompletesOnPress("submitButton", scene == "Level 22" ? 22 : 24);
            return;
        }
        // Kept from before the submit because the dial must not move here, whereas "Level 5" and
        // "Level 9" put it back to 0 on a wrong number.
        string label = play.Label();
        play.Submit().Frames();
        Assert.Equal((scene, 0), (play.Scene, play.Store.GetInt(Keys.LastLevel)));
        Assert.Equal(label, play.Label());
        Assert.True(play.Obj("submitButton").Get<shrug>()!.Wobbling, "a wrong number gets no answer at all");
    }

    [Fact]
    public void In_level_22_a_submit_at_4_changes_nothing_and_one_more_step_completes_it()
    {
        var play = new Play(null, "Level 22").Frames().Press("++++").Submit().Frames();
        Assert.Equal(("Level 22", "4"), (play.Scene, play.Label()));
        // One press is enough only because the refused submit left the dial at 4; a dial reset to
        // 0 would read 1 here and the level would not complete.
        play.Press("+").CompletesOnPress("submitButton", 22);
    }

    // The bubbles are the riddle's tell, so they doze off in a trail of three that still shows,
    // and a finger anywhere sets them rising again from where they stopped.
    [Fact]
    public void Level_22s_bubbles_stop_in_a_trail_when_left_alone_and_rise_again_at_a_touch()
    {
        var play = new Play(null, "Level 22").Seconds(4);
        var b1 = play.Obj("bubble1");
        var at = b1.LocalPosition;
        // Two frames apart the bubble has moved, so after four seconds without a touch it is still
        // rising.
        Assert.NotEqual(at, play.Frames(2).Obj("bubble1").LocalPosition);
        // With the four seconds above, this makes about eight without a touch, by which time the
        // bubbles must have stopped.
        play.Seconds(4);
        Assert.True(play.Obj("bubbles").Get<doze>()!.Dozing);
        at = b1.LocalPosition;
        Assert.Equal(at, play.Seconds(3).Obj("bubble1").LocalPosition);
        foreach (var n in new[] { "bubble1", "bubble2", "bubble3" })
            Assert.True(play.Obj(n).Get<ImageView>()!.Color.A > 0.5f, $"{n} shows in the trail");

        // The finger goes down on a bare point of the screen and stays down; three frames are
        // enough to wake the bubbles. Y grows downwards, so a smaller Y means higher up.
        play.Down(0, new System.Numerics.Vector2(540, 300)).Frames(3);
        Assert.False(play.Obj("bubbles").Get<doze>()!.Dozing);
        Assert.True(b1.LocalPosition.Y < at.Y, "risen on from where it stopped");
    }

    [Theory]
    [InlineData("Level 5", "tshirt")]
    [InlineData("Level 24", "mirror")]
    [InlineData("Level 24", "egg")]
    public void A_tap_on_the_picture_wobbles_it_and_changes_nothing(string scene, string picture)
    {
        // The dial is set to 2 first, so that a tap which reset it to 0 would be noticed.
        var play = new Play(null, scene).Frames().Press("++");
        var scale = play.Obj(picture).LocalScale;
        play.Tap(picture).Frames();
        Assert.True(play.Obj(picture).Get<shrug>()!.Wobbling, "a tap on the picture gets an answer");
        Assert.Equal((scene, "2"), (play.Scene, play.Label()));
        // Waits a little past the length of the wobble, after which the scale must equal the
        // starting one exactly, so that repeated taps cannot slowly stretch the picture.
        play.Seconds(shrug.Seconds + 0.05f);
        Assert.Equal(scale, play.Obj(picture).LocalScale);
        if (scene == "Level 5") Assert.False(play.Obj("cross").Active);
    }
}

/// <summary>
/// The answer in this scene is 4. A right submit starts an animation whose end event completes the
/// level, and a wrong one resets the dial and shows a cross for a second.
/// </summary>
public class Level5Tests
{
    private static Play Level5() => new Play(null, "Level 5").Frames();

    [Fact]
    public void Six_up_and_two_down_make_4_which_plays_the_reveal_and_its_end_completes_the_level()
    {
        // Six up and two down leave 4, so the level judges the number reached and not the number
        // of presses.
        var play = Level5().Press("++++++--");
        play.Submit();
        var anim = play.Obj("anim").Get<AnimationPlayer>()!;
        Assert.True(anim.IsPlaying);
        Assert.False(play.Obj("cross").Active);
        // Pressing on while it plays does not start it over.
        play.Seconds(1).Submit();
        // The dial still reads 4, so the second submit is a right answer too, yet the clip has
        // been started only once.
        Assert.Equal(1, anim.Starts);
        Assert.Equal("Level 5", play.Scene);
        // This comes to about 2.5 seconds after the first submit, by which time the reveal has run
        // out.
        play.Seconds(1.5f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(5, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void The_level_is_done_in_the_frame_the_reveal_passes_its_end_event_with_the_dial_free_meanwhile()
    {
        var play = Level5().Press("++++").Submit();
        var anim = play.Obj("anim").Get<AnimationPlayer>()!;
        var end = Assert.Single(anim.Clip!.Events);
        // The clip's one event sits exactly at its end, which is what lets the loop below work out
        // the frame in which the level completes.
        Assert.Equal(("level5.level5animend", anim.Clip.Length), (end.Call, end.Time));
        // Nothing is held while it plays: the dial still steps.
        Assert.Equal("5", play.Press("+").Label());
        Assert.Equal("4", play.Press("-").Label());
        // Steps for as long as one more frame would still fall short of the event, checking after
        // each step that nothing is completed. The single frame after the loop is then the one
        // that reaches the event time.
        while (anim.Position + Play.Dt < end.Time)
        {
            play.Frames();
            Assert.Equal(("Level 5", 0), (play.Scene, play.Store.GetInt(Keys.LastLevel)));
        }
        play.Frames();
        Assert.Equal(("Next Level", 5), (play.Scene, play.Store.GetInt(Keys.LastLevel)));
        Assert.Single(play.Scenes, s => s == "Next Level");
    }

    // The two torn "holes" are moths: a tap on one, or the cross of a wrong count, lifts them
    // off the shirt, and they settle back on the very spot they left.
    [Theory]
    [InlineData("tap")]
    [InlineData("wrong count")]
    public void A_hole_on_the_shirt_flutters_up_as_a_moth_and_settles_back_where_it_was(string how)
    {
        var play = Level5();
        // moth2Fly and moth2Rest take turns: the first is active while the moth is in the air, the
        // second while it sits on the shirt. The position noted here is the one it must come back
        // to exactly.
        var rest = play.Obj("moth2Fly").LocalPosition;
        if (how == "tap") play.Tap("moth2");
        else play.Press("++++++").Submit();
        play.Frames(10);
        Assert.True(play.Obj("moth2Fly").Active);
        Assert.False(play.Obj("moth2Rest").Active);
        Assert.NotEqual(rest, play.Obj("moth2Fly").LocalPosition);

        // Ten frames of the flight have already passed, so a full FlutterSeconds more is sure to
        // go beyond its end.
        play.Seconds(moth.FlutterSeconds);
        Assert.True(play.Obj("moth2Rest").Active);
        Assert.False(play.Obj("moth2Fly").Active);
        Assert.Equal(rest, play.Obj("moth2Fly").LocalPosition);
        Assert.Equal("Level 5", play.Scene);
    }

    [Theory]
    [InlineData("")]            // the dial untouched reads 0
    [InlineData("+++++++")]     // 7
    [InlineData("-")]
    public void A_wrong_number_puts_the_dial_to_0_and_shows_the_cross_for_one_second(string presses)
    {
        var play = Level5().Press(presses);
        var cross = play.Obj("cross");
        play.Submit();
        Assert.Equal("0", play.Label());
        Assert.True(cross.Active);
        Assert.Equal("wrong", play.Engine.Sounds.LastPlayed);
        // The two waits close in on one second from both sides: the cross still shows at 0.95 and
        // is gone by 1.05.
        play.Seconds(0.95f);
        Assert.True(cross.Active);
        play.Seconds(0.1f);
        Assert.False(cross.Active);
        Assert.Equal("Level 5", play.Scene);
        Assert.False(play.Obj("anim").Get<AnimationPlayer>()!.IsPlaying);
        // Shows that the count itself was reset and not just the label: after a wrong 7, one more
        // press gives 1 and not 8.
        Assert.Equal("1", play.Press("+").Label());
    }

    [Fact]
    public void Two_wrong_submits_half_a_second_apart_hide_the_cross_one_second_after_the_first()
    {
        var play = Level5();
        var cross = play.Obj("cross");
        // Submits 0 at the start and 2 about half a second later, both of them wrong.
        play.Submit().Seconds(0.5f).Press("++").Submit();
        Assert.True(cross.Active);
        play.Seconds(0.5f);
        // About one second after the first submit the cross goes, though the second submit is only
        // half a second old. A wrong answer does not extend the time of a cross already showing.
        Assert.False(cross.Active);
        play.Seconds(0.6f);
        // By now the second submit's own second has run out as well, and that must not bring the
        // cross back.
        Assert.False(cross.Active);
    }

    [Fact]
    public void A_wrong_submit_while_the_reveal_plays_shows_the_cross_and_the_reveal_still_completes()
    {
        // The 4 starts the reveal, then a 5 is submitted half a second into it. The wrong answer
        // gets its usual cross and reset, but the completion already under way is not called off.
        var play = Level5().Press("++++").Submit().Seconds(0.5f).Press("+").Submit();
        Assert.True(play.Obj("cross").Active);
        Assert.Equal("0", play.Label());
        play.Seconds(2.5f);
        Assert.Equal("Next Level", play.Scene);
    }
}

public class Level24Tests
{
    [Fact]
    public void The_egg_in_the_glass_does_what_the_egg_does_the_other_way_round_and_comes_back_as_it_was()
    {
        var play = new Play(null, "Level 24").Frames();
        var egg = play.Obj("egg");
        var reflection = play.Obj("reflection");
        float eggX = egg.LocalPosition.X, glassX = reflection.LocalPosition.X;

        play.Tap("egg").Seconds(0.1f);
        Assert.True(play.Obj("hello").Active && play.Obj("helloBack").Active);
        float moved = egg.LocalPosition.X - eggX;
        Assert.True(MathF.Abs(moved) > 5, "the egg shakes its head");
        // The reflection moves as far as the egg but the other way, so the offsets are compared
        // with the sign turned, to three decimals.
        Assert.Equal(-moved, reflection.LocalPosition.X - glassX, 3);

        play.Seconds(2);
        Assert.False(play.Obj("hello").Active || play.Obj("helloBack").Active);
        // Exact equality, so a shake that left even a small offset behind would fail here.
        Assert.Equal((eggX, glassX), (egg.LocalPosition.X, reflection.LocalPosition.X));
        Assert.Equal(("Level 24", "0"), (play.Scene, play.Label()));
    }

    /// <summary>
    /// The answer is 1, so 2 is one too many and gets "lookAgain", while -1 is too low and gets
    /// "countAgain".
    /// </summary>
    [Theory]
    [InlineData("++", "lookAgain", "countAgain")]   // the egg in the glass counted too
    [InlineData("-", "countAgain", "lookAgain")]
    public void A_wrong_count_is_answered_by_the_egg_and_backwards_by_the_glass(string presses, string said, string unsaid)
    {
        // The egg is tapped first to set it saying hello, so that the checks below can tell
        // whether the answer to the submit replaces that greeting.
        var play = new Play(null, "Level 24").Frames().Tap("egg").Press(presses).Submit().Seconds(0.1f);
        Assert.True(play.Obj("egg").Get<shrug>()!.Wobbling, "the egg shakes its head with the button");
        Assert.True(play.Obj(said).Active);
        Assert.False(play.Obj(unsaid).Active || play.Obj("hello").Active, "one thing said at a time");
        play.Seconds(2);
        Assert.False(play.Obj(said).Active);
        Assert.Equal("Level 24", play.Scene);
    }

    [Fact]
    public void The_right_count_ends_on_the_egg_and_its_reflection_saying_so()
    {
        var play = new Play(null, "Level 24").Frames().Press("+");
        bool said = false;
        // Looks at the objects while "Level 24" is still the scene. The flag starts as false, so
        // the test also fails if the event never comes.
        play.Engine.SceneEnding += _ => said = play.Obj("justMe").Active && play.Obj("justMeBack").Active;
        play.Submit();
        Assert.Equal("Next Level", play.Scene);
        Assert.True(said);
    }
}

public class Level22Tests
{
    private static Play Level22() => new Play(null, "Level 22").Frames();

    [Fact]
    public void The_rock_goes_to_touch_0_while_that_finger_is_inside_it_and_hides_the_fifth_fish()
    {
        var play = Level22();
        var rock = play.Obj("collider");
        var fish = play.At("hiddenFish");
        // Makes sure that the fish starts out covered; without this the final check could pass on
        // a rock that never hid it.
        Assert.True(rock.Covers(fish));
        var start = play.At("collider");
        // The rock's centre jumps to the finger in the very first frame of the touch.
        play.Down(0, start + new Vector2(100, 50));
        Assert.Equal(start + new Vector2(100, 50), play.At("collider"));
        // Moves the finger from 100 right of the start to 380 left of it in eight steps of 60.
        // Each step is short enough to end inside the rock where it then lies, so the rock keeps
        // following.
        for (int x = 1; x <= 8; x++) play.Move(0, start + new Vector2(100 - 60 * x, 50));
        play.Up(0, start + new Vector2(-380, 50));
        Assert.Equal(start + new Vector2(-380, 50), play.At("collider"));
        Assert.False(rock.Covers(fish));
    }

    [Fact]
    public void A_finger_that_leaves_the_rock_in_one_frame_leaves_it_behind_until_it_is_back_inside()
    {
        var play = Level22();
        var start = play.At("collider");
        // The first move jumps 400 in one frame and ends outside the rock, which stays put. The
        // second is outside as well, so the rock does not set off after the finger.
        play.Down(0, start).Move(0, start + new Vector2(0, -400)).Move(0, start + new Vector2(-200, -400));
        Assert.Equal(start, play.At("collider"));
        // The finger was never lifted. Coming back inside the rock is enough to take hold again,
        // and the centre jumps to it as on a first touch.
        play.Move(0, start + new Vector2(-60, 20));
        Assert.Equal(start + new Vector2(-60, 20), play.At("collider"));
    }

    [Fact]
    public void With_two_fingers_only_touch_0_moves_the_rock()
    {
        var play = Level22();
        var start = play.At("collider");
        // The first finger lies away from the rock and the second one on it, so a rock that
        // followed whichever finger touched it would move here.
        play.Down(0, new Vector2(200, 700)).Down(1, start + new Vector2(30, 0)).Move(1, start + new Vector2(60, 0));
        Assert.Equal(start, play.At("collider"));
        // Once the first finger lifts, the other one is touch 0.
        play.Up(0, new Vector2(200, 700)).Frames().Move(1, start + new Vector2(90, 0));
        Assert.Equal(start + new Vector2(90, 0), play.At("collider"));
    }

    [Fact]
    public void Where_the_rock_lies_has_no_effect_on_the_answer()
    {
        var play = Level22().Press("++++");
        var start = play.At("collider");
        // Drags the rock 150 to the left before answering; 4 is still refused afterwards and 5
        // still accepted.
        play.Down(0, start).Move(0, start + new Vector2(-150, 0)).Up(0, start + new Vector2(-150, 0));
        play.Submit().Frames();
        Assert.Equal("Level 22", play.Scene);
        play.Press("+").Submit().Frames();
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(22, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_wrong_count_is_answered_by_the_pond_and_the_pond_comes_back_as_it_was()
    {
        var play = Level22().Press("++++");
        var rock = play.Obj("collider");
        var at = play.At("collider");
        // A moment in the middle of the answer, while the bubbles, the tail and the tilt of the
        // rock can all be seen at once.
        play.Submit().Seconds(0.15f);
        Assert.True(play.Obj("gush1").Active, "bubbles gush up from under the rock");
        Assert.True(play.Obj("tail").Active && play.Obj("snort").Active, "something under the rock stirs");
        Assert.NotEqual(0f, rock.Rotation);
        play.Seconds(1);
        // The tilt must be exactly 0 again and the rock where it lay, so that wrong answers do not
        // shift it bit by bit.
        Assert.Equal((0f, at), (rock.Rotation, play.At("collider")));
        Assert.All(new[] { "gush1", "gush2", "gush3", "gush4", "gush5", "tail", "snort" }, g => Assert.False(play.Obj(g).Active));
        Assert.Equal(("Level 22", "4"), (play.Scene, play.Label()));
    }

    [Fact]
    public void Five_given_with_the_rock_still_on_the_fish_ends_on_the_fish_in_sight()
    {
        var play = Level22().Press("+++++");
        // Both flags start at the value that fails, so the test cannot pass if SceneEnding is
        // never raised.
        bool covered = true;
        bool woken = false;
        play.Engine.SceneEnding += _ =>
        {
            // The rock has not been touched, so if the fish is uncovered here it is the right
            // answer that moved the rock aside.
            covered = play.Obj("collider").Covers(play.At("hiddenFish"));
            woken = play.Obj("awake").Active && !play.Obj("asleep").Active && play.Obj("wokenNote").Active;
        };
        play.Submit();
        Assert.Equal("Next Level", play.Scene);
        Assert.False(covered, "the last frame of the riddle shows the fifth fish");
        Assert.True(woken, "and the count has woken it");
    }
}

/// <summary>
/// In this scene the right answer is 0, but only once the tree has been shaken by a jolt, by a drag
/// there and back, or with the shake button.
/// </summary>
public class ShakeTests
{
    /// <summary>
    /// The reading of a phone lying face up and at rest, in units of g; face down is the same with
    /// the sign of Z turned.
    /// </summary>
    private static readonly Vector3 Flat = new(0, 0, -1);

    /// <summary>"Level 9" opened with the phone reading <paramref name="atStart"/>.</summary>
    private static Play Level9(Vector3 atStart)
    {
        var play = new Play(null, "Level 9");
        // Set before the first frame, so that the scene opens with the phone already held this way
        // and sees no jump from another reading.
        play.Fingers.Acceleration = atStart;
        return play.Frames();
    }

    /// <summary>A sharp jolt, as a hand gives the phone, then a second for the apples to fall.</summary>
    private static void Jolt(Play play)
    {
        // The jolt is added to whatever the phone reads and lasts one frame. Of the 3 g, the
        // filter takes up a sixtieth in that frame, which leaves it 2.95 g behind and well over
        // the 2 g that make a shake.
        var rest = play.Fingers.Acceleration;
        play.Fingers.Acceleration = rest + new Vector3(3, 0, 0);
        play.Frames();
        play.Fingers.Acceleration = rest;
        play.Seconds(1);
    }

    [Fact]
    public void The_shake_button_keeps_out_of_sight_until_the_first_answer()
    {
        var play = Level9(Flat);
        Assert.False(play.Obj("shakeButton").Active);
        // The submit is made with the dial at 0, so even an answer that gets no cross is enough to
        // bring the button out.
        play.Submit().Frames();
        Assert.True(play.Obj("shakeButton").Active);
        play.Tap("shakeButton").Seconds(1);
        Assert.True(Shaken(play));
    }

    [Fact]
    public void A_tap_sets_the_tree_swaying_apples_and_all_sends_the_robins_off_and_it_comes_back_straight()
    {
        var play = Level9(Flat);
        var apple = play.Obj("apple1");
        var rest = play.At("apple1");
        var robin = play.At("robin1");
        play.Tap("orchard").Seconds(0.15f);
        Assert.NotEqual(0f, play.Obj("tree").Rotation);
        Assert.True(Vector2.Distance(rest, play.At("apple1")) > 5, "the apples swing with the tree");
        // The apple turns by the same angle as the tree, besides being carried sideways with it.
        Assert.Equal(play.Obj("tree").Rotation, apple.Rotation);
        Assert.True(play.Obj("flyOffNote").Active, "the robins call as they go");
        Assert.True(play.At("robin1").Y < robin.Y - 40, "and they fly up at once");
        // Two seconds cover both the end of the sway and the flight of the robins. A tap makes the
        // tree move but does not count as a shake.
        play.Seconds(2);
        Assert.Equal(0f, play.Obj("tree").Rotation);
        Assert.True(Vector2.Distance(rest, play.At("apple1")) < 0.01f);
        Assert.False(play.Obj("birds").Active);
        Assert.False(Shaken(play));
        // The next tap has only the apples left to answer: they hold on.
        play.Tap("orchard").Seconds(0.15f);
        Assert.True(play.Obj("holdOnNote").Active);
    }

    [Theory]
    [InlineData(new[] { 200f }, false)]                 // bent over one way and let go
    [InlineData(new[] { 200f, -200f }, true)]           // there and back: a shake
    [InlineData(new[] { 30f, -30f, 30f, -30f }, false)] // a jiggle too small to turn the tree
    public void A_drag_bends_the_tree_and_there_and_back_shakes_it(float[] swings, bool shakes)
    {
        var play = Level9(Flat);
        var at = play.At("orchard");
        play.Down(0, at).Frames();
        var x = at.X;
        foreach (var to in swings)
        {
            // A swing is given as an offset from the middle of the tree and not from the last
            // point. With 200 and then -200, the finger first goes right in eight steps of 25,
            // then left across the middle in eight steps of 50.
            for (int f = 1; f <= 8; f++) play.Move(0, new Vector2(x + (at.X + to - x) * f / 8, at.Y));
            x = at.X + to;
            if (to > 0) Assert.True(play.Obj("tree").Rotation > 0, "the tree leans with the finger");
        }
        play.Up(0, new Vector2(x, at.Y)).Seconds(1);
        Assert.Equal(shakes, Shaken(play));
        if (!shakes) Assert.True(play.Obj("flyOffNote").Active, "the first touch of the tree sends the robins off");
        // This check also lets another second pass, so about two have gone by since the finger
        // lifted and the robins have had time to leave.
        Assert.False(play.Seconds(1).Obj("birds").Active);
        if (shakes) play.CompletesOnPress("submitButton", 9);
    }

    [Theory]
    [InlineData(false, "+++++++", "flyOffNote")]   // 7 counts the robins, and the shiver sends them off
    [InlineData(true, "+++++++", "flewOffNote")]   // 7 once they have flown
    [InlineData(false, "+++++", "harvestNote")]    // 5 is right only until the harvest
    [InlineData(true, "+++++", "harvestNote")]
    [InlineData(false, "-------", "belowNoneNote")]  // -7 is not 7
    [InlineData(true, "++", "countAgainNote")]
    public void A_wrong_count_before_the_shake_makes_the_tree_shiver_and_says_where_to_look(bool robinsGone, string presses, string said)
    {
        var play = Level9(Flat);
        // The tap sends the robins off and two seconds see them gone, so the same 7 then gets
        // "flewOffNote" instead of "flyOffNote".
        if (robinsGone) play.Tap("orchard").Seconds(2);
        play.Press(presses).Submit().Seconds(0.2f);
        Assert.True(play.Obj(said).Active && play.Obj("cross").Active);
        Assert.NotEqual(0f, play.Obj("tree").Rotation);
        string[] lines = ["flyOffNote", "flewOffNote", "harvestNote", "belowNoneNote", "countAgainNote", "stillHereNote", "holdOnNote"];
        // Compares each line with the expected one, so that a second note showing beside it fails
        // as well.
        Assert.All(lines, l => Assert.Equal(l == said, play.Obj(l).Active));
        if (said == "flyOffNote") Assert.False(play.Seconds(2).Obj("birds").Active);
        Jolt(play);
        Assert.False(play.Obj(said).Active, "once shaken, the line is no longer true");
        Assert.True(play.Obj("lighterNote").Active);
        // After the shake, a wrong count only gets the cross.
        play.Press("++").Submit().Frames();
        Assert.All(lines, l => Assert.False(play.Obj(l).Active));
    }

    [Fact]
    public void A_shake_before_any_touch_sends_the_robins_off_with_the_apples_down()
    {
        var play = Level9(Flat);
        Jolt(play);
        // Jolt has already waited one second; this second one gives the robins the same two
        // seconds as after a tap.
        play.Seconds(1);
        Assert.True(Shaken(play));
        Assert.False(play.Obj("birds").Active);
        Assert.Equal(5, play.Obj("after").Children.Count(c => c.Name.StartsWith("fallen")));
    }

    /// <summary>
    /// Both halves of the swap are required, so a scene that showed the fallen apples without
    /// hiding the hanging ones would not count as shaken.
    /// </summary>
    private static bool Shaken(Play play) => play.Obj("after").ActiveSelf && !play.Obj("before").ActiveSelf;

    /// <summary>
    /// The sideways jolt, from a phone lying flat, whose distance from the filtered reading comes
    /// out at exactly 2 g once the filter has taken its one step towards it.
    /// </summary>
    private static float JoltOfExactly2g()
    {
        float t = 1f / 60f;
        // A first guess by plain arithmetic: after a step of one sixtieth, 59/60 of the jolt
        // remains, so 2 g needs about 2.034. Rounding can leave this a float or so out, which the
        // loop corrects.
        float x = 2f / (1f - t);
        for (int n = 0; n < 64; n++)
        {
            // Written out as the filter's own step from 0 towards x. Shortening it to x * (1 - t)
            // could round differently and miss the exact limit.
            float d = x - (0f + (x - 0f) * t);
            if (d == 2f) return x;
            // Moves to the neighbouring float, up if the distance is short of 2 and down if it is
            // over.
            x = d < 2f ? MathF.BitIncrement(x) : MathF.BitDecrement(x);
        }
        // Stops the test instead of returning a near miss, since the check at the limit would mean
        // nothing without an exact 2.
        throw new InvalidOperationException("no reading gives exactly 2 g");
    }

    [Fact]
    public void A_jolt_that_leaves_the_filter_exactly_2g_behind_is_a_shake_and_one_a_hair_less_is_not()
    {
        float exact = JoltOfExactly2g();
        var below = Level9(Flat);
        // The next float below the limit. Z stays at -1 as in Flat, so the distance from the
        // filtered reading comes from X alone.
        below.Fingers.Acceleration = new Vector3(MathF.BitDecrement(exact), 0, -1);
        below.Frames();
        Assert.False(Shaken(below));

        var at = Level9(Flat);
        at.Fingers.Acceleration = new Vector3(exact, 0, -1);
        at.Frames();
        // The limit itself is a shake, so the comparison has to include 2 g.
        Assert.True(Shaken(at));
    }

    /// <summary>
    /// Each row holds a name, the reading when the level opens and the reading reached two seconds
    /// later.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Calm => new()
    {
        { "lying still", Flat, Flat },
        { "tilted slowly onto its side over two seconds", Flat, new Vector3(1, 0, 0) },
        { "held tilted when the level opens", new Vector3(0.7f, 0.1f, -0.7f), new Vector3(0.7f, 0.1f, -0.7f) },
        { "face down when the level opens", new Vector3(0, 0, 1), new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Calm))]
    public void A_phone_that_is_not_jolted_never_counts_as_shaken(string how, Vector3 from, Vector3 to)
    {
        // The name is there only to tell the cases apart in the test results; the discard marks it
        // as used.
        _ = how;
        var play = Level9(from);
        for (int f = 1; f <= 120; f++)
        {
            var a = Vector3.Lerp(from, to, f / 120f);
            // Keep the reading about 1 g long, as a real phone's is.
            play.Fingers.Acceleration = a.LengthSquared() > 0 ? Vector3.Normalize(a) * from.Length() : a;
            play.Frames();
        }
        play.Seconds(3);
        Assert.False(Shaken(play));
        // The dial reads 0, so this submit would complete the level if any of the movement had
        // been taken for a shake.
        play.Submit().Frames();
        Assert.Equal("Level 9", play.Scene);
        Assert.False(play.Obj("cross").Active);
    }

    [Theory]
    [InlineData(false, "", "Level 9", false)]       // 0 before a shake: nothing at all
    [InlineData(false, "++", "Level 9", true)]      // any other number is wrong, shaken or not
    [InlineData(true, "", "Next Level", false)]
    [InlineData(true, "+++", "Level 9", true)]
    [InlineData(true, "-", "Level 9", true)]
    public void Submit_accepts_0_only_after_a_shake(bool shake, string presses, string scene, bool cross)
    {
        var play = Level9(Flat);
        if (shake) Jolt(play);
        Assert.Equal(shake, Shaken(play));
        play.Press(presses);
        if (scene == "Next Level")
        {
            play.CompletesOnPress("submitButton", 9);
            return;
        }
        // Read before the submit, because a wrong number sends the dial back to 0 at once.
        string wrong = play.Label();
        play.Submit();
        Assert.Equal(cross, play.Obj("cross").Active);
        play.Frames();
        Assert.Equal(scene, play.Scene);
        // A 0 before the shake changes nothing, and the button and the apples say so.
        Assert.Equal(!shake && !cross, play.Obj("submitButton").Get<shrug>()!.Wobbling);
        Assert.Equal(!shake && !cross, play.Obj("stillHereNote").Active);
        if (!cross) return;
        // The dial is at 0 at once; the number that was wrong shows crossed out under the mark.
        Assert.Equal(("0", wrong), (play.Label(), play.Obj("wrongNumber").Get<TextLabel>()!.Text));
        // The dial is back at 0, and a shake stays remembered: the next submit decides on that alone.
        if (shake) play.CompletesOnPress("submitButton", 9);
        else Assert.Equal("Level 9", play.Submit().Frames().Scene);
    }

    [Fact]
    public void A_shake_swaps_the_apples_once_and_a_second_shake_changes_nothing()
    {
        var play = Level9(Flat);
        Assert.True(play.Obj("before").Active);
        Assert.False(play.Obj("after").Active);
        Jolt(play);
        Assert.True(Shaken(play));
        var fall = play.Obj("after").Get<AnimationPlayer>()!;
        // Starts counts how often the fall has been played; it must still be 1 after the second
        // jolt, so the apples do not drop again.
        Assert.Equal(1, fall.Starts);
        Jolt(play);
        Assert.True(Shaken(play));
        Assert.Equal(1, fall.Starts);
    }
}

/// <summary>
/// The board in this scene has to read blue 5 and red 3. A goal that takes either side past its
/// number sets both back to 0.
/// </summary>
public class CounterTests
{
    private static Play Level12() => new Play(null, "Level 12").Frames();

    private static Play Goals(Play play, string goals)
    {
        // Any letter other than 'b' scores for red.
        foreach (var g in goals) play.Tap(g == 'b' ? "blueButton" : "redButton");
        return play;
    }

    /// <summary>
    /// Blue comes first and red second; the expected pairs in these tests follow that order.
    /// </summary>
    private static (string, string) Board(Play play) =>
        (play.Obj("textBlue").Get<TextLabel>()!.Text, play.Obj("textRed").Get<TextLabel>()!.Text);

    [Theory]
    [InlineData("bbbbbrrr")]
    [InlineData("rrrbbbbb")]
    [InlineData("brbrbrbb")]
    [InlineData("rbbbbbrr")]
    [InlineData("bbbbbbbbbbbrrr")]      // blue past 5 wiped the board, then it was built again
    public void Reaching_blue_5_and_red_3_together_completes_the_level_on_that_press(string goals)
    {
        // Leaves off the last goal, which CompletesOnPress then makes itself to check the exact
        // frame. In the longest case the sixth blue wipes the board, five more bring it back to 5,
        // and three reds finish it.
        var play = Goals(Level12(), goals[..^1]);
        Assert.Equal("Level 12", play.Scene);
        play.CompletesOnPress(goals[^1] == 'b' ? "blueButton" : "redButton", 12);
    }

    [Theory]
    [InlineData("bbbbbrr" + "b", "0", "0", "blueTooMany")]   // blue past 5 at (5, 2): red is lost too
    [InlineData("bbbbrrr" + "r", "0", "0", "redTooMany")]    // red past 3 at (4, 3): blue is lost too
    [InlineData("rrrr" + "b", "1", "0", null)]               // after a wipe the pair starts again from (0, 0)
    [InlineData("bbbbbb" + "rr", "0", "2", null)]
    public void One_goal_too_many_on_either_side_wipes_both_scores_with_a_buzz_and_says_why(string goals, string blue, string red, string? why)
    {
        var play = Goals(Level12(), goals).Frames();
        Assert.Equal("Level 12", play.Scene);
        Assert.Equal((blue, red), Board(play));
        // In the cases without a reason the wipe and its buzz came earlier, so the goals scored
        // since must have replaced "wrong" as the last sound.
        Assert.Equal(why != null, play.Engine.Sounds.LastPlayed == "wrong");
        // The referee's call says why the goals went, for the side that had one too many: shown
        // with the wipe, gone a second later.
        var noGoal = play.Obj("noGoal");
        // Without a reason nothing is checked yet, since the call for the earlier wipe may still
        // be showing; it has to be gone after the wait below.
        if (why != null)
        {
            Assert.True(noGoal.Active);
            Assert.Equal(why == "blueTooMany", play.Obj("blueTooMany").Active);
            Assert.Equal(why == "redTooMany", play.Obj("redTooMany").Active);
        }
        play.Seconds(1.05f);
        Assert.False(noGoal.Active);
        Assert.Equal((blue, red), Board(play));
    }

    [Fact]
    public void The_press_that_puts_5_3_up_ends_on_that_board_with_the_final_whistle()
    {
        var play = Goals(Level12(), "bbbbbrr").Frames();
        Assert.False(play.Obj("fullTime").Active);
        (string, string)? board = null;
        bool whistle = false;
        // The board is read as the scene ends, which shows that the winning goal is put up before
        // the level is left.
        play.Engine.SceneEnding += _ => (board, whistle) = (Board(play), play.Obj("fullTime").Active && !play.Obj("noGoal").Active);
        play.Tap("redButton");
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(("5", "3"), board);
        Assert.True(whistle);
    }

    [Fact]
    public void Counting_each_net_for_its_own_colour_never_completes_the_level()
    {
        // Three balls in Blue's net, five in Red's: Blue 3, Red 5 is the count the board refuses.
        var play = Level12();
        Assert.Equal((3, 5), (Balls(play, "blueGoal"), Balls(play, "redGoal")));
        // Three each is within both limits, so nothing happens yet. The fourth red goes past 3 and
        // wipes the board, which is why blue 3 and red 5 can never stand on it.
        Goals(play, "bbbrrr").Frames();
        Assert.False(play.Obj("noGoal").Active);
        Goals(play, "r").Frames();
        Assert.Equal(("Level 12", ("0", "0")), (play.Scene, Board(play)));
        Assert.True(play.Obj("noGoal").Active);
    }

    private static int Balls(Play play, string goal) =>
        play.Obj(goal).Children.Count(c => c.Name.Contains("NetBall", StringComparison.Ordinal));

    [Fact]
    public void Each_press_hides_its_buttons_raised_picture_for_a_quarter_second_counted_from_the_first_press()
    {
        var play = Level12();
        var blue = play.Obj("blueBefore");
        var red = play.Obj("redBefore");
        play.Tap("blueButton");
        Assert.False(blue.Active);
        Assert.True(red.Active);
        // The second press comes about 0.1 seconds after the first, and the check at about 0.2
        // falls before either quarter second is over.
        play.Seconds(0.1f).Tap("blueButton").Seconds(0.1f);
        Assert.False(blue.Active);
        // The first press's routine shows it again, though the second one's is still waiting.
        play.Seconds(0.1f);
        Assert.True(blue.Active);
        // Goes past the end of the second press's quarter second, about 0.35 after the first
        // press, to show that it does not hide the picture again.
        play.Seconds(0.2f);
        Assert.True(blue.Active);
        Assert.Equal(("2", "0"), Board(play));
    }
}

public class PondFishTests
{
    [Theory]
    [InlineData("fish1", 0f)]      // a tap: it wriggles and darts off
    [InlineData("fish2", 0f)]
    [InlineData("fish3", -160f)]   // a drag: it goes with the finger
    [InlineData("fish4", 200f)]
    public void A_fish_in_sight_answers_a_finger_at_once_and_swims_back_to_its_spot(string fish, float dragX)
    {
        var play = new Play(null, "Level 22").Frames();
        var home = play.At(fish);
        var rock = play.At("collider");
        play.Down(0, home).Frames(3);
        // The finger is still down and has not moved, so the fish answers the touch itself and
        // does not wait for a release or a drag.
        Assert.NotEqual(0f, play.Obj(fish).Rotation);
        if (dragX != 0)
        {
            for (int f = 1; f <= 6; f++) play.Move(0, home + new Vector2(dragX * f / 6, 0));
            // The centre of the fish lies exactly under the finger, without lagging behind it.
            Assert.Equal(home + new Vector2(dragX, 0), play.At(fish));
            play.Up(0, home + new Vector2(dragX, 0));
        }
        else
        {
            play.Up(0, home).Seconds(0.3f);
            Assert.True(Vector2.Distance(home, play.At(fish)) > 30, "a tapped fish darts off");
        }
        play.Seconds(1);
        // Both position and rotation are compared exactly, whether the fish darted off by itself
        // or was dragged away.
        Assert.Equal((home, 0f), (play.At(fish), play.Obj(fish).Rotation));
        // The same finger must not have moved the rock, even in the drags.
        Assert.Equal(rock, play.At("collider"));
        Assert.Equal(("Level 22", "0"), (play.Scene, play.Label()));
    }
}
