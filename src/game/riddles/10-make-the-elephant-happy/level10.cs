using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 10": crack the peanut with the hammer, feed it to the elephant, then pat the elephant,
/// in that order. The hand is the word "hand" of the question, which turns into a glove once it is
/// picked up. A peanut or a hand offered too early is handed back: it glides home (the glove
/// back into the question as its word) while the elephant says what is wrong with it. A touch on
/// the elephant itself gets told what it wants now: its peanut opened, the opened peanut, or,
/// once fed, a real hand rather than a poke. When all three are done the happy clip plays; its
/// event completes the level.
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

    /// <summary>How long a word of the elephant stays up, and how long a refused item takes to glide home.</summary>
    public const float SaySeconds = 1.8f;
    public const float HomeSeconds = 0.3f;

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

    /// <summary>What it says to a touch: before the crack, once the peanut is open, and once fed (a poke is no hand).</summary>
    public SceneObject? stuckNote;
    public SceneObject? openNote;
    public SceneObject? pokeNote;

    private Action? _sayLonely;
    private Action? _hush;
    private SceneObject? _saying;
    private double _sayUntil;
    private Vector2 _handHome, _handWordBox, _peanutHome;

    protected override void Define()
    {
        Items(hammer, peanut, hand);
        Targets(hammerChecker, peanutChecker, handChecker);
        _handHome = Flat(hand.Object.Position);
        _handWordBox = hand.Size;
        _peanutHome = Flat(peanut.Object.Position);
        openNote?.SetActive(false);
        pokeNote?.SetActive(false);
    }

    private static Vector2 Flat(System.Numerics.Vector3 p) => new(p.X, p.Y);

    protected override bool Ready(BoxArea item) =>
        item == hammer || (item == peanut ? Placed(hammer) : Placed(hammer) && Placed(peanut));

    private Vector2 _droppedAt;

    protected override void OnPickedUp(BoxArea item)
    {
        base.OnPickedUp(item);
        if (item == hand) Looks(glove: true);
    }

    private void Looks(bool glove)
    {
        if (handGlove == null) return;
        handWord?.SetActive(!glove);
        handGlove.SetActive(glove);
        hand.Size = glove ? GloveBox : _handWordBox;
    }

    // A touch on the elephant itself, with nothing in hand: it shrugs and says what it wants now.
    protected override void PickUp(Vector2 p)
    {
        var before = last;
        base.PickUp(p);
        if (last != before || !handChecker.ContainsPoint(p)) return;
        NothingHappened(anim.Object);
        if (Placed(peanut)) Say(pokeNote ?? lonelyNote);
        else if (Placed(hammer)) Say(openNote);
        else Say(stuckNote);
    }

    // One word at a time: a new one puts away the last, and once fed the wish for a friendly
    // hand comes back when the word is over.
    private void Say(SceneObject? note)
    {
        if (note == null) return;
        foreach (var other in new[] { shellNote, hungryNote, stuckNote, openNote, pokeNote, lonelyNote })
            if (other != note) other?.SetActive(false);
        note.SetActive(true);
        if (note == lonelyNote) return;
        _saying = note;
        _sayUntil = Time.SinceStart + SaySeconds;
        FireAfter(SaySeconds, _hush ??= Hush);
    }

    private void Hush()
    {
        // A later word is still being said: it ends on its own call.
        if (_saying == null || Time.SinceStart < _sayUntil - 0.001) return;
        _saying.SetActive(false);
        _saying = null;
        SayLonely();
    }

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        _droppedAt = p;
        DropOnOwnTargets(p);
    }

    // Offered too early (a peanut still in its shell, a pat before the snack): the elephant
    // shakes its head and hands it back, so nothing is left over its face.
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
        GoHome(item, item == peanut ? _peanutHome : _handHome);
    }

    private void GoHome(BoxArea item, Vector2 home)
    {
        var from = Flat(item.Object.Position);
        FireForDuration(HomeSeconds, t =>
        {
            // Picked up again on its way: it is the player's.
            if (last == item) return;
            float e = 1 - (1 - t) * (1 - t);
            MoveTo(item, Vector2.Lerp(from, home, e));
            if (t >= 1 && item == hand) Looks(glove: false);
        });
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
        if (item == hand)
        {
            _saying = null;
            foreach (var note in new[] { lonelyNote, pokeNote, hungryNote })
                note?.SetActive(false);
        }
        Hide(item);
    }

    // Fed: "Yum!", then the glum look and its word stay until the pat.
    private void Eaten()
    {
        _saying = null;
        foreach (var note in new[] { shellNote, hungryNote, stuckNote, openNote })
            note?.SetActive(false);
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
        if (Placed(peanut) && !Placed(hand) && _saying == null) lonelyNote?.SetActive(true);
    }

    // The clip is asked for again in later frames; a clip that is playing carries on.
    protected override void CheckSuccess()
    {
        if (Placed(hammer) && Placed(peanut) && Placed(hand)) anim.Play();
    }

    public void correctLevel10() => completeLevel(10);
}
