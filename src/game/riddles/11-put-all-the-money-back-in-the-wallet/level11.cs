using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 11": four coins and a note, each into its own place, in any order. A placed item
/// goes into the wallet (it is hidden). With all five in, the wallet shuts and says thanks, and
/// the level completes a second later.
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

    protected override void OnPlaced(BoxArea item)
    {
        Sounds.Play(item == money ? "whoosh" : "coin");
        Hide(item);
        if (item == money) noteIn?.SetActive(true);
        else if (_coinsIn < coinsIn.Length) coinsIn[_coinsIn++].SetActive(true);
    }

    protected override void OnMissed(BoxArea item)
    {
        base.OnMissed(item);
        var refused = item == money
            ? (coin1Checker.ContainsPoint(_droppedAt) ? coinsOnly : null)
            : (moneyChecker.ContainsPoint(_droppedAt) ? notesOnly : null);
        if (refused != null) ShowFor(refused, RefusedSeconds);
    }

    // Runs again in every later frame that gets here, each time with one more completion
    // routine, as wait() would give; the first to finish completes. The pooled one allocates
    // nothing, so a finger held after the last coin costs no garbage.
    protected override void CheckSuccess()
    {
        if (!AllPlaced()) return;
        wallet.SetActive(true);
        text.SetActive(true);
        coin1Checker.Object.SetActive(false);
        CompleteLevelAfter(1.0f, 11);
    }

    public IEnumerator<Wait> wait()
    {
        yield return Wait.For(1.0f);
        completeLevel(11);
    }
}
