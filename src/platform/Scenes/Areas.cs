using System.Numerics;

namespace Trickbox.Platform;

/// <summary>A rectangle area on an object, for point tests and overlap tests.</summary>
public sealed class BoxArea : Component
{
    public Vector2 Size { get; set; }
    public Vector2 Offset { get; set; }
    /// <summary>Thickness on z; 0 keeps the box flat in the plane of its object.</summary>
    public float Depth { get; set; }

    public AxisBox Bounds
    {
        get
        {
            var s = Object.WorldScale;
            var p = Object.Position;
            var centre = new Vector3(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y, p.Z);
            return new AxisBox(centre, new Vector3(MathF.Abs(Size.X * s.X) / 2, MathF.Abs(Size.Y * s.Y) / 2, Depth / 2));
        }
    }

    /// <summary>Whether the point lies inside, edges included. A hidden object's area answers no.</summary>
    public bool ContainsPoint(Vector2 point)
    {
        if (!Object.Active) return false;
        var b = Bounds;
        var min = b.Min;
        var max = b.Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}

/// <summary>A round area on an object.</summary>
public sealed class CircleArea : Component
{
    public float Radius { get; set; }
    public Vector2 Offset { get; set; }

    public float WorldRadius
    {
        get
        {
            var s = Object.WorldScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public Vector2 WorldCentre
    {
        get
        {
            var s = Object.WorldScale;
            var p = Object.Position;
            return new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        }
    }

    public AxisBox Bounds
    {
        get
        {
            var c = WorldCentre;
            var r = WorldRadius;
            return new AxisBox(new Vector3(c, Object.Position.Z), new Vector3(r, r, 0));
        }
    }

    public bool ContainsPoint(Vector2 point)
    {
        if (!Object.Active) return false;
        var r = WorldRadius;
        return Vector2.DistanceSquared(point, WorldCentre) <= r * r;
    }
}
