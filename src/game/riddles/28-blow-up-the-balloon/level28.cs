using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 28": the boy is out of puff. Spread two fingers, one of them on his face, and his
/// cheeks fill up: any spread past the starting distance shows them puffed with the balloon half
/// blown; past 2.5 times it is full, and a routine completes the level a second later. Until a
/// finger is on him the starting distance is measured again in every frame.
///
/// The flat balloon itself stretches under two fingers like the rubber it is, and snaps back
/// flat when they let go: stretching it puts no air in. Two fingers on his face that squeeze
/// his cheeks, or only rest there, get a word from him: a squeeze at once, a rest after a
/// moment, and either when the fingers come up without his cheeks having filled.
///
/// A lone finger on the flat balloon: tapped, it shrugs and says it is still flat; dragged (to
/// the pump, say), it stays at his lips and says so as soon as the finger has clearly moved.
/// </summary>
public sealed class level28 : TwoFingerPuzzle
{
    /// <summary>How far the rubber gives, at most, as a multiple of its width.</summary>
    public const float StretchMost = 1.8f;

    /// <summary>How long two fingers rest on his face, not spreading, before he says something.</summary>
    public const float RestSeconds = 0.6f;

    /// <summary>How far a lone finger on the balloon must go, in pixels, before it is a drag.</summary>
    public const float DragSlack = 30f;

    public BoxArea objectGame = null!;
    public BoxArea after = null!;
    public BoxArea after2 = null!;

    /// <summary>The flat balloon at his lips; it goes once he starts to blow.</summary>
    public BoxArea? flatBalloon;

    /// <summary>Said when the rubber snaps back.</summary>
    public SceneObject? stretchNote;

    /// <summary>What the flat balloon says to a lone finger: tapped, and dragged.</summary>
    public SceneObject? flatNote;
    public SceneObject? dragNote;

    /// <summary>Bubbles of the other tries, cleared when he starts to blow so they do not sit over him.</summary>
    public SceneObject? pumpNote;
    public SceneObject? tapNote;

    /// <summary>What he says to fingers that squeeze his cheeks or only rest on them.</summary>
    public SceneObject? squeezeNote;

    private Vector2 _flatScale;
    private Vector3 _flatPos;
    private bool _flatKnown;
    private bool _stretching;
    private float _stretchFrom;
    private bool _stretched;
    private bool _blowing;
    private bool _following;
    private bool _onFace;
    private float _restedFor;
    private bool _tugging;
    private long _tugFinger;
    private Vector2 _tugFrom;
    private bool _tugged;
    private readonly WordBubble _bubble = new();
    private readonly WordBubble _balloonSays = new();

    protected override Gate Admit(Vector2 touch0, Vector2 touch1)
    {
        if (objectGame.ContainsPoint(touch0) || objectGame.ContainsPoint(touch1))
        {
            EndStretch(false);
            return Gate.Open;
        }
        Stretch(touch0, touch1);
        return Gate.Remeasure;
    }

    protected override void Follow(Vector2 touch0, Vector2 touch1)
    {
        if (!_following)
        {
            // A new two-finger move: it is his face's to answer if it starts there.
            _following = true;
            _onFace = objectGame.ContainsPoint(touch0) || objectGame.ContainsPoint(touch1);
            _restedFor = 0;
        }
        else _restedFor += Time.DeltaTime;
        if (!_onFace || _blowing) return;
        if (Spread < 1 - WrongWaySlack || (_restedFor >= RestSeconds && !SpreadBeyond(1f))) Mmf();
    }

    protected override void MoveEnded()
    {
        if (_following && _onFace && !_blowing) Mmf();
        _following = false;
    }

    private void Mmf()
    {
        _bubble.Show(squeezeNote);
        tapNote?.SetActive(false);
    }

    protected override int Way => 1;

    // The component sits on the backdrop; the face on show is what answers.
    protected override SceneObject? WrongWayAnswer => objectGame.Object.Active ? objectGame.Object : after2.Object;

    protected override void Test()
    {
        if (_stretching && Input.TouchCount < 2) EndStretch(true);
        Tug();
        _bubble.Tick(Time.DeltaTime);
        if (SpreadBeyond(1f))
        {
            if (!_blowing)
            {
                // He starts to blow: the other tries' bubbles go, so they do not sit over him.
                _blowing = true;
                pumpNote?.SetActive(false);
                tapNote?.SetActive(false);
                _bubble.Hush();
            }
            Hide(objectGame.Object);
            if (flatBalloon != null) Hide(flatBalloon.Object);
            Show(after2.Object);
        }
        if (SpreadBeyond(2.5f))
        {
            Hide(after2.Object);
            Show(after.Object);
            // One more completion routine in every frame this holds, as wait() would give; the
            // pooled one allocates nothing.
            CompleteLevelAfter(RevealSeconds, 28);
        }
    }

    // A lone finger on the flat balloon; a second one joining makes it a stretch, answered above.
    private void Tug()
    {
        _balloonSays.Tick(Time.DeltaTime);
        if (flatBalloon == null) return;
        int count = Input.TouchCount;
        if (count != 1)
        {
            if (count >= 2 && _tugging && _tugged) _balloonSays.Hush();
            _tugging = false;
            return;
        }
        var t = Input.GetTouch(0);
        if (t.Phase == TouchPhase.Began)
        {
            _tugging = flatBalloon.ContainsPoint(t.Position);
            _tugFinger = t.FingerId;
            _tugFrom = t.Position;
            _tugged = false;
            return;
        }
        if (!_tugging || t.FingerId != _tugFinger) return;
        if (Vector2.Distance(t.Position, _tugFrom) > DragSlack) _tugged = true;
        if (t.Phase == TouchPhase.Ended)
        {
            _tugging = false;
            NothingHappened(flatBalloon.Object);
            _balloonSays.Show(_tugged ? dragNote : flatNote);
        }
        else if (t.Phase == TouchPhase.Canceled) _tugging = false;
        // Pulled, it says so at once, and for as long as it is pulled.
        else if (_tugged) _balloonSays.Show(dragNote);
    }

    // Two fingers on the flat balloon pull it wider, as far as rubber goes.
    private void Stretch(Vector2 touch0, Vector2 touch1)
    {
        if (flatBalloon == null || !flatBalloon.Object.Active) return;
        float d = Vector2.Distance(touch0, touch1);
        if (!_stretching)
        {
            if (!flatBalloon.ContainsPoint(touch0) && !flatBalloon.ContainsPoint(touch1)) return;
            if (!_flatKnown)
            {
                _flatScale = flatBalloon.Object.LocalScale;
                _flatPos = flatBalloon.Object.Position;
                _flatKnown = true;
            }
            _stretching = true;
            _stretched = false;
            _stretchFrom = MathF.Max(d, MinStartDistance);
        }
        float k = Math.Clamp(d / _stretchFrom, 1, StretchMost);
        if (k > 1 + WrongWaySlack) _stretched = true;
        flatBalloon.Object.LocalScale = new Vector2(_flatScale.X * k, _flatScale.Y / MathF.Sqrt(k));
        // Its neck stays at his lips: the rubber gives away from him.
        float grown = (k - 1) * flatBalloon.Object.Size.X * MathF.Abs(_flatScale.X) / 2;
        flatBalloon.Object.Position = _flatPos + new Vector3(grown, 0, 0);
    }

    // Let go, it snaps back flat; a real stretch is told why nothing filled.
    private void EndStretch(bool said)
    {
        if (!_stretching || flatBalloon == null) return;
        _stretching = false;
        flatBalloon.Object.LocalScale = _flatScale;
        flatBalloon.Object.Position = _flatPos;
        if (!said || !_stretched) return;
        NothingHappened(flatBalloon.Object);
        _balloonSays.Hush();
        _bubble.Show(stretchNote);
    }

    public IEnumerator<Wait> wait() => CompleteLater(28);

    public void correctLevel28() => StartRoutine(wait());
}
