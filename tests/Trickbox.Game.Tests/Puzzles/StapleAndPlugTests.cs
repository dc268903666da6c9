/*
 * Plays two separate riddles, each test on a fresh Play. In "Level 1" a staple is dragged onto a
 * report and the report is handed in with the submit button; in "Level 8" one finger must be on
 * the dock and another on the plug. Both sets of tests drive touches frame by frame, then check
 * what is shown, the current scene and the level number stored under Keys.LastLevel.
 */
using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>
/// The component that runs "Level 1" is level29, so its timings and submit are taken from there.
/// Dropping the staple decides what it holds together; only submit decides whether the level is
/// complete.
/// </summary>
public class StapleTests
{
    private static Play Level1() => new Play(null, "Level 1").Frames();

    [Fact]
    public void Submit_before_any_drag_changes_nothing_and_the_button_shrugs_back_to_exactly_where_it_was()
    {
        var play = Level1();
        var button = play.Obj("submitButton");
        // The touch area is recorded along with scale and position, since a wobble that left it
        // squashed would change where the button can be pressed.
        var area = button.Get<BoxArea>()?.Bounds;
        var (scale, pos) = (button.LocalScale, button.Position);
        play.Tap("submitButton");
        Assert.Equal("shrug", play.Engine.Sounds.LastPlayed);
        play.Frames(3);
        Assert.NotEqual(scale, button.LocalScale);

        // Pressed again mid-wobble, it starts over from rest rather than from a squashed scale.
        play.Tap("submitButton").Seconds(shrug.Seconds + 0.05f);
        Assert.Equal("Level 1", play.Scene);
        Assert.Equal(scale, button.LocalScale);
        Assert.Equal(pos, button.Position);
        Assert.Equal(area, button.Get<BoxArea>()?.Bounds);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_loose_report_handed_in_gets_the_boss_saying_so_for_a_moment()
    {
        var play = Level1();
        Assert.False(play.Shown("notStapled"));
        play.Tap("submitButton");
        Assert.True(play.Shown("notStapled"));
        play.Seconds(level29.NotStapledSeconds);
        Assert.False(play.Shown("notStapled"));
        Assert.Equal("Level 1", play.Scene);
    }

    [Fact]
    public void The_staple_holds_the_memo_until_taken_pressed_into_the_report_it_clacks_and_squares_the_pages_taken_off_it_is_loose_again()
    {
        var play = Level1();
        Assert.True(play.Shown("staplePressedIn") && play.Shown("memoPinned") && play.Shown("backPageLoose"));
        Assert.False(play.Shown("stapleLoose") || play.Shown("memoLoose"));

        // Away from the paper's centre on purpose, so that the place of the drop and the corner
        // where the staple is then drawn are clearly different points.
        var onPaper = play.At("paper") + new Vector2(-120, -200);
        play.Down(0, play.At("staple")).Move(0, onPaper);
        // Taken, it is open in the hand and the memo's top page slides off; carried over the
        // report it is still only carried.
        Assert.True(play.Shown("stapleLoose") && play.Shown("memoLoose"));
        Assert.False(play.Shown("memoPinned") || play.Shown("staplePressedIn"));
        play.Up(0, onPaper);
        Assert.True(play.Shown("staplePressedIn") && play.Shown("backPageNeat") && play.Shown("stapleClack"));
        // Let go anywhere on the report, it is seen clinched across the report's top corner,
        // though the staple itself stays where it was let go.
        Assert.True(Vector2.Distance(onPaper, play.At("staple")) < 1);
        Assert.True(Vector2.Distance(play.At("stapleCorner"), play.At("staplePressedIn")) < 1);
        Assert.False(play.Shown("stapleLoose") || play.Shown("backPageLoose") || play.Shown("memoPinned"));
        Assert.Equal("staple", play.Engine.Sounds.LastPlayed);
        play.Seconds(level29.ClackSeconds + 0.05f);
        Assert.False(play.Shown("stapleClack"));

        // It is picked up from where it is seen.
        Assert.False(play.Obj("staple").Covers(onPaper));
        // The drag starts at the corner because At("staple") still gives the place of the drop,
        // and a touch there would miss the staple.
        play.Drag(play.At("stapleCorner"), new Vector2(700, 1400));
        Assert.True(play.Shown("stapleLoose") && play.Shown("backPageLoose"));
        Assert.False(play.Shown("staplePressedIn"));
        Assert.True(Vector2.Distance(new Vector2(700, 1400), play.At("stapleLoose")) < 1);
        // Put back through the memo, it holds it together again.
        play.Drag(new Vector2(700, 1400), play.At("memoBack"));
        Assert.True(play.Shown("staplePressedIn") && play.Shown("memoPinned") && play.Shown("backPageLoose"));
    }

    [Fact]
    public void Handed_in_stapled_the_report_gets_the_boss_stamp_and_word_in_the_picture_next_level_opens_on()
    {
        var play = Level1();
        play.Drag("staple", "paper");
        Assert.False(play.Shown("approved") || play.Shown("handedIn"));
        // As the press calls it: the riddle's last picture is drawn before the scene changes.
        play.Component<level29>().submit();
        Assert.True(play.Shown("approved") && play.Shown("handedIn"));
        play.Frames();
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(1, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_touch_that_starts_beside_the_staple_and_slides_over_it_does_not_move_it()
    {
        var play = Level1();
        var start = play.At("staple");
        // Where the touch begins decides. It starts 200 px to the left, crosses the staple and
        // even lifts on it, yet never takes hold.
        play.Down(0, start + new Vector2(-200, 0)).Move(0, start).Move(0, start + new Vector2(300, -300)).Up(0, start);
        Assert.Equal(start, play.At("staple"));
    }

    [Fact]
    public void The_staple_follows_the_finger_and_stays_where_it_was_the_frame_before_the_lift()
    {
        var play = Level1();
        var start = play.At("staple");
        var a = new Vector2(400, 1200);
        // Grabbed off centre, the staple jumps so that its origin lies under the finger; the
        // offset of (20, 10) is not kept.
        play.Down(0, start + new Vector2(20, 10));
        Assert.Equal(start + new Vector2(20, 10), play.At("staple"));
        play.Move(0, a);
        Assert.Equal(a, play.At("staple"));
        // The lift is reported far from the last move, which shows that its position is not
        // applied to the staple.
        play.Up(0, new Vector2(900, 300));
        Assert.Equal(a, play.At("staple"));
    }

    [Theory]
    [InlineData(0f, true)]     // staple's box touches the paper's box edge to edge
    [InlineData(0.5f, false)]  // half a pixel apart
    public void Submit_completes_level_1_when_the_boxes_touch_or_overlap(float gap, bool completes)
    {
        var play = Level1();
        var paper = play.Obj("paper").Get<BoxArea>()!.Bounds;
        var staple = play.Obj("staple").Get<BoxArea>()!;
        // Puts the staple to the left of the paper with its right edge gap pixels short of the
        // paper's left edge. With a paper starting at 400 and a staple 100 wide, gap 0 gives a
        // centre of 350 and edges that meet at 400; gap 0.5 gives 349.5 and leaves them apart.
        var to = new Vector2(paper.Min.X - staple.Size.X / 2 - gap, paper.Center.Y);
        play.Down(0, play.At("staple")).Move(0, to).Move(0, to).Up(0, to);
        play.Tap("submitButton");
        Assert.Equal(completes ? "Next Level" : "Level 1", play.Scene);
        Assert.Equal(completes ? 1 : 0, play.Store.GetInt(Keys.LastLevel));
    }
}

/// <summary>
/// The order of touches matters: a lone finger on the plug pushes the dock away, while a dock held
/// first stays put. Tests that want the clip to play therefore put finger 0 on the dock.
/// </summary>
public class PlugTests
{
    private static Play Level8() => new Play(null, "Level 8").Frames();

    [Theory]
    [InlineData("dock")]
    [InlineData("plug")]
    public void One_finger_alone_never_plays_the_clip(string on)
    {
        var play = Level8();
        // Three seconds outlast the 1.7 s in which a started clip completes the level, so a late
        // start would show too.
        play.Down(0, play.At(on)).Seconds(3);
        Assert.False(play.Obj("plug").Get<AnimationPlayer>()!.IsPlaying);
        Assert.Equal("Level 8", play.Scene);
    }

    [Fact]
    public void A_lone_finger_on_the_plug_pushes_the_dock_away_and_it_comes_back()
    {
        var play = Level8();
        var home = play.At("dock");
        play.Down(0, play.At("plug")).Frames(10);
        // The plug comes from the right: the dock skids off to the left.
        Assert.True(play.At("dock").X < home.X - 50, "the dock should slide away from a lone push");
        Assert.True(play.Obj("dockNote").Active, "the dock should call out as it skids");
        play.Up(0, play.At("plug")).Seconds(1.5f);
        // Exact equality: the dock must return to its very starting point, or repeated pushes
        // would make it drift.
        Assert.Equal(home, play.At("dock"));
        Assert.Equal("Level 8", play.Scene);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
        // Held, the dock stays put while the plug is touched.
        play.Down(0, home).Frames(5).Down(1, play.At("plug"));
        Assert.Equal(home, play.At("dock"));
    }

    [Fact]
    public void A_second_finger_on_the_other_one_plays_the_clip_whose_event_completes_the_level()
    {
        var play = Level8();
        var plugAt = play.At("plug");
        // Ten frames pass between the touches, so the two fingers need not land together.
        play.Down(0, play.At("dock")).Frames(10).Down(1, plugAt);
        var anim = play.Obj("plug").Get<AnimationPlayer>()!;
        Assert.True(anim.IsPlaying);
        // Lifting the fingers does not stop it; the plug does not follow a finger.
        play.Up(0, play.At("dock")).Up(1, plugAt);
        Assert.True(anim.IsPlaying);
        // Still one start after both lifts, so letting go neither restarts the clip nor queues
        // another.
        Assert.Equal(1, anim.Starts);
        play.Seconds(1.7f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(8, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void Fingers_on_the_open_solution_question_do_not_reach_the_riddle_underneath()
    {
        var play = Level8();
        play.Tap("solutionButton");
        Assert.True(play.Obj("askScrim").Active);
        // The same two touches start the clip at the end of this test, so the open question alone
        // is what holds them back here.
        play.Down(0, play.At("dock")).Down(1, play.At("plug")).Seconds(0.5f);
        Assert.False(play.Obj("plug").Get<AnimationPlayer>()!.IsPlaying);
        // Lifting them closes the question; new fingers then count again.
        play.Up(0, play.At("dock")).Up(1, play.At("plug")).Frames();
        Assert.False(play.Obj("askScrim").Active);
        play.Down(0, play.At("dock")).Down(1, play.At("plug"));
        Assert.True(play.Obj("plug").Get<AnimationPlayer>()!.IsPlaying);
    }

    [Fact]
    public void A_third_finger_does_not_count()
    {
        var play = Level8();
        // Finger 1 takes the second place on an empty spot. Dock and plug are then both touched,
        // but the plug only by finger 2, and two seconds would be enough for the level to complete
        // if it counted.
        play.Down(0, play.At("dock")).Down(1, new Vector2(100, 700)).Down(2, play.At("plug")).Seconds(2);
        Assert.False(play.Obj("plug").Get<AnimationPlayer>()!.IsPlaying);
        Assert.Equal("Level 8", play.Scene);
    }
}
