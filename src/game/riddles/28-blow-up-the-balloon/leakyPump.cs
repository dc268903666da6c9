using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The pump in "Level 28", the way everyone reaches for first. It answers every touch at once:
/// pressed, its handle dips and air puffs out of the hole in its side; dragged, the handle goes
/// down (or up) with the finger, and every push down hisses out of the hole again. Let go, the
/// handle springs back up, the pump slumps and says why it is no use. It never fills anything.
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

    /// <summary>Said when the finger lets go.</summary>
    public SceneObject? why;

    private bool _held;
    private long _finger;
    private float _grabY;
    private float _offset;
    private float _backFrom;
    private float _backLeft;
    private float _hissLeft;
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
    }

    protected override void Update()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Began && Input.TouchCount == 1 && area.ContainsPoint(t.Position))
            {
                _held = true;
                _finger = t.FingerId;
                _grabY = t.Position.Y;
                _backLeft = 0;
                _bubble.Hush();
                MoveHandle(PressDip);
            }
            else if (_held && t.FingerId == _finger)
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) LetGo();
                else MoveHandle(PressDip + t.Position.Y - _grabY);
            }
        }
        else if (_held) LetGo();

        SpringBack();
        Hiss();
        _bubble.Tick(Time.DeltaTime);
    }

    private void MoveHandle(float to)
    {
        to = Math.Clamp(to, -Lift, Stroke);
        // Every push down blows out of the hole, none of it into the balloon.
        if (to > _offset + 0.5f) _hissLeft = HissSeconds;
        SetOffset(to);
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
        if (why != null) _bubble.Show(why);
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
