using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The first thing anyone tries on "Level 26": one finger carries the phone towards the pocket.
/// It goes, but it bumps at the pocket and stops there, and says it is too big (or still too
/// big, once it has been pinched to half). Let go, it slides back to where it lay. A second
/// finger ends the carrying: two fingers are for pinching.
/// </summary>
public sealed class tooBigForThePocket : GameComponent
{
    public const float BackSeconds = 0.25f;

    // Small steps towards the finger, so the phone stops right at the pocket, not a frame short.
    private const int Steps = 8;

    public BoxArea phone = null!;
    public BoxArea pocket = null!;

    /// <summary>The word bubbles: at the phone's first size, and once it is smaller but not yet small enough.</summary>
    public SceneObject? tooBig;
    public SceneObject? stillTooBig;

    private Vector3 _home;
    private Vector2 _fullScale;
    private bool _held;
    private long _finger;
    private Vector3 _grip;
    private bool _against;
    private Vector3 _backFrom;
    private float _backLeft;
    private readonly WordBubble _bubble = new();

    protected override void Start()
    {
        _home = phone.Object.Position;
        _fullScale = phone.Object.LocalScale;
        tooBig?.SetActive(false);
        stillTooBig?.SetActive(false);
    }

    protected override void Update()
    {
        int count = Input.TouchCount;
        // Two fingers are a new try, and the picture they make is not to be covered by an old word.
        if (count >= 2) _bubble.Hush();
        if (_held)
        {
            var t = count == 1 ? Input.GetTouch(0) : default;
            if (count != 1 || t.FingerId != _finger || t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Release();
            else Carry(At(t.Position) + _grip);
        }
        else if (count == 1)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Began && phone.ContainsPoint(t.Position))
            {
                _held = true;
                _finger = t.FingerId;
                _grip = phone.Object.Position - At(t.Position);
                _against = false;
                _backLeft = 0;
            }
        }
        SlideBack();
        _bubble.Tick(Time.DeltaTime);
    }

    private void Carry(Vector3 to)
    {
        var from = phone.Object.Position;
        bool blocked = false;
        for (int i = 1; i <= Steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)Steps);
            phone.Object.Position = p;
            if (!phone.Bounds.Intersects(pocket.Bounds)) continue;
            phone.Object.Position = Vector3.Lerp(from, to, (i - 1) / (float)Steps);
            blocked = true;
            break;
        }
        // One bump for each push against the pocket, not one a frame while it is held there.
        if (blocked && !_against) Bump();
        _against = blocked;
    }

    private void Bump()
    {
        NothingHappened(phone.Object);
        bool smaller = phone.Object.LocalScale.X < _fullScale.X * 0.99f;
        if ((smaller ? stillTooBig : tooBig) is { } note) _bubble.Show(note);
    }

    private void Release()
    {
        _held = false;
        if (phone.Object.Position == _home) return;
        _backFrom = phone.Object.Position;
        _backLeft = BackSeconds;
    }

    private void SlideBack()
    {
        if (_backLeft <= 0) return;
        _backLeft -= Time.DeltaTime;
        float k = _backLeft <= 0 ? 1 : 1 - _backLeft / BackSeconds;
        phone.Object.Position = Vector3.Lerp(_backFrom, _home, 1 - (1 - k) * (1 - k));
        if (_backLeft <= 0) phone.Object.Position = _home;
    }
}
