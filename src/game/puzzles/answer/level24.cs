using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 24": set the dial to 1; any other number changes nothing, and the submit button shrugs.
/// The right one sends an egg into the basket with a cheer, and the level completes after it.
/// </summary>
public sealed class level24 : NumberDial
{
    public SceneObject? submitButton;
    /// <summary>Shown on the right answer, a moment before the level completes.</summary>
    public SceneObject? cheer;

    public override void submit()
    {
        if (i == 1) Answered(cheer, 24);
        else NothingHappened(submitButton);
    }
}
