/*
 * Drives a FingerTracker by hand to check which touch phase each frame reports, then checks
 * ScriptPlayer for its shake readings and its refusal of malformed lines. The touch tests call
 * Down, Move, Up or Cancel between frames and read one frame through the Frame helper. Each such
 * read moves the tracker on a step, so the order of the calls is part of what is tested.
 */
using System.Numerics;

namespace Trickbox.Platform.Tests;

public class TouchTests
{
    private static List<(long Id, TouchPhase Phase, Vector2 At)> Frame(FingerTracker t)
    {
        // A fresh InputState per call leaves the tracker as the only thing that carries touches
        // from one frame to the next.
        var s = new InputState();
        t.Fill(s, 1f / 60f);
        var list = new List<(long, TouchPhase, Vector2)>();
        foreach (var touch in s.Touches) list.Add((touch.FingerId, touch.Phase, touch.Position));
        return list;
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_begins_in_one_frame_and_ends_in_the_next()
    {
        var t = new FingerTracker();
        t.Down(1, new Vector2(10, 10));
        t.Move(1, new Vector2(12, 10));
        t.Up(1, new Vector2(12, 10));
        Assert.Equal(new[] { (1L, TouchPhase.Began, new Vector2(10, 10)) }, Frame(t));
        Assert.Equal(new[] { (1L, TouchPhase.Ended, new Vector2(12, 10)) }, Frame(t));
        Assert.Empty(Frame(t));
    }

    [Fact]
    public void Phases_follow_the_finger_and_touches_keep_the_order_fingers_went_down()
    {
        var t = new FingerTracker();
        t.Down(7, new Vector2(1, 1));
        Frame(t);
        t.Down(3, new Vector2(5, 5));
        t.Move(7, new Vector2(2, 1));
        t.Move(7, new Vector2(4, 1));
        // Two moves inside one frame come out as a single Moved touch at the last place, (4, 1).
        // Finger 7 leads although 3 is the lower id.
        var f = Frame(t);
        Assert.Equal((7L, TouchPhase.Moved, new Vector2(4, 1)), f[0]);
        Assert.Equal((3L, TouchPhase.Began, new Vector2(5, 5)), f[1]);
        f = Frame(t);
        Assert.Equal(TouchPhase.Stationary, f[0].Phase);
        Assert.Equal(TouchPhase.Stationary, f[1].Phase);
        t.Cancel(7);
        f = Frame(t);
        Assert.Equal(TouchPhase.Canceled, f[0].Phase);
        f = Frame(t);
        Assert.Equal(new[] { (3L, TouchPhase.Stationary, new Vector2(5, 5)) }, f);
    }

    [Fact]
    public void The_script_players_shake_is_a_burst_of_a_few_g_that_comes_back_to_rest()
    {
        var script = ScriptPlayer.Parse("shake\nwait 2 frames", "shake.play");
        var s = new InputState();
        var readings = new List<Vector3>();
        using var stage = new Stage(("A", """{ "objects": [] }"""));
        var e = stage.Engine("A");
        // The cap of 40 frames ends the loop if the script never gets done.
        for (int i = 0; i < 40 && !script.Done; i++)
        {
            script.BeforeFrame(e);
            script.Fill(s, 1f / 60f);
            readings.Add(s.Acceleration);
        }
        Assert.Contains(readings, r => r.Length() > 2f);
        Assert.Equal(new Vector3(0, 0, -1), readings[^1]);
    }

    [Theory]
    [InlineData("tap", 1)]
    [InlineData("wait soon", 1)]
    [InlineData("\n\nexpect store coins many", 3)]
    [InlineData("drag staple", 1)]
    [InlineData("jump 3", 1)]
    [InlineData("wait 1e9", 1)]
    [InlineData("wait -1", 1)]
    [InlineData("start A\nhold x -2", 2)]
    public void A_bad_script_line_is_refused_with_its_line_number(string text, int line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptPlayer.Parse(text, "x.play"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"x.play:{line}:", e.Message);
    }
}
