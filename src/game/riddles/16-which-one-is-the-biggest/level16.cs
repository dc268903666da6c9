using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

// Each press starts its own completion; the first to end loads the next scene, which ends the others.

/// <summary>
/// "Level 16": the right picture shows the tick, and a second later the level is done. In that
/// second the picture found out shows its true size: <see cref="grow"/>, on the tick, swells from
/// a speck to its full size in the first third of the second, and stays so in the picture the
/// level ends on.
/// </summary>
public sealed class level16 : GameComponent
{
    public SceneObject tick = null!;
    /// <summary>What swells once the right picture is found; drawn at its own scale at the end.</summary>
    public SceneObject? grow;
    /// <summary>The part of its own scale that <see cref="grow"/> starts from.</summary>
    public float growFrom = 0.1f;
    private Vector2 _growRest;
    private Action<float>? _swell;
    private bool _found;

    protected override void Start()
    {
        tick.SetActive(false);
        if (grow != null) _growRest = grow.LocalScale;
        _swell = Swell;
    }

    public void correctLevel16()
    {
        tick.SetActive(true);
        shrugNote.HushAll(Object);
        // A second press completes again, as any press does, but the picture swells only once.
        if (grow != null && !_found)
        {
            grow.LocalScale = _growRest * growFrom;
            FireForDuration(1.0f, _swell!);
        }
        _found = true;
        CompleteLevelAfter(1.0f, 16);
    }

    // Eased out, so the speck bursts to its size and settles.
    private void Swell(float t)
    {
        float k = MathF.Min(1, t * 3);
        grow!.LocalScale = _growRest * (growFrom + (1 - growFrom) * k * (2 - k));
    }
}
