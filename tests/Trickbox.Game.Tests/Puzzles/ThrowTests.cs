using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>"Level 29": the paper plane thrown to the new neighbour, the bird on the fence, not in at the old man's window.</summary>
public class ThrowTests
{
    private static Play Level29() => new Play(null, "Level 29").Frames();

    private static Body2D Body(Play play) => play.Obj("plane").Get<Body2D>()!;

    /// <summary>Finger 0 down on FROM, moved to TO in even steps, lifted there.</summary>
    private static Play Swipe(Play play, Vector2 from, Vector2 to, int frames = 6)
    {
        play.Down(0, from);
        for (int i = 1; i <= frames; i++) play.Move(0, Vector2.Lerp(from, to, i / (float)frames));
        return play.Up(0, to);
    }

    private static bool OnDoor(Play play) =>
        play.Obj("plane").Get<CircleArea>()!.Bounds.Intersects(play.Obj("correctCollider").Get<BoxArea>()!.Bounds);

    [Fact]
    public void A_press_outside_the_yard_records_nothing_but_the_plane_follows_once_the_finger_is_in()
    {
        var play = Level29();
        var start = play.At("plane");
        play.Down(0, new Vector2(900, 1500)).Frames(3);
        Assert.Equal(start, play.At("plane"));
        var inYard = new Vector2(300, 1300);
        play.Move(0, inYard);
        Assert.Equal(inYard, play.At("plane"));
        Assert.True(play.Component<drag_level1>().Dragging);
        play.Up(0, inYard);
        // No press was recorded, so the swipe runs from (0, 0): right and down.
        var c = play.Component<drag_level1>();
        Assert.Equal(Vector2.Zero, c.StartPos);
        Assert.Equal(inYard, c.EndPos);
        Assert.False(Body(play).Kinematic);
        Assert.True(Body(play).Velocity.X > 0 && Body(play).Velocity.Y > 0, $"velocity {Body(play).Velocity}");
    }

    [Theory]
    [InlineData(false)] // lifted over the neighbour's side
    [InlineData(true)]  // cancelled in the yard
    public void A_lift_outside_the_yard_or_a_cancel_throws_nothing(bool cancel)
    {
        var play = Level29();
        var held = new Vector2(400, 1300);
        play.Down(0, play.At("plane")).Move(0, held);
        if (cancel) { play.Fingers.Cancel(0); play.Frames(); }
        else play.Move(0, new Vector2(900, 1300)).Up(0, new Vector2(900, 1300));
        // Let go over the neighbour's side, the plane shrugs; either way nothing is thrown: it
        // drops straight down onto the grass rather than hang in the air, and the fence says why.
        Assert.Equal(!cancel, play.Obj("plane").Get<shrug>()!.Wobbling);
        Assert.Equal(0, play.Component<drag_level1>().Throws);
        Assert.True(play.Shown("fenceNote"));
        play.Seconds(2);
        Assert.Equal(held.X, play.At("plane").X, 1f);
        Assert.True(play.At("plane").Y >= play.Component<planeFlight>().groundLine, $"the plane hangs at {play.At("plane")}");
    }

    [Fact]
    public void The_fence_stops_the_carry_but_not_the_throw()
    {
        var play = Level29();
        var from = play.At("plane");
        var fence = play.Obj("colliderMiddle").Get<BoxArea>()!.Bounds;
        play.Down(0, from);
        var p = from;
        while (play.Component<drag_level1>().Dragging && p.X < 610) { p += new Vector2(10, 0); play.Move(0, p); }
        var stopped = play.At("plane");
        Assert.True(play.Obj("fence").Get<shrug>()!.Wobbling, "the fence did not answer the push");
        Assert.True(stopped.X < fence.Min.X && stopped.X > fence.Min.X - 70, $"the plane stopped at {stopped}");
        var lift = new Vector2(540, 1400);
        play.Move(0, lift);
        Assert.Equal(stopped, play.At("plane"));
        play.Up(0, lift).Frames();
        Assert.Equal(lift, play.Component<drag_level1>().EndPos);
        Assert.Equal(from, play.Component<drag_level1>().StartPos);
        Assert.False(Body(play).Kinematic);
        Assert.NotEqual(Vector2.Zero, Body(play).Velocity);
    }

    [Theory]
    [InlineData("neighbourDoor", "doorNote")]
    [InlineData("neighbourWindow", "windowNote")]
    [InlineData("neighbourRoof", "roofNote")]
    [InlineData("neighbourChimney", "chimneyNote")]
    [InlineData("neighbourSideWindow", "sideWindowNote")]
    [InlineData("neighbourWall", "wallNote", 720, 1000)]
    [InlineData("oldSign", "plaqueNote")]
    [InlineData("birdhouseTap", "birdNote")]
    [InlineData("fence", "fenceTapNote")]
    public void Every_part_of_next_door_answers_a_tap_and_nothing_is_solved(string where, string note, float x = 0, float y = 0)
    {
        var play = Level29();
        Assert.False(play.Obj(note).Active);
        // Where the middle of a part is under another, a spot of its own.
        if (x > 0) play.Down(9, new Vector2(x, y)).Up(9, new Vector2(x, y));
        else play.Tap(where);
        Assert.True(play.Obj(where).Get<shrug>()!.Wobbling);
        Assert.True(play.Obj(note).Active);
        Assert.Equal(shrug.Sound, play.Engine.Sounds.LastPlayed);
        Assert.False(play.Obj("plane").Get<shrug>()!.Wobbling);
        play.Seconds(3);
        Assert.True(Body(play).Kinematic);
        Assert.False(play.Obj("bird").Active);
    }

    [Fact]
    public void A_tap_moves_the_plane_there_and_drops_it_without_a_push()
    {
        var play = Level29();
        var at = new Vector2(300, 1100);
        play.Down(0, at).Up(0, at);
        Assert.True(Vector2.Distance(at, play.At("plane")) < 1, $"the plane is at {play.At("plane")}");
        Assert.False(Body(play).Kinematic);
        Assert.Equal(0f, Body(play).Velocity.X, 1);
        play.Seconds(3);
        var rest = play.At("plane");
        Assert.Equal(at.X, rest.X, 0);
        Assert.True(rest.Y > 1500 && rest.Y < 1620, $"the plane came to rest at {rest}");
    }

    [Fact]
    public void A_plane_at_rest_on_the_grass_falls_asleep()
    {
        var play = Level29();
        var at = new Vector2(300, 1300);
        play.Down(0, at).Up(0, at).Seconds(3);
        Assert.False(Body(play).Body!.Awake);
        // A press wakes it into the hand again.
        play.Down(0, at);
        Assert.True(Vector2.Distance(at, play.At("plane")) < 1);
        Assert.True(Body(play).Body!.Awake);
    }

    [Fact]
    public void A_plane_picked_up_again_does_not_keep_the_speed_of_its_fall()
    {
        var play = Level29();
        var at = new Vector2(300, 900);
        play.Down(0, at).Up(0, at).Seconds(0.5f);
        // Held still in the air for a second, then let go where it was picked up.
        play.Down(0, at).Seconds(1).Up(0, at).Frames();
        Assert.True(Body(play).Velocity.Length() < 100, $"velocity {Body(play).Velocity} after a still lift");
    }

    [Theory]
    [InlineData(0, -400)]    // straight up, hard
    [InlineData(200, 40)]    // hard and flat into the fence
    [InlineData(-150, -300)] // backwards
    [InlineData(300, 150)]   // into the ground
    [InlineData(60, -60)]    // far too soft
    public void A_missed_throw_stays_on_the_screen_within_reach(float dx, float dy)
    {
        var play = Level29();
        var from = new Vector2(250, 1300);
        play.Down(0, play.At("plane")).Move(0, from);
        Swipe(play, from, from + new Vector2(dx, dy), 3);
        play.Seconds(6);
        var p = play.At("plane");
        Assert.True(p.X > 0 && p.X < 1080 && p.Y > 150 && p.Y < 1630, $"the plane is at {p}");
        // A press in the yard brings it back to the hand.
        if (!play.Obj("bird").Active)
        {
            play.Down(0, new Vector2(300, 1000));
            Assert.True(Vector2.Distance(new Vector2(300, 1000), play.At("plane")) < 1, $"the plane is at {play.At("plane")}");
        }
    }

    private static Vector2 Flick(float degrees, float length)
    {
        float a = degrees * MathF.PI / 180;
        return new Vector2(MathF.Cos(a), -MathF.Sin(a)) * length;
    }

    /// <summary>Where a throw ended up 2.5 s after the lift: at the birdhouse door, caught by the old man, or neither.</summary>
    private static string Outcome(Play play)
    {
        play.Seconds(2.5f);
        var flight = play.Component<planeFlight>();
        if (play.Obj("bird").Active && Vector2.Distance(play.At("plane"), play.At("correctCollider")) < 30 && flight.Bonks == 0) return "bird";
        return flight.Catches == 1 && flight.Bonks == 0 ? "window" : "neither";
    }

    // From the plane where it lies and from the lower yard, every flick from 15 to 40 degrees
    // hops to the birdhouse and every one from 45 to 75 glides in at the old man's window, short
    // or long: each goes to the one it points nearer to, seen from the press.
    [Theory]
    [InlineData(130, 1562)]
    [InlineData(250, 1450)]
    public void A_flatter_flick_hops_to_the_birdhouse_and_a_steeper_one_glides_in_at_the_window(float x, float y)
    {
        var wrong = new List<string>();
        foreach (var degrees in new float[] { 15, 20, 30, 40, 45, 50, 60, 70, 75 })
            foreach (var length in new float[] { 50, 120, 250, 400 })
            {
                var from = new Vector2(x, y);
                var to = from + Flick(degrees, length);
                // A lift past the fence throws nothing, and one against the birdhouse is already there.
                if (to.X > 500 || to.Y < 705) continue;
                var play = Level29();
                Swipe(play, from, to);
                string want = degrees <= 40 ? "bird" : "window", got = Outcome(play);
                if (got != want) wrong.Add($"{degrees}° {length}px: {got}");
            }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_old_man_catches_a_plane_at_his_window_says_he_is_not_new_and_sends_it_back_into_the_yard()
    {
        var play = Level29();
        var rest = play.At("plane");
        Swipe(play, rest, rest + Flick(55, 280));
        bool caught = false;
        for (int i = 0; i < 120 && !caught; i++) { play.Frames(); caught = play.Obj("caughtNote").Active; }
        Assert.True(caught, "the old man never caught it");
        // Held at the window a moment, nothing else said.
        Assert.True(play.Obj("plane").Get<CircleArea>()!.Bounds.Intersects(play.Obj("oldWindow").Get<BoxArea>()!.Bounds));
        Assert.DoesNotContain(new[] { "missSoft", "missFlat", "missSteep", "missBack", "bonkNote" }, n => play.Obj(n).Active);
        play.Seconds(3.5f);
        // Back on our grass, within reach, as it was: no landing, no bonk, not over the birdhouse.
        var p = play.At("plane");
        Assert.True(p.X > 40 && p.X < 500 && p.Y > 1500, $"the plane is at {p}");
        Assert.False(play.Obj("bird").Active);
        Assert.False(play.Obj("Textbox").Active);
        Assert.Equal(0, play.Component<planeFlight>().Bonks);
        Assert.Equal("Level 29", play.Scene);
        // And the next throw, to the birdhouse, still lands.
        Swipe(play, p, p + Flick(20, 150));
        Assert.Equal("bird", Outcome(play));
    }

    [Theory]
    [InlineData(45, 30, "missSoft")]   // barely a flick
    [InlineData(0, 0, "missSoft")]     // a tap
    [InlineData(-10, 150, "missFlat")] // flat into the fence
    [InlineData(-30, 200, "missFlat")] // down into the grass
    [InlineData(88, 300, "missSteep")] // straight up
    [InlineData(150, 250, "missBack")] // back over our own house
    public void Any_other_throw_falls_in_the_yard_and_says_what_was_wrong_with_it(float degrees, float length, string note)
    {
        var play = Level29();
        var from = new Vector2(300, 1300);
        Swipe(play, from, from + Flick(degrees, length));
        bool said = false;
        for (int i = 0; i < 240 && !said; i++) { play.Frames(); said = play.Obj(note).Active; }
        Assert.True(said, $"{note} never showed");
        Assert.Single(new[] { "missSoft", "missFlat", "missSteep", "missBack" }, n => play.Obj(n).Active);
        var p = play.At("plane");
        Assert.True(p.Y > 1450 && p.X < 560, $"the plane is at {p}");
        play.Seconds(1);
        Assert.False(play.Obj("bird").Active);
        // The word is said over the yard, clear of the question.
        Assert.True(play.Obj(note).Position.Y > play.At("question").Y + 300);
    }

    [Fact]
    public void A_flat_throw_over_the_fence_bonks_off_the_wall_and_drops_back_into_the_yard()
    {
        var play = Level29();
        // Above the birdhouse and below the window: straight at the wall.
        var from = new Vector2(300, 1000);
        Swipe(play, from, from + Flick(4, 240), 3);
        play.Seconds(0.8f);
        var flight = play.Component<planeFlight>();
        Assert.Equal(1, flight.Bonks);
        Assert.True(play.Obj("bonkNote").Active);
        play.Seconds(2.5f);
        var p = play.At("plane");
        Assert.False(play.Obj("bird").Active);
        Assert.True(p.Y > 1450 && p.X < 700, $"the plane is at {p}");
        // The neighbour has said their piece; the plane adds no second word.
        Assert.False(play.Obj("missFlat").Active);
    }

    [Fact]
    public void While_the_finger_is_down_the_dots_show_where_a_lift_would_send_the_plane()
    {
        var play = Level29();
        var dots = play.Obj("aim").Children;
        var question = play.Obj("question");
        float questionBottom = question.Position.Y + question.Size.Y / 2;
        int Shown() => dots.Count(d => d.Active);

        play.Down(0, play.At("plane"));
        Assert.Equal(0, Shown());
        var press = play.At("plane");
        Vector2 Last() => new(dots[^1].Position.X, dots[^1].Position.Y);
        // Aimed high: the whole arc, ending in the window, none of it over the question.
        play.Move(0, press + Flick(55, 200));
        Assert.Equal(dots.Count, Shown());
        Assert.True(Vector2.Distance(Last(), play.At("oldWindow")) < 100, $"the dots end at {Last()}");
        Assert.All(dots, d => Assert.True(d.Position.Y > questionBottom));
        // Aimed flatter, while still held: the hop to the birdhouse door.
        play.Move(0, press + Flick(25, 200));
        Assert.Equal(dots.Count, Shown());
        Assert.True(Vector2.Distance(Last(), play.At("correctCollider")) < 60, $"the dots end at {Last()}");
        // Straight up: the rise and fall it would take, still under the question.
        play.Move(0, new Vector2(260, 1100));
        Assert.InRange(Shown(), 3, dots.Count);
        Assert.All(dots.Where(d => d.Active), d => Assert.True(d.Position.Y > questionBottom));
        // Out of the yard a lift throws nothing, so nothing is drawn.
        play.Move(0, new Vector2(800, 1100));
        Assert.Equal(0, Shown());
        play.Up(0, new Vector2(800, 1100));
        Assert.Equal(0, Shown());
    }

    // A mouse can jump: a plane carried in one leap to the yard's edge beside the birdhouse stops
    // where it first meets the fence, short of the door, and held there it never lands.
    [Fact]
    public void A_carry_that_jumps_to_the_fence_stops_where_it_meets_it_and_never_lands()
    {
        var play = Level29();
        var fence = play.Obj("colliderMiddle").Get<BoxArea>()!.Bounds;
        var door = play.Obj("correctCollider").Get<BoxArea>()!.Bounds;
        var edge = new Vector2(fence.Min.X - 1, door.Center.Y);
        play.Down(0, play.At("plane")).Move(0, new Vector2(300, edge.Y)).Move(0, edge).Seconds(2);
        Assert.False(OnDoor(play), $"the plane at {play.At("plane")} is on the door");
        Assert.True(play.Shown("fenceNote"));
        Assert.Equal("Level 29", play.Scene);
    }

    // Dropped against the fence, the plane does not stay leaning on it, where a press could not
    // pick it up: it slides back into the yard, and the next press lifts it.
    [Fact]
    public void A_plane_that_falls_against_the_fence_slides_back_and_can_be_picked_up()
    {
        var play = Level29();
        var fence = play.Obj("colliderMiddle").Get<BoxArea>()!.Bounds;
        var by = new Vector2(fence.Min.X - 4, 1500);
        play.Down(0, by).Up(0, by).Seconds(2.5f);
        Assert.False(play.Obj("plane").Get<CircleArea>()!.Bounds.Intersects(fence), $"the plane at {play.At("plane")} leans on the fence");
        play.Down(0, play.At("plane"));
        Assert.True(play.Component<drag_level1>().Dragging);
    }

    [Fact]
    public void Carried_into_the_fence_the_plane_says_it_must_be_thrown_and_slides_back_when_let_go_beyond_it()
    {
        var play = Level29();
        Assert.False(play.Obj("fenceNote").Active);
        play.Down(0, play.At("plane"));
        var p = play.At("plane");
        while (play.Component<drag_level1>().Dragging && p.X < 700) { p += new Vector2(12, -4); play.Move(0, p); }
        // Said at once, while the finger is still down.
        Assert.True(play.Obj("fenceNote").Active);
        play.Move(0, new Vector2(760, 1450)).Up(0, new Vector2(760, 1450));
        var fence = play.Obj("colliderMiddle").Get<BoxArea>()!.Bounds;
        Assert.False(play.Obj("plane").Get<CircleArea>()!.Bounds.Intersects(fence));
        // So the next press in the yard picks it up again, from where it is pressed.
        var at = new Vector2(300, 1300);
        play.Down(0, at);
        Assert.True(Vector2.Distance(at, play.At("plane")) < 1, $"the plane is at {play.At("plane")}, not under the finger");
        Assert.Equal(at, play.Component<drag_level1>().StartPos);
    }

    [Theory]
    [InlineData(300, 600)]   // our own sky, by the clouds
    [InlineData(640, 560)]   // the neighbour's sky
    public void A_press_in_the_sky_does_not_fetch_the_plane(float x, float y)
    {
        var play = Level29();
        var rest = play.At("plane");
        play.Down(0, new Vector2(x, y)).Up(0, new Vector2(x, y)).Seconds(1);
        Assert.Equal(rest, play.At("plane"));
        Assert.True(Body(play).Kinematic);
    }

    [Fact]
    public void While_the_plane_lies_at_the_birdhouse_door_every_frame_starts_a_landing_that_stops_it_again()
    {
        var play = Level29();
        Swipe(play, play.At("plane"), new Vector2(330, 1480));
        int frames = 0;
        while (!OnDoor(play) && frames++ < 120) play.Frames();
        Assert.True(OnDoor(play), "the throw did not reach the birdhouse");
        var clip = play.Obj("plane").Get<AnimationPlayer>()!;
        play.Seconds(0.45f);
        Assert.False(clip.IsPlaying);
        play.Seconds(0.1f);
        Assert.True(clip.IsPlaying);
        play.Seconds(0.5f);
        // One routine started in each frame of the landing, each half a second long.
        Assert.True(play.Engine.World.Routines.Count >= 25, $"{play.Engine.World.Routines.Count} routines");
        // Only what gravity adds in the one step after each stop.
        Assert.True(Body(play).Velocity.Length() < 15, $"velocity {Body(play).Velocity}");
        Assert.Equal(1, clip.Starts);
    }

    [Fact]
    public void The_greeting_is_typed_over_three_seconds_and_the_level_completes_after_one_and_a_half_more()
    {
        var play = Level29();
        var bubble = play.Obj("Textbox");
        var text = play.Obj("text").Get<TextLabel>()!;
        Assert.False(bubble.Active);
        // What the landing clip's event does.
        play.Component<drag_level1>().playTextAnim();
        Assert.True(bubble.Active);
        var typed = new List<(float At, string Text)>();
        float t = 0;
        while (play.Scene == "Level 29" && t < 6)
        {
            play.Frames();
            t += Play.Dt;
            typed.Add((t, text.Text));
        }
        string At(float s) => typed.Last(x => x.At <= s + 0.001f).Text;
        Assert.Equal("Hi!", At(0.5f));
        Assert.Equal("Hi! Nice t", At(1.5f));
        Assert.Equal(20, At(2.9f).Length);
        var whole = typed.First(x => x.Text == "Hi! Nice to meet you!").At;
        Assert.InRange(whole, 2.95f, 3.05f);
        Assert.Equal("Next Level", play.Scene);
        Assert.InRange(t - whole, 1.45f, 1.55f);
        Assert.Equal(29, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void A_second_greeting_types_what_was_shown_and_the_first_one_completes_the_level()
    {
        var play = Level29();
        var c = play.Component<drag_level1>();
        c.playTextAnim();
        play.Seconds(1.5f);
        Assert.Equal("Hi! Nice t", c.Shown);
        c.playTextAnim();
        // The first typing ends 3 s after its start, the level 1.5 s later; the second would need longer.
        play.Seconds(2.95f);
        Assert.Equal("Level 29", play.Scene);
        play.Seconds(0.1f);
        Assert.Equal("Next Level", play.Scene);
    }

    [Fact]
    public void A_plane_without_a_body_is_reported_and_the_scene_plays_on()
    {
        using var content = new ContentCopy().Scene("Bodiless", """
            { "objects": [
              { "name": "yard", "pos": [540, 960], "box": { "size": [1080, 1920] } },
              { "name": "fence", "pos": [540, 100], "box": { "size": [10, 10] } },
              { "name": "window", "pos": [100, 100], "box": { "size": [10, 10] } },
              { "name": "bubble", "active": false, "children": [ { "name": "text", "text": { "value": "" } } ] },
              { "name": "plane", "pos": [540, 960], "circle": { "radius": 50 }, "anim": "nothing", "components": [ {
                  "class": "drag_level1", "colliderMiddle": "fence", "colliderGameplay": "yard", "correctCollider": "window",
                  "clip": "plane", "Textbox": "bubble", "text": "text" } ] } ],
              "clips": { "nothing": { "length": 1 } } }
            """);
        var play = content.Start(PrefStore.InMemory(), "Bodiless");
        var lines = new List<string>();
        play.Engine.Log.Line += (_, line) => lines.Add(line);
        play.Frames(10);
        Assert.Contains(lines, l => l.Contains("\"plane\"", StringComparison.Ordinal) && l.Contains("body", StringComparison.Ordinal));
        Assert.Single(lines);
        Assert.Equal("Bodiless", play.Scene);
    }
}
