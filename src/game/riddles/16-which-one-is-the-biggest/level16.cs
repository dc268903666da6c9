using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

// Each press starts its own completion; the first to end loads the next scene, which ends the others.

/// <summary>
/// "Level 16": the right picture shows the tick, and a second later the level is done. In that
/// second the setting sun, found out, rises a little from behind the mountain with its face, and
/// the plane on the tick crosses in front of it, a speck against it.
/// </summary>
public sealed class level16 : GameComponent
{
    public const float PlaneTrip = 160f;

    public SceneObject tick = null!;
    public SceneObject? plane;
    /// <summary>The sun's face, on the tick; it rises with the sun.</summary>
    public SceneObject? face;
    /// <summary>How far the sun rises from behind the mountain once found, in the first third of the second.</summary>
    public float riseBy;
    private Vector3 _planeStart, _sunStart, _faceStart;
    private Action<float>? _fly;

    protected override void Start()
    {
        tick.SetActive(false);
        _sunStart = Object.LocalPosition;
        if (face != null) _faceStart = face.LocalPosition;
        if (plane != null) _planeStart = plane.LocalPosition;
        _fly = Rise;
    }

    public void correctLevel16()
    {
        tick.SetActive(true);
        if (_fly != null) FireForDuration(1.0f, _fly);
        CompleteLevelAfter(1.0f, 16);
    }

    // The sun up a little, eased; the plane right to left across it, and a little downhill.
    private void Rise(float t)
    {
        float k = MathF.Min(1, t * 3);
        var up = new Vector3(0, -riseBy * k * (2 - k), 0);
        Object.LocalPosition = _sunStart + up;
        if (face != null) face.LocalPosition = _faceStart + up;
        if (plane != null) plane.LocalPosition = _planeStart + up + new Vector3(-PlaneTrip * t, 12 * t, 0);
    }
}
