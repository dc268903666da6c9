using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The apple tree of "Level 9", which a finger can move. A tap sets it swaying; a drag bends it
/// over with the finger, apples and all, and it springs back when let go. Dragged there and back
/// hard enough, it is a shake: the phone's shake is started from here, so the apples come down
/// exactly as they do for a shaken phone. The tree sways about the foot of its trunk, and the
/// apples on it swing with it. Two robins sit among the apples, as round and red as they are: the
/// first touch of the tree, a shiver or a shake sends them flying off the screen. It also says what
/// the tree and its apples have to say, one bubble at a time.
/// </summary>
public sealed class treeSway : GameComponent
{
    public SceneObject tree = null!;
    /// <summary>The apples on the tree, each swung with it.</summary>
    public SceneObject apples = null!;
    /// <summary>The fallen apples: once shown, the tree is shaken.</summary>
    public SceneObject after = null!;
    /// <summary>What the apples call out when the tree is tapped or bent and none let go.</summary>
    public SceneObject? holdOn;
    /// <summary>The robins perched among the apples, each swung with the tree until they fly.</summary>
    public SceneObject? birds;
    /// <summary>What the robins call as they fly off.</summary>
    public SceneObject? flyOff;

    private const string Flying = "orchard_robin_flying";
    private static readonly Vector2 FlyingSize = new(220, 140);
    private const float FlySeconds = 1.4f;

    private const float MaxLean = 12f * MathF.PI / 180f;
    private const float LeanPerPixel = MaxLean / 300f;
    // A finger that turns back by this much has swung the tree the other way.
    private const float Turn = 40f;
    // There and back over this much of the screen is a shake.
    private const float ShakePath = 400f;
    private const float TapPath = 20f;
    private const float SwayHz = 2.2f;

    private readonly WordBubble _said = new();
    private Vector2 _pivot;
    private Vector2 _treeRest;
    private SceneObject[] _apples = [];
    private Vector2[] _appleRest = [];
    private int _perched;
    private float _flyT = -1;

    private long _finger = -1;
    private float _startX, _lastX, _extremeX, _path;
    private int _dir, _turns;
    private bool _shakeAsked, _fallen, _scaredNow;

    private float _angle, _swingFrom, _swingKick, _swingT, _swingLen;

    protected override void Start()
    {
        var p = tree.Position;
        _treeRest = new Vector2(p.X, p.Y);
        // The foot of the trunk, near the bottom of the picture.
        _pivot = _treeRest + new Vector2(0, tree.Size.Y * MathF.Abs(tree.WorldScale.Y) * 0.47f);
        // The robins come last in the list of what swings, so they can be let go of by a count.
        var list = apples.Children;
        int robins = birds?.Children.Count ?? 0;
        _apples = new SceneObject[list.Count + robins];
        _appleRest = new Vector2[_apples.Length];
        for (int i = 0; i < _apples.Length; i++)
        {
            _apples[i] = i < list.Count ? list[i] : birds!.Children[i - list.Count];
            var a = _apples[i].Position;
            _appleRest[i] = new Vector2(a.X, a.Y);
        }
        _perched = list.Count;
        holdOn?.SetActive(false);
        flyOff?.SetActive(false);
    }

    public bool BirdsFlown => _flyT >= 0 || birds == null;

    /// <summary>Sends the robins off, calling <paramref name="call"/> as they go (nothing, if null).</summary>
    public void Scare(SceneObject? call)
    {
        if (BirdsFlown) return;
        _flyT = 0;
        for (int i = _perched; i < _apples.Length; i++)
            if (_apples[i].Get<ImageView>() is { } look)
            {
                look.Sprite = Flying;
                _apples[i].Size = FlyingSize;
            }
        if (call != null) Say(call);
    }

    /// <summary>Shows one of the scene's word bubbles, in place of any other.</summary>
    public void Say(SceneObject? note) => _said.Show(note);

    /// <summary>A sway the tree gives by itself, as if it could hardly wait for a shake.</summary>
    public void Shiver()
    {
        if (_finger < 0) Swing(_angle, 6f * MathF.PI / 180f, 1.2f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _said.Tick(dt);
        if (!_fallen && after.ActiveSelf)
        {
            // The apples have gone from where they hung on the straight tree: the tree lets go of
            // any finger bending it, stands straight there and shivers.
            _fallen = true;
            _finger = -1;
            _said.Hush();
            Swing(0, 8f * MathF.PI / 180f, 1.2f);
            Scare(null);
        }
        Fly(dt);
        if (_finger >= 0) Follow();
        else
        {
            if (Input.TryGetFirstTouch(out var t) && t.Phase == TouchPhase.Began && Object.Covers(t.Position) && !Input.IsClaimed(t.FingerId))
                Grab(t);
        }
        if (_finger < 0 && _swingT < _swingLen)
        {
            _swingT += dt;
            float u = MathF.Min(1, _swingT / _swingLen);
            float w = 2 * MathF.PI * SwayHz * _swingT;
            float fade = (1 - u) * (1 - u);
            _angle = (_swingFrom * MathF.Cos(w) + _swingKick * MathF.Sin(w)) * fade;
        }
        Lean(_angle);
    }

    private void Grab(TouchPoint t)
    {
        _finger = t.FingerId;
        Input.Claim(t.FingerId);
        _startX = _lastX = _extremeX = t.Position.X;
        _path = 0;
        _dir = 0;
        _turns = 0;
        _swingT = _swingLen;
        _scaredNow = !BirdsFlown;
        Scare(flyOff);
    }

    // Up and away, one robin each way, flapping as they go; then they are gone from the scene.
    private void Fly(float dt)
    {
        if (_flyT < 0 || _flyT > FlySeconds) return;
        _flyT += dt;
        for (int i = _perched; i < _apples.Length; i++)
        {
            var r = _apples[i];
            float way = (i - _perched) % 2 == 0 ? -1 : 1;
            float t = _flyT;
            var p = r.Position;
            r.Position = new Vector3(_appleRest[i].X + way * 620 * t, _appleRest[i].Y - 520 * t - 60 * MathF.Sin(t * 14), p.Z);
            r.Rotation = way * 0.2f * MathF.Sin(t * 14);
            var s = r.LocalScale;
            r.LocalScale = s with { X = MathF.Abs(s.X) * -way };
        }
        if (_flyT > FlySeconds) birds!.SetActive(false);
    }

    private void Follow()
    {
        TouchPoint? held = null;
        foreach (var t in Input.Touches)
            if (t.FingerId == _finger) held = t;
        if (held is not { } f || f.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release();
            return;
        }
        float x = f.Position.X;
        _path += MathF.Abs(x - _lastX);
        _lastX = x;
        if (_dir == 0)
        {
            if (MathF.Abs(x - _startX) >= Turn) (_dir, _extremeX) = (MathF.Sign(x - _startX), x);
        }
        else if ((x - _extremeX) * _dir > 0) _extremeX = x;
        else if (MathF.Abs(x - _extremeX) >= Turn)
        {
            _turns++;
            _dir = -_dir;
            _extremeX = x;
        }
        _angle = Math.Clamp((x - _startX) * LeanPerPixel, -MaxLean, MaxLean);
        if (!_shakeAsked && !_fallen && _turns >= 1 && _path >= ShakePath)
        {
            _shakeAsked = true;
            Input.StartShake();
        }
    }

    private void Release()
    {
        _finger = -1;
        bool tap = _path < TapPath;
        Swing(_angle, tap ? 5f * MathF.PI / 180f : 0, tap ? 1.0f : 1.2f);
        // The first touch has the robins to say it; the ones after it, the apples holding on.
        if (!_fallen && !_shakeAsked && !_scaredNow) Say(holdOn);
    }

    private void Swing(float from, float kick, float seconds)
    {
        (_swingFrom, _swingKick, _swingT, _swingLen) = (from, kick, 0, seconds);
    }

    // Turns the tree about the foot of its trunk, and each apple on it with it.
    private void Lean(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        Place(tree, _treeRest, c, s);
        tree.Rotation = angle;
        int swung = BirdsFlown ? _perched : _apples.Length;
        for (int i = 0; i < swung; i++)
        {
            Place(_apples[i], _appleRest[i], c, s);
            _apples[i].Rotation = angle;
        }
    }

    private void Place(SceneObject o, Vector2 rest, float c, float s)
    {
        var d = rest - _pivot;
        var p = _pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        o.Position = new Vector3(p.X, p.Y, o.Position.Z);
    }
}
