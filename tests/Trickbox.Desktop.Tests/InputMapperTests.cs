/*
 * Feeds made-up desktop events to a DesktopInputMapper and checks the touches, keys, text and
 * acceleration that come out. The mapper drives a FingerTracker, which fills the one InputState
 * the tests read; Step runs that path once per simulated frame. Held buttons, the pin, modifiers
 * and the open help carry over from one Step to the next, so the order of the steps is part of
 * what a test checks.
 */
using System.Numerics;
using Trickbox.Desktop;
using Trickbox.Desktop.Input;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>Desktop events in, the touches the game sees out, frame by frame, without a window.</summary>
public sealed class InputMapperTests
{
    private const float Frame = 1 / 60f;
    private readonly FingerTracker _tracker = new();
    private readonly DesktopInputMapper _mapper;
    private readonly InputState _state = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no pin, held key or focus flag leaks from
    /// one into another.
    /// </summary>
    public InputMapperTests()
    {
        // A window the size of the virtual screen: window pixels are virtual pixels.
        _mapper = new DesktopInputMapper(_tracker) { Letterbox = new Letterbox(1080, 1920) };
    }

    /// <summary>
    /// Events are handled first, then the mapper advances one frame, and the tracker writes the
    /// result last. The same InputState is returned each time, so read it before the next Step
    /// overwrites it.
    /// </summary>
    private InputState Step(params DesktopEvent[] events)
    {
        foreach (var e in events) _mapper.Handle(e);
        _mapper.Advance(Frame);
        _tracker.Fill(_state, Frame);
        return _state;
    }

    /// <summary>
    /// Copies the touches into an array, which Assert.Equal compares element by element, order
    /// included.
    /// </summary>
    private static (long Id, Vector2 Position, TouchPhase Phase)[] Touches(InputState s)
    {
        var list = new List<(long, Vector2, TouchPhase)>();
        foreach (var t in s.Touches) list.Add((t.FingerId, t.Position, t.Phase));
        return list.ToArray();
    }

    /// <summary>
    /// Down and up arrive in one frame, yet the game must see Began in one frame and Ended in the
    /// next, or it would miss the click.
    /// </summary>
    [Fact]
    public void A_click_shorter_than_a_frame_begins_then_ends()
    {
        var s = Step(DesktopEvent.MouseDown(300, 400), DesktopEvent.MouseUp(300, 400));
        Assert.Equal(new[] { (DesktopInputMapper.MouseFinger, new Vector2(300, 400), TouchPhase.Began) }, Touches(s));
        s = Step();
        Assert.Equal(new[] { (DesktopInputMapper.MouseFinger, new Vector2(300, 400), TouchPhase.Ended) }, Touches(s));
        Assert.Equal(0, Step().TouchCount);
    }

    [Fact]
    public void A_drag_follows_the_button_and_ends_where_it_is_let_go()
    {
        Step(DesktopEvent.MouseDown(100, 100));
        var s = Step(DesktopEvent.MouseMove(150, 120), DesktopEvent.MouseMove(200, 140));
        Assert.Equal(new[] { (0L, new Vector2(200, 140), TouchPhase.Moved) }, Touches(s));
        s = Step();
        Assert.Equal(TouchPhase.Stationary, s.GetTouch(0).Phase);
        // A move and a release in one frame give Ended at the new place, with no Moved frame
        // before it.
        s = Step(DesktopEvent.MouseMove(260, 160), DesktopEvent.MouseUp(260, 160));
        Assert.Equal(new[] { (0L, new Vector2(260, 160), TouchPhase.Ended) }, Touches(s));
    }

    [Fact]
    public void A_pinned_finger_is_touch_zero_and_esc_lifts_it()
    {
        // Releasing the right button does not lift the pin. It began in this frame, so the next
        // one reports it as Stationary.
        Step(DesktopEvent.MouseDown(200, 900, MouseButtons.Right), DesktopEvent.MouseUp(200, 900, MouseButtons.Right));
        var s = Step(DesktopEvent.MouseMove(800, 1000), DesktopEvent.MouseDown(800, 1000));
        Assert.Equal(new[]
        {
            (DesktopInputMapper.PinnedFinger, new Vector2(200, 900), TouchPhase.Stationary),
            (DesktopInputMapper.MouseFinger, new Vector2(800, 1000), TouchPhase.Began),
        }, Touches(s));

        // The left button alone moves; the pin stays where it was put.
        s = Step(DesktopEvent.MouseMove(700, 1000));
        Assert.Equal(new Vector2(200, 900), s.GetTouch(0).Position);
        Assert.Equal(TouchPhase.Moved, s.GetTouch(1).Phase);

        s = Step(DesktopEvent.KeyDown(SdlKeys.Escape));
        Assert.Equal((DesktopInputMapper.PinnedFinger, new Vector2(200, 900), TouchPhase.Ended), Touches(s)[0]);
        s = Step();
        Assert.Equal(new[] { DesktopInputMapper.MouseFinger }, Touches(s).Select(t => t.Id));
    }

    [Fact]
    public void Esc_closes_the_help_then_lifts_the_pin_and_only_then_is_the_games_back_key()
    {
        Step(DesktopEvent.KeyDown(SdlKeys.F1), DesktopEvent.MouseDown(200, 900, MouseButtons.Right));
        var s = Step(DesktopEvent.KeyDown(SdlKeys.Escape));
        Assert.False(_mapper.HelpShown);
        Assert.False(s.Back);
        // This press has to set a pin: were one still held, the press would lift it and the next
        // Esc would reach the game as Back.
        Step(DesktopEvent.MouseDown(200, 900, MouseButtons.Right));
        s = Step(DesktopEvent.KeyDown(SdlKeys.Escape));
        Assert.Equal(TouchPhase.Ended, s.GetTouch(0).Phase);
        Assert.False(s.Back);
        // With neither help nor pin left, Esc sets Back, and for a single frame.
        s = Step(DesktopEvent.KeyDown(SdlKeys.Escape));
        Assert.True(s.Back);
        Assert.False(Step().Back);
    }

    [Fact]
    public void A_new_scene_starts_without_the_pinned_finger()
    {
        Step(DesktopEvent.MouseDown(200, 900, MouseButtons.Right));
        Step();
        // A scene change reports the pin as Canceled, where Esc and a second right click report
        // Ended.
        _mapper.SceneChanged();
        var s = Step();
        Assert.Equal(new[] { (DesktopInputMapper.PinnedFinger, new Vector2(200, 900), TouchPhase.Canceled) }, Touches(s));
        Assert.Equal(0, Step().TouchCount);
        var marks = new List<FingerMark>();
        _mapper.CollectMarks(marks);
        Assert.Empty(marks);
    }

    [Fact]
    public void A_second_right_click_lifts_the_pin()
    {
        Step(DesktopEvent.MouseDown(200, 900, MouseButtons.Right));
        // The second click's place is not used: the pin ends where it was put, and no new one
        // begins at 600, 300.
        var s = Step(DesktopEvent.MouseDown(600, 300, MouseButtons.Right));
        Assert.Equal(new[] { (DesktopInputMapper.PinnedFinger, new Vector2(200, 900), TouchPhase.Ended) }, Touches(s));
    }

    [Theory]
    [InlineData(SdlKeys.LeftCtrl)]
    [InlineData(SdlKeys.RightCtrl)]
    [InlineData(SdlKeys.LeftAlt)]
    public void Ctrl_mirrors_a_finger_through_the_centre_and_shift_moves_both_together(int modifier)
    {
        // The centre is 540, 960, so a point's mirror is 1080 - x, 1920 - y: 340, 760 gives 740,
        // 1160.
        var s = Step(DesktopEvent.KeyDown(modifier), DesktopEvent.MouseDown(340, 760));
        Assert.Equal(new[]
        {
            (DesktopInputMapper.MouseFinger, new Vector2(340, 760), TouchPhase.Began),
            (DesktopInputMapper.MirrorFinger, new Vector2(740, 1160), TouchPhase.Began),
        }, Touches(s));

        // Away from the centre: the two spread.
        s = Step(DesktopEvent.MouseMove(240, 660));
        Assert.Equal(new Vector2(840, 1260), s.GetTouch(1).Position);

        // With Shift the second keeps its offset and moves along.
        s = Step(DesktopEvent.KeyDown(SdlKeys.LeftShift), DesktopEvent.MouseMove(340, 700));
        Assert.Equal(new Vector2(340, 700), s.GetTouch(0).Position);
        // The offset before Shift was 840 - 240, 1260 - 660, so 600, 600; added to 340, 700 it
        // gives 940, 1300. Mirroring would have given 740, 1220.
        Assert.Equal(new Vector2(940, 1300), s.GetTouch(1).Position);

        s = Step(DesktopEvent.KeyUp(SdlKeys.LeftShift), DesktopEvent.KeyUp(modifier));
        Assert.Equal(TouchPhase.Stationary, s.GetTouch(0).Phase);
        Assert.Equal((DesktopInputMapper.MirrorFinger, TouchPhase.Ended), (s.GetTouch(1).FingerId, s.GetTouch(1).Phase));
    }

    [Fact]
    public void Ctrl_pressed_during_a_drag_adds_the_mirror_there_and_the_button_lifts_both()
    {
        Step(DesktopEvent.MouseDown(440, 860));
        var s = Step(DesktopEvent.KeyDown(SdlKeys.LeftCtrl));
        Assert.Equal((DesktopInputMapper.MirrorFinger, new Vector2(640, 1060), TouchPhase.Began), Touches(s)[1]);
        // The release brings its own position without a move before it, and the mirror follows:
        // 1080 - 400, 1920 - 860.
        s = Step(DesktopEvent.MouseUp(400, 860));
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Ended }, Touches(s).Select(t => t.Phase));
        Assert.Equal(new Vector2(680, 1060), s.GetTouch(1).Position);
    }

    [Fact]
    public void S_shakes_the_phone_unless_a_field_has_the_keys()
    {
        Step(DesktopEvent.KeyDown(SdlKeys.S));
        var readings = new List<Vector3> { _state.Acceleration };
        // Together 0.75 s, in which the shake must swing past 2 both ways on X and settle to the
        // resting 0, 0, -1.
        for (int i = 0; i < 45; i++) readings.Add(Step().Acceleration);
        Assert.Contains(readings, a => a.X > 2);
        Assert.Contains(readings, a => a.X < -2);
        Assert.Equal(new Vector3(0, 0, -1), readings[^1]);

        // With a field focused the same key leaves the acceleration at rest; the letter comes from
        // the separate Typed event.
        _mapper.TextFieldFocused = true;
        var s = Step(DesktopEvent.KeyDown(SdlKeys.S), DesktopEvent.Typed('s'));
        Assert.Equal(new Vector3(0, 0, -1), s.Acceleration);
        Assert.Equal("s", s.Typed);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_as_one_line_into_a_field_and_only_there()
    {
        _mapper.Clipboard = () => "here\r\nand\tthere";
        var s = Step(DesktopEvent.KeyDown(SdlKeys.LeftCtrl), DesktopEvent.KeyDown(SdlKeys.V), DesktopEvent.KeyUp(SdlKeys.LeftCtrl));
        Assert.Equal("", s.Typed);
        _mapper.TextFieldFocused = true;
        // The \r\n becomes one space, as does the tab. Releasing Ctrl within the same frame does
        // not undo the paste.
        s = Step(DesktopEvent.KeyDown(SdlKeys.RightCtrl), DesktopEvent.KeyDown(SdlKeys.V), DesktopEvent.KeyUp(SdlKeys.RightCtrl));
        Assert.Equal("here and there", s.Typed);
        Assert.Equal("", Step(DesktopEvent.KeyDown(SdlKeys.V)).Typed);
    }

    [Fact]
    public void Mouse_events_made_from_touches_are_ignored()
    {
        var fromTouch = new DesktopEvent(DesktopEventKind.MouseDown, 300, 300, MouseButtons.Left, FromTouch: true);
        Assert.Equal(0, Step(fromTouch).TouchCount);
        Assert.Equal(0, Step(fromTouch with { Kind = DesktopEventKind.MouseUp }).TouchCount);
    }

    [Fact]
    public void A_real_finger_maps_from_window_fractions_through_the_letterbox()
    {
        // 1280x1024: the screen is 576x1024 pixels with 352-pixel bars on each side.
        _mapper.Letterbox = new Letterbox(1280, 1024);
        // The scale is 1024 / 1920, about 0.533. Finger 8 is 144 px in from the bar and 256 px
        // down, which gives 270, 480. Finger 9 is not direct and makes no touch.
        var s = Step(
            DesktopEvent.Finger(DesktopEventKind.FingerDown, 7, 0.5f, 0.5f),
            DesktopEvent.Finger(DesktopEventKind.FingerDown, 8, (352 + 144) / 1280f, 0.25f),
            DesktopEvent.Finger(DesktopEventKind.FingerDown, 9, 0.5f, 0.5f, direct: false));
        Assert.Equal(new[]
        {
            (DesktopInputMapper.TouchFingerBase + 7, new Vector2(540, 960), TouchPhase.Began),
            (DesktopInputMapper.TouchFingerBase + 8, new Vector2(270, 480), TouchPhase.Began),
        }, Touches(s));
        s = Step(DesktopEvent.Finger(DesktopEventKind.FingerUp, 7, 0.5f, 0.75f));
        Assert.Equal((DesktopInputMapper.TouchFingerBase + 7, new Vector2(540, 1440), TouchPhase.Ended), Touches(s)[0]);
    }

    [Fact]
    public void The_help_button_opens_the_controls_and_the_next_click_only_closes_them()
    {
        var (centre, _) = HelpButton.Place(_mapper.Letterbox);
        Assert.Equal(0, Step(DesktopEvent.MouseDown(centre.X, centre.Y), DesktopEvent.MouseUp(centre.X, centre.Y)).TouchCount);
        Assert.True(_mapper.HelpShown);
        // This click is spent on closing the help, so the game sees no touch; the press after it
        // gets through.
        Assert.Equal(0, Step(DesktopEvent.MouseDown(500, 900), DesktopEvent.MouseUp(500, 900)).TouchCount);
        Assert.False(_mapper.HelpShown);
        Assert.Equal(1, Step(DesktopEvent.MouseDown(500, 900)).TouchCount);
    }

    [Fact]
    public void Losing_the_focus_cancels_the_held_finger_but_keeps_the_pin()
    {
        Step(DesktopEvent.MouseDown(100, 100, MouseButtons.Right), DesktopEvent.MouseDown(500, 500));
        // The mouse finger is Canceled, not Ended, while the pin, which no button holds down,
        // stays Stationary.
        var s = Step(new DesktopEvent(DesktopEventKind.FocusLost));
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Canceled }, Touches(s).Select(t => t.Phase));
    }
}
