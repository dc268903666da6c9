using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Desktop.Input;

/// <summary>What a fingertip mark on screen stands for.</summary>
public enum FingerMarkKind : byte { Finger, Pinned, Pointer }

public readonly record struct FingerMark(Vector2 Position, FingerMarkKind Kind);

/// <summary>
/// Turns desktop input into what a phone would feel: the left button is a finger; a right click
/// pins a finger in place (a second touch) until the next right click or Esc; Ctrl (or Alt) adds
/// a finger mirrored through the middle of the screen, and Shift with it moves both together;
/// S shakes the phone; typed keys go to the focused text field; a real touchscreen gives real
/// fingers. F1, Esc, F11, F12 and the "?" corner button are the host's own.
///
/// The keyboard alone: Tab and Shift+Tab move the focus between the screen's buttons, Enter
/// presses it. On a screen without a riddle the arrows move the focus too and Space presses it;
/// in a riddle the arrows move a pointer of the keyboard's own (Shift: fine steps), Space is
/// finger 0 held down where it is, so it taps, drags, holds and throws as the left button does,
/// and P pins a finger there as a right click would. Ctrl and Alt make their mirror finger of
/// it as of the mouse. While a text field has the keys, the keys that type (letters, Space,
/// Enter, Backspace) only type; the arrows and Tab still do their own.
/// Knows no window: it is fed copied events and drives a <see cref="FingerTracker"/>.
/// </summary>
public sealed class DesktopInputMapper
{
    public const long MouseFinger = 0;
    public const long PinnedFinger = 1;
    public const long MirrorFinger = 2;
    /// <summary>Touchscreen fingers get ids from here up, clear of the mouse's.</summary>
    public const long TouchFingerBase = 1L << 32;

    public static readonly Vector2 Centre = new(Letterbox.VirtualWidth / 2, Letterbox.VirtualHeight / 2);

    private readonly FingerTracker _tracker;
    private readonly Dictionary<long, Vector2> _touches = new();

    /// <summary>A press of an arrow moves the keyboard's pointer this far, or <see cref="FineStep"/> with Shift.</summary>
    public const float Step = 36;
    public const float FineStep = 6;
    /// <summary>An arrow held this long starts the pointer gliding, from <see cref="GlideSpeed"/> up to <see cref="FastGlide"/>.</summary>
    public const float GlideDelay = 0.3f;
    public const float GlideSpeed = 500, FastGlide = 1600, FineGlide = 120;

    // Where finger 0 is: under the mouse while the left button holds it, at the keyboard's
    // pointer while Space does.
    private Vector2 _finger;
    private bool _leftDown;
    private bool _spaceDown;
    private Vector2 _pointer = Centre;
    // The arrows held down, a bit each (left, right, up, down), and for how long.
    private int _arrows;
    private float _arrowHeld;
    // A left press the host took (the help button, closing the help): its release is the host's too.
    private bool _leftTaken;
    private bool _pinned;
    private Vector2 _pin;
    private bool _mirrorDown;
    private Vector2 _mirror;
    private Vector2? _together;
    private bool _lCtrl, _rCtrl, _lAlt, _rAlt, _lShift, _rShift;
    private float _shakeTime = -1;
    private bool _screenshotAsked;
    private bool _fullscreenAsked;

    public DesktopInputMapper(FingerTracker tracker) => _tracker = tracker;

    public FingerTracker Tracker => _tracker;

    /// <summary>The window's current letterbox; mouse and finger positions go through it.</summary>
    public Letterbox Letterbox { get; set; } = new((int)Letterbox.VirtualWidth, (int)Letterbox.VirtualHeight);

    /// <summary>While a text field has the keys, S, P and Space type instead of shaking, pinning or touching.</summary>
    public bool TextFieldFocused { get; set; }

    /// <summary>
    /// The screen is a riddle: the arrows move the keyboard's pointer and Space is its finger.
    /// Elsewhere they move the focus and press it.
    /// </summary>
    public bool PointerScene { get; set; }

    /// <summary>Where the keyboard's pointer is, in virtual pixels; each scene starts it in the middle.</summary>
    public Vector2 Pointer => _pointer;

    /// <summary>The pointer is drawn from the first key that uses it until the mouse moves.</summary>
    public bool PointerShown { get; private set; }

    /// <summary>Where Ctrl+V gets its text (the system clipboard in the window).</summary>
    public Func<string?>? Clipboard { get; set; }

    /// <summary>The controls overlay is showing: the next click closes it instead of touching.</summary>
    public bool HelpShown { get; set; }

    public bool Shaking => _shakeTime >= 0;

    private bool MirrorHeld => _lCtrl || _rCtrl || _lAlt || _rAlt;
    private bool FingerDown => _leftDown || _spaceDown;
    private bool TogetherHeld => _lShift || _rShift;

    /// <summary>True once after F12 was pressed.</summary>
    public bool TakeScreenshotRequest()
    {
        bool asked = _screenshotAsked;
        _screenshotAsked = false;
        return asked;
    }

    /// <summary>True once after F11 was pressed.</summary>
    public bool TakeFullscreenRequest()
    {
        bool asked = _fullscreenAsked;
        _fullscreenAsked = false;
        return asked;
    }

    public void Handle(in DesktopEvent e)
    {
        switch (e.Kind)
        {
            case DesktopEventKind.MouseMove:
            case DesktopEventKind.MouseDown:
            case DesktopEventKind.MouseUp:
                // SDL makes mouse events out of touches too; the real fingers come on their own.
                if (!e.FromTouch) Mouse(e);
                break;
            case DesktopEventKind.KeyDown:
                KeyDown(e.Key, e.Repeat);
                break;
            case DesktopEventKind.KeyUp:
                SetModifier(e.Key, false);
                KeyUp(e.Key);
                SyncMirror();
                break;
            case DesktopEventKind.Text:
                _tracker.Type((char)e.Key);
                break;
            case DesktopEventKind.FingerDown:
            case DesktopEventKind.FingerMove:
            case DesktopEventKind.FingerUp:
                if (e.DirectTouch) Finger(e);
                break;
            case DesktopEventKind.FocusLost:
                LoseFocus();
                break;
        }
    }

    /// <summary>Moves the shake burst on; call once a frame before the engine reads input.</summary>
    public void Advance(float dt)
    {
        Glide(dt);
        if (_shakeTime < 0) { _tracker.Acceleration = DeviceReading ?? ShakePattern.Rest; return; }
        _tracker.Acceleration = ShakePattern.At(_shakeTime);
        _shakeTime += dt;
        if (_shakeTime >= ShakePattern.Duration) _shakeTime = -1;
    }

    public void Shake() => _shakeTime = 0;

    /// <summary>
    /// The machine's own accelerometer this frame, where it has one; the game then feels it
    /// between the S key's shakes (a shake outweighs it while it lasts). Null: lying still.
    /// </summary>
    public Vector3? DeviceReading { get; set; }

    /// <summary>The fingers the game is feeling now, for drawing them.</summary>
    public void CollectMarks(List<FingerMark> marks)
    {
        marks.Clear();
        if (_pinned) marks.Add(new FingerMark(_pin, FingerMarkKind.Pinned));
        if (FingerDown) marks.Add(new FingerMark(_finger, FingerMarkKind.Finger));
        if (PointerShown) marks.Add(new FingerMark(_pointer, FingerMarkKind.Pointer));
        if (_mirrorDown) marks.Add(new FingerMark(_mirror, FingerMarkKind.Finger));
        foreach (var p in _touches.Values) marks.Add(new FingerMark(p, FingerMarkKind.Finger));
    }

    private void Mouse(in DesktopEvent e)
    {
        var window = new Vector2(e.X, e.Y);
        var p = ClampToScreen(Letterbox.ToVirtual(window));
        // The hand is back on the mouse: the keyboard's pointer goes until a key wants it.
        PointerShown = false;
        if (_spaceDown) return;
        switch (e.Kind)
        {
            case DesktopEventKind.MouseMove:
                if (!_leftDown) break;
                _finger = p;
                _tracker.Move(MouseFinger, p);
                SyncMirror();
                break;
            case DesktopEventKind.MouseDown when e.Button == MouseButtons.Left:
                if (_leftDown || _leftTaken) break;
                if (HelpShown) { HelpShown = false; _leftTaken = true; break; }
                if (HelpButton.Hit(Letterbox, window)) { HelpShown = true; _leftTaken = true; break; }
                if (!Letterbox.Contains(window)) { _leftTaken = true; break; }
                _leftDown = true;
                _finger = p;
                _tracker.Down(MouseFinger, p);
                SyncMirror();
                break;
            case DesktopEventKind.MouseUp when e.Button == MouseButtons.Left:
                if (_leftTaken) { _leftTaken = false; break; }
                if (!_leftDown) break;
                _finger = p;
                SyncMirror();
                _leftDown = false;
                _tracker.Up(MouseFinger, p);
                SyncMirror();
                break;
            case DesktopEventKind.MouseDown when e.Button == MouseButtons.Right:
                if (_pinned) Unpin();
                else if (Letterbox.Contains(window) && !HelpShown) Pin(p);
                break;
        }
    }

    private static bool IsKeyboardPlay(int key) =>
        key is SdlKeys.Tab or SdlKeys.Return or SdlKeys.KeypadEnter or SdlKeys.Space or SdlKeys.P
            or SdlKeys.Left or SdlKeys.Right or SdlKeys.Up or SdlKeys.Down;

    private static readonly int[] ArrowKeys = { SdlKeys.Left, SdlKeys.Right, SdlKeys.Up, SdlKeys.Down };

    private static int BitOf(int key) => key switch
    {
        SdlKeys.Left => 1,
        SdlKeys.Right => 2,
        SdlKeys.Up => 4,
        _ => 8,
    };

    private static Vector2 WayOf(int key) => key switch
    {
        SdlKeys.Left => new Vector2(-1, 0),
        SdlKeys.Right => new Vector2(1, 0),
        SdlKeys.Up => new Vector2(0, -1),
        _ => new Vector2(0, 1),
    };

    private void Arrow(int key)
    {
        if (!PointerScene)
        {
            _tracker.Navigate(key switch
            {
                SdlKeys.Left => NavKey.Left,
                SdlKeys.Right => NavKey.Right,
                SdlKeys.Up => NavKey.Up,
                _ => NavKey.Down,
            });
            return;
        }
        // The first key only shows the pointer where it is, so it is seen before it moves.
        bool first = !PointerShown;
        PointerShown = true;
        _arrows |= BitOf(key);
        _arrowHeld = 0;
        if (!first) MovePointer(WayOf(key) * (TogetherHeld ? FineStep : Step));
    }

    private void KeyUp(int key)
    {
        switch (key)
        {
            case SdlKeys.Left or SdlKeys.Right or SdlKeys.Up or SdlKeys.Down:
                _arrows &= ~BitOf(key);
                _arrowHeld = 0;
                break;
            case SdlKeys.Space when _spaceDown:
                _spaceDown = false;
                SyncMirror();
                _tracker.Up(MouseFinger, _finger);
                break;
        }
    }

    /// <summary>An arrow held past the first step glides the pointer on, faster the longer it is held.</summary>
    private void Glide(float dt)
    {
        if (_arrows == 0 || !PointerScene) return;
        _arrowHeld += dt;
        if (_arrowHeld < GlideDelay) return;
        float speed = TogetherHeld ? FineGlide : MathF.Min(FastGlide, GlideSpeed + 2 * GlideSpeed * (_arrowHeld - GlideDelay));
        var way = Vector2.Zero;
        foreach (var key in ArrowKeys)
            if ((_arrows & BitOf(key)) != 0) way += WayOf(key);
        if (way == Vector2.Zero) return;
        way = Vector2.Normalize(way);
        MovePointer(way * speed * dt);
    }

    private void MovePointer(Vector2 by)
    {
        _pointer = ClampToScreen(_pointer + by);
        if (!_spaceDown) return;
        _finger = _pointer;
        _tracker.Move(MouseFinger, _finger);
        SyncMirror();
    }

    private void PutFingerDown()
    {
        PointerShown = true;
        if (FingerDown) return;
        _spaceDown = true;
        _finger = _pointer;
        _tracker.Down(MouseFinger, _finger);
        SyncMirror();
    }

    private void Pin(Vector2 at)
    {
        _pinned = true;
        _pin = at;
        _tracker.Down(PinnedFinger, at);
    }

    private void KeyDown(int key, bool repeat)
    {
        if (SetModifier(key, true)) { SyncMirror(); return; }
        // Held keys repeat on their own in the glide; the system's repeats would only jolt it.
        if (repeat) return;
        if (HelpShown && IsKeyboardPlay(key))
        {
            HelpShown = false;
            return;
        }
        switch (key)
        {
            case SdlKeys.Tab:
                _tracker.Navigate(TogetherHeld ? NavKey.Previous : NavKey.Next);
                break;
            case SdlKeys.Return or SdlKeys.KeypadEnter when !TextFieldFocused:
                _tracker.Navigate(NavKey.Press);
                break;
            case SdlKeys.Space when !TextFieldFocused:
                if (!PointerScene) _tracker.Navigate(NavKey.Press);
                else PutFingerDown();
                break;
            case SdlKeys.P when !TextFieldFocused && PointerScene:
                PointerShown = true;
                if (_pinned) Unpin();
                else Pin(_pointer);
                break;
            case SdlKeys.Left or SdlKeys.Right or SdlKeys.Up or SdlKeys.Down:
                Arrow(key);
                break;
            case SdlKeys.Escape:
                // The help first, then a pinned finger, then the game's own way back.
                if (HelpShown) HelpShown = false;
                else if (_pinned) Unpin();
                else _tracker.Back();
                break;
            case SdlKeys.F1:
                HelpShown = !HelpShown;
                break;
            case SdlKeys.F11:
                _fullscreenAsked = true;
                break;
            case SdlKeys.F12:
                _screenshotAsked = true;
                break;
            case SdlKeys.V when TextFieldFocused && (_lCtrl || _rCtrl):
                if (Clipboard?.Invoke() is { Length: > 0 } pasted)
                    foreach (var c in TextField.CleanPaste(pasted)) _tracker.Type(c);
                break;
            case SdlKeys.S when !TextFieldFocused && !MirrorHeld:
                Shake();
                break;
        }
    }

    private bool SetModifier(int key, bool down)
    {
        switch (key)
        {
            case SdlKeys.LeftCtrl: _lCtrl = down; return true;
            case SdlKeys.RightCtrl: _rCtrl = down; return true;
            case SdlKeys.LeftAlt: _lAlt = down; return true;
            case SdlKeys.RightAlt: _rAlt = down; return true;
            case SdlKeys.LeftShift: _lShift = down; return true;
            case SdlKeys.RightShift: _rShift = down; return true;
            default: return false;
        }
    }

    /// <summary>Puts the mirror finger down, moves it or lifts it to match the button and the keys.</summary>
    private void SyncMirror()
    {
        bool want = FingerDown && MirrorHeld;
        if (!want)
        {
            if (_mirrorDown) { _mirrorDown = false; _tracker.Up(MirrorFinger, _mirror); }
            _together = null;
            return;
        }
        if (!_mirrorDown)
        {
            _mirror = Mirror(_finger);
            _mirrorDown = true;
            _together = TogetherHeld ? _mirror - _finger : null;
            _tracker.Down(MirrorFinger, _mirror);
            return;
        }
        if (TogetherHeld) _together ??= _mirror - _finger;
        else _together = null;
        var target = ClampToScreen(_together is { } offset ? _finger + offset : Mirror(_finger));
        if (target == _mirror) return;
        _mirror = target;
        _tracker.Move(MirrorFinger, target);
    }

    private void Unpin()
    {
        _pinned = false;
        _tracker.Up(PinnedFinger, _pin);
    }

    /// <summary>
    /// A new scene starts with no pinned finger: it was put down on the last one. It is
    /// cancelled rather than lifted, so nothing in the new scene takes it for a tap.
    /// </summary>
    public void SceneChanged()
    {
        // A finger Space still holds stays where it is; otherwise the pointer starts again in the middle.
        if (!_spaceDown) _pointer = Centre;
        PointerShown = false;
        if (!_pinned) return;
        _pinned = false;
        _tracker.Cancel(PinnedFinger);
    }

    private void LoseFocus()
    {
        _lCtrl = _rCtrl = _lAlt = _rAlt = _lShift = _rShift = false;
        _leftTaken = false;
        if (FingerDown) { _leftDown = _spaceDown = false; _tracker.Cancel(MouseFinger); }
        _arrows = 0;
        if (_mirrorDown) { _mirrorDown = false; _tracker.Cancel(MirrorFinger); }
        _together = null;
    }

    private void Finger(in DesktopEvent e)
    {
        long id = TouchFingerBase + e.FingerId;
        var window = new Vector2(e.X * Letterbox.WindowWidth, e.Y * Letterbox.WindowHeight);
        var p = ClampToScreen(Letterbox.ToVirtual(window));
        switch (e.Kind)
        {
            case DesktopEventKind.FingerDown:
                if (_touches.ContainsKey(id)) break;
                if (HelpShown) { HelpShown = false; break; }
                // The "?" may sit in a bar beside the screen: it is looked for first.
                if (HelpButton.Hit(Letterbox, window)) { HelpShown = true; break; }
                if (!Letterbox.Contains(window)) break;
                _touches[id] = p;
                _tracker.Down(id, p);
                break;
            case DesktopEventKind.FingerMove:
                if (!_touches.ContainsKey(id)) break;
                _touches[id] = p;
                _tracker.Move(id, p);
                break;
            case DesktopEventKind.FingerUp:
                if (!_touches.Remove(id)) break;
                _tracker.Up(id, p);
                break;
        }
    }

    private static Vector2 Mirror(Vector2 p) => 2 * Centre - p;

    private static Vector2 ClampToScreen(Vector2 p) =>
        new(Math.Clamp(p.X, 0, Letterbox.VirtualWidth), Math.Clamp(p.Y, 0, Letterbox.VirtualHeight));
}

/// <summary>
/// The host's "?" button, which opens the controls. Where the window leaves a bar beside or
/// above the screen, it sits there, off the game altogether and at a comfortable size; with no
/// room for it there it takes the screen's very corner, above and right of every corner button
/// the game has (theirs end 70 virtual pixels in from the right edge and 40 down).
/// </summary>
public static class HelpButton
{
    /// <summary>On the screen: its centre and radius in virtual pixels.</summary>
    private static readonly Vector2 CornerCentre = new(Letterbox.VirtualWidth - 34, 34);
    private const float CornerRadius = 28;
    /// <summary>In a bar: at least this radius in window pixels, big enough to hit without aiming.</summary>
    private const float BarRadius = 16;

    /// <summary>Centre and radius in window pixels, and whether it sits on the screen itself.</summary>
    public static (Vector2 Centre, float Radius) Place(Letterbox box) => Where(box).Place;

    private static ((Vector2 Centre, float Radius) Place, bool OnScreen) Where(Letterbox box)
    {
        float corner = MathF.Max(6, CornerRadius * box.Scale);
        float r = MathF.Max(BarRadius, corner);
        float margin = MathF.Max(4, r * 0.35f);
        float room = 2 * (r + margin);
        int right = box.WindowWidth - (box.X + box.Width);
        if (right >= room) return ((new Vector2(box.X + box.Width + margin + r, box.Y + margin + r), r), false);
        if (box.Y >= room) return ((new Vector2(box.X + box.Width - margin - r, box.Y - margin - r), r), false);
        return ((box.ToWindow(CornerCentre), corner), true);
    }

    public static bool Hit(Letterbox box, Vector2 window)
    {
        var ((c, r), onScreen) = Where(box);
        // A little more than the circle, as a fingertip would get; on the screen, no more than
        // keeps it off the game's own buttons.
        float reach = r * (onScreen ? 1.1f : 1.3f);
        return Vector2.DistanceSquared(c, window) <= reach * reach;
    }
}
