using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The pump in "Level 28", the way everyone reaches for first. It answers every push at once,
/// whatever other fingers are down: pressed, its handle dips, air puffs out of the hole in its
/// side and it says so; dragged, the handle goes down (or up) with the finger, and every push
/// down hisses out again. A finger held over the hole does not help: the air leaks out round
/// it, and the pump says that instead. Let go, the handle springs back up and the pump slumps.
/// It never fills anything.
/// </summary>
public sealed class leakyPump : GameComponent
{
    /// <summary>How far the handle dips at a bare press, in pixels.</summary>
    public const float PressDip = 22f;

    /// <summary>How far down the handle goes, at most, and how far it lifts above its rest.</summary>
    public const float Stroke = 110f;
    public const float Lift = 24f;

    /// <summary>How long a puff of air shows after the handle last went down.</summary>
    public const float HissSeconds = 0.45f;

    public const float BackSeconds = 0.25f;

    public BoxArea area = null!;

    /// <summary>The handle (its bar and its rod) that moves with the finger.</summary>
    public SceneObject handle = null!;

    /// <summary>The puff of air at the hole.</summary>
    public SceneObject hiss = null!;

    /// <summary>Said at every push.</summary>
    public SceneObject? why;

    /// <summary>The hole in its side: a finger there covers it rather than pumping.</summary>
    public BoxArea? hole;

    /// <summary>Said at a push while a finger covers the hole.</summary>
    public SceneObject? coveredWhy;

    private bool _held;
    private long _finger;
    private float _grabY;
    private float _offset;
    private float _backFrom;
    private float _backLeft;
    private float _hissLeft;
    private bool _covering;
    private long _coverFinger;
    private bool _pushedUnderCover;
    private Vector3 _handleRest;
    private Vector2 _hissScale;
    private readonly WordBubble _bubble = new();

    /// <summary>How far the handle is down just now; below 0 when it is lifted.</summary>
    public float HandleDown => _offset;

    protected override void Start()
    {
        _handleRest = handle.LocalPosition;
        _hissScale = hiss.LocalScale;
        hiss.SetActive(false);
        why?.SetActive(false);
        coveredWhy?.SetActive(false);
    }

    protected override void Update()
    {
        bool heldSeen = false, coverSeen = false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            bool gone = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (_held && t.FingerId == _finger)
            {
                heldSeen = true;
                if (gone) LetGo();
                else MoveHandle(PressDip + t.Position.Y - _grabY);
            }
            else if (_covering && t.FingerId == _coverFinger)
            {
                coverSeen = true;
                if (gone) Uncover();
            }
            else if (t.Phase == TouchPhase.Began)
            {
                if (hole != null && hole.ContainsPoint(t.Position))
                {
                    _covering = true;
                    _coverFinger = t.FingerId;
                    _pushedUnderCover = false;
                    coverSeen = true;
                }
                else if (!_held && area.ContainsPoint(t.Position))
                {
                    _held = true;
                    heldSeen = true;
                    _finger = t.FingerId;
                    _grabY = t.Position.Y;
                    _backLeft = 0;
                    MoveHandle(PressDip);
                }
            }
        }
        if (_held && !heldSeen) LetGo();
        if (_covering && !coverSeen) Uncover();

        SpringBack();
        Hiss();
        _bubble.Tick(Time.DeltaTime);
    }

    private void MoveHandle(float to)
    {
        to = Math.Clamp(to, -Lift, Stroke);
        // Every push down blows out of the hole, none of it into the balloon, and says so.
        if (to > _offset + 0.5f)
        {
            _hissLeft = HissSeconds;
            bool covered = Covered();
            if (covered) _pushedUnderCover = true;
            _bubble.Show(covered && coveredWhy != null ? coveredWhy : why);
        }
        SetOffset(to);
    }

    // Any other finger on the hole, still down.
    private bool Covered()
    {
        if (hole == null) return false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (_held && t.FingerId == _finger) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (hole.ContainsPoint(t.Position)) return true;
        }
        return false;
    }

    private void SetOffset(float offset)
    {
        _offset = offset;
        handle.LocalPosition = _handleRest + new Vector3(0, offset, 0);
    }

    private void LetGo()
    {
        _held = false;
        _backFrom = _offset;
        _backLeft = BackSeconds;
        NothingHappened(Object);
    }

    // A finger that only covered the hole, with no push while it was there, gets a shrug.
    private void Uncover()
    {
        _covering = false;
        if (!_pushedUnderCover && !_held) NothingHappened(Object);
    }

    private void SpringBack()
    {
        if (_held || _backLeft <= 0) return;
        _backLeft -= Time.DeltaTime;
        if (_backLeft <= 0)
        {
            SetOffset(0);
            return;
        }
        float k = 1 - _backLeft / BackSeconds;
        SetOffset(_backFrom * (1 - k) * (1 - k));
    }

    private void Hiss()
    {
        if (_hissLeft <= 0)
        {
            if (hiss.ActiveSelf) hiss.SetActive(false);
            return;
        }
        _hissLeft -= Time.DeltaTime;
        if (!hiss.ActiveSelf) hiss.SetActive(true);
        // The puff swells as it leaves the hole.
        float k = 1 - _hissLeft / HissSeconds;
        hiss.LocalScale = _hissScale * (0.7f + 0.5f * k);
    }
}
