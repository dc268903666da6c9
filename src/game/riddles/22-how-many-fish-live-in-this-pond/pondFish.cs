using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A fish of "Level 22" that swims in plain sight. Touched, it wriggles at once; held, it wriggles
/// along with the finger; let go, it turns tail and swims back to its spot. A tap makes it dart off
/// a little way and come back. Where a fish swims has nothing to do with the answer.
/// </summary>
public sealed class pondFish : GameComponent
{
    private const float TapPath = 20f;
    private const float WriggleHz = 7f;
    private const float Wriggle = 0.22f;
    private const float Dart = 110f;
    private const float BackSeconds = 0.8f;

    private Vector2 _home, _homeScale, _from, _grip;
    private long _finger = -1;
    private float _path, _t, _back = -1;
    private bool _darting;

    protected override void Start()
    {
        var p = Object.Position;
        _home = new Vector2(p.X, p.Y);
        _homeScale = Object.LocalScale;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _t += dt;
        if (_finger >= 0) Follow();
        else if (Input.TryGetFirstTouch(out var t) && t.Phase == TouchPhase.Began && Object.Covers(t.Position) && !Input.IsClaimed(t.FingerId))
        {
            _finger = t.FingerId;
            Input.Claim(t.FingerId);
            _grip = Pos() - t.Position;
            _path = 0;
            _back = -1;
            _t = 0;
            Object.LocalScale = _homeScale;
        }
        if (_finger >= 0)
        {
            Object.Rotation = Wriggle * MathF.Sin(_t * WriggleHz * 2 * MathF.PI);
            return;
        }
        if (_back < 0) return;
        _back += dt;
        float u = MathF.Min(1, _back / BackSeconds);
        Vector2 at;
        if (_darting)
        {
            // Off the way it faces and back again, turned round for the way home.
            var away = _home + new Vector2(-MathF.Sign(_homeScale.X) * Dart, -24);
            float k = MathF.Sin(u * MathF.PI);
            at = Vector2.Lerp(_home, away, k);
            FaceHome(u < 0.5f ? 1 : -1);
        }
        else
        {
            float e = 1 - (1 - u) * (1 - u);
            at = Vector2.Lerp(_from, _home, e);
            // Nose first: the picture faces the way of its own scale's sign.
            FaceHome((_home.X - _from.X) * _homeScale.X > 0 ? -1 : 1);
        }
        Object.Position = new Vector3(at.X, at.Y, Object.Position.Z);
        Object.Rotation = Wriggle * 0.6f * (1 - u) * MathF.Sin(_t * WriggleHz * 2 * MathF.PI);
        if (u < 1) return;
        _back = -1;
        Object.Rotation = 0;
        Object.LocalScale = _homeScale;
        Object.Position = new Vector3(_home.X, _home.Y, Object.Position.Z);
    }

    private void Follow()
    {
        TouchPoint? held = null;
        foreach (var t in Input.Touches)
            if (t.FingerId == _finger) held = t;
        if (held is not { } f || f.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _finger = -1;
            _from = Pos();
            _darting = _path < TapPath;
            _back = 0;
            return;
        }
        var to = f.Position + _grip;
        _path += Vector2.Distance(Pos(), to);
        Object.Position = new Vector3(to.X, to.Y, Object.Position.Z);
    }

    // 1 faces the way the fish faces at home, -1 the other way.
    private void FaceHome(int way) => Object.LocalScale = _homeScale with { X = _homeScale.X * way };

    private Vector2 Pos()
    {
        var p = Object.Position;
        return new Vector2(p.X, p.Y);
    }
}
