using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 11": four coins and a note, each into its own place, in any order. A placed item
/// goes into the wallet (it is hidden). With all five in, the wallet shuts and says thanks, and
/// the level completes a second later. The fourth coin starts as the "o" of the question's
/// "money": taken, it becomes a coin and the question reads without it until the wallet is full.
/// </summary>
public sealed class level11 : DragCore
{
    public BoxArea coin1 = null!;
    public BoxArea coin2 = null!;
    public BoxArea coin3 = null!;
    public BoxArea coin4 = null!;
    public BoxArea money = null!;
    public BoxArea coin1Checker = null!;
    public BoxArea coin2Checker = null!;
    public BoxArea coin3Checker = null!;
    public BoxArea coin4Checker = null!;
    public BoxArea moneyChecker = null!;
    public SceneObject wallet = null!;
    public SceneObject text = null!;

    // What shows that an item went in: a coin in the zip pocket's mouth for each coin, the note
    // out of its sleeve. And the word for a coin at the sleeve or the note at the pocket, which
    // would otherwise just lie on the wallet looking put away. Scene data may leave them out.
    public SceneObject[] coinsIn = [];
    public SceneObject? noteIn;
    public SceneObject? coinsOnly;
    public SceneObject? notesOnly;

    // The fourth coin's two looks, the question's letter and a coin; the question's two halves
    // around it and the one line that reads in their place once it is out; and the wallet's word
    // when it counts one coin short. Scene data may leave them out.
    public SceneObject? letter;
    public SceneObject? asCoin;
    public TextLabel? questionStart;
    public TextLabel? questionEnd;
    public TextLabel? questionNow;
    public SceneObject? oneShort;

    // Until the wallet counts one short, its "o" is as plain as the rest of the question and the
    // zip pocket shows a place for each coin on the desk. Then the letter starts to glint now and
    // then, and the pocket shows the place it kept for a fourth. Scene data may leave them out.
    public SceneObject? gleaming;
    public SceneObject? fourthPlace;

    // A cross on each item, in item order, while it lies turned away on the wrong pocket: it
    // stays where it was let go, so the cross says it is not in. Scene data may leave them out.
    public SceneObject[] turnedAway = [];

    private const string WithoutItsO = "Put all the mney", WithItsO = "Put all the money";
    // Taken from the question the letter grows into a coin the size of the others' look in hand.
    private const float PopSeconds = 0.2f, LetterScale = 0.52f, CoinScale = 0.85f;
    private bool _letterTaken;
    private Action<float>? _pop;

    public const float RefusedSeconds = 1.4f;
    private int _coinsIn;
    private Vector2 _droppedAt;

    protected override void Define()
    {
        Items(coin1, coin2, coin3, coin4, money);
        Targets(coin1Checker, coin2Checker, coin3Checker, coin4Checker, moneyChecker);
    }

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        _droppedAt = p;
        DropOnOwnTargets(p);
    }

    protected override void OnPickedUp(BoxArea item)
    {
        base.OnPickedUp(item);
        int i = IndexOf(item);
        if (i >= 0 && i < turnedAway.Length) turnedAway[i].SetActive(false);
        if (item != coin4 || _letterTaken) return;
        _letterTaken = true;
        letter?.SetActive(false);
        gleaming?.SetActive(false);
        fourthPlace?.SetActive(true);
        oneShort?.SetActive(false);
        if (asCoin != null)
        {
            asCoin.SetActive(true);
            FireForDuration(PopSeconds, _pop ??= Pop);
        }
        Say(WithoutItsO);
        Sounds.Play("coin", 0.6f);
    }

    private void Pop(float t)
    {
        float s = LetterScale + (CoinScale - LetterScale) * t;
        asCoin!.LocalScale = new Vector2(s, s);
    }

    // The question as one line where its two halves were.
    private void Say(string line)
    {
        if (questionStart != null) questionStart.Text = "";
        if (questionEnd != null) questionEnd.Text = "";
        if (questionNow == null) return;
        questionNow.Text = line;
        questionNow.Object.SetActive(true);
    }

    protected override void OnPlaced(BoxArea item)
    {
        Sounds.Play(item == money ? "whoosh" : "coin");
        Hide(item);
        if (item == money) noteIn?.SetActive(true);
        else if (_coinsIn < coinsIn.Length) coinsIn[_coinsIn++].SetActive(true);
        // Everything from the desk is in and the wallet still counts one coin short.
        if (!Placed(coin4) && Placed(coin1) && Placed(coin2) && Placed(coin3) && Placed(money))
        {
            oneShort?.SetActive(true);
            fourthPlace?.SetActive(true);
            if (!_letterTaken) gleaming?.SetActive(true);
        }
    }

    protected override void OnMissed(BoxArea item)
    {
        base.OnMissed(item);
        var refused = item == money
            ? (coin1Checker.ContainsPoint(_droppedAt) ? coinsOnly : null)
            : (moneyChecker.ContainsPoint(_droppedAt) ? notesOnly : null);
        if (refused == null) return;
        ShowFor(refused, RefusedSeconds);
        int i = IndexOf(item);
        if (i >= 0 && i < turnedAway.Length) turnedAway[i].SetActive(true);
    }

    // Runs again in every later frame that gets here, each time with one more completion
    // routine, as wait() would give; the first to finish completes. The pooled one allocates
    // nothing, so a finger held after the last coin costs no garbage.
    protected override void CheckSuccess()
    {
        if (!AllPlaced()) return;
        wallet.SetActive(true);
        text.SetActive(true);
        oneShort?.SetActive(false);
        Say(WithItsO);
        coin1Checker.Object.SetActive(false);
        CompleteLevelAfter(1.0f, 11);
    }

    public IEnumerator<Wait> wait()
    {
        yield return Wait.For(1.0f);
        completeLevel(11);
    }
}
