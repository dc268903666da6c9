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
    private bool dragging;

    protected override void Update()
    {
        if (!Input.TryGetFirstTouch(out var t)) return;
        if (staple.ContainsPoint(t.Position) && t.Phase == TouchPhase.Began && !dragging) dragging = true;
        if (t.Phase == TouchPhase.Ended) dragging = false;
        if (dragging) staple.Object.Position = At(t.Position);
    }

    public void submit()
    {
        if (staple.Bounds.Intersects(paper.Bounds))
        {
            Sounds.Play("staple");
            completeLevel(1);
        }
        else NothingHappened(submitButton);
    }
}
