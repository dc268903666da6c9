using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

// Each press starts its own completion; the first to end loads the next scene, which ends the others.

/// <summary>
/// "Level 16": the right picture shows the tick, and a second later the level is done. In that
/// second the plane on the tick crosses in front of the setting sun, a speck against it.
/// </summary>
public sealed class level16 : GameComponent
{
    public const float PlaneTrip = 160f;

    public SceneObject tick = null!;
    public SceneObject? plane;
    private Vector3 _planeStart;
    private Action<float>? _fly;

    protected override void Start()
    {
        tick.SetActive(false);
        if (plane == null) return;
        _planeStart = plane.LocalPosition;
        _fly = FlyPlane;
    }

    public void correctLevel16()
    {
        tick.SetActive(true);
        if (_fly != null) FireForDuration(1.0f, _fly);
        CompleteLevelAfter(1.0f, 16);
    }

    // Right to left across the sun, and a little downhill.
    private void FlyPlane(float t) =>
        plane!.LocalPosition = _planeStart + new Vector3(-PlaneTrip * t, 12 * t, 0);
}
