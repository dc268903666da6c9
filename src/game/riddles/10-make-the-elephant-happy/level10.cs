using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 10": crack the peanut with the hammer, feed it to the elephant, then pat the elephant,
/// in that order. The hand is the word "hand" of the question, which turns into a glove once it is
/// picked up. A peanut or a hand that comes too early is left where it was dropped, and a touch on
/// the elephant itself gets told why it is glum. When all three are done the happy clip plays;
/// its event completes the level.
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

    /// <summary>What it thinks of until it is fed, and once fed but not yet patted, with what it says then.</summary>
    public SceneObject? fed;
    public SceneObject? lonely;
    public SceneObject? lonelyNote;

    /// <summary>The hand's two looks: a word of the question until picked up, a glove from then on.</summary>
    public SceneObject? handWord;
    public SceneObject? handGlove;
    private static readonly Vector2 GloveBox = new(190, 190);

    /// <summary>What it says to a touch before its snack.</summary>
    public SceneObject? stuckNote;

    private Action? _sayLonely;

    protected override void Define()
    {
        Items(hammer, peanut, hand);
        Targets(hammerChecker, peanutChecker, handChecker);
    }

    protected override bool Ready(BoxArea item) =>
        item == hammer || (item == peanut ? Placed(hammer) : Placed(hammer) && Placed(peanut));

    private Vector2 _droppedAt;

    protected override void OnPickedUp(BoxArea item)
    {
        base.OnPickedUp(item);
        if (item != hand || handGlove == null || handGlove.Active) return;
        handWord?.SetActive(false);
        handGlove.SetActive(true);
        hand.Size = GloveBox;
    }

    // A touch on the elephant itself, with nothing in hand: it shrugs and says why it is glum.
    protected override void PickUp(Vector2 p)
    {
        var before = last;
        base.PickUp(p);
        if (last != before || !handChecker.ContainsPoint(p)) return;
        NothingHappened(anim.Object);
        if (Placed(peanut)) Say(lonelyNote);
        else Say(stuckNote);
    }

    private void Say(SceneObject? note)
    {
        if (note == null) return;
        if (shellNote != note) shellNote?.SetActive(false);
        if (hungryNote != note) hungryNote?.SetActive(false);
        if (stuckNote != note) stuckNote?.SetActive(false);
        if (note == lonelyNote) note.SetActive(true);
        else ShowFor(note, shrugNote.Seconds);
    }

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
        Say(item == peanut ? shellNote : hungryNote);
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
        stuckNote?.SetActive(false);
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
