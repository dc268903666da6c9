using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 1": drag the staple onto the paper, then press submit. The staple jumps to a finger
/// that goes down on it and follows that finger until it lifts; in the frame of the lift it
/// stays where it was. Handing it in too early changes nothing, and the button shrugs.
/// </summary>
public sealed class level29 : GameComponent
{
    public BoxArea staple = null!;
    public BoxArea paper = null!;
    /// <summary>The button that hands the report in; it shrugs at a press before the staple is on.</summary>
    public SceneObject? submitButton;

    // The staple's two looks, open in the hand and pressed into paper; the page behind, askew
    // while loose and square once stapled; and what the boss says to a report handed in loose.
    // Scene data may leave them out.
    public SceneObject? loose;
    public SceneObject? pressedIn;
    public SceneObject? notStapled;
    public SceneObject? pagesLoose;
    public SceneObject? pagesNeat;

    // The memo the staple holds together at first: pinned while the staple rests on it, its top
    // page slid off once the staple is taken. The clack as it goes into the report, and what a
    // stapled report gets: the boss's stamp and word.
    public BoxArea? memo;
    public SceneObject? memoPinned;
    public SceneObject? memoLoose;
    public SceneObject? clack;
    public SceneObject? handedIn;
    public SceneObject? approved;

    public const float NotStapledSeconds = 1.6f;
    public const float ClackSeconds = 0.35f;
    private bool dragging;
    // The looks as scene data starts them: the staple through the memo's corner.
    private bool _inReport;
    private bool _inMemo = true;

    protected override void Update()
    {
        if (!Input.TryGetFirstTouch(out var t)) return;
        if (staple.ContainsPoint(t.Position) && t.Phase == TouchPhase.Began && !dragging) dragging = true;
        if (t.Phase == TouchPhase.Ended) dragging = false;
        if (dragging) staple.Object.Position = At(t.Position);
        bool report = !dragging && OnPaper;
        ShowWhereItIs(report, !dragging && !report && OnMemo);
    }

    private bool OnPaper => staple.Bounds.Intersects(paper.Bounds);
    private bool OnMemo => memo != null && staple.Bounds.Intersects(memo.Bounds);

    // Let go on the report the staple goes in with a clack, and comes loose again when it is
    // picked up: the player sees what hand-in will find. The memo holds together only while the
    // staple is through it.
    private void ShowWhereItIs(bool report, bool inMemo)
    {
        if (report == _inReport && inMemo == _inMemo) return;
        bool wasIn = _inReport || _inMemo, isIn = report || inMemo;
        loose?.SetActive(!isIn);
        pressedIn?.SetActive(isIn);
        pagesLoose?.SetActive(!report);
        pagesNeat?.SetActive(report);
        memoPinned?.SetActive(inMemo);
        memoLoose?.SetActive(!inMemo);
        if (isIn && !wasIn) Sounds.Play("staple");
        if (report && !_inReport && clack != null) ShowFor(clack, ClackSeconds);
        (_inReport, _inMemo) = (report, inMemo);
    }

    public void submit()
    {
        if (OnPaper)
        {
            Sounds.Play("staple");
            notStapled?.SetActive(false);
            approved?.SetActive(true);
            handedIn?.SetActive(true);
            completeLevel(1);
        }
        else
        {
            NothingHappened(submitButton);
            if (notStapled != null) ShowFor(notStapled, NotStapledSeconds);
        }
    }
}
