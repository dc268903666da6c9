using System.Numerics;

namespace Trickbox.Platform;

/// <summary>
/// An axis-aligned box given by its centre and extents (half sizes) on x, y and z.
/// Both tests include the edges, so boxes that only touch do intersect.
/// </summary>
public readonly record struct AxisBox(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2;

    public bool Intersects(AxisBox other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    public bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    public bool Contains(Vector2 point) => Contains(new Vector3(point, 0));
}
