using System.Numerics;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// A pack's two-finger riddle on the two-finger tracker: both fingers go down on the area, then
/// come together (closer than the distance), go apart (further than it), or spread or pinch
/// their gap by the factor. One finger alone that touched the area (a tap, or a drag on to it or
/// across it) gets the area's shrug and the bubble when it lifts, unless a second finger joined
/// it: fingers that land a frame apart are a pinch, not a swat. Two fingers that did not both
/// go down on the area get the same answer when they lift; the move the wrong way, the area's
/// shrug. The grow picture scales with the gap while the fingers move. Something else a player
/// may drag instead (the tool beside the fly, say) answers a lone finger's drag as soon as it
/// moves: it shrugs and its own bubble says why, once a drag.
/// </summary>
public sealed class twoFingers : TwoFingerPuzzle
{
    public BoxArea area = null!;
    [OneOf("together", "apart", "spread", "pinch")] public string goal = "spread";
    [Within(10, 2000)] public float distance = 200f;
    [Within(1.1, 10)] public float factor = 2f;
    public SceneObject? grow;
    public BoxArea? drag;
    public SceneObject? dragWhy;
    /// <summary>The bubble for two fingers that did not both go down on the area; <see cref="why"/> when not given.</summary>
    public SceneObject? pairWhy;

    public SceneObject? why;
    public SceneObject? wrong;
    public SceneObject? win;
    public AnimationPlayer? reveal;
    [Within(0, 10)] public float winAfter = PackOutcome.WinAfter;

    private bool _solved;
    private float _gap;
    private float _startGap = -1;
    private Vector2 _growScale = Vector2.One;

    // The lone finger on the glass, while no second one has joined it, and whether it has
    // touched the area yet.
    private long _lone = -1;
    private bool _loneTouched;
    // Whether the lone finger went down on the drag area and has not yet been answered.
    private bool _loneDragging;
    private Vector2 _loneStart;
    // The fingers now down together, and whether both went down on the area.
    private bool _pair;
    private bool _pairOnArea;

    protected override void Start()
    {
        PackOutcome.Begin(why, wrong, win);
        dragWhy?.SetActive(false);
        pairWhy?.SetActive(false);
        if (grow != null) _growScale = grow.LocalScale;
    }

    protected override int Way => goal is "spread" or "apart" ? 1 : -1;

    protected override SceneObject? WrongWayAnswer => area.Object;

    protected override Gate Admit(Vector2 touch0, Vector2 touch1)
    {
        bool on = area.ContainsPoint(touch0) && area.ContainsPoint(touch1);
        Pair(on);
        return on ? Gate.Open : Gate.Closed;
    }

    // Notes where a pair of fingers went down, the first frame both are there.
    private void Pair(bool onArea)
    {
        _lone = -1;
        if (_pair) return;
        _pair = true;
        _pairOnArea = onArea;
    }

    protected override void Follow(Vector2 touch0, Vector2 touch1)
    {
        _gap = Vector2.Distance(touch0, touch1);
        if (_startGap < 0) _startGap = _gap;
        if (grow != null) grow.LocalScale = _growScale * Math.Clamp(Spread, 0.1f, 10f);
    }

    protected override void Test()
    {
        if (_solved) return;
        int count = Input.TouchCount;
        if (count >= 2) Pair(area.ContainsPoint(Input.GetTouch(0).Position) && area.ContainsPoint(Input.GetTouch(1).Position));
        else
        {
            if (_pair && !_pairOnArea) ShrugPack(area.Object, pairWhy ?? why);
            _pair = false;
            if (count == 1) FollowLone(Input.GetTouch(0));
        }
        // A move is judged while both fingers are on the glass. Fingers put down already
        // together (or apart) have not been brought there: the move starts on the other side.
        if (count < 2 || _startGap < 0)
        {
            _startGap = -1;
            return;
        }
        if (!_pairOnArea) return;
        bool done = goal switch
        {
            "together" => _startGap >= distance && _gap < distance,
            "apart" => _startGap <= distance && _gap > distance,
            "spread" => SpreadBeyond(factor),
            _ => PinchedBelow(1f / factor),
        };
        if (!done) return;
        _solved = true;
        SolvePack(win, reveal, winAfter);
    }

    private void FollowLone(TouchPoint touch)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            _lone = touch.FingerId;
            _loneTouched = false;
            _loneStart = touch.Position;
            _loneDragging = drag != null && drag.ContainsPoint(touch.Position) && !area.ContainsPoint(touch.Position);
        }
        if (touch.FingerId != _lone) return;
        _loneTouched |= area.ContainsPoint(touch.Position);
        if (_loneDragging && Vector2.Distance(touch.Position, _loneStart) >= holdDown.DragFrom)
        {
            _loneDragging = false;
            ShrugPack(drag!.Object, dragWhy ?? why);
        }
        if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        _lone = -1;
        if (_loneTouched) ShrugPack(area.Object, why);
    }
}

/// <summary>
/// A pack's throw: the ball is dragged and let go while moving, and flies on with the finger's
/// speed, falling with the gravity. Through the area on the way, the riddle is solved; below
/// the screen, off a side, or after three seconds, it comes back to where it started and shrugs.
/// A release slower than the least speed is a drop: the ball goes back and shrugs too. A decoy
/// met on the way (or dropped on) stops the ball: it goes back, and the decoy answers, with its
/// own bubble when it has a shrugNote, else with its shrug and the riddle's bubble.
/// </summary>
public sealed class throwInto : PackRiddle
{
    public const float FlightSeconds = 3f;
    private const float Width = 1080, Height = 1920;

    public BoxArea ball = null!;
    public BoxArea area = null!;
    [Within(0, 5000)] public float gravity = 1500f;
    [Within(0, 10000)] public float minSpeed = 300f;
    [Items(0, 12)] public BoxArea[]? decoys;

    private enum Stage { Resting, Held, Flying }

    private Stage _stage;
    private Vector3 _home;
    private Vector2 _velocity;
    private Vector2 _last;
    private float _flown;
    private long _finger;

    protected override void Begin() => _home = ball.Object.Position;

    protected override void Update()
    {
        if (Solved) return;
        if (_stage == Stage.Flying) { Fly(Time.DeltaTime); return; }
        if (!Input.TryGetFirstTouch(out var touch)) return;
        var p = touch.Position;
        if (_stage == Stage.Resting)
        {
            if (touch.Phase != TouchPhase.Began || !ball.ContainsPoint(p)) return;
            _stage = Stage.Held;
            _finger = touch.FingerId;
            _last = p;
            _velocity = Vector2.Zero;
            Input.Claim(_finger, ball.Object);
            return;
        }
        if (touch.FingerId != _finger) return;
        float dt = Time.DeltaTime;
        // The speed of the last step that moved: the frame of the lift itself does not move.
        if (p != _last && dt > 0) _velocity = (p - _last) / dt;
        _last = p;
        ball.Object.Position = new Vector3(p, 0);
        if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        if (_velocity.Length() < minSpeed) { Miss(); return; }
        _stage = Stage.Flying;
        _flown = 0;
    }

    private void Fly(float dt)
    {
        _flown += dt;
        _velocity.Y += gravity * dt;
        var p = new Vector2(ball.Object.Position.X, ball.Object.Position.Y) + _velocity * dt;
        ball.Object.Position = new Vector3(p, 0);
        if (area.ContainsPoint(p))
        {
            _stage = Stage.Resting;
            Solve();
            return;
        }
        foreach (var decoy in decoys ?? [])
        {
            if (!decoy.Object.Active || !decoy.ContainsPoint(p)) continue;
            Miss(decoy.Object);
            return;
        }
        if (p.Y > Height + 200 || p.X < -200 || p.X > Width + 200 || _flown > FlightSeconds) Miss();
    }

    private void Miss(SceneObject? on = null)
    {
        _stage = Stage.Resting;
        ball.Object.Position = _home;
        if (on?.Get<shrugNote>() is { } note) note.play();
        else Shrug(on ?? ball.Object);
    }
}
