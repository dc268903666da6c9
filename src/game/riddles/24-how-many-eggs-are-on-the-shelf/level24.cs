using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>"Level 24": set the dial to 1; any other number changes nothing, and the submit button shrugs.</summary>
public sealed class level24 : NumberDial
{
    public SceneObject? submitButton;

    public override void submit()
    {
        if (i == 1) completeLevel(24);
        else NothingHappened(submitButton);
    }
}
