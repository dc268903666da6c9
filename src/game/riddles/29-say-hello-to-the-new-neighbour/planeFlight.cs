using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// How the paper plane flies in "Level 29", beside the throw itself: it points its nose the way
/// it goes, and a plane that hits the neighbour's house anywhere but the open window bonks off
/// the wall and drops, while the neighbour looks out to see what that was.
/// </summary>
public sealed class planeFlight : GameComponent
{
    // Nose of the picture, at rest: up and to the right.
    private const float NoseRadians = -0.44f;
    private const float GlideSpeed = 120f;
    private const float BonkCooldown = 0.8f;
    private const float InPull = 8f;
    private static readonly Vector2 BonkVelocity = new(-420, 120);

    public BoxArea wallAbove = null!;
    public BoxArea wallBelow = null!;
    public BoxArea window = null!;
    /// <summary>A puff drawn where the plane hit, and the neighbour looking out with what they say.</summary>
    public SceneObject bonk = null!;
    public SceneObject bonkNote = null!;

    private Body2D _body = null!;
    private CircleArea _area = null!;
    private AnimationPlayer? _clip;
    private readonly WordBubble _note = new();
    private float _cooldown;
    private bool _in;

    public int Bonks { get; private set; }

    protected override void Start()
    {
        _body = Get<Body2D>()!;
        _area = Get<CircleArea>()!;
        _clip = Get<AnimationPlayer>();
        bonk.SetActive(false);
        bonkNote.SetActive(false);
    }

    protected override void Update()
    {
        _note.Tick(Time.DeltaTime);
        if (_cooldown > 0) _cooldown -= Time.DeltaTime;
        if (_body == null || _area == null || _body.Kinematic) return;
        if (_in || _area.Bounds.Intersects(window.Bounds))
        {
            // In at the window: it glides to the middle of it and stays there for its landing,
            // rather than flying on through the room.
            _in = true;
            var w = window.Bounds.Center;
            var p = Object.Position;
            _body.Velocity = new Vector2(w.X - p.X, w.Y - p.Y) * InPull;
            return;
        }
        if (Input.TouchCount > 0) return;
        var v = _body.Velocity;
        if (v.Length() > GlideSpeed) _body.Rotation = MathF.Atan2(v.Y, v.X) - NoseRadians;
        var c = _area.WorldCentre;
        if (_cooldown <= 0 && (wallAbove.ContainsPoint(c) || wallBelow.ContainsPoint(c))) Bonk(c);
    }

    private void Bonk(Vector2 at)
    {
        Bonks++;
        _cooldown = BonkCooldown;
        _body.Velocity = BonkVelocity;
        _body.Rotation = 1.2f;
        bonk.Position = new Vector3(at.X, at.Y, bonk.Position.Z);
        ShowFor(bonk, 0.5f);
        _note.Show(bonkNote);
        Sounds.Play(shrug.Sound);
    }
}
