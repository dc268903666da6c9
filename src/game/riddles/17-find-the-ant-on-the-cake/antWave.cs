using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The ant in the lens answers a tap: it hops and waves, and its bubble asks to be looked at
/// closer still. It changes nothing of the riddle; it only tells the player they are on the way.
/// </summary>
public sealed class antWave : GameComponent
{
    private const float HopSeconds = 0.5f, HopHeight = 40f, BubbleSeconds = 1.6f;

    public SceneObject bubble = null!;

    private Action<float>? _hop;
    private float _rise;

    protected override void Start() => bubble.SetActive(false);

    public void wave()
    {
        ShowFor(bubble, BubbleSeconds);
        Sounds.Play("pop");
        FireForDuration(HopSeconds, _hop ??= Hop);
    }

    // Two little hops, ending exactly where it stood.
    private void Hop(float t)
    {
        float rise = t >= 1 ? 0 : MathF.Abs(MathF.Sin(t * 2 * MathF.PI)) * HopHeight * (1 - 0.4f * t);
        Object.LocalPosition += new Vector3(0, _rise - rise, 0);
        _rise = rise;
        Object.Rotation = t >= 1 ? 0 : MathF.Sin(t * 4 * MathF.PI) * 0.2f;
    }
}
