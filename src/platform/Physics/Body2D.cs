using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using nkast.Aether.Physics2D.Dynamics;

namespace Trickbox.Platform;

/// <summary>
/// A 2D rigid body on an object, in pixels on the outside. A kinematic body follows its object;
/// a dynamic one moves its object. Physics steps at a fixed rate; a force added in a frame acts
/// over the first fixed step that follows, so the same push gives the same speed at any frame rate.
/// </summary>
public sealed class Body2D : Component
{
    internal Body? Body;
    private Vector2 _pendingForce;
    private Vector2? _pendingVelocity;
    private float? _pendingRotation;
    private Vector3 _lastSynced;
    private bool _kinematic = true;

    public bool IsStatic { get; set; }
    public float Mass { get; set; } = 1;
    public float GravityScale { get; set; } = 1;
    public float LinearDrag { get; set; }
    public float Bounce { get; set; } = 0.2f;
    public float Friction { get; set; } = 0.4f;

    public bool Kinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            if (Body != null && !IsStatic) Body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
        }
    }

    /// <summary>Pixels per second.</summary>
    public Vector2 Velocity
    {
        get => Body == null ? _pendingVelocity ?? Vector2.Zero : ToPixels(Body.LinearVelocity);
        set
        {
            if (Body == null) _pendingVelocity = value;
            else Body.LinearVelocity = ToMetres(value);
        }
    }

    /// <summary>Radians.</summary>
    public float Rotation
    {
        get => Body?.Rotation ?? Object.Rotation;
        set
        {
            if (Body == null) _pendingRotation = value;
            else Body.Rotation = value;
            Object.Rotation = value;
            if (Body != null) Body.AngularVelocity = 0;
        }
    }

    /// <summary>
    /// A force in pixel units for the next fixed step: it speeds a body of mass 1 by force/60
    /// pixels per second, a body of mass 5 by a fifth of that.
    /// </summary>
    public void AddForce(Vector2 force) => _pendingForce += force;

    internal const float PixelsPerMetre = 100f;
    internal static AVec ToMetres(Vector2 v) => new(v.X / PixelsPerMetre, v.Y / PixelsPerMetre);
    internal static Vector2 ToPixels(AVec v) => new(v.X * PixelsPerMetre, v.Y * PixelsPerMetre);

    internal void Create(nkast.Aether.Physics2D.Dynamics.World world)
    {
        var p = Object.Position;
        var type = IsStatic ? BodyType.Static : _kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        Body = world.CreateBody(ToMetres(new Vector2(p.X, p.Y)), Object.Rotation, type);
        var s = Object.WorldScale;
        if (Object.Get<CircleArea>() is { } circle)
        {
            float r = circle.WorldRadius / PixelsPerMetre;
            float area = MathF.PI * r * r;
            var f = Body.CreateCircle(r, area > 0 ? Mass / area : 1, ToMetres(circle.Offset * s));
            f.Restitution = Bounce;
            f.Friction = Friction;
        }
        else if (Object.Get<BoxArea>() is { } box)
        {
            float w = MathF.Abs(box.Size.X * s.X) / PixelsPerMetre, h = MathF.Abs(box.Size.Y * s.Y) / PixelsPerMetre;
            var f = Body.CreateRectangle(w, h, w * h > 0 ? Mass / (w * h) : 1, ToMetres(box.Offset * s));
            f.Restitution = Bounce;
            f.Friction = Friction;
        }
        Body.IgnoreGravity = GravityScale == 0;
        Body.LinearDamping = LinearDrag;
        if (_pendingVelocity is { } v) Body.LinearVelocity = ToMetres(v);
        if (_pendingRotation is { } rot) Body.Rotation = rot;
        _pendingVelocity = null;
        _pendingRotation = null;
        _lastSynced = p;
    }

    /// <summary>Before the step: objects moved by code take their bodies with them.</summary>
    internal void BeforeStep()
    {
        if (Body == null) return;
        var p = Object.Position;
        if (p != _lastSynced || Body.BodyType != BodyType.Dynamic)
        {
            Body.SetTransform(ToMetres(new Vector2(p.X, p.Y)), Body.Rotation);
            Body.Awake = true;
        }
        if (_pendingForce != Vector2.Zero && Body.BodyType == BodyType.Dynamic)
        {
            Body.ApplyForce(ToMetres(_pendingForce));
            Body.Awake = true;
        }
        _pendingForce = Vector2.Zero;
        // Only while awake: applying a force wakes a body, and a body at rest should fall asleep.
        if (Body.BodyType == BodyType.Dynamic && Body.Awake && GravityScale != 1 && GravityScale != 0)
            Body.ApplyForce(ToMetres(World.Gravity * (GravityScale - 1) * Body.Mass));
    }

    /// <summary>After the step: a dynamic body moves its object.</summary>
    internal void AfterStep()
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic) return;
        var p = ToPixels(Body.Position);
        var z = Object.Position.Z;
        Object.Position = new Vector3(p.X, p.Y, z);
        Object.Rotation = Body.Rotation;
        _lastSynced = Object.Position;
    }
}
