using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 13": five loose matches and two slots. A touch takes every match under the finger
/// (they all jump to it, and the last of them in the list, drawn on top, is the one carried); a match let go over
/// a slot snaps onto the slot's point. Either slot takes any match and stays filled once it has
/// had one, even if that match is taken away again. The drop that fills the second slot
/// completes the level at once; the sum's clip is not played.
/// </summary>
public sealed class level13 : DragCore
{
    public BoxArea match1 = null!;
    public BoxArea match2 = null!;
    public BoxArea match3 = null!;
    public BoxArea match4 = null!;
    public BoxArea match5 = null!;
    public BoxArea match1Checker = null!;
    public BoxArea match2Checker = null!;
    public AnimationPlayer anim = null!;
    /// <summary>The card the sum is on, and what shows on it for a while after a match is put down there off the two slots.</summary>
    public BoxArea? board;
    public SceneObject? stillWrong;
    /// <summary>Where a match stood upright makes the minus a plus, and what the sum says to that.</summary>
    public BoxArea? minus;
    public SceneObject? plusWrong;
    /// <summary>The 8's face while the sum is wrong, and the sum put right, up in the drop that solves it.</summary>
    public SceneObject? eightFace;
    public SceneObject? sumRight;

    public const float StillWrongSeconds = 1.4f;

    // The two slot flags: set once a slot has received a match, whichever it was.
    private bool match1C;
    private bool match2C;
    private bool _snapped;

    protected override void Define() => Items(match1, match2, match3, match4, match5);

    protected override void PickUp(Vector2 p)
    {
        for (int i = 0; i < ItemCount; i++)
            if (ItemAt(i).ContainsPoint(p)) Take(i, p);
    }

    // The first slot wins where they overlap. A drop with nothing held (touch 0 passed on to a
    // finger whose start was never seen) fills nothing.
    protected override void Drop(Vector2 p, BoxArea? held)
    {
        _snapped = false;
        if (held == null) return;
        if (match1Checker.ContainsPoint(p)) { match1C = true; SnapOnto(held, match1Checker); }
        else if (match2Checker.ContainsPoint(p)) { match2C = true; SnapOnto(held, match2Checker); }
        // Laid on the sum anywhere else, the match stays where it was put, and the sum says it
        // is still wrong: across the minus, that it has done the sum with a plus too.
        else if (board != null && stillWrong != null && board.ContainsPoint(p))
        {
            Sounds.Play("wrong", 0.6f);
            bool plus = minus != null && plusWrong != null && minus.ContainsPoint(p);
            SayWrong(plus ? plusWrong! : stillWrong, plus ? stillWrong : plusWrong);
        }
    }

    // One answer up at a time: the one before makes way.
    private void SayWrong(SceneObject say, SceneObject? before)
    {
        before?.SetActive(false);
        ShowFor(say, StillWrongSeconds);
    }

    private void SnapOnto(BoxArea match, BoxArea slot)
    {
        match.Object.Position = slot.Object.Position;
        _snapped = true;
        Sounds.Play("staple", 0.7f);
    }

    protected override void OnMissed(BoxArea item)
    {
        if (!_snapped) base.OnMissed(item);
    }

    protected override void CheckSuccess()
    {
        if (!match1C || !match2C) return;
        stillWrong?.SetActive(false);
        plusWrong?.SetActive(false);
        eightFace?.SetActive(false);
        sumRight?.SetActive(true);
        completeLevel(13);
    }

    public void correctLevel3() => completeLevel(13);
}
