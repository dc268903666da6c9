/*
 * Feeds made-up key and mouse events to a DesktopInputMapper, with no window, and checks the
 * pointer, fingers and focus moves that come out. Step hands over a batch of events, advances one
 * frame and has the tracker, which the mapper was built on, fill the single InputState the
 * assertions read. That object is reused, so a result has to be checked before the next Step
 * overwrites it. xUnit builds the class anew for each test case, so no pointer or held key carries
 * over.
 */
using System.Numerics;
using Trickbox.Desktop.Input;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>The keyboard alone, through the mapper: the pointer, its finger, and the focus keys.</summary>
public sealed class KeyboardMapperTests
{
    private const float Frame = 1 / 60f;
    private readonly FingerTracker _tracker = new();
    private readonly DesktopInputMapper _mapper;
    private readonly InputState _state = new();

    /// <summary>
    /// A window of exactly 1080 by 1920 has no bars and a scale of one, so window and screen
    /// positions agree. Tests start as if in a riddle; the focus key test sets PointerScene itself.
    /// </summary>
    public KeyboardMapperTests() =>
        _mapper = new DesktopInputMapper(_tracker) { Letterbox = new Letterbox(1080, 1920), PointerScene = true };

    /// <summary>
    /// The whole batch falls in one frame, before time advances. With no events it is a frame
    /// passing while held keys stay held.
    /// </summary>
    private InputState Step(params DesktopEvent[] events)
    {
        foreach (var e in events) _mapper.Handle(e);
        _mapper.Advance(Frame);
        _tracker.Fill(_state, Frame);
        return _state;
    }

    private static DesktopEvent[] Press(int key) => new[] { DesktopEvent.KeyDown(key), DesktopEvent.KeyUp(key) };

    private static DesktopEvent[] Presses(params int[] keys) => keys.SelectMany(Press).ToArray();

    [Fact]
    public void Space_is_a_finger_at_the_pointer_that_the_arrows_drag_in_whole_and_fine_steps()
    {
        // The first arrow only shows the pointer, in the middle; the next ones move it.
        Step(Presses(SdlKeys.Right, SdlKeys.Right, SdlKeys.Right, SdlKeys.Up));
        Assert.True(_mapper.PointerShown);
        // Four arrows make three moves: two Rights add 2 * Step to X and the Up takes one Step
        // from Y, which grows downwards.
        Assert.Equal(DesktopInputMapper.Centre + new Vector2(2 * DesktopInputMapper.Step, -DesktopInputMapper.Step), _mapper.Pointer);
        Assert.Equal(0, _state.TouchCount);

        var s = Step(DesktopEvent.KeyDown(SdlKeys.Space));
        Assert.Equal((DesktopInputMapper.MouseFinger, _mapper.Pointer, TouchPhase.Began), (s.GetTouch(0).FingerId, s.GetTouch(0).Position, s.GetTouch(0).Phase));
        var from = _mapper.Pointer;
        // Shift is down only around the Down arrow, so Y changes by FineStep and X by a whole
        // Step. Both land in one frame and show as a single Moved.
        s = Step(DesktopEvent.KeyDown(SdlKeys.LeftShift), DesktopEvent.KeyDown(SdlKeys.Down), DesktopEvent.KeyUp(SdlKeys.Down),
            DesktopEvent.KeyUp(SdlKeys.LeftShift), DesktopEvent.KeyDown(SdlKeys.Left), DesktopEvent.KeyUp(SdlKeys.Left));
        var to = from + new Vector2(-DesktopInputMapper.Step, DesktopInputMapper.FineStep);
        Assert.Equal((to, TouchPhase.Moved), (s.GetTouch(0).Position, s.GetTouch(0).Phase));
        s = Step(DesktopEvent.KeyUp(SdlKeys.Space));
        Assert.Equal((to, TouchPhase.Ended), (s.GetTouch(0).Position, s.GetTouch(0).Phase));
    }

    [Fact]
    public void A_held_arrow_glides_the_finger_faster_and_faster_and_stops_at_the_edge()
    {
        // This press only shows the pointer. Without it the held Right would spend its first step
        // on that.
        Step(Press(SdlKeys.Left));
        Step(DesktopEvent.KeyDown(SdlKeys.Space), DesktopEvent.KeyDown(SdlKeys.Right));
        float Glided(int frames) { for (int i = 0; i < frames; i++) Step(); return _mapper.Pointer.X; }
        // Read after the frame that handled the key going down, so movement made in that frame is
        // not counted in early.
        float start = _mapper.Pointer.X;
        float early = Glided(30) - start;           // the first half second: one step, then gliding
        float late = Glided(30) - (start + early);  // the next half second: faster
        Assert.InRange(early, DesktopInputMapper.Step, 250);
        Assert.True(late > early * 1.5f, $"{early} then {late}");
        Glided(120);
        Assert.Equal(1080, _mapper.Pointer.X);
        // The finger rode along all the way.
        Assert.Equal(new Vector2(1080, 960), _state.GetTouch(0).Position);
        Step(DesktopEvent.KeyUp(SdlKeys.Right));
        Assert.Equal(1080, Glided(30));
    }

    [Fact]
    public void P_pins_a_finger_at_the_pointer_and_ctrl_with_space_mirrors_the_finger()
    {
        Step(Presses(SdlKeys.Left, SdlKeys.Left));
        var s = Step(Press(SdlKeys.P));
        var pin = DesktopInputMapper.Centre - new Vector2(DesktopInputMapper.Step, 0);
        Assert.Equal((DesktopInputMapper.PinnedFinger, pin, TouchPhase.Began), (s.GetTouch(0).FingerId, s.GetTouch(0).Position, s.GetTouch(0).Phase));
        s = Step(Press(SdlKeys.P));
        Assert.Equal(TouchPhase.Ended, s.GetTouch(0).Phase);
        // An empty frame lets the ended pin drop out, so the count of two below is the Space
        // finger and its mirror.
        Step();

        s = Step(DesktopEvent.KeyDown(SdlKeys.LeftCtrl), DesktopEvent.KeyDown(SdlKeys.Space));
        Assert.Equal(2, s.TouchCount);
        s = Step(Press(SdlKeys.Left));
        var finger = pin - new Vector2(DesktopInputMapper.Step, 0);
        Assert.Equal(finger, s.GetTouch(0).Position);
        // The mirror is a half turn about the centre: a finger 2 * Step left of it gives a second
        // one 2 * Step right of it, at the same height.
        Assert.Equal(2 * DesktopInputMapper.Centre - finger, s.GetTouch(1).Position);
    }

    [Fact]
    public void Keys_that_type_only_type_while_a_field_has_them_and_the_arrows_still_move_the_pointer()
    {
        _mapper.TextFieldFocused = true;
        var s = Step(Presses(SdlKeys.Space, SdlKeys.P, SdlKeys.Return, SdlKeys.Right, SdlKeys.Right));
        Assert.Equal(0, s.TouchCount);
        Assert.True(s.Navigation.IsEmpty);
        // Two Rights give one Step, since the first only shows the pointer.
        Assert.Equal(DesktopInputMapper.Centre + new Vector2(DesktopInputMapper.Step, 0), _mapper.Pointer);
        // Tab still leaves the field.
        Assert.Equal(new[] { NavKey.Next }, Step(Press(SdlKeys.Tab)).Navigation.ToArray());
    }

    public static TheoryData<bool, int[], NavKey[]> FocusKeys() => new()
    {
        // Off the riddles the arrows and Space are the focus's; in one only Tab and Enter are.
        { false, new[] { SdlKeys.Right, SdlKeys.Up, SdlKeys.Space, SdlKeys.Return, SdlKeys.Tab }, new[] { NavKey.Right, NavKey.Up, NavKey.Press, NavKey.Press, NavKey.Next } },
        { true, new[] { SdlKeys.Right, SdlKeys.Up, SdlKeys.Space, SdlKeys.Return, SdlKeys.Tab }, new[] { NavKey.Press, NavKey.Next } },
    };

    [Theory]
    [MemberData(nameof(FocusKeys))]
    public void The_focus_keys_reach_the_game_as_focus_moves(bool riddle, int[] keys, NavKey[] expected)
    {
        _mapper.PointerScene = riddle;
        var s = Step(Presses(keys));
        Assert.Equal(expected, s.Navigation.ToArray());
        // Space held in a riddle is a finger, let go at the end of the run of keys.
        Assert.Equal(riddle ? 1 : 0, s.TouchCount);
        // Exactly one move is expected, so this also proves that the moves of the frame before do
        // not linger.
        Assert.Equal(new[] { NavKey.Previous },
            Step(DesktopEvent.KeyDown(SdlKeys.LeftShift), DesktopEvent.KeyDown(SdlKeys.Tab)).Navigation.ToArray());
    }

    [Fact]
    public void The_mouse_hides_the_pointer_and_a_new_scene_starts_it_in_the_middle_again()
    {
        Step(Presses(SdlKeys.Down, SdlKeys.Down));
        Step(DesktopEvent.MouseMove(10, 10));
        Assert.False(_mapper.PointerShown);
        // It comes back where it was.
        Step(Presses(SdlKeys.Down));
        // The single Down after the mouse only shows the pointer again, so the offset is still the
        // one Step made earlier.
        Assert.Equal(DesktopInputMapper.Centre + new Vector2(0, DesktopInputMapper.Step), _mapper.Pointer);
        _mapper.SceneChanged();
        Assert.False(_mapper.PointerShown);
        Assert.Equal(DesktopInputMapper.Centre, _mapper.Pointer);
    }
}
