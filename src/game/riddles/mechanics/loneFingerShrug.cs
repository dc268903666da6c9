using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The answer to a lone finger on a two-finger riddle's picture: a finger that went down on the
/// area alone and comes up again without a second finger having joined it makes the object
/// shrug. It waits for the lift, so a finger held while the other one comes is not told off.
/// It changes nothing of the puzzle; it only says "not like that".
///
/// Where the riddle wants two things held at once, <see cref="cue"/> says which other one: it
/// shows, bobbing, from the moment a lone finger is on the area until a little after it lifts,
/// and goes at once when a second finger comes down.
///
/// Or, instead, the picture says why in a word bubble, <see cref="why"/>: it shows with the
/// shrug and stays for as long as a shrug note does.
/// </summary>
public sealed class loneFingerShrug : GameComponent
{
    /// <summary>How long the cue stays after the lone finger lifts, so a quick click still shows it.</summary>
    public const float CueLingers = 1.2f;

    public BoxArea area = null!;

    /// <summary>Shown while a lone finger rests on the area: "a finger here too".</summary>
    public SceneObject? cue;

    /// <summary>A part of the area with an answer of its own: a finger that starts there is not shrugged at.</summary>
    public BoxArea? except;

    /// <summary>A word bubble shown with the shrug, for a moment: what the picture says to a lone finger.</summary>
    public SceneObject? why;

    private bool _watching;
    private long _finger;
    private bool _resting;
    private float _cueLeft;
    private Vector3 _cueRest;
    private readonly WordBubble _bubble = new();

    protected override void Start()
    {
        why?.SetActive(false);
        if (cue == null) return;
        _cueRest = cue.LocalPosition;
        cue.SetActive(false);
    }

    protected override void Update()
    {
        int count = Input.TouchCount;
        if (count != 1)
        {
            _watching = false;
            // A second finger has come: the cue has done its work.
            if (count >= 2) _cueLeft = 0;
        }
        else
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Began)
            {
                _watching = area.ContainsPoint(t.Position) && !(except?.ContainsPoint(t.Position) ?? false);
                _finger = t.FingerId;
            }
            else if (_watching && t.FingerId == _finger && t.Phase == TouchPhase.Ended)
            {
                _watching = false;
                NothingHappened(area.Object);
                if (why != null) _bubble.Show(why);
            }
        }
        _resting = _watching;
        ShowCue();
        _bubble.Tick(Time.DeltaTime);
    }


    private void ShowCue()
    {
        if (cue == null) return;
        if (_resting) _cueLeft = CueLingers;
        else _cueLeft = MathF.Max(0, _cueLeft - Time.DeltaTime);
        bool on = _cueLeft > 0;
        if (cue.ActiveSelf != on) cue.SetActive(on);
        // A little tapping motion, so it reads as "press here" and not as part of the picture.
        float bob = on ? MathF.Abs(MathF.Sin((float)Time.SinceStart * 7f)) * 26f : 0;
        cue.LocalPosition = _cueRest + new Vector3(0, -bob, 0);
    }
}
