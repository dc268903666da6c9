using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// One half of the broken heart in "Level 21", dragged by a lone finger. It answers at once,
/// while the finger is still moving: the picture leans after the finger a little, trembling,
/// as if dug in, and turns its face away from where it is pulled; its word bubble blames the
/// other half. Let go, it rocks back to where it sulked. The half itself never moves: only
/// two fingers, one on each half, move them.
/// </summary>
public sealed class stubbornHalf : GameComponent
{
    /// <summary>A finger that went further than this is pulling, not just resting there.</summary>
    public const float PullSlack = 12f;

    /// <summary>How far the picture leans after the finger, at most, in pixels.</summary>
    public const float MostLean = 56f;

    /// <summary>How far it turns away, at most, in degrees.</summary>
    public const float MostTurn = 14f;

    /// <summary>How long it takes to rock back after the finger lets go.</summary>
    public const float BackSeconds = 0.3f;

    private const float LeanPerPixel = 0.2f;

    public BoxArea area = null!;

    /// <summary>The picture that leans and turns; the half's own object stays where it is.</summary>
    public SceneObject pic = null!;

    /// <summary>What it says while it is pulled.</summary>
    public SceneObject? why;

    private bool _pulled;
    private bool _watching;
    private long _finger;
    private Vector2 _from;
    private Vector3 _restPos;
    private float _restRot;
    private Vector3 _leanPos;
    private float _leanRot;
    private float _backLeft;
    private readonly WordBubble _bubble = new();

    /// <summary>True while a lone finger is pulling at this half.</summary>
    public bool Straining => _pulled;

    protected override void Start()
    {
        _restPos = pic.LocalPosition;
        _restRot = pic.Rotation;
        why?.SetActive(false);
    }

    protected override void Update()
    {
        int count = Input.TouchCount;
        if (count >= 2)
        {
            // Both held now: they give in, and what they said goes.
            if (_watching || _pulled) _bubble.Hush();
            _watching = false;
            _pulled = false;
            Rest();
        }
        else if (count == 1)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Began)
            {
                _watching = area.ContainsPoint(t.Position);
                _finger = t.FingerId;
                _from = t.Position;
                _pulled = false;
            }
            else if (_watching && t.FingerId == _finger)
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) LetGo();
                else Strain(t.Position - _from);
            }
        }
        else if (_watching) LetGo();
        RockBack();
        _bubble.Tick(Time.DeltaTime);
    }

    private void Strain(Vector2 d)
    {
        float far = d.Length();
        if (!_pulled && far <= PullSlack) return;
        _pulled = true;
        _backLeft = 0;
        // Said at once, and kept up for as long as it is pulled.
        if (why != null) _bubble.Show(why);
        var dir = far > 0 ? d / far : Vector2.Zero;
        float lean = MathF.Min(far * LeanPerPixel, MostLean);
        // Dug in: the harder the pull, the more it shakes.
        float shake = MathF.Sin((float)Time.SinceStart * 55f) * (2f + lean * 0.12f);
        pic.LocalPosition = _restPos + new Vector3(dir.X * lean + shake, dir.Y * lean, 0);
        // Its nose in the air, away from where it is pulled.
        float turn = Math.Clamp(-d.X * 0.08f, -MostTurn, MostTurn) * MathF.PI / 180f;
        pic.Rotation = _restRot + turn;
    }

    private void LetGo()
    {
        _watching = false;
        if (!_pulled) return;
        _pulled = false;
        _leanPos = pic.LocalPosition;
        _leanRot = pic.Rotation;
        _backLeft = BackSeconds;
    }

    private void RockBack()
    {
        if (_backLeft <= 0) return;
        _backLeft -= Time.DeltaTime;
        if (_backLeft <= 0)
        {
            Rest();
            return;
        }
        // Past its place and back, a little huff, then still.
        float k = 1 - _backLeft / BackSeconds;
        float over = MathF.Cos(k * 2.5f * MathF.PI) * (1 - k);
        pic.LocalPosition = _restPos + (_leanPos - _restPos) * over;
        pic.Rotation = _restRot + (_leanRot - _restRot) * over;
    }

    private void Rest()
    {
        _backLeft = 0;
        pic.LocalPosition = _restPos;
        pic.Rotation = _restRot;
    }
}
