using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 24": set the dial to 1; any other number changes nothing, and the submit button shrugs.
/// The right number ends on the egg saying "Just me!", and the glass saying it backwards.
/// </summary>
public sealed class level24 : NumberDial
{
    public SceneObject? submitButton;
    public SceneObject? justMe;
    public SceneObject? justMeBack;

    public override void submit()
    {
        if (i == 1)
        {
            justMe?.SetActive(true);
            justMeBack?.SetActive(true);
            completeLevel(24);
        }
        else NothingHappened(submitButton);
    }
}
