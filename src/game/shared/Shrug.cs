using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Nothing happened": the answer to a press or a drop that changes nothing. A button, a picture
/// to tap or a field shakes its head, side to side for about half a second, big enough to be seen
/// with the sound off; anything else squashes; both with a soft sound, ending exactly where and
/// as the object was. Scene data puts it on the object that
/// should shake; a button or a clip calls <see cref="play"/> straight away (a decoy picture), and
/// a riddle calls it through <see cref="GameComponent.NothingHappened"/>.
/// </summary>
public sealed class shrug : GameComponent
{
    public const float Seconds = 0.55f;
    public const string Sound = "shrug";
    private const float Squash = 0.06f;
    // How far the head-shake swings: a share of the object's width, within a few fingers' breadth.
    private const float Swing = 0.1f, MinSwing = 24f, MaxSwing = 72f;
    private const int Swings = 3;

    private System.Numerics.Vector2 _rest;
    private float _left = -1, _offset, _restX;
    private bool _swings;

    public bool Wobbling => _left >= 0;

    // On a text field it also answers the keys that change nothing (backspace in an empty field,
    // a letter that does not fit), so the keyboard never seems dead.
    protected override void Start()
    {
        if (Object.Get<TextField>() is { } field) field.Refused += play;
        _swings = Object.Get<Body2D>() == null && (Object.Get<Button>() != null || Object.Get<TextField>() != null);
    }

    public void play()
    {
        // A press during a shake starts it again from rest, never from a squashed scale.
        if (!Wobbling) (_rest, _restX) = (Object.LocalScale, Object.LocalPosition.X);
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
            Move(0);
            _left = -1;
            return;
        }
        float t = 1 - _left / Seconds;
        float fade = 1 - t * t;
        // A squash that dies away; and on what is pressed or typed into (a button, a picture to
        // tap, a field) a sideways swing as well. Things that are dragged, or moved by physics,
        // only squash: where they lie is what their riddle reads.
        float k = Squash * MathF.Sin(t * 4 * MathF.PI) * fade;
        Object.LocalScale = new System.Numerics.Vector2(_rest.X * (1 + k), _rest.Y * (1 - k));
        if (!_swings) return;
        float swing = Math.Clamp(Object.Size.X * Math.Abs(_rest.X) * Swing, MinSwing, MaxSwing);
        Move(swing * MathF.Sin(t * Swings * 2 * MathF.PI) * fade);
    }

    private void Move(float offset)
    {
        var p = Object.LocalPosition;
        float x = p.X - _offset + offset;
        // Back at rest to the very pixel, not off by what float sums leave over.
        if (offset == 0 && MathF.Abs(x - _restX) < 0.01f) x = _restX;
        Object.LocalPosition = p with { X = x };
        _offset = offset;
    }
}

public abstract partial class GameComponent
{
    /// <summary>Answers a move that changes nothing with the object's shrug, if scene data gave it one.</summary>
    protected static void NothingHappened(SceneObject? what) => what?.Get<shrug>()?.play();
}
