using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The shared drag steps, seen through "Level 7", the drag level with a single item.</summary>
public class DragCoreTests
{
    private static Play Level7() => new Play(null, "Level 7").Frames();

    [Fact]
    public void The_item_origin_jumps_to_the_finger_at_z0_in_the_frame_the_touch_begins()
    {
        var play = Level7();
        var grab = play.At("pen") + new Vector2(150, 40);
        play.Down(0, grab);
        Assert.Equal(new Vector3(grab, 0), play.Obj("pen").Position);
        play.Move(0, new Vector2(300, 1300));
        Assert.Equal(new Vector2(300, 1300), play.At("pen"));
    }

    [Fact]
    public void A_drop_that_misses_leaves_the_item_where_the_finger_was_lifted_and_it_can_be_taken_again()
    {
        var play = Level7();
        var a = new Vector2(300, 1250);
        play.Down(0, play.At("pen")).Move(0, a).Up(0, a);
        Assert.Equal(a, play.At("pen"));
        Assert.Null(play.Component<level7>().last);
        play.Down(0, a).Move(0, play.At("penChecker")).Up(0, play.At("penChecker"));
        Assert.Equal("Next Level", play.Scene);
    }

    [Fact]
    public void Only_touch_0_drags_a_second_finger_is_ignored()
    {
        var play = Level7();
        var start = play.At("pen");
        play.Down(0, start).Down(1, new Vector2(200, 700)).Move(1, new Vector2(900, 700));
        Assert.Equal(start, play.At("pen"));
        play.Up(1, new Vector2(900, 700)).Up(0, start);
        Assert.Equal("Level 7", play.Scene);
    }

    [Fact]
    public void After_a_cancelled_touch_the_item_stays_held_and_the_next_touch_carries_it_from_its_second_frame()
    {
        var play = Level7();
        play.Down(0, play.At("pen")).Move(0, new Vector2(400, 1300));
        play.Fingers.Cancel(0);
        play.Frames();
        Assert.Same(play.Obj("pen").Get<BoxArea>(), play.Component<level7>().last);

        // A new touch far from the pen: nothing moves in its first frame, then the pen follows it.
        var far = new Vector2(800, 600);
        play.Down(1, far);
        Assert.Equal(new Vector2(400, 1300), play.At("pen"));
        var target = play.At("penChecker");
        play.Move(1, target).Up(1, target);
        Assert.Equal("Next Level", play.Scene);
    }

    [Fact]
    public void A_touch_that_begins_over_nothing_and_ends_over_the_target_changes_nothing()
    {
        var play = Level7();
        // Pick the pen up once and drop it beside the word, so its picked flag stays set.
        var beside = play.At("penChecker") + new Vector2(0, 300);
        play.Down(0, play.At("pen")).Move(0, beside).Up(0, beside);
        // Now lay the pen over the word by hand while no touch holds it, and end an empty touch there.
        play.Obj("pen").Position = play.Obj("penChecker").Position;
        var empty = new Vector2(100, 1700);
        play.Down(0, empty).Move(0, play.At("penChecker")).Up(0, play.At("penChecker")).Frames(3);
        Assert.Equal("Level 7", play.Scene);
    }

    // The marker's box (570 x 118, its centre 21 px right of the marker's origin) and the word's
    // (236 x 56): the marker hides the word while its box centre lies within 167 px either side
    // and 31 px up or down of the word's centre. dx, dy place the marker's box centre.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(167f, 0f, true)]    // the word's left edge on the marker's
    [InlineData(168f, 0f, false)]   // a pixel of the word still shows
    [InlineData(-167f, 31f, true)]
    [InlineData(-168f, 0f, false)]
    [InlineData(0f, 32f, false)]
    [InlineData(0f, -32f, false)]
    public void The_pen_completes_level_7_only_when_it_covers_the_word_wholly(float dx, float dy, bool completes)
    {
        var play = Level7();
        var to = play.At("penChecker") + new Vector2(dx - 21, dy);
        play.Down(0, play.At("pen")).Move(0, to).Up(0, to);
        Assert.Equal(completes ? "Next Level" : "Level 7", play.Scene);
        Assert.Equal(completes ? 7 : 0, play.Store.GetInt(Keys.LastLevel));
        if (!completes) Assert.Equal(to, play.At("pen"));
    }
}
