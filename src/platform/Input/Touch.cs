using System.Numerics;

namespace Trickbox.Platform;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger's sample for the current frame, in virtual screen pixels.</summary>
public readonly record struct TouchPoint(long FingerId, Vector2 Position, TouchPhase Phase, float DeltaTime)
{
    public Vector3 Position3 => new(Position.X, Position.Y, 0);
}

/// <summary>
/// What the game sees of the player this frame: the touches, indexed in the order the fingers
/// went down, the accelerometer in g (about (0, 0, -1) at rest), and the characters typed.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;
    private readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    private readonly System.Text.StringBuilder _typed = new();

    public int TouchCount { get; private set; }
    public TouchPoint GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<TouchPoint> Touches => _touches.AsSpan(0, TouchCount);

    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    /// <summary>Characters typed this frame ('\b' is backspace, '\r' enter).</summary>
    public string Typed => _typed.ToString();
    internal System.Text.StringBuilder TypedBuffer => _typed;

    private float _shakeLeft = -1;

    /// <summary>
    /// Shakes the device from inside the game (the on-screen shake button): for the next half
    /// second the accelerometer reads the shake burst, whatever the device says.
    /// </summary>
    public void StartShake() => _shakeLeft = ShakePattern.Duration;

    internal void ApplyShake(float dt)
    {
        if (_shakeLeft < 0) return;
        Acceleration = ShakePattern.At(ShakePattern.Duration - _shakeLeft);
        _shakeLeft -= dt;
    }

    private readonly Dictionary<long, SceneObject?> _claimed = new();

    /// <summary>
    /// Marks a finger as taken by a component (it picked something up with it): a scroll strip
    /// does not scroll with a claimed finger, from this frame until the finger lifts. The item
    /// it carries, if given, is drawn whole while the finger holds it, also where it leaves the
    /// strip it came from.
    /// </summary>
    public void Claim(long fingerId, SceneObject? carried = null) => _claimed[fingerId] = carried;

    public bool IsClaimed(long fingerId) => _claimed.ContainsKey(fingerId);

    /// <summary>Whether a claimed finger carries this object now.</summary>
    public bool IsCarried(SceneObject o)
    {
        if (_claimed.Count == 0) return false;
        foreach (var c in _claimed.Values) if (c == o) return true;
        return false;
    }

    /// <summary>Whether this finger is among this frame's touches.</summary>
    public bool Has(long fingerId)
    {
        for (int i = 0; i < TouchCount; i++) if (_touches[i].FingerId == fingerId) return true;
        return false;
    }

    /// <summary>A finger that lifted, or no longer shows, is nobody's any more.</summary>
    internal void EndClaims()
    {
        if (_claimed.Count == 0) return;
        _ending.Clear();
        foreach (var id in _claimed.Keys)
            if (!Has(id) || IsEnding(id)) _ending.Add(id);
        foreach (var id in _ending) _claimed.Remove(id);
    }

    private readonly List<long> _ending = new();

    private bool IsEnding(long fingerId)
    {
        for (int i = 0; i < TouchCount; i++)
            if (_touches[i].FingerId == fingerId) return _touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled;
        return false;
    }

    internal void ClearClaims() => _claimed.Clear();

    /// <summary>The phone's back key was pressed this frame (Esc on the desktop).</summary>
    public bool Back { get; internal set; }

    private readonly List<NavKey> _navigation = new();

    /// <summary>The focus keys pressed this frame, in order (Tab, the arrows, Enter on the desktop).</summary>
    public ReadOnlySpan<NavKey> Navigation => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_navigation);

    public void Navigate(NavKey key) => _navigation.Add(key);

    /// <summary>The text field that keys go to, if any.</summary>
    public TextField? Focus { get; set; }

    /// <summary>
    /// The field the focus keys last moved the keys away from (Tab onto a button): the on-screen
    /// keyboard still types into it, so its keys can be pressed from the physical keyboard too.
    /// </summary>
    public TextField? LastField { get; set; }

    /// <summary>
    /// Touch 0, the first finger down, when there is one: what most riddles follow.
    /// </summary>
    public bool TryGetFirstTouch(out TouchPoint touch)
    {
        touch = TouchCount > 0 ? _touches[0] : default;
        return TouchCount > 0;
    }

    internal void Clear()
    {
        TouchCount = 0;
        Back = false;
        _typed.Clear();
        _navigation.Clear();
    }

    internal void Add(TouchPoint t)
    {
        if (TouchCount < MaxTouches) _touches[TouchCount++] = t;
    }

    /// <summary>Takes a finger out of this frame's touches, keeping the others in their order.</summary>
    internal void Hide(long fingerId)
    {
        int j = 0;
        for (int i = 0; i < TouchCount; i++)
            if (_touches[i].FingerId != fingerId) _touches[j++] = _touches[i];
        TouchCount = j;
    }

    public void Type(char c) => _typed.Append(c);
}

/// <summary>Where the engine gets each frame's input: the desktop devices, a script, a test.</summary>
public interface IInputSource
{
    void Fill(InputState state, float dt);
}

/// <summary>
/// Turns finger events (down, move, up, cancel, in any number between two frames) into one
/// sample per finger per frame. A finger that goes down and up within one frame still shows
/// as began in one frame and ended in the next, so no tap is lost; moves within a frame
/// collapse into the last position.
/// </summary>
public sealed class FingerTracker : IInputSource
{
    private enum Kind { Down, Move, Up, Cancel }

    private readonly record struct Event(Kind Kind, long Id, Vector2 Position);

    private sealed class Finger
    {
        public long Id;
        public Vector2 Position;
        public bool Begun;
        public bool Finished;
    }

    private readonly List<Event> _events = new();
    private readonly List<Finger> _fingers = new();
    private readonly List<Event> _carry = new();
    private readonly Stack<Finger> _spare = new();

    public Vector3 Acceleration { get; set; } = new(0, 0, -1);
    private readonly System.Text.StringBuilder _typed = new();

    public void Down(long id, Vector2 p) => _events.Add(new Event(Kind.Down, id, p));
    public void Move(long id, Vector2 p) => _events.Add(new Event(Kind.Move, id, p));
    public void Up(long id, Vector2 p) => _events.Add(new Event(Kind.Up, id, p));
    public void Cancel(long id) => _events.Add(new Event(Kind.Cancel, id, default));
    public void Type(char c) => _typed.Append(c);

    private bool _back;
    private readonly List<NavKey> _navigation = new();

    /// <summary>Presses the back key; the next frame sees it once.</summary>
    public void Back() => _back = true;

    /// <summary>Presses a focus key; the next frame sees it.</summary>
    public void Navigate(NavKey key) => _navigation.Add(key);

    public bool IsDown(long id)
    {
        foreach (var f in _fingers) if (f.Id == id && !f.Finished) return true;
        foreach (var e in _events) if (e.Id == id) return e.Kind is Kind.Down or Kind.Move;
        return false;
    }

    /// <summary>Fingers down now or waiting to be reported, for drawing them.</summary>
    public int Count => _fingers.Count;

    public void Fill(InputState state, float dt)
    {
        state.Clear();
        state.Acceleration = Acceleration;
        state.TypedBuffer.Append(_typed);
        _typed.Clear();
        state.Back = _back;
        _back = false;
        foreach (var key in _navigation) state.Navigate(key);
        _navigation.Clear();

        // Fingers reported as ended last frame are gone now.
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Finished) { _spare.Push(_fingers[i]); _fingers.RemoveAt(i); }

        _carry.Clear();
        foreach (var f in _fingers) Step(f, state, dt);

        // Events of fingers not yet down: a new finger reports began this frame and keeps the
        // rest of its events for later frames.
        foreach (var e in _events)
        {
            if (Find(e.Id) is { } known)
            {
                if (!known.Begun) _carry.Add(e);
                continue;
            }
            if (e.Kind != Kind.Down) continue;
            var f = _spare.Count > 0 ? _spare.Pop() : new Finger();
            f.Id = e.Id;
            f.Position = e.Position;
            f.Begun = false;
            f.Finished = false;
            _fingers.Add(f);
            state.Add(new TouchPoint(f.Id, f.Position, TouchPhase.Began, dt));
        }
        _events.Clear();
        _events.AddRange(_carry);
        foreach (var f in _fingers) f.Begun = true;
    }

    private void Step(Finger f, InputState state, float dt)
    {
        bool moved = false;
        var phase = TouchPhase.Stationary;
        bool done = false;
        foreach (var e in _events)
        {
            if (e.Id != f.Id) continue;
            if (done) { _carry.Add(e); continue; }
            switch (e.Kind)
            {
                case Kind.Move:
                    if (e.Position != f.Position) moved = true;
                    f.Position = e.Position;
                    break;
                case Kind.Up:
                    f.Position = e.Position;
                    phase = TouchPhase.Ended;
                    done = true;
                    break;
                case Kind.Cancel:
                    phase = TouchPhase.Canceled;
                    done = true;
                    break;
                case Kind.Down:
                    // A second down for a finger still held: treat it as a move.
                    if (e.Position != f.Position) moved = true;
                    f.Position = e.Position;
                    break;
            }
        }
        if (!done && moved) phase = TouchPhase.Moved;
        if (done) f.Finished = true;
        state.Add(new TouchPoint(f.Id, f.Position, phase, dt));
    }

    private Finger? Find(long id)
    {
        foreach (var f in _fingers) if (f.Id == id) return f;
        return null;
    }
}
