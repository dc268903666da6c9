using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The first thing anyone tries on "Level 26": one finger carries the phone towards the pocket.
/// It goes, but it bumps at the pocket (or at the mouse that lives there, once it is up) and
/// stops, and the mouse pops up to say there is no room. Pushed again, it says pushing won't
/// help; pinched to half, that it is still too big. Let go, the phone slides back to where it
/// lay. A second finger ends the carrying: two fingers are for pinching.
///
/// The next thing tried is the pocket itself: pulled, it stretches a little after the finger,
/// then springs back, and the mouse says its home is sewn on tight; only tapped, the mouse says
/// the pocket is taken.
/// </summary>
public sealed class tooBigForThePocket : GameComponent
{
    public const float BackSeconds = 0.25f;

    /// <summary>How long the pulled pocket takes to spring back, wobbling, to its own size.</summary>
    public const float SpringSeconds = 0.4f;

    /// <summary>A press on the pocket that went further than this was a pull, not a tap.</summary>
    public const float PullSlack = 24f;

    // However far it is pulled, the pocket gives only this much more on each side.
    private const float MostStretch = 0.3f;
    private const float StretchPerPixel = 1 / 400f;

    // Small steps towards the finger, so the phone stops right at the pocket, not a frame short.
    private const int Steps = 8;

    public BoxArea phone = null!;
    public BoxArea pocket = null!;

    /// <summary>The word bubbles: at the phone's first size, and once it is smaller but not yet small enough.</summary>
    public SceneObject? tooBig;
    public SceneObject? stillTooBig;

    /// <summary>Said at every bump after the first at full size.</summary>
    public SceneObject? pushHarder;

    /// <summary>The mouse peeking over the pocket's edge, and popped up (its area stops the phone too).</summary>
    public SceneObject? peek;
    public SceneObject? eek;

    /// <summary>The mouse's answers to the pocket pulled, and to the pocket tapped.</summary>
    public SceneObject? sewnOn;
    public SceneObject? taken;

    private Vector3 _home;
    private Vector2 _fullScale;
    private bool _held;
    private long _finger;
    private Vector3 _grip;
    private bool _against;
    private Vector3 _backFrom;
    private float _backLeft;
    private int _bumps;
    private Vector2 _pocketScale;
    private bool _pulling;
    private Vector2 _pullFrom;
    private float _pulledMost;
    private Vector2 _springFrom;
    private float _springLeft;
    private readonly WordBubble _bubble = new();

    protected override void Start()
    {
        _home = phone.Object.Position;
        _fullScale = phone.Object.LocalScale;
        tooBig?.SetActive(false);
        stillTooBig?.SetActive(false);
        pushHarder?.SetActive(false);
        sewnOn?.SetActive(false);
        taken?.SetActive(false);
        _pocketScale = pocket.Object.LocalScale;
    }

    protected override void Update()
    {
        int count = Input.TouchCount;
        // Two fingers are a new try, and the picture they make is not to be covered by an old word.
        if (count >= 2) _bubble.Hush();
        if (_pulling)
        {
            var t = count == 1 ? Input.GetTouch(0) : default;
            if (count != 1 || t.FingerId != _finger) LetGoOfThePocket(count == 0 || t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) LetGoOfThePocket(true);
            else Pull(t.Position);
        }
        else if (_held)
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
            else if (t.Phase == TouchPhase.Began && OnThePocket(t.Position))
            {
                _pulling = true;
                _finger = t.FingerId;
                _pullFrom = t.Position;
                _pulledMost = 0;
                _springLeft = 0;
            }
        }
        SlideBack();
        SpringBack();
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
            if (!Blocked()) continue;
            phone.Object.Position = Vector3.Lerp(from, to, (i - 1) / (float)Steps);
            blocked = true;
            break;
        }
        // One bump for each push against the pocket, not one a frame while it is held there.
        if (blocked && !_against) Bump();
        _against = blocked;
    }

    private bool Blocked()
    {
        if (phone.Bounds.Intersects(pocket.Bounds)) return true;
        return eek is { Active: true } && eek.Get<BoxArea>() is { } mouse && phone.Bounds.Intersects(mouse.Bounds);
    }

    private void Bump()
    {
        NothingHappened(phone.Object);
        PocketMouse.PopUp(peek, eek);
        _bumps++;
        bool smaller = phone.Object.LocalScale.X < _fullScale.X * 0.99f;
        var note = smaller ? stillTooBig : _bumps == 1 ? tooBig : pushHarder ?? tooBig;
        _bubble.Show(note);
    }

    private bool OnThePocket(Vector2 p) =>
        pocket.ContainsPoint(p) || (eek is { Active: true } && eek.Get<BoxArea>() is { } mouse && mouse.ContainsPoint(p));

    private void Pull(Vector2 to)
    {
        var d = to - _pullFrom;
        _pulledMost = MathF.Max(_pulledMost, d.Length());
        // Its house pulled out of shape: the mouse is up at once, before any word.
        if (_pulledMost > PullSlack) PocketMouse.PopUp(peek, eek);
        pocket.Object.LocalScale = _pocketScale * new Vector2(Give(d.X), Give(d.Y));
    }

    private static float Give(float pixels) => 1 + MathF.Min(MathF.Abs(pixels) * StretchPerPixel, MostStretch);

    // A second finger (a pinch to come) lets go of the pocket without a word.
    private void LetGoOfThePocket(bool lifted)
    {
        _pulling = false;
        bool pulled = _pulledMost > PullSlack;
        // Only tapped, it still gives a little jiggle: the tap was felt.
        _springFrom = pulled ? pocket.Object.LocalScale : _pocketScale * 1.1f;
        _springLeft = SpringSeconds;
        if (!lifted) return;
        PocketMouse.PopUp(peek, eek);
        _bubble.Show(pulled ? sewnOn : taken);
    }

    private void SpringBack()
    {
        if (_springLeft <= 0) return;
        _springLeft -= Time.DeltaTime;
        if (_springLeft <= 0)
        {
            pocket.Object.LocalScale = _pocketScale;
            return;
        }
        // Back past its own size and back again, smaller each time: a snap, not a slide.
        float k = 1 - _springLeft / SpringSeconds;
        float over = MathF.Cos(k * 3 * MathF.PI) * (1 - k) * (1 - k);
        var stretched = _springFrom / _pocketScale - Vector2.One;
        pocket.Object.LocalScale = _pocketScale * (Vector2.One + stretched * over);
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
