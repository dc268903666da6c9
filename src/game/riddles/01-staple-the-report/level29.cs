using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 1": drag the staple onto the paper, then press submit. The staple jumps to a finger
/// that goes down on it and follows that finger until it lifts; in the frame of the lift it
/// stays where it was; let go on the report, it is seen clinched across the report's top corner.
/// Handing it in too early changes nothing, and the button shrugs.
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

    // Where a staple let go on the report is seen to go in: the report's top corner. The staple
    // stays where it was let go, but its look and its area sit clinched in that corner until it
    // is picked up again. Scene data may leave it out; the staple then shows where it lies.
    public SceneObject? corner;
    public float cornerTurn = -40f;

    public const float NotStapledSeconds = 1.6f;
    public const float ClackSeconds = 0.35f;
    private bool dragging;
    // The looks as scene data starts them: the staple through the memo's corner.
    private bool _inReport;
    private bool _inMemo = true;

    protected override void Update()
    {
        if (!Input.TryGetFirstTouch(out var t)) return;
        if (staple.ContainsPoint(t.Position) && t.Phase == TouchPhase.Began && !dragging)
        {
            dragging = true;
            Clinch(false);
        }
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
        if (report) Clinch(true);
        if (isIn && !wasIn) Sounds.Play("staple");
        if (report && !_inReport && clack != null) ShowFor(clack, ClackSeconds);
        (_inReport, _inMemo) = (report, inMemo);
    }

    private Vector2 _restOffset;
    private float _restTurn;
    private bool _clinched;

    // Into the corner, or back to the staple's own place under the finger.
    private void Clinch(bool on)
    {
        if (corner == null || on == _clinched) return;
        if (on) (_restOffset, _restTurn) = (staple.Offset, pressedIn?.Rotation ?? 0);
        var to = on ? corner.Position - staple.Object.Position : Vector3.Zero;
        var offset = on ? new Vector2(to.X, to.Y) : _restOffset;
        staple.Offset = offset;
        foreach (var look in new[] { loose, pressedIn, clack })
            if (look != null) look.LocalPosition = new Vector3(offset.X, offset.Y, look.LocalPosition.Z);
        if (pressedIn != null) pressedIn.Rotation = on ? cornerTurn * MathF.PI / 180 : _restTurn;
        _clinched = on;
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
