using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// What the two-finger levels share: the distance between touch 0 and touch 1, fixed once as the
/// starting distance and then tracked while both are down. After a lift the last distance stays;
/// new fingers are still compared with the first starting distance.
///
/// Each frame, in this order: fix the starting distance (through the level's gate), track the
/// distance (and let the level move what the fingers hold), then run the level's tests, also
/// in frames with fewer than two fingers. A level states only its gate, what follows the
/// fingers and its tests.
/// </summary>
public abstract class TwoFingerPuzzle : GameComponent
{
    /// <summary>The wait of the levels that complete through a routine: the success stays up this long.</summary>
    public const float RevealSeconds = 1f;

    /// <summary>
    /// Two fingers closer than this (on one spot, or a mirrored finger put down at the very
    /// middle of the screen) make no distance to measure a spread or a pinch against: the
    /// starting distance waits for fingers that are apart.
    /// </summary>
    public const float MinStartDistance = 20f;

    protected enum Gate
    {
        /// <summary>Fix the starting distance now.</summary>
        Open,
        /// <summary>Not yet: the rest of this frame is skipped.</summary>
        Closed,
        /// <summary>Store the distance as the starting one, but keep measuring it again next frame.</summary>
        Remeasure,
    }

    /// <summary>
    /// How far the fingers must have gone the wrong way, as a part of where they started, before
    /// the lift counts as a try in the wrong direction rather than fingers that barely moved.
    /// </summary>
    public const float WrongWaySlack = 0.1f;

    private bool first;
    private float distanceInitial;
    private float distance;

    // One two-finger move, from the frame both are tracked to the frame one of them is gone.
    private bool _moving;
    private float _movedFrom;

    /// <summary>The latest distance as a multiple of the starting one; 0 until the start is fixed.</summary>
    protected float Spread => first ? distance / distanceInitial : 0;

    /// <summary>The latest distance is more than <paramref name="times"/> the starting one.</summary>
    protected bool SpreadBeyond(float times) => distance > times * distanceInitial;

    /// <summary>The latest distance is less than <paramref name="times"/> the starting one.</summary>
    protected bool PinchedBelow(float times) => distance < times * distanceInitial;

    protected virtual Gate Admit(Vector2 touch0, Vector2 touch1) => Gate.Open;

    /// <summary>Runs while two fingers are down and the distance is being tracked.</summary>
    protected virtual void Follow(Vector2 touch0, Vector2 touch1) { }

    /// <summary>Runs once when a two-finger move ends (one of the fingers is gone), after its wrong-way answer.</summary>
    protected virtual void MoveEnded() { }

    /// <summary>The level's stage and success tests, on the stored distances.</summary>
    protected abstract void Test();

    /// <summary>
    /// +1 for a riddle solved by spreading the fingers, -1 for one solved by pinching them, 0
    /// when a move the other way needs no answer (the items follow the fingers anyway).
    /// </summary>
    protected virtual int Way => 0;

    /// <summary>What shrugs at a two-finger move the wrong way: by default the riddle's own object.</summary>
    protected virtual SceneObject? WrongWayAnswer => Object;

    protected sealed override void Update()
    {
        bool two = Input.TouchCount >= 2;
        Vector2 t0 = default, t1 = default;
        if (two)
        {
            t0 = Input.GetTouch(0).Position;
            t1 = Input.GetTouch(1).Position;
        }

        if (two && !first)
        {
            var gate = Admit(t0, t1);
            if (gate == Gate.Closed) return;
            float d = Vector2.Distance(t0, t1);
            if (d >= MinStartDistance)
            {
                distanceInitial = d;
                if (gate == Gate.Open) first = true;
            }
        }

        if (two && first)
        {
            distance = Vector2.Distance(t0, t1);
            if (!_moving)
            {
                _moving = true;
                _movedFrom = distance;
            }
            Follow(t0, t1);
        }
        else if (!two && _moving)
        {
            _moving = false;
            AnswerWrongWay();
            MoveEnded();
        }

        Test();
    }

    // A pinch on a riddle that wants a spread (or the other way round) changes nothing, but it
    // should not go unanswered either: when the fingers come up having clearly gone the wrong
    // way, the picture shrugs.
    private void AnswerWrongWay()
    {
        float moved = distance - _movedFrom;
        if (Way != 0 && moved * Way < -WrongWaySlack * _movedFrom) NothingHappened(WrongWayAnswer);
    }

    /// <summary>Waits a second, then completes the level: the steps of a level's public wait routine.</summary>
    protected IEnumerator<Wait> CompleteLater(int level)
    {
        yield return Wait.For(RevealSeconds);
        completeLevel(level);
    }

    protected static void Show(SceneObject o) => o.SetActive(true);
    protected static void Hide(SceneObject o) => o.SetActive(false);
}
