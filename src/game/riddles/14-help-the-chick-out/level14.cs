using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 14": a finger resting on the egg warms it (the egg is frozen, and a knock only gets a
/// shiver). The time touch 0 spends on the area adds
/// up, also across a slide off and back; a lift on the area starts it again from nothing. At 1.5
/// seconds the hatching clip plays, once; its event calls correctLevel14, which completes the
/// level a second later.
/// </summary>
public sealed class level14 : GameComponent
{
    private const float HatchAt = 1.5f;

    private float time;
    public AnimationPlayer anim = null!;
    public BoxArea collider = null!;
    private bool played;

    /// <summary>A glow that grows with the warmth, so a hold reads as something building up.</summary>
    public ImageView? warmth;
    /// <summary>A word bubble that answers a tap on the egg, and its text.</summary>
    public SceneObject? tapNote;
    public TextLabel? tapText;

    // The cold the egg starts in, undone by the same warmth: a coat of frost that melts, the
    // thermometer's red column that climbs, and a shivering "Brrr!" while it is still cold.
    public ImageView? frost;
    public SceneObject? mercury;
    public SceneObject? brr;

    // What a tap hears from inside the egg, one line after the other; the last one stays.
    private static readonly string[] TapLines =
    [
        "Brrr! T-too c-cold to come out!",
        "Knocking won't warm me up!",
        "Anyone got something w-warm?",
    ];
    // The thermometer's reading with no warmth, as a share of the full column.
    private const float ColdReading = 0.12f;
    private float _columnFull = -1, _columnFoot;
    private float _untouched;
    private float _clock;
    private const float TapAtMost = 0.5f;
    private int _taps;
    private float _noteLeft;

    private float _shown;
    private float _knock;
    private bool _resting;

    protected override void Update()
    {
        _resting = false;
        if (Input.TryGetFirstTouch(out var t))
        {
            if (collider.ContainsPoint(t.Position))
            {
                time += t.DeltaTime;
                if (time >= HatchAt && !played)
                {
                    anim.Play();
                    played = true;
                }
                if (t.Phase == TouchPhase.Began) Knock();
                if (t.Phase == TouchPhase.Ended)
                {
                    if (!played && time < TapAtMost) Answer();
                    time = 0;
                }
                else _resting = true;
            }
        }
        if (!played) ShowWarmth();
        if (_noteLeft > 0)
        {
            _noteLeft -= Time.DeltaTime;
            if (_noteLeft <= 0 || played) tapNote?.SetActive(false);
        }
    }

    // A tap, not a rest: the egg says so, and the word stays a moment after the finger has gone.
    private void Answer()
    {
        if (tapNote == null) return;
        if (tapText != null) tapText.Text = TapLines[Math.Min(_taps, TapLines.Length - 1)];
        _taps++;
        tapNote.SetActive(true);
        _noteLeft = shrugNote.Seconds;
    }

    /// <summary>The completion as a routine of its own; correctLevel14 runs the same steps from the pool.</summary>
    public IEnumerator<Wait> wait()
    {
        yield return Wait.For(1f);
        completeLevel(14);
    }

    public void correctLevel14() => CompleteLevelAfter(1f, 14);

    // A touch gets an answer at once: a soft knock and a little rock of the egg, which dies away
    // unless the finger stays.
    private void Knock()
    {
        _knock = 1;
        Sounds.Play(shrug.Sound);
    }

    private void ShowWarmth()
    {
        float dt = Time.DeltaTime;
        float target = MathF.Min(time / HatchAt, 1);
        // The glow follows the warmth quickly but not in one jump, so a lift fades it out.
        _shown += (target - _shown) * MathF.Min(1, dt * 12);
        if (MathF.Abs(target - _shown) < 1e-4f) _shown = target;
        _knock = MathF.Max(0, _knock - dt * 1.8f);

        var egg = collider.Object;
        // The riddle's own clock, so the shivers start the same way each time it is opened.
        _clock += dt;
        float phase = _clock;
        // Left alone a while, the cold egg huddles still with its "Brrr!" (and the screen rests);
        // any touch starts its teeth chattering again.
        _untouched = Input.TryGetFirstTouch(out _) ? 0 : _untouched + dt;
        float awake = Math.Clamp(1 - (_untouched - ChatterSeconds) / 0.5f, 0, 1);
        // Cold, the egg's teeth chatter; warmed, the chatter stops and the chick starts to stir.
        float cold = 1 - _shown;
        float shiver = Chatter * cold * cold * awake + (_resting ? 0.12f * _shown * _shown : 0);
        float rock = MathF.Sin(phase * 38) * shiver + MathF.Sin(phase * 16) * 0.3f * _knock * _knock;
        // Still is still: a zero that flips its sign with the sine would count as a change to draw.
        egg.Rotation = rock == 0 ? 0 : rock;

        if (frost != null)
        {
            frost.Color = frost.Color.WithAlpha(MathF.Min(1, cold * 1.25f));
            frost.Object.Rotation = egg.Rotation;
        }
        // The "Brrr!" comes and goes with the shivers, and stays away once it is warm.
        // Huddled still, it keeps saying so.
        brr?.SetActive(_shown < 0.3f && (awake < 1 || MathF.Sin(phase * 3.5f) > -0.2f));
        ShowColumn();

        if (warmth == null) return;
        warmth.Color = warmth.Color.WithAlpha(_shown);
        float s = 0.6f + 0.6f * _shown;
        warmth.Object.LocalScale = new Vector2(s, s);
    }

    /// <summary>How far the cold egg rocks on its own, in radians: a chatter, smaller than a knock.</summary>
    public const float Chatter = 0.035f;
    /// <summary>How long the cold egg chatters after the scene opens or a finger lifts, before it huddles still.</summary>
    public const float ChatterSeconds = 4f;

    // The column grows from its foot, which stays where scene data put it.
    private void ShowColumn()
    {
        if (mercury == null) return;
        if (_columnFull < 0)
        {
            _columnFull = mercury.LocalScale.Y;
            _columnFoot = mercury.LocalPosition.Y + mercury.Size.Y * _columnFull / 2;
        }
        float s = _columnFull * (ColdReading + (1 - ColdReading) * _shown);
        var p = mercury.LocalPosition;
        mercury.LocalScale = new Vector2(mercury.LocalScale.X, s);
        mercury.LocalPosition = new Vector3(p.X, _columnFoot - mercury.Size.Y * s / 2, p.Z);
    }
}
