using System.Numerics;

namespace Trickbox.Platform;

/// <summary>What a shake looks like to the accelerometer: a short burst of a few g, side to side.</summary>
public static class ShakePattern
{
    public const float Duration = 0.5f;
    public const int Frames = 30;
    public static readonly Vector3 Rest = new(0, 0, -1);

    /// <summary>The reading t seconds into a burst: ±2.5 g on x, flipping every 1/15 s.</summary>
    public static Vector3 At(float t)
    {
        if (t < 0 || t >= Duration) return Rest;
        int half = (int)(t * 15f);
        return new Vector3(half % 2 == 0 ? 2.5f : -2.5f, 0.3f, -1);
    }
}
