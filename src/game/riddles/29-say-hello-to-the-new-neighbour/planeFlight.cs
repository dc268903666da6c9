using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// How the paper plane flies in "Level 29", beside the throw itself.
///
/// While the finger is down in the yard, a dotted line shows where a lift would send the plane.
/// A flick up and to the right, anywhere between <see cref="AimLow"/> and <see cref="AimHigh"/>
/// degrees and at least <see cref="MinSwipe"/> pixels long, glides the plane in a steady arc:
/// paper planes glide, they are not shot. Each goes to whichever of the two it points nearer to
/// (see <see cref="Aimed"/>), seen from where the finger pressed, as a player aims: from the yard
/// the window is the steeper one, a high arc over the fence into the old man's room, and the
/// birdhouse on top of the fence the flatter one, a hop. The old man catches a plane that comes in at his window, grins
/// that he is not new here, and sends it back into the yard. Any other throw is left to gravity:
/// it falls in the yard and the plane says what was wrong with it (too soft, too flat, too steep,
/// the wrong way). A plane that hits the house anywhere but the window bonks off the wall and
/// drops, and the old man looks out to see what that was. A plane carried into the fence says it
/// cannot go over that way.
/// </summary>
public sealed class planeFlight : GameComponent
{
    /// <summary>The throws that glide: the swipe's angle above flat, to the right, and its least length.</summary>
    public const float AimLow = 12f, AimHigh = 76f, MinSwipe = 40f;

    /// <summary>Where a glide goes.</summary>
    internal enum Goal { None, Window, Birdhouse }

    // Nose of the picture, at rest: up and to the right.
    private const float NoseRadians = -0.44f;
    private const float GlideSpeed = 120f;
    // Slower than this on the grass, a fallen plane counts as lying still.
    private const float RestingSpeed = 30f;
    private const float BonkCooldown = 0.8f;
    private const float InPull = 8f;
    private const float Steer = 12f;
    private const float ArcRise = 300f, ArcLead = 0.25f, ArcRightmostStart = 500f;
    private const float HopRise = 220f, HopLead = 0.35f;
    // The old man holds a caught plane this long, then sends it back along a high arc, over the
    // birdhouse, into the middle of our yard.
    private const float CatchHold = 0.9f, ReturnSeconds = 1.2f;
    private static readonly Vector2 ReturnBend = new(470, 560), ReturnTo = new(300, 1470);
    private const float SlowestGlide = 900f, FastestGlide = 1600f;
    private const float AimStep = 1 / 60f, AimDotEvery = 64f, AimSeconds = 2f;
    // The top of the sky the dots may use: below the question, which nothing covers.
    private const float AimTop = 480f;
    private static readonly Vector2 BonkVelocity = new(-420, 120);

    public BoxArea wallAbove = null!;
    public BoxArea wallBelow = null!;
    public BoxArea window = null!;
    /// <summary>The birdhouse door, where the plane lands.</summary>
    public BoxArea birdhouse = null!;
    /// <summary>The old man with the plane he caught, and what he says.</summary>
    public SceneObject? caughtNote;
    /// <summary>A puff drawn where the plane hit, and the neighbour looking out with what they say.</summary>
    public SceneObject bonk = null!;
    public SceneObject bonkNote = null!;

    /// <summary>The yard and the fence of the throw; the plane's words at the fence; the dots of the aim.</summary>
    public BoxArea? yard;
    public BoxArea? fence;
    public SceneObject? fenceNote;
    public SceneObject? aim;

    /// <summary>What a plane that fell in the yard says, by what was wrong with its throw.</summary>
    public SceneObject? missSoft;
    public SceneObject? missFlat;
    public SceneObject? missSteep;
    public SceneObject? missBack;

    /// <summary>The plane is down on the grass once its middle is below this line (it bounces a little above where it rests).</summary>
    public float groundLine = 1545f;

    private Body2D _body = null!;
    private CircleArea _area = null!;
    private drag_level1? _throw;
    private AnimationPlayer? _clip;
    private readonly WordBubble _note = new();
    private readonly WordBubble _fenceNote = new();
    private readonly WordBubble _missNote = new();
    private readonly WordBubble _caughtNote = new();
    private SceneObject[] _dots = [];
    private float _cooldown;
    private bool _in;
    private int _throws;
    private float _restRotation;

    // The throw in the air: gliding along its arc, or falling with what it will say when it lands.
    private bool _gliding;
    private Vector2 _from, _bend, _to;
    private float _glideT, _glideSeconds;
    private SceneObject? _miss;
    private float _airborne;
    private bool _bonkedThisThrow;

    // The old man has the plane (counting down to sending it back), or it is on its way back.
    private float _held = -1;
    private bool _returning;
    private bool _wasDown;
    private Goal _goal;

    public int Bonks { get; private set; }
    public int Catches { get; private set; }
    internal bool Gliding => _gliding;
    internal int DotsShown { get; private set; }

    protected override void Start()
    {
        _body = Get<Body2D>()!;
        _area = Get<CircleArea>()!;
        _throw = Get<drag_level1>();
        _clip = Get<AnimationPlayer>();
        _restRotation = Object.Rotation;
        bonk.SetActive(false);
        bonkNote.SetActive(false);
        foreach (var n in new[] { fenceNote, missSoft, missFlat, missSteep, missBack, caughtNote }) n?.SetActive(false);
        if (aim != null)
        {
            _dots = [.. aim.Children];
            foreach (var d in _dots) d.SetActive(false);
        }
    }

    /// <summary>What a swipe of the finger from FROM would do: where it glides, or else (null) what the plane says when it lands.</summary>
    internal SceneObject? Judge(Vector2 swipe, Vector2 from, out Goal glide)
    {
        glide = Goal.None;
        if (swipe.Length() < MinSwipe) return missSoft;
        float deg = Degrees(swipe);
        if (deg > 100 || deg < -90) return missBack;
        if (deg > AimHigh) return missSteep;
        if (deg < AimLow) return missFlat;
        glide = Aimed(deg, from);
        return null;
    }

    private static float Degrees(Vector2 v) => MathF.Atan2(-v.Y, v.X) * 180 / MathF.PI;

    /// <summary>Which of the two a gliding swipe of DEG degrees, from the press at FROM, goes to: the one whose way from there is nearer.</summary>
    internal Goal Aimed(float deg, Vector2 from)
    {
        var w = window.Bounds.Center;
        var b = birdhouse.Bounds.Center;
        float toWindow = Degrees(new Vector2(w.X, w.Y) - from), toBirdhouse = Degrees(new Vector2(b.X, b.Y) - from);
        return MathF.Abs(deg - toWindow) <= MathF.Abs(deg - toBirdhouse) ? Goal.Window : Goal.Birdhouse;
    }

    // The glide: one smooth bend from where the plane was let go. To the window it rises well over
    // the fence and comes down into the middle of it, leaning left of the fence so a plane let go
    // right against it climbs clear of it first. To the birdhouse it is a short hop, up and down
    // into the door from the yard's side.
    private void PlanArc(Vector2 from, Goal goal)
    {
        var c = (goal == Goal.Birdhouse ? birdhouse : window).Bounds.Center;
        _to = new Vector2(c.X, c.Y);
        _from = from;
        _bend = goal == Goal.Birdhouse
            ? new Vector2(from.X + HopLead * (_to.X - from.X), MathF.Min(from.Y, _to.Y) - HopRise)
            : new Vector2(MathF.Min(from.X + ArcLead * (_to.X - from.X), ArcRightmostStart), MathF.Min(from.Y, _to.Y) - ArcRise);
    }

    private Vector2 Arc(float t) => (1 - t) * (1 - t) * _from + 2 * t * (1 - t) * _bend + t * t * _to;
    private Vector2 ArcSlope(float t) => 2 * (1 - t) * (_bend - _from) + 2 * t * (_to - _bend);

    private float ArcLength()
    {
        float len = 0;
        var last = _from;
        for (int i = 1; i <= 16; i++)
        {
            var p = Arc(i / 16f);
            len += Vector2.Distance(last, p);
            last = p;
        }
        return len;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _note.Tick(dt);
        _fenceNote.Tick(dt);
        _missNote.Tick(dt);
        _caughtNote.Tick(dt);
        if (_cooldown > 0) _cooldown -= dt;
        if (_body == null || _area == null) return;
        bool down = Input.TryGetFirstTouch(out var touch) && touch.Phase != TouchPhase.Ended && touch.Phase != TouchPhase.Canceled;
        var at = new Vector2(Object.Position.X, Object.Position.Y);

        if (_throw != null && _throw.Throws != _throws)
        {
            _throws = _throw.Throws;
            Thrown(at, _throw.EndPos - _throw.StartPos);
        }
        // Picked up again: the hand has it, whatever it was doing in the air or the old man's hands.
        if (_throw?.Dragging == true)
        {
            _gliding = false;
            _returning = false;
            _held = -1;
        }

        if (!_in && fence != null && _area.Bounds.Intersects(fence.Bounds))
        {
            if (down && fenceNote != null) _fenceNote.Show(fenceNote);
            // Let go against the fence, or come to rest against it after a fall, it slides back
            // off it into the yard, so the next press picks it up again rather than finding it stuck.
            else if (!down && !_gliding && (_body.Kinematic || _body.Velocity.LengthSquared() < RestingSpeed * RestingSpeed))
            {
                Object.Position = Object.Position with { X = fence.Bounds.Min.X - _area.WorldRadius - 4 };
                if (!_body.Kinematic) _body.Velocity = Vector2.Zero;
            }
        }
        ShowAim(down, touch, at);
        // Let go beyond the yard, a carried plane is not thrown: rather than hang in the air it
        // drops to the grass, and the fence says why.
        if (!down && _wasDown && _body.Kinematic && !_in && _held < 0 && !_returning && !_gliding && at.Y < groundLine - 10)
        {
            _body.Kinematic = false;
            _body.Velocity = Vector2.Zero;
            if (fenceNote != null) _fenceNote.Show(fenceNote);
        }
        _wasDown = down;

        if (_body.Kinematic) return;
        // A glide to the window passes the birdhouse by: only a throw aimed at it goes in there.
        if (_in || (!_returning && !(_gliding && _goal == Goal.Window) && _area.Bounds.Intersects(birdhouse.Bounds)))
        {
            // In at the birdhouse door: it slides to the middle of it and stays there for its
            // landing, rather than flying on past.
            _in = true;
            _gliding = false;
            _held = -1;
            _caughtNote.Hush();
            PullTo(birdhouse, at);
            return;
        }
        if (_held >= 0 || (!_returning && _area.Bounds.Intersects(window.Bounds)))
        {
            Caught(dt, at);
            return;
        }
        if (_gliding)
        {
            Glide(dt, at);
            return;
        }
        if (down) return;
        var v = _body.Velocity;
        // Nose first through the air; on the grass it lies flat as it did at the start.
        if (at.Y >= groundLine) { if (_body.Rotation != _restRotation) _body.Rotation = _restRotation; }
        else if (v.Length() > GlideSpeed) _body.Rotation = MathF.Atan2(v.Y, v.X) - NoseRadians;
        var c = _area.WorldCentre;
        if (_cooldown <= 0 && (wallAbove.ContainsPoint(c) || wallBelow.ContainsPoint(c))) Bonk(c);
        Landing(dt, at);
    }

    private void Thrown(Vector2 at, Vector2 swipe)
    {
        _bonkedThisThrow = false;
        _airborne = 0;
        _missNote.Hush();
        _fenceNote.Hush();
        _miss = Judge(swipe, _throw!.StartPos, out var goal);
        _goal = goal;
        _gliding = goal != Goal.None && !_in;
        if (!_gliding) return;
        PlanArc(at, goal);
        // A harder flick flies faster; every one of them gets there.
        float speed = Math.Clamp(swipe.Length() * _throw!.throwForceInXandY / (_body.Mass * 60), SlowestGlide, FastestGlide);
        _glideSeconds = ArcLength() / speed;
        _glideT = 0;
    }

    private void PullTo(BoxArea where, Vector2 at)
    {
        var c = where.Bounds.Center;
        _body.Velocity = new Vector2(c.X - at.X, c.Y - at.Y) * InPull;
    }

    // In at the old man's window: he holds it a moment, grinning that he is not new here, then
    // sends it back out along a high arc into our yard, where it drops on the grass as before.
    private void Caught(float dt, Vector2 at)
    {
        if (_held < 0)
        {
            _held = CatchHold;
            _gliding = false;
            _miss = null;
            Catches++;
            _caughtNote.Show(caughtNote, 3f);
        }
        PullTo(window, at);
        _held -= dt;
        if (_held >= 0) return;
        _held = -1;
        _returning = true;
        _gliding = true;
        _from = at;
        _bend = ReturnBend;
        _to = ReturnTo;
        _glideSeconds = ReturnSeconds;
        _glideT = 0;
    }

    private void Glide(float dt, Vector2 at)
    {
        if (_returning && _glideT >= 1)
        {
            // Back over the yard: gravity has it from here.
            _returning = false;
            _gliding = false;
            return;
        }
        _glideT = MathF.Min(1, _glideT + dt / _glideSeconds);
        var want = Arc(_glideT);
        var v = ArcSlope(_glideT) / _glideSeconds + (want - at) * Steer;
        _body.Velocity = v;
        _body.Rotation = MathF.Atan2(v.Y, v.X) - NoseRadians;
    }

    // A throw that fell short says why, once it is down on the grass.
    private void Landing(float dt, Vector2 at)
    {
        if (_miss == null) return;
        _airborne += dt;
        if (at.Y < groundLine || _airborne < 0.1f) return;
        var said = _miss;
        _miss = null;
        if (_bonkedThisThrow) return;
        NothingHappened(Object);
        said.Position = new Vector3(Math.Clamp(at.X, 240, 440), said.Position.Y, said.Position.Z);
        _missNote.Show(said);
    }

    private void ShowAim(bool down, TouchPoint touch, Vector2 at)
    {
        int shown = 0;
        if (down && !_in && _throw != null && (yard?.ContainsPoint(touch.Position) ?? true))
        {
            var swipe = touch.Position - _throw.StartPos;
            Judge(swipe, _throw.StartPos, out var goal);
            if (swipe.Length() >= MinSwipe)
            {
                if (goal != Goal.None) shown = ArcDots(at, goal);
                else shown = FallDots(at, swipe);
                // It points where it is about to go.
                _body.Rotation = MathF.Atan2(swipe.Y, swipe.X) - NoseRadians;
            }
        }
        for (int i = shown; i < _dots.Length; i++) _dots[i].SetActive(false);
        DotsShown = shown;
    }

    private int ArcDots(Vector2 from, Goal goal)
    {
        PlanArc(from, goal);
        for (int i = 0; i < _dots.Length; i++)
            Dot(i, Arc((i + 1) / (float)(_dots.Length + 1)));
        return _dots.Length;
    }

    // The fall a throw left to gravity would take, as the body steps it, cut where it meets the
    // fence, the house or the grass.
    private int FallDots(Vector2 from, Vector2 swipe)
    {
        var p = from;
        var v = swipe * _throw!.throwForceInXandY / (_body.Mass * 60);
        var g = (Object.World?.Gravity ?? new Vector2(0, 2400)) * _body.GravityScale;
        float damp = 1 / (1 + AimStep * _body.LinearDrag);
        int n = 0;
        float gone = 0;
        for (float t = AimStep; t <= AimSeconds && n < _dots.Length; t += AimStep)
        {
            v = (v + g * AimStep) * damp;
            var step = v * AimStep;
            p += step;
            if (p.Y > groundLine || Blocked(p)) break;
            gone += step.Length();
            if (gone >= AimDotEvery)
            {
                Dot(n++, p);
                gone = 0;
            }
        }
        return n;
    }

    private bool Blocked(Vector2 p) =>
        (fence?.ContainsPoint(p) ?? false) || wallAbove.ContainsPoint(p) || wallBelow.ContainsPoint(p) || p.X < 0 || p.X > 1080 || p.Y < AimTop;

    private void Dot(int i, Vector2 p)
    {
        var d = _dots[i];
        d.SetActive(true);
        d.Position = new Vector3(p.X, p.Y, d.Position.Z);
    }

    private void Bonk(Vector2 at)
    {
        Bonks++;
        _bonkedThisThrow = true;
        _cooldown = BonkCooldown;
        _body.Velocity = BonkVelocity;
        _body.Rotation = 1.2f;
        bonk.Position = new Vector3(at.X, at.Y, bonk.Position.Z);
        ShowFor(bonk, 0.5f);
        _note.Show(bonkNote);
        Sounds.Play(shrug.Sound);
    }
}
