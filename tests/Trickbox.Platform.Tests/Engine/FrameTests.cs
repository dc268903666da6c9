/*
 * Pins down the order in which the engine does things within and between frames: routines, scene
 * loads, buttons, template copies, failures, physics, areas and clips. A test opens a Stage over
 * one or more small scenes, starts "A", acts through a probe, the loader or a finger, and counts
 * frames until the effect is due. Several effects wait for the next frame or its end, so many
 * checks come in pairs, one before the frame and one after. The AxisBox tests need no engine.
 */
using System.Numerics;

namespace Trickbox.Platform.Tests;

public class FrameTests
{
    /// <summary>
    /// The keeper's target is a template, and that template's own target is a child within it,
    /// which gives the copying test two kinds of reference. The button "go" has no probe of its
    /// own; load leads to "B" both by the keeper's label and by the fallback. The closeButton sits
    /// 200 below its panel, so at y 1100 in a copy.
    /// </summary>
    private const string Basic = """
    {
      "objects": [
        { "name": "keeper", "pos": [100, 100], "components": [ { "class": "probe", "label": "B", "target": "panel" } ] },
        { "name": "crate", "pos": [500, 500], "size": [100, 60], "box": true },
        { "name": "hiddenCrate", "pos": [500, 500], "size": [100, 60], "box": true, "active": false },
        { "name": "go", "pos": [540, 1500], "size": [300, 120], "button": "probe.load" }
      ],
      "templates": [
        { "name": "panel", "pos": [540, 900], "tag": "panel",
          "components": [ { "class": "probe", "target": "inner" } ],
          "children": [ { "name": "inner", "pos": [0, 50] }, { "name": "closeButton", "pos": [0, 200], "size": [100, 100], "button": "probe.close" } ] }
      ]
    }
    """;

    /// <summary>
    /// A scene with no button and a single probe, for use as the place a load leads to.
    /// </summary>
    private const string Second = """{ "objects": [ { "name": "other", "components": [ { "class": "probe" } ] } ] }""";

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_call_that_starts_it_and_waits_resume_by_one_rule()
    {
        using var stage = new Stage(("A", Basic));
        var e = stage.Engine("A").Frames();
        var p = e.Get<probe>("keeper");
        var log = new List<string>();
        IEnumerator<Wait> Steps()
        {
            log.Add("start");
            yield return Wait.NextFrame;
            log.Add($"next {e.Time.Frame}");
            yield return Wait.EndOfFrame;
            log.Add($"end {e.Time.Frame}");
            yield return Wait.For(0.5f);
            log.Add($"seconds {e.Time.Frame}");
        }
        long f0 = e.Time.Frame;
        // Run itself carries the routine to its first yield, so "start" is logged before a frame
        // has passed.
        p.Run(Steps());
        Assert.Equal(new[] { "start" }, log);
        e.Frames();
        // Both waits end within frame f0 + 1: the routine resumes in it, then again at that same
        // frame's end.
        Assert.Equal(new[] { "start", $"next {f0 + 1}", $"end {f0 + 1}" }, log);
        // Half a second is 30 frames, counted from the end of frame f0 + 1. After 29 nothing new
        // is logged; the thirtieth is frame f0 + 31.
        e.Frames(29);
        Assert.Equal(3, log.Count);
        e.Frames();
        Assert.Equal($"seconds {f0 + 31}", log[^1]);
    }

    [Fact]
    public void Every_start_is_its_own_routine_and_a_scene_load_drops_them_all()
    {
        using var stage = new Stage(("A", Basic), ("B", Second));
        var e = stage.Engine("A").Frames();
        var p = e.Get<probe>("keeper");
        int ticks = 0;
        // Counts before it waits, so each Run adds one inside the call, and two running copies add
        // two per frame.
        IEnumerator<Wait> Tick() { while (true) { ticks++; yield return Wait.NextFrame; } }
        var r1 = p.Run(Tick());
        var r2 = p.Run(Tick());
        Assert.Equal(2, ticks);
        e.Frames();
        Assert.Equal(4, ticks);
        // Load only places a request: the old scene stays active until the frame has run.
        e.Loader.Load("B");
        Assert.Equal("A", e.Loader.Active);
        e.Frames();
        Assert.Equal("B", e.Loader.Active);
        Assert.True(r1.Done && r2.Done);
        // Read after the frame that loaded "B", because the routines may still have ticked in it.
        int before = ticks;
        e.Frames(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void A_handle_stays_done_after_its_record_serves_a_later_routine_and_cannot_stop_that_one()
    {
        using var stage = new Stage(("A", Basic));
        var e = stage.Engine("A").Frames();
        var p = e.Get<probe>("keeper");
        int ticks = 0;
        IEnumerator<Wait> Once() { yield return Wait.NextFrame; }
        IEnumerator<Wait> Tick() { while (true) { ticks++; yield return Wait.NextFrame; } }
        var old = p.Run(Once());
        // Once is over after its single wait, so its record is free for the next routine.
        e.Frames(2);
        Assert.True(old.Done);

        var later = p.Run(Tick());
        Assert.True(old.Done, "the old handle must not see the routine that took over its record");
        // Stopping through the old handle must do nothing: ticks goes from 1, made inside Run, to
        // 2 in the next frame.
        old.Stop();
        e.Frames();
        Assert.False(later.Done);
        Assert.Equal(2, ticks);
        // Stopped between frames, the routine gets no further step, so ticks stays at 2.
        later.Stop();
        e.Frames();
        Assert.True(later.Done);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void A_routine_that_ends_early_runs_its_finally_block_once_whether_stopped_or_dropped_with_its_scene()
    {
        using var stage = new Stage(("A", Basic), ("B", Second));
        var e = stage.Engine("A").Frames();
        var p = e.Get<probe>("keeper");
        var log = new List<string>();
        IEnumerator<Wait> Guarded(string name)
        {
            // When an iterator is left waiting inside a try, its finally runs only if the iterator
            // is disposed, so an entry in the log shows that the engine does so. Run has already
            // brought both routines into the try; disposing one that had not begun would log
            // nothing.
            try { while (true) yield return Wait.NextFrame; }
            finally { log.Add(name); }
        }
        var stopped = p.Run(Guarded("stopped"));
        p.Run(Guarded("dropped"));
        stopped.Stop();
        e.Frames();
        // Stopping one routine leaves its neighbour on the same component running.
        Assert.Equal(new[] { "stopped" }, log);
        e.Loader.Load("B");
        e.Frames(3);
        // Three further frames give a second disposal the chance to show as a repeated name.
        Assert.Equal(new[] { "stopped", "dropped" }, log);
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_its_frame_keeps_persistent_objects_and_loads_once()
    {
        using var stage = new Stage(("A", Basic), ("B", Second), ("C", Second));
        var e = stage.Engine("A").Frames();
        var keeper = e.World.FindAny("keeper")!;
        var crate = e.World.FindAny("crate")!;
        keeper.KeepAcrossLoads();
        int started = 0;
        // Subscribed after "A" has started, so the count covers later scenes alone.
        e.SceneStarted += _ => started++;
        e.Loader.Load("B");
        // A second request in the same frame is ignored: "B", asked for first, is the scene that
        // loads.
        e.Loader.Load("C");
        // Objects of the old scene remain findable until the frame ends.
        Assert.Same(crate, e.World.Find("crate"));
        e.Frames();
        Assert.Equal(1, started);
        Assert.Equal("B", e.Loader.Active);
        Assert.True(crate.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, e.World.Find("keeper"));
        var p = keeper.Get<probe>()!;
        int updates = p.Updates;
        e.Frames(2);
        Assert.Equal(updates + 2, p.Updates);
        // The kept object goes on updating in the new scene but is not started again.
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void A_button_fires_on_release_and_a_press_that_changes_scene_clicks_nothing_in_the_next()
    {
        // The trap lies exactly where "go" was, with the same size, so a press carried over into
        // "B" would hit it.
        using var stage = new Stage(("A", Basic), ("B", """{ "objects": [ { "name": "trap", "pos": [540, 1500], "size": [300, 120], "button": "probe.ping", "components": [ { "class": "probe" } ] } ] }"""));
        var e = stage.Engine("A").Frames();
        var at = new Vector2(540, 1500);
        stage.Fingers.Down(0, at);
        e.Frames();
        // Holding the finger down for a whole frame does not fire the button.
        Assert.Equal("A", e.Loader.Active);
        stage.Fingers.Up(0, at);
        e.Frames();
        Assert.Equal("B", e.Loader.Active);
        // The same finger goes down and up again only now: that is a new press.
        e.Frames(2);
        Assert.Empty(probe.Calls);
        stage.Fingers.Down(0, at);
        // Down and up queued within one frame still make a full press.
        stage.Fingers.Up(0, at);
        e.Frames(2);
        Assert.Equal(new[] { "ping trap" }, probe.Calls);
    }

    [Fact]
    public void A_template_copy_goes_to_the_top_level_with_its_own_settings_and_wires_to_itself()
    {
        using var stage = new Stage(("A", Basic));
        var e = stage.Engine("A").Frames();
        // Find does not see templates; the keeper reaches its own through the reference in target.
        Assert.Null(e.World.Find("panel"));
        var keeper = e.Get<probe>("keeper");
        Assert.True(keeper.target!.IsTemplate);
        keeper.spawn();
        keeper.spawn();
        // Copies are appended to the top level, so the last two roots are the two spawned, older
        // first.
        var a = e.World.Roots[^2];
        var b = e.World.Roots[^1];
        Assert.Null(a.Parent);
        // The position is the template's own, not that of the keeper at (100, 100), which made the
        // copy.
        Assert.Equal(new Vector3(540, 900, 0), a.Position);
        Assert.Equal("panel", a.Tag);
        // A reference from the template to its own child must lead to the copy's child; were it
        // left as it was, both copies would share one.
        Assert.Same(a.FindInTree("inner"), a.Get<probe>()!.target);
        Assert.Same(b.FindInTree("inner"), b.Get<probe>()!.target);
        e.Frames();
        Assert.Equal(1, a.Get<probe>()!.Starts);
        // Closing one copy with its own button leaves the other.
        stage.Fingers.Down(0, new Vector2(540, 1100));
        stage.Fingers.Up(0, new Vector2(540, 1100));
        e.Frames(2);
        Assert.Equal(1, e.World.CountNamed("panel"));
        // Both close buttons lie at y 900 + 200 = 1100, one above the other. Exactly one copy must
        // go, and the test leaves open which.
        Assert.True(a.IsDestroyed != b.IsDestroyed);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_shown_once_and_the_game_goes_on()
    {
        using var stage = new Stage(("A", Basic), ("B", Second));
        var lines = new List<string>();
        stage.Log.Line += (_, l) => lines.Add(l);
        var e = stage.Engine("A").Frames();
        var keeper = e.Get<probe>("keeper");
        keeper.flag = true;
        e.Frames(3);
        // One line per failing frame: the component stays in use and fails again in each of the
        // three.
        Assert.Equal(3, lines.Count(l => l.Contains("probe on \"keeper\" failed")));
        Assert.Contains("went wrong", e.Notices.Text);
        // The rest of the frame still runs: a button still loads the next scene.
        stage.Fingers.Down(0, new Vector2(540, 1500));
        stage.Fingers.Up(0, new Vector2(540, 1500));
        e.Frames(2);
        Assert.Equal("B", e.Loader.Active);
    }

    [Fact]
    public void A_dynamic_body_falls_and_its_physics_go_with_its_object_or_its_scene()
    {
        using var stage = new Stage(
            ("A", """{ "objects": [ { "name": "ball", "pos": [500, 100], "size": [40, 40], "circle": true, "body": { "kinematic": false } }, { "name": "rock", "pos": [100, 100], "size": [40, 40], "box": true, "body": { "kinematic": false } } ] }"""),
            ("B", Second));
        var e = stage.Engine("A").Frames(30);
        // Falling from rest at y 100 past 200 in 0.5 s takes an acceleration above 800 units per
        // second squared, since the distance is half of it times 0.25.
        Assert.True(e.World.FindAny("ball")!.Position.Y > 200, "half a second of gravity should move it down");
        Assert.Equal(2, e.World.Physics.BodyList.Count);
        e.World.FindAny("rock")!.Destroy();
        // No frame runs in between: the body goes with Destroy itself.
        Assert.Single(e.World.Physics.BodyList);
        e.Loader.Load("B");
        e.Frames();
        Assert.Empty(e.World.Physics.BodyList);
    }

    [Fact]
    public void A_hidden_objects_area_answers_no_and_areas_follow_their_object()
    {
        using var stage = new Stage(("A", Basic));
        var e = stage.Engine("A").Frames();
        var crate = e.Get<BoxArea>("crate");
        var hidden = e.Get<BoxArea>("hiddenCrate");
        // A size of 100 by 60 around (500, 500) spans 450 to 550 and 470 to 530, so this point and
        // the next are opposite corners, and corners count as inside.
        Assert.True(crate.ContainsPoint(new Vector2(550, 530)));
        Assert.True(crate.ContainsPoint(new Vector2(450, 470)));
        // The point is the hidden crate's own centre, so being inactive is what makes the answer
        // no.
        Assert.False(hidden.ContainsPoint(new Vector2(500, 500)));
        crate.Object.Position = new Vector3(100, 100, 0);
        // The area follows at once, without a frame. Its new lower corner is (100 - 50, 100 - 30).
        Assert.False(crate.ContainsPoint(new Vector2(500, 500)));
        Assert.Equal(new Vector3(50, 70, 0), crate.Bounds.Min);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1, 2, 0, 0, true)]   // touching faces on x
    [InlineData(0, 0, 0, 1, 1, 1, 2.01f, 0, 0, false)]
    [InlineData(0, 0, 0, 1, 1, 0, 0, 0, 0.5f, false)] // flat box, apart on z
    [InlineData(0, 0, 0, 1, 1, 0, 1, 1, 0, true)]   // corner to corner, flat
    public void AxisBox_intersects_with_edges_included(float ax, float ay, float az, float ex, float ey, float ez, float bx, float by, float bz, bool expected)
    {
        // The second vector is half the size: a reach of 1 around 0 ends at 1, where a box centred
        // on 2 begins. At 2.01 that leaves a gap of 0.01.
        var a = new AxisBox(new Vector3(ax, ay, az), new Vector3(ex, ey, ez));
        var b = new AxisBox(new Vector3(bx, by, bz), new Vector3(1, 1, 0));
        Assert.Equal(expected, a.Intersects(b));
        // Asked both ways round, since the answer must not depend on which box does the asking.
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void AxisBox_contains_its_edges_on_all_three_axes()
    {
        // Spans 5 to 15 on x and y and has no depth, so z must be exactly 0 and even 0.01 is
        // outside.
        var box = new AxisBox(new Vector3(10, 10, 0), new Vector3(5, 5, 0));
        Assert.True(box.Contains(new Vector3(5, 15, 0)));
        Assert.True(box.Contains(new Vector3(15, 5, 0)));
        Assert.False(box.Contains(new Vector3(15.01f, 10, 0)));
        Assert.False(box.Contains(new Vector3(10, 10, 0.01f)));
    }

    [Fact]
    public void A_play_request_while_playing_leaves_the_clip_where_it_is_and_events_call_operations()
    {
        using var stage = new Stage(("A", """
        {
          "clips": { "wave": { "length": 0.5, "tracks": [ { "target": "flag", "pos": [[0, 0, 0], [0.5, 100, 0]] } ],
                               "events": [ { "time": 0.25, "call": "probe.ping" }, { "time": 0.5, "call": "probe.pick" } ] } },
          "objects": [ { "name": "flag", "anim": "wave", "components": [ { "class": "probe" } ] } ]
        }
        """));
        // The clip's last event calls pick without its number, and the loader must report that.
        Assert.Contains(stage.Errors("A"), err => err.Message.Contains("probe.pick takes a number"));
        // Corrects the scene on disk after it has been loaded once, so the engine below can start
        // only if the loader reads the file anew.
        stage.Write("A", File.ReadAllText(Path.Combine(stage.Root, "scenes", "A.json")).Replace("\"probe.pick\" }", "\"probe.ping\" }"));
        var e = stage.Engine("A").Frames();
        var anim = e.Get<AnimationPlayer>("flag");
        anim.Play();
        e.Frames(6);
        float at = anim.Position;
        anim.Play();
        // Compared exactly: a second Play must neither rewind the clip nor move it on, and Starts
        // stays at 1.
        Assert.Equal(at, anim.Position);
        Assert.Equal(1, anim.Starts);
        // Six and nine frames make 0.25 s, enough for the first event and well short of the second
        // at 0.5 s.
        e.Frames(9);
        Assert.Equal(new[] { "ping flag" }, probe.Calls);
        // Runs past the clip's end. The event placed exactly on the end still fires, and the
        // object keeps the last position, x 100.
        e.Frames(20);
        Assert.Equal(2, probe.Calls.Count);
        Assert.False(anim.IsPlaying);
        Assert.Equal(100, e.World.FindAny("flag")!.Position.X, 3);
    }
}
