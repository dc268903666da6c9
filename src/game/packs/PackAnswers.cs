using System.Numerics;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// A pack's number dial: a label stepped by increase and decrease between its bounds, judged
/// by submit. A wrong number shows the cross and the dial goes back to where it started.
/// </summary>
public abstract class PackDial : PackRiddle
{
    public const int Bound = 9999;

    public TextLabel text = null!;
    [Within(-Bound, Bound)] public int answer;
    [Within(-Bound, Bound)] public int start;
    [Within(-Bound, Bound)] public int min = -99;
    [Within(-Bound, Bound)] public int max = 999;

    private int _shown;

    /// <summary>Checks that the answer and the start lie between min and max.</summary>
    protected static void CheckDial(JNode c, Action<JNode, string, string> problem)
    {
        static int Get(JNode c, string key, int fallback) =>
            c[key] is { Kind: JKind.Number } n && n.Number >= -Bound && n.Number <= Bound ? (int)n.Number : fallback;
        int lo = Get(c, "min", -99), hi = Get(c, "max", 999);
        if (lo > hi) problem(c["min"] ?? c, "min", $"min ({lo}) is above max ({hi})");
        foreach (var key in new[] { "answer", "start" })
        {
            int v = Get(c, key, 0);
            if (v < lo || v > hi) problem(c[key] ?? c, key, $"{key} ({v}) lies outside min to max ({lo} to {hi}), where the dial cannot reach it");
        }
    }

    protected override void Begin() => Set(start);

    public void increase()
    {
        if (_shown < max) Set(_shown + 1);
        else NothingHappened(text.Object);
    }

    public void decrease()
    {
        if (_shown > min) Set(_shown - 1);
        else NothingHappened(text.Object);
    }

    public void submit()
    {
        if (Solved) return;
        if (_shown == answer && Ready) { Solve(); return; }
        Set(start);
        WrongPack(text.Object, wrong, WrongWhy);
    }

    /// <summary>False while even the right number does not count yet.</summary>
    protected virtual bool Ready => true;

    /// <summary>The bubble that says why a number was wrong.</summary>
    protected virtual SceneObject? WrongWhy => why;

    private void Set(int value)
    {
        _shown = value;
        text.ShowNumber(value);
    }
}

/// <summary>A pack's number to set on the dial.</summary>
public sealed class setNumber : PackDial, IChecksFields
{
    public static void CheckFields(JNode c, Action<JNode, string, string> problem) => CheckDial(c, problem);
}

/// <summary>
/// A pack's shake, then an answer: the first shake of the phone (a reading 2 g away from the
/// smoothed one) swaps the before picture for the after one, and only from then on does the
/// right number count. A wrong number after the shake shows the after bubble, when there is
/// one: what the shaken picture shows is not what the still one hid.
/// </summary>
public sealed class shakeAndAnswer : PackDial, IChecksFields
{
    public SceneObject? before;
    public SceneObject? after;
    public SceneObject? whyAfter;

    private const float ShakeG = 2f;
    private const float Smoothing = 1f / 60f;
    private Vector3 _smooth;
    private bool _shaken;

    public static void CheckFields(JNode c, Action<JNode, string, string> problem) => CheckDial(c, problem);

    protected override void Begin()
    {
        base.Begin();
        whyAfter?.SetActive(false);
        _smooth = Input.Acceleration;
        before?.SetActive(true);
        after?.SetActive(false);
    }

    protected override bool Ready => _shaken;

    protected override SceneObject? WrongWhy => _shaken && whyAfter != null ? whyAfter : why;

    protected override void Update()
    {
        var a = Input.Acceleration;
        _smooth += (a - _smooth) * Smoothing;
        if (_shaken || (a - _smooth).LengthSquared() < ShakeG * ShakeG) return;
        _shaken = true;
        if (whyAfter != null) why?.SetActive(false);
        before?.SetActive(false);
        after?.SetActive(true);
    }
}

/// <summary>
/// A pack's typed answer: any of its answers, found anywhere in what was typed, in any case.
/// A miss keeps the text; the field shrugs and the bubble says why.
/// </summary>
public sealed class typeWord : PackRiddle
{
    public TextLabel text = null!;
    [Items(1, 20, MaxLength = 40)] public string[] answers = [];

    public void submit()
    {
        if (Solved) return;
        var typed = text.Text;
        foreach (var a in answers)
            if (typed.Contains(a, StringComparison.OrdinalIgnoreCase)) { Solve(); return; }
        Wrong(text.Object);
    }
}

/// <summary>A pack's right picture to press; the wrong ones answer with their own shrug or note.</summary>
public sealed class rightPicture : PackRiddle
{
    public SceneObject right = null!;
    public SceneObject? pressed;

    protected override void Begin() => pressed?.SetActive(false);

    public void press()
    {
        if (Solved) return;
        if (pressed != null)
        {
            pressed.SetActive(true);
            right.SetActive(false);
        }
        Solve();
    }
}

/// <summary>
/// A pack's hold: a finger kept down on the target for its seconds. Let go early, or slide off,
/// and the target shrugs and the hold starts over; the fill grows with the hold. Something else
/// on the screen that a player may drag instead (the one the hold is for, say) answers the drag
/// as soon as it moves: it shrugs and its own bubble says why.
/// </summary>
public sealed class holdDown : PackRiddle
{
    /// <summary>How far a finger moves before a press on <see cref="drag"/> counts as a drag.</summary>
    public const float DragFrom = 30f;

    public BoxArea target = null!;
    [Within(0.2, 30)] public float seconds = 2f;
    public SceneObject? fill;
    public BoxArea? drag;
    public SceneObject? dragWhy;

    private bool _holding;
    private float _held;
    private long _finger;
    private Vector2 _fillScale = Vector2.One;
    private bool _dragging;
    private long _dragFinger;
    private Vector2 _dragStart;

    protected override void Begin()
    {
        dragWhy?.SetActive(false);
        if (fill == null) return;
        _fillScale = fill.LocalScale;
        Grow(0);
    }

    protected override void Update()
    {
        if (Solved || !Input.TryGetFirstTouch(out var touch)) return;
        if (touch.Phase == TouchPhase.Began)
        {
            if (drag != null && !target.ContainsPoint(touch.Position) && drag.ContainsPoint(touch.Position))
            {
                _dragging = true;
                _dragFinger = touch.FingerId;
                _dragStart = touch.Position;
                return;
            }
            if (!target.ContainsPoint(touch.Position)) return;
            _holding = true;
            _held = 0;
            _finger = touch.FingerId;
            Input.Claim(_finger, target.Object);
            return;
        }
        if (_dragging && touch.FingerId == _dragFinger)
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) _dragging = false;
            else if (Vector2.Distance(touch.Position, _dragStart) >= DragFrom)
            {
                // Answered once a drag: the finger can wander on without the bubble coming back.
                _dragging = false;
                ShrugPack(drag!.Object, dragWhy ?? why);
            }
            return;
        }
        if (!_holding || touch.FingerId != _finger) return;
        bool lifted = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (lifted || !target.ContainsPoint(touch.Position))
        {
            _holding = false;
            Grow(0);
            Shrug(target.Object);
            return;
        }
        _held += Time.DeltaTime;
        Grow(_held / seconds);
        if (_held >= seconds) Solve();
    }

    private void Grow(float part)
    {
        if (fill == null) return;
        fill.SetActive(part > 0);
        fill.LocalScale = _fillScale * Math.Clamp(part, 0, 1);
    }
}
