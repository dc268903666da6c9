using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Nothing happened": the answer to a press or a drop that changes nothing. The object gives a
/// short jelly wobble and a soft sound, and ends exactly as it was. Scene data puts it on the
/// object that should wobble; a button or a clip calls <see cref="play"/> straight away (a decoy
/// picture), and a riddle calls it through <see cref="GameComponent.NothingHappened"/>.
/// </summary>
public sealed class shrug : GameComponent
{
    public const float Seconds = 0.3f;
    public const string Sound = "shrug";
    private const float Squash = 0.08f;

    private System.Numerics.Vector2 _rest;
    private float _left = -1;

    public bool Wobbling => _left >= 0;

    // On a text field it also answers the keys that change nothing (backspace in an empty field,
    // a letter that does not fit), so the keyboard never seems dead.
    protected override void Start()
    {
        if (Object.Get<TextField>() is { } field) field.Refused += play;
    }

    public void play()
    {
        // A press during a wobble starts it again from rest, never from a squashed scale.
        if (!Wobbling) _rest = Object.LocalScale;
        _left = Seconds;
        Sounds.Play(Sound);
    }

    protected override void Update()
    {
        if (!Wobbling) return;
        _left -= Time.DeltaTime;
        if (_left <= 0)
        {
            Object.LocalScale = _rest;
            _left = -1;
            return;
        }
        // Two squashes that die away: wider and lower, then narrower and taller, and so on.
        float t = 1 - _left / Seconds;
        float k = Squash * MathF.Sin(t * 4 * MathF.PI) * (1 - t);
        Object.LocalScale = new System.Numerics.Vector2(_rest.X * (1 + k), _rest.Y * (1 - k));
    }
}

public abstract partial class GameComponent
{
    /// <summary>Answers a move that changes nothing with the object's shrug, if scene data gave it one.</summary>
    protected static void NothingHappened(SceneObject? what) => what?.Get<shrug>()?.play();
}
