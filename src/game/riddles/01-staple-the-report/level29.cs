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

    // The staple's two looks, open on the desk and pressed into the report; the page behind,
    // askew while loose and square once stapled; and what the boss says to a report handed in
    // loose. Scene data may leave them out.
    public SceneObject? loose;
    public SceneObject? pressedIn;
    public SceneObject? notStapled;
    public SceneObject? pagesLoose;
    public SceneObject? pagesNeat;

    public const float NotStapledSeconds = 1.6f;
    private bool dragging;
    private bool _pressedIn;

    protected override void Update()
    {
        if (!Input.TryGetFirstTouch(out var t)) return;
        if (staple.ContainsPoint(t.Position) && t.Phase == TouchPhase.Began && !dragging) dragging = true;
        if (t.Phase == TouchPhase.Ended) dragging = false;
        if (dragging) staple.Object.Position = At(t.Position);
        ShowPressedIn(!dragging && OnPaper);
    }

    private bool OnPaper => staple.Bounds.Intersects(paper.Bounds);

    // Let go on the report the staple goes in with a clack, and comes loose again when it is
    // picked up: the player sees what hand-in will find.
    private void ShowPressedIn(bool yes)
    {
        if (yes == _pressedIn) return;
        _pressedIn = yes;
        loose?.SetActive(!yes);
        pressedIn?.SetActive(yes);
        pagesLoose?.SetActive(!yes);
        pagesNeat?.SetActive(yes);
        if (yes) Sounds.Play("staple");
    }

    public void submit()
    {
        if (OnPaper)
        {
            Sounds.Play("staple");
            completeLevel(1);
        }
        else
        {
            NothingHappened(submitButton);
            if (notStapled != null) ShowFor(notStapled, NotStapledSeconds);
        }
    }
}
