using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Nothing happened": a picture that is tapped but is not the answer rocks on the spot for a
/// moment and comes back exactly as it was. Its button's own sound is what the player hears.
/// A level calls <see cref="Play"/> for a press that changes nothing.
/// </summary>
public sealed class wobble : GameComponent
{
    private const float Length = 0.3f;
    private const float Angle = 0.12f;
    private float _rest;
    private bool _rocking;
    private float _left;

    public void tap() => Play();

    public void Play()
    {
        if (!_rocking) _rest = Object.Rotation;
        _rocking = true;
        _left = Length;
    }

    protected override void Update()
    {
        if (!_rocking) return;
        _left -= Time.DeltaTime;
        if (_left <= 0)
        {
            _rocking = false;
            Object.Rotation = _rest;
            return;
        }
        // Two swings that die away.
        float t = 1 - _left / Length;
        Object.Rotation = _rest + Angle * (1 - t) * MathF.Sin(t * MathF.PI * 4);
    }
}
