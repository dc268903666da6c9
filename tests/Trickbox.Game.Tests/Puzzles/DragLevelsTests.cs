/*
 * Plays drag puzzle scenes with simulated touches and checks what is shown, where things lie,
 * which clips run, which scene is loaded and which level number is stored. Each test builds its
 * own Play on a scene, so touches and progress do not carry over from one test to the next. The
 * extension methods in DragMoves turn object names into screen points and touches, and the test
 * classes for single levels build their steps on them. ClipCompletionTests runs several levels
 * through one data-driven test instead. Order matters throughout: a position is read before the
 * drag that changes it, and a clip is checked only after enough time has been stepped.
 */
using System.Globalization;
using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>
/// Extension methods on Play that return it where they act, so a drag can be followed directly by a
/// wait or another touch.
/// </summary>
internal static class DragMoves
{
    /// <summary>Touch 0 goes down on <paramref name="from"/>, moves to <paramref name="to"/> and lifts there.</summary>
    public static Play Drag(this Play play, Vector2 from, Vector2 to) => play.Down(0, from).Move(0, to).Up(0, to);

    /// <summary>
    /// Both points are looked up before the finger goes down, so the drag ends where the target was
    /// at the start, even if the target moves meanwhile.
    /// </summary>
    public static Play Drag(this Play play, string from, string to) => play.Drag(play.At(from), play.At(to));

    /// <summary>
    /// An object without a BoxArea makes this throw, which fails the test at the lookup.
    /// </summary>
    public static AxisBox Box(this Play play, string name) => play.Obj(name).Get<BoxArea>()!.Bounds;

    /// <summary>The middle of the part two objects' areas share.</summary>
    public static Vector2 Overlap(this Play play, string a, string b)
    {
        // The shared part runs from the larger of the two minimums to the smaller of the two
        // maximums. With X ranges 100 to 300 and 250 to 400 it is 250 to 300, and the middle is
        // 275.
        AxisBox p = play.Box(a), q = play.Box(b);
        var min = Vector3.Max(p.Min, q.Min);
        var max = Vector3.Min(p.Max, q.Max);
        // Without a shared part the minimum ends up above the maximum, and the midpoint would lie
        // in the gap between the two. Edges that only touch still count as overlapping; Z is not
        // looked at.
        Assert.True(min.X <= max.X && min.Y <= max.Y, $"{a} and {b} do not overlap");
        return new Vector2((min.X + max.X) / 2, (min.Y + max.Y) / 2);
    }

    public static bool Shown(this Play play, string name) => play.Obj(name).Active;
}

public class CraneLevelTests
{
    /// <summary>
    /// Frames() without an argument steps a single frame, so the scene has run once before a test
    /// reads positions from it.
    /// </summary>
    private static Play Level3() => new Play(null, "Level 3").Frames();

    // The sign starts on the jib, away from the parts on the ground: it is laid over them first.
    [Theory]
    [InlineData("magnet", "magnetize", "magnet")]
    [InlineData("magnet", "metal", "magnet")]
    [InlineData("magnetize", "metal", "magnetize")]
    public void Where_two_parts_overlap_the_touch_picks_the_first_in_order_which_is_also_drawn_on_top(string a, string b, string picked)
    {
        var play = Level3();
        var other = picked == a ? b : a;
        // Only the metal has to be brought over; the magnet and magnetize already overlap. The
        // offset of 40, 30 keeps the two centres apart.
        if (other == "metal") play.Drag(play.At("metal"), play.At(picked) + new Vector2(40, 30));
        // Read after the metal may have been moved, so the later check compares with where the
        // other part lies at the moment of the touch.
        var otherAt = play.At(other);
        var p = play.Overlap(a, b);
        play.Down(0, p);
        // Both parts contain the point, so the component's last area tells which one won. The next
        // two checks confirm it: the picked part's centre jumps to the finger and the other stays
        // put.
        Assert.Same(play.Obj(picked).Get<BoxArea>(), play.Component<drag_level3>().last);
        Assert.Equal(p, play.At(picked));
        Assert.Equal(otherAt, play.At(other));
        Assert.True(play.Obj(picked).Order > play.Obj(other).Order);
    }

    [Fact]
    public void Magnet_and_battery_without_the_sign_on_the_crate_clonk_on_the_wood_and_come_up_empty()
    {
        var play = Level3();
        var hookAt = play.At("hook");
        var crateAt = play.At("crate");
        play.Drag("magnet", "magnetChecker");
        play.Drag("magnetize", "magnetizeChecker");
        // Two separate players are involved: the one on the crane runs the solving lift, the one
        // on the hook runs the failed try.
        var lift = play.Obj("crane").Get<AnimationPlayer>()!;
        var tryLift = play.Obj("hook").Get<AnimationPlayer>()!;
        Assert.True(tryLift.IsPlaying);
        Assert.False(lift.IsPlaying);
        // The try is checked at two moments: 0.6 seconds in, with the hook down and the clonk
        // showing, and at 2.1 seconds, with everything back exactly where it began.
        play.Seconds(0.6f);
        Assert.True(play.Shown("clonk"));
        // Y grows downwards on the screen, so a larger Y means a lower hook.
        Assert.True(play.At("hook").Y > hookAt.Y, "the hook should go down to the crate");
        play.Seconds(1.5f);
        Assert.False(play.Shown("clonk"));
        Assert.Equal(hookAt, play.At("hook"));
        Assert.Equal(crateAt, play.At("crate"));
        Assert.Equal("Level 3", play.Scene);

        // The sign that says so is the metal: on the crate, the crane lifts it.
        play.Drag(play.At("metal"), play.At("metalChecker") + new Vector2(0, 60));
        // The magnet and battery still count after the failed try, so this one drop is enough to
        // start the lift.
        Assert.True(play.Shown("metalOn"));
        Assert.True(lift.IsPlaying);
        play.Seconds(3);
        Assert.Equal("Next Level", play.Scene);
    }

    [Fact]
    public void The_sign_hung_on_the_crate_while_the_crane_still_swings_from_its_try_lifts_from_rest()
    {
        var play = Level3();
        var hookAt = play.At("hook");
        play.Drag("magnet", "magnetChecker");
        play.Drag("magnetize", "magnetizeChecker");
        // Half a second lands in the middle of the try, which the test above still finds under way
        // at 0.6 seconds.
        play.Seconds(0.5f);
        play.Drag(play.At("metal"), play.At("metalChecker") + new Vector2(0, 60));
        Assert.False(play.Obj("hook").Get<AnimationPlayer>()!.IsPlaying);
        Assert.False(play.Shown("clonk"));
        // At rest or higher is accepted, because the lift has been started by the drop; a larger Y
        // would mean the hook was still hanging down from the try.
        Assert.True(play.At("hook").Y <= hookAt.Y);
        Assert.True(play.Obj("crane").Get<AnimationPlayer>()!.IsPlaying);
    }

    [Fact]
    public void Where_hook_and_crate_overlap_the_hook_decides_it_takes_the_magnet_but_not_the_metal()
    {
        var play = Level3();
        // A point inside both targets, so a drop here shows which target is asked and whether a
        // refusal falls through to the other one.
        var both = play.Overlap("magnetChecker", "metalChecker");

        play.Drag(play.At("metal"), both);
        Assert.True(play.Shown("metal"));
        Assert.Equal(both, play.At("metal"));
        Assert.False(play.Shown("metalOn"));

        // The metal still lies on this point from the drop before, and it does not keep the magnet
        // from going in.
        play.Drag(play.At("magnet"), both);
        Assert.False(play.Shown("magnet"));
        Assert.True(play.Shown("magnetOn"));
    }

    [Fact]
    public void A_hidden_part_under_the_finger_is_not_picked_the_next_part_there_is()
    {
        var play = Level3();
        var hook = play.At("magnetChecker");
        play.Drag("magnet", "magnetChecker");            // the magnet goes in and hides, its area at the hook
        play.Drag(play.At("metal"), hook);               // the hook is the magnet's: the metal stays there
        // Magnet and metal both have their areas at this point, but the magnet is hidden, so the
        // touch has to go past it to the metal.
        play.Down(0, hook);
        Assert.Same(play.Obj("metal").Get<BoxArea>(), play.Component<drag_level3>().last);
    }

    [Fact]
    public void When_touch_0_passes_to_a_second_finger_its_end_over_a_target_places_nothing()
    {
        var play = Level3();
        var aside = new Vector2(540, 1400);
        // The first finger carries the magnet aside and lifts while the second is already down.
        // The first number in each call names the finger, not the touch index the level sees.
        play.Down(0, play.At("magnet")).Move(0, aside).Down(1, new Vector2(900, 1500)).Up(0, aside);
        Assert.Equal(aside, play.At("magnet"));
        // The second finger is touch 0 now; it ends over the magnet's own place.
        play.Move(1, play.At("magnetChecker")).Up(1, play.At("magnetChecker"));
        Assert.True(play.Shown("magnet"));
        Assert.Equal(aside, play.At("magnet"));
        Assert.False(play.Shown("magnetOn"));
    }

    [Fact]
    public void The_battery_stays_where_it_is_put_may_be_moved_away_and_the_crane_still_lifts()
    {
        var play = Level3();
        // Off the target's centre on purpose: the battery must lie exactly at this point
        // afterwards, which shows that it does not snap to the centre.
        var inCab = play.At("magnetizeChecker") + new Vector2(30, -20);
        play.Drag(play.At("magnetize"), inCab);
        Assert.True(play.Shown("magnetize"));
        Assert.Equal(inCab, play.At("magnetize"));
        Assert.True(play.Shown("powerOn"));

        // Taking the battery out does not undo its placing: with the magnet and then the metal
        // added, the crane still lifts.
        play.Drag(inCab, new Vector2(200, 1500));
        play.Drag("magnet", "magnetChecker");
        var anim = play.Obj("crane").Get<AnimationPlayer>()!;
        Assert.False(anim.IsPlaying);
        play.Drag(play.At("metal"), play.At("metalChecker") + new Vector2(0, 60));
        Assert.True(anim.IsPlaying);
        Assert.True(play.Shown("metalOn"));
        play.Seconds(3);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(3, play.Store.GetInt(Keys.LastLevel));
    }
}

public class CakeLevelTests
{
    private static Play Level4() => new Play(null, "Level 4").Frames();

    [Fact]
    public void The_glass_on_a_suspect_stays_there_and_shows_nothing()
    {
        var play = Level4();
        var onDog = play.At("dog");
        // Three seconds is longer than the 2.9 seconds within which the solving drop ends this
        // level, so a clip started by mistake would show up as a changed scene.
        play.Drag(play.At("clue"), onDog).Seconds(3);
        Assert.Equal(onDog, play.At("clue"));
        Assert.False(play.Shown("zoom"));
        Assert.Equal("Level 4", play.Scene);
    }

    [Fact]
    public void Tapping_a_suspect_only_makes_it_shrug()
    {
        var play = Level4();
        // Taken before the tap, since the shrug must leave the scale exactly as it was once it is
        // over.
        var scale = play.Obj("cat").LocalScale;
        play.Tap("cat");
        Assert.True(play.Obj("cat").Get<shrug>()!.Wobbling);
        play.Seconds(1);
        Assert.Equal(scale, play.Obj("cat").LocalScale);
        Assert.Equal("Level 4", play.Scene);
    }

    [Fact]
    public void The_glass_over_the_crumbs_stays_shown_and_the_clip_reveals_the_mouse_before_the_level_ends()
    {
        var play = Level4();
        var at = play.At("clueChecker");
        play.Drag(play.At("clue"), at);
        Assert.True(play.Obj("table").Get<AnimationPlayer>()!.IsPlaying);
        // The two waits sit on either side of the clip's event: after 1.4 seconds the level is
        // still running, after 2.9 it has been completed.
        play.Seconds(1.4f);
        Assert.True(play.Shown("clue"));
        Assert.Equal(at, play.At("clue"));
        Assert.True(play.Shown("zoom"));
        Assert.True(play.Shown("cheer"));
        Assert.Equal("Level 4", play.Scene);
        play.Seconds(1.5f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(4, play.Store.GetInt(Keys.LastLevel));
    }
}

public class ChestLevelTests
{
    /// <summary>
    /// The four single toys. Together with themall1 and themall2 they make the six things the chest
    /// takes, so the tests reach five by adding themall1.
    /// </summary>
    private static readonly string[] Toys = ["bear", "magnet", "triangle", "ball"];

    private static Play Level2() => new Play(null, "Level 2").Frames();

    /// <summary>
    /// Toys can be dragged only once the chest is open, so this taps it, waits half a second and
    /// confirms that it opened before a test goes on.
    /// </summary>
    private static Play Opened()
    {
        var play = Level2().Tap("chest").Seconds(0.5f);
        Assert.True(play.Shown("chestOpen"));
        return play;
    }

    private static ScrollView Shelf(Play play) => play.Obj("shelf").Get<ScrollView>()!;

    /// <summary>
    /// The toy's position is looked up at each call, so it is found wherever the shelf or an
    /// earlier drag has left it.
    /// </summary>
    private static Play PutIn(Play play, string item) => play.Drag(play.At(item), play.At("chest"));

    [Fact]
    public void Before_the_chest_opens_a_toy_does_not_move_and_the_chest_shrugs_afterwards_the_same_touch_picks_it_up()
    {
        var play = Level2();
        var bear = play.At("bear");
        // The place on the shelf is checked apart from the shelf's offset, so neither a moved toy
        // nor a slid shelf can go unnoticed.
        var onShelf = play.Obj("bear").LocalPosition;
        var shelfAt = Shelf(play).Offset;
        play.Down(0, bear);
        Assert.True(play.Obj("chest").Get<shrug>()!.Wobbling);
        Assert.True(play.Shown("openFirst"));
        // Nor does the shelf slide away under the finger: the toy stays where it was tried.
        play.Move(0, new Vector2(300, 1000)).Up(0, new Vector2(300, 1000));
        Assert.Equal(onShelf, play.Obj("bear").LocalPosition);
        Assert.Equal(shelfAt, Shelf(play).Offset);
        Assert.Equal(bear, play.At("bear"));
        Assert.Null(play.Component<drag_level2>().last);
        play.Seconds(drag_level2.OpenFirstSeconds);
        Assert.False(play.Shown("openFirst"));

        // A drag on the shelf beside the toys still slides it.
        play.Drag(new Vector2(1000, 1420), new Vector2(700, 1420));
        Assert.NotEqual(shelfAt, Shelf(play).Offset);
        // The shelf has just slid and taken the bear with it, so the point read at the start no
        // longer hits it.
        bear = play.At("bear");

        play.Seconds(1).Tap("chest").Seconds(0.5f);
        play.Down(0, bear);
        Assert.Same(play.Obj("bear").Get<BoxArea>(), play.Component<drag_level2>().last);
    }

    [Fact]
    public void Where_the_ball_lies_over_them_the_ball_is_picked()
    {
        var play = Opened();
        var them = play.At("themall1");
        play.Drag(play.At("ball"), them + new Vector2(40, 0));
        var p = play.Overlap("ball", "themall1");
        play.Down(0, p);
        Assert.Same(play.Obj("ball").Get<BoxArea>(), play.Component<drag_level2>().last);
        Assert.Equal(them, play.At("themall1"));
    }

    [Fact]
    public void A_toy_dropped_in_the_chest_goes_in_one_dropped_beside_it_stays_where_the_finger_lifted()
    {
        var play = Opened();
        var beside = new Vector2(140, 1000);
        play.Drag(play.At("magnet"), beside);
        Assert.True(play.Shown("magnet"));
        Assert.Equal(beside, play.At("magnet"));

        // Off the shelf for good: sliding the shelf leaves it where it lies.
        play.Drag(new Vector2(900, 1420), new Vector2(700, 1420));
        Assert.Equal(beside, play.At("magnet"));

        PutIn(play, "magnet");
        Assert.False(play.Shown("magnet"));
        foreach (var other in new[] { "bear", "triangle", "ball", "themall1", "themall2" })
            Assert.True(play.Shown(other), other);
    }

    [Fact]
    public void Dragging_all_early_stops_the_shelf_and_it_stays_stopped_until_the_other_five_are_in()
    {
        var play = Opened();
        var shelf = Shelf(play);
        Assert.True(shelf.Horizontal);
        // The finger stays down here, so the shelf is checked first during the carry and then
        // after the miss. With fewer than five things in, the miss does not start it again.
        play.Down(0, play.At("themall2")).Move(0, new Vector2(700, 600));
        Assert.False(shelf.Horizontal);
        play.Up(0, new Vector2(700, 600));
        Assert.False(shelf.Horizontal);

        foreach (var toy in Toys) PutIn(play, toy);
        Assert.False(shelf.Horizontal);
        PutIn(play, "themall1");                      // the fifth: on again in the frame of its drop
        Assert.True(shelf.Horizontal);
        Assert.Equal("Level 2", play.Scene);
    }

    [Fact]
    public void With_five_in_dragging_all_stops_the_shelf_a_miss_starts_it_again_and_all_in_the_chest_completes_level_2()
    {
        var play = Opened();
        foreach (var toy in Toys) PutIn(play, toy);
        PutIn(play, "themall1");
        var shelf = Shelf(play);
        Assert.True(shelf.Horizontal);

        var miss = new Vector2(540, 1500);
        // The same miss as with an empty chest, but with five in: the shelf stops only while
        // themall2 is carried and runs again once it is let go.
        play.Down(0, play.At("themall2")).Move(0, miss);
        Assert.False(shelf.Horizontal);
        play.Up(0, miss);
        Assert.True(shelf.Horizontal);
        Assert.Equal("Level 2", play.Scene);

        PutIn(play, "themall2");
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(2, play.Store.GetInt(Keys.LastLevel));
    }

    // With the four toys in, the chest says how many things are still to come (never which), and
    // keeps quiet while one is carried.
    [Fact]
    public void With_the_toys_in_the_chest_counts_down_the_things_still_missing()
    {
        var play = Opened();
        foreach (var toy in Toys)
        {
            // Checked before each toy goes in, that is with zero to three inside, so the message
            // cannot appear early.
            Assert.False(play.Shown("twoToGo"), toy);
            PutIn(play, toy);
        }
        Assert.True(play.Shown("twoToGo"));
        play.Down(0, play.At("themall2"));
        Assert.False(play.Shown("twoToGo"));
        play.Move(0, play.At("chest")).Up(0, play.At("chest"));
        Assert.True(play.Shown("oneToGo"));
        Assert.False(play.Shown("twoToGo"));
    }

    [Fact]
    public void With_the_shelf_stopped_early_the_part_of_the_ball_on_screen_can_still_be_taken()
    {
        var play = Opened();
        PutIn(play, "themall2");
        Assert.False(Shelf(play).Horizontal);
        // The ball peeks in at the right edge by a fingertip's width: a touch there takes it.
        var box = play.Obj("ball").Get<BoxArea>()!.Bounds;
        // The screen is 1080 wide, so this is the visible width of the ball. A left edge at 960
        // leaves 120 and passes; one at 1000 leaves 80 and fails.
        Assert.True(1080 - box.Min.X >= 100, $"only {1080 - box.Min.X} px of the ball is on screen");
        // At X 1040 the touch is on the visible part, since the check above puts the ball's left
        // edge at 980 or less.
        var edge = new Vector2(1080 - 40, play.At("ball").Y);
        play.Drag(edge, play.At("chest"));
        Assert.False(play.Shown("ball"));
    }

    [Fact]
    public void All_in_first_does_not_start_the_shelf()
    {
        var play = Opened();
        PutIn(play, "themall2");
        Assert.False(play.Shown("themall2"));
        Assert.False(Shelf(play).Horizontal);
    }

    [Fact]
    public void A_touch_on_empty_shelf_slides_it_a_touch_on_a_toy_takes_the_toy_and_leaves_the_shelf_still()
    {
        var play = Opened();
        var shelf = Shelf(play);
        var ball = play.At("ball");
        play.Drag(new Vector2(900, 1420), new Vector2(700, 1420));
        // Dragging 200 to the left gives an offset of -200, and what lies on the shelf moves by
        // the same amount.
        Assert.Equal(-200, shelf.Offset);
        Assert.Equal(ball.X - 200, play.At("ball").X);

        var triangle = play.At("triangle");
        // The first move is purely sideways, the way the shelf itself slides, so it would show if
        // the shelf also reacted to a touch that holds a toy.
        play.Down(0, triangle).Move(0, triangle + new Vector2(-150, 0)).Move(0, new Vector2(500, 1100));
        Assert.Equal(-200, shelf.Offset);
        Assert.Equal(new Vector2(500, 1100), play.At("triangle"));
    }
}

/// <summary>
/// The drag levels that finish through their clip: the solving drop starts it, nothing is held
/// up meanwhile, and the level completes in the frame the clip reaches its one event, not before.
/// </summary>
public class ClipCompletionTests
{
    /// <summary>
    /// The moves are listed in solving order and only the last may start the clip. An offset after
    /// '+' shifts the drop from the target's centre, and an empty last entry skips the carrying
    /// step.
    /// </summary>
    public static TheoryData<string, string, string, string> Levels => new()
    {
        // scene, the object whose clip completes, its moves (from>to, ';' between drags), an item still shown meanwhile
        { "Level 3", "crane", "magnet>magnetChecker;magnetize>magnetizeChecker;metal>metalChecker+0,60", "magnetize" },
        { "Level 4", "table", "clue>clueChecker", "clue" },
        { "Level 10", "elephantSpot", "hammer>peanut;peanut>peanutChecker;hand>handChecker", "" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solving_drop_plays_the_clip_and_its_event_completes_the_level_in_the_frame_it_is_reached(
        string scene, string clipOn, string moves, string stillShown)
    {
        var play = new Play(null, scene).Frames();
        var anim = play.Obj(clipOn).Get<AnimationPlayer>()!;
        var clip = anim.Clip!;
        // Cuts off the six characters of "Level " and reads the rest, so "Level 10" gives 10,
        // which is used for the event's name and the stored level.
        int level = int.Parse(scene["Level ".Length..]);
        var evt = Assert.Single(clip.Events);
        Assert.EndsWith(".correctLevel" + level, evt.Call, StringComparison.Ordinal);

        foreach (var move in moves.Split(';'))
        {
            // Runs before each move, so an earlier drop that starts the clip fails here.
            Assert.False(anim.IsPlaying);
            var (from, to) = (move.Split('>')[0], move.Split('>')[1]);
            var offset = Vector2.Zero;
            // Matches only when there is exactly one '+'. "metalChecker+0,60" gives the name
            // metalChecker and the offset 0, 60; "clueChecker" does not match and keeps the zero
            // offset.
            if (to.Split('+') is [var name, var by])
            {
                to = name;
                var xy = by.Split(',');
                offset = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            }
            play.Drag(play.At(from), play.At(to) + offset);
        }
        Assert.True(anim.IsPlaying);
        Assert.Equal(1, anim.Starts);

        // Shown items can still be carried while the clip plays; later frames ask for the clip
        // again and it carries on where it is.
        int frames = 1;
        if (stillShown != "")
        {
            var away = new Vector2(200, 1600);
            play.Drag(play.At(stillShown), away);
            // A drag takes one frame each for down, move and lift, and the clip runs on through
            // them, so they belong in the count.
            frames += 3;
            Assert.Equal(away, play.At(stillShown));
        }
        // The limit of 600 ends the loop if the level never completes, and the scene check after
        // it then fails instead of the test hanging.
        while (play.Scene == scene && frames < 600)
        {
            // Nothing may be stored while the clip runs; the level number has to arrive together
            // with the scene change.
            Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
            play.Frames();
            frames++;
        }
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(level, play.Store.GetInt(Keys.LastLevel));
        Assert.Equal(1, anim.Starts);
        // The clip advances from the frame of the drop on: the event's frame is the one whose
        // step carries the clip past the event's time.
        Assert.InRange(frames, (int)MathF.Ceiling(evt.Time / Play.Dt), (int)MathF.Ceiling(evt.Time / Play.Dt) + 1);
    }
}
