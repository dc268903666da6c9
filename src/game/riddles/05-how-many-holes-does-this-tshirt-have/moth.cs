using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A moth resting flat on the shirt, where it passes for a hole. Now and then it twitches; a tap,
/// or the cross of a wrong count (`wakeOn` showing), makes it open its wings and flutter up,
/// then settle back on the very spot, a hole again.
/// </summary>
public sealed class moth : GameComponent
{
    public const float FlutterSeconds = 1.1f;
    public const float TwitchEvery = 4.5f;
    /// <summary>Left alone this long, it dozes: it twitches only half as often until the next touch.</summary>
    public const float DozeAfter = 6f;
    private const float TwitchSeconds = 0.3f, TwitchSteps = 20f;
    private const float Rise = 70f;

    /// <summary>The moth's look while it rests (a dark patch with torn edges) and while it flies.</summary>
    public SceneObject rest = null!;
    public SceneObject fly = null!;
    /// <summary>It takes off as this shows (the wrong-answer cross); scene data may leave it out.</summary>
    public SceneObject? wakeOn;
    /// <summary>Seconds before its first twitch, so two moths do not twitch together.</summary>
    public float twitchAt = 2f;

    private float _flutter = -1, _twitch, _untouched;
    private bool _woke;
    private Vector3 _flyAt;

    protected override void Start()
    {
        _flyAt = fly.LocalPosition;
        fly.SetActive(false);
        _twitch = twitchAt;
    }

    public void flutter()
    {
        if (_flutter < 0) Sounds.Play("tap", 0.4f);
        TakeOff();
    }

    private void TakeOff()
    {
        _flutter = FlutterSeconds;
        _twitch = TwitchEvery;
        rest.LocalScale = Vector2.One;
        rest.SetActive(false);
        fly.SetActive(true);
    }

    protected override void Update()
    {
        bool woke = wakeOn != null && wakeOn.Active;
        // Startled by the cross it takes off without a sound of its own: the wrong answer has one.
        if (woke && !_woke) TakeOff();
        _woke = woke;

        if (_flutter >= 0)
        {
            _flutter -= Time.DeltaTime;
            if (_flutter < 0)
            {
                fly.LocalPosition = _flyAt;
                fly.LocalScale = Vector2.One;
                fly.SetActive(false);
                rest.SetActive(true);
                return;
            }
            float t = 1 - _flutter / FlutterSeconds;
            // Up and back down in one arc, the wings beating all the way.
            fly.LocalPosition = _flyAt + new Vector3(18 * MathF.Sin(t * 6 * MathF.PI), -Rise * MathF.Sin(t * MathF.PI), 0);
            fly.LocalScale = new Vector2(0.55f + 0.45f * MathF.Abs(MathF.Cos(t * 9 * MathF.PI)), 1);
            return;
        }

        _untouched = Input.TryGetFirstTouch(out _) ? 0 : _untouched + Time.DeltaTime;
        _twitch -= Time.DeltaTime;
        if (_twitch <= -TwitchSeconds)
        {
            _twitch = _untouched >= DozeAfter ? 2 * TwitchEvery : TwitchEvery;
            rest.LocalScale = Vector2.One;
        }
        else if (_twitch <= 0)
        {
            // In steps of a twentieth of a second: a twitch this small looks the same, and the
            // frames between steps are not drawn at all.
            float into = MathF.Floor(-_twitch * TwitchSteps) / TwitchSteps;
            float k = MathF.Sin(into / TwitchSeconds * 2 * MathF.PI);
            rest.LocalScale = new Vector2(1 - 0.12f * k, 1 + 0.05f * k);
        }
    }
}
