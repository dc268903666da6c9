using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 26": pinch the phone small. Below 0.75 times the starting distance it is half its
/// size, below 0.15 times half of that again, and the level is solved in that same frame: the
/// mouse who lives in the pocket beams, with its new phone tucked in beside it.
/// </summary>
public sealed class level26 : TwoFingerPuzzle
{
    public const float HalfAt = 0.75f;
    public const float FitsAt = 0.15f;

    public SceneObject phone = null!;

    /// <summary>Where the phone, once small enough, is seen to sit: the solved picture.</summary>
    public SceneObject? pocket;

    /// <summary>Where the phone sits once it fits, tucked in beside the mouse; without it, half sunk in the pocket.</summary>
    public SceneObject? heldAt;

    /// <summary>The mouse's three pictures: peeking, popped up, beaming.</summary>
    public SceneObject? peek;
    public SceneObject? eek;
    public SceneObject? happy;

    /// <summary>Shown in the frame the phone slips in: it fits.</summary>
    public SceneObject? fitNote;

    /// <summary>Said after a pinch that brought no new size: where to pinch, or to go on.</summary>
    public SceneObject? pinchOnIt;
    public SceneObject? pinchCloser;

    /// <summary>Said after fingers spread: on the phone, and anywhere else (the pocket, most likely).</summary>
    public SceneObject? notBigger;
    public SceneObject? sewnOn;

    // Each step halves the size the phone had when the scene began. Halving again in every
    // frame the pinch holds would shrink it to nothing within a few frames, long before the
    // fingers are done, and leave the player nothing to look at. A smaller step once reached
    // stays: fingers opening again never make the phone grow back.
    private Vector2 startScale;
    private bool scaleKnown;
    private int halvings;

    // The two-finger move under way: did it start off the phone, and at which size.
    private bool _inMove;
    private bool _startedOff;
    private int _stepsAtStart;
    private float _spreadAtStart;
    private readonly WordBubble _bubble = new();

    protected override int Way => -1;

    protected override void Follow(Vector2 touch0, Vector2 touch1)
    {
        if (_inMove) return;
        _inMove = true;
        // A new pinch: what was said about the last one goes.
        _bubble.Hush();
        var area = phone.Get<BoxArea>();
        _startedOff = area != null && !area.ContainsPoint(touch0) && !area.ContainsPoint(touch1);
        _stepsAtStart = halvings;
        _spreadAtStart = Spread;
    }

    protected override void MoveEnded()
    {
        if (!_inMove) return;
        _inMove = false;
        if (halvings > _stepsAtStart) return;
        bool spread = Spread > _spreadAtStart * (1 + WrongWaySlack);
        if (spread) PocketMouse.PopUp(peek, eek);
        _bubble.Show(spread ? (_startedOff ? sewnOn : notBigger) : _startedOff ? pinchOnIt : pinchCloser);
    }

    protected override void Test()
    {
        if (!scaleKnown)
        {
            startScale = phone.LocalScale;
            scaleKnown = true;
            pinchOnIt?.SetActive(false);
            pinchCloser?.SetActive(false);
            notBigger?.SetActive(false);
            fitNote?.SetActive(false);
            happy?.SetActive(false);
        }
        if (PinchedBelow(HalfAt)) Shrink(1);
        bool fits = PinchedBelow(FitsAt);
        if (fits) Shrink(2);
        // Every frame, so a wobble that began at a bigger size ends at the size reached since;
        // and before completing, so the last frame drawn shows the phone at its smallest.
        if (halvings > 0) phone.LocalScale = startScale * (halvings == 1 ? 0.5f : 0.25f);
        // A one-finger try is answered by the mouse, lower down: the old word up here goes.
        if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Began) _bubble.Hush();
        _bubble.Tick(Time.DeltaTime);
        if (fits)
        {
            // Tucked in beside the mouse, or half sunk into the pocket, so the last frame says "it fits".
            if (heldAt != null)
            {
                phone.Position = heldAt.Position;
                phone.Rotation = heldAt.Rotation;
            }
            else if (pocket != null)
            {
                phone.Position = pocket.Position + new Vector3(0, -80, 0);
                phone.Rotation = 0;
            }
            PocketMouse.Beam(peek, eek, happy);
            _bubble.Hush();
            fitNote?.SetActive(true);
            completeLevel(26);
        }
    }

    private void Shrink(int times)
    {
        // Each new size gets its little pop; staying at it is quiet.
        if (times <= halvings) return;
        halvings = times;
        Sounds.Play("pop");
    }
}
