using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 10": crack the peanut with the hammer, feed it to the elephant, then pat the elephant,
/// in that order. A peanut or a hand that comes too early is left where it was dropped. When all
/// three are done the happy clip plays; its event completes the level.
/// </summary>
public sealed class level10 : DragCore
{
    public BoxArea hammer = null!;
    public BoxArea hammerChecker = null!;
    public BoxArea peanut = null!;
    public BoxArea peanutChecker = null!;
    public BoxArea hand = null!;
    public BoxArea handChecker = null!;
    public AnimationPlayer anim = null!;
    public SceneObject hammerbefore = null!;
    public SceneObject hammerafter = null!;

    /// <summary>What the elephant says for a moment once it has eaten; scene data may leave it out.</summary>
    public SceneObject? yum;

    public const float YumSeconds = 1.2f;

    /// <summary>What it says to a peanut still in its shell, and to a pat before its snack.</summary>
    public SceneObject? shellNote;
    public SceneObject? hungryNote;

    /// <summary>Its plain look, and the glum one it wears once fed but not yet patted, with what it says then.</summary>
    public SceneObject? fed;
    public SceneObject? lonely;
    public SceneObject? lonelyNote;

    private Action? _sayLonely;

    protected override void Define()
    {
        Items(hammer, peanut, hand);
        Targets(hammerChecker, peanutChecker, handChecker);
    }

    protected override bool Ready(BoxArea item) =>
        item == hammer || (item == peanut ? Placed(hammer) : Placed(hammer) && Placed(peanut));

    private Vector2 _droppedAt;

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        _droppedAt = p;
        DropOnOwnTargets(p);
    }

    // Offered too early (a peanut still in its shell, a pat before the snack): the elephant
    // shakes it off and the item stays where it was dropped.
    protected override void OnMissed(BoxArea item)
    {
        bool offered = item != hammer && (item == peanut ? peanutChecker : handChecker).ContainsPoint(_droppedAt);
        if (!offered)
        {
            base.OnMissed(item);
            return;
        }
        NothingHappened(anim.Object);
        var say = item == peanut ? shellNote : hungryNote;
        if (say == null) return;
        (item == peanut ? hungryNote : shellNote)?.SetActive(false);
        ShowFor(say, shrugNote.Seconds);
    }

    protected override void OnPlaced(BoxArea item)
    {
        if (item == hammer)
        {
            hammerbefore.SetActive(false);
            hammerafter.SetActive(true);
            Sounds.Play("staple");
        }
        else Sounds.Play("pop");
        if (item == peanut) Eaten();
        if (item == hand) lonelyNote?.SetActive(false);
        Hide(item);
    }

    // Fed: "Yum!", then the glum look and its word stay until the pat.
    private void Eaten()
    {
        shellNote?.SetActive(false);
        hungryNote?.SetActive(false);
        if (yum != null) ShowFor(yum, YumSeconds);
        if (fed != null && lonely != null)
        {
            fed.SetActive(false);
            lonely.SetActive(true);
        }
        if (lonelyNote != null) FireAfter(YumSeconds, _sayLonely ??= SayLonely);
    }

    private void SayLonely()
    {
        if (!Placed(hand)) lonelyNote?.SetActive(true);
    }

    // The clip is asked for again in later frames; a clip that is playing carries on.
    protected override void CheckSuccess()
    {
        if (Placed(hammer) && Placed(peanut) && Placed(hand)) anim.Play();
    }

    public void correctLevel10() => completeLevel(10);
}
