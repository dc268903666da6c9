using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 5": set the dial to 4. A wrong number puts the dial back to 0 and shows the cross for
/// a second; the right one plays the reveal, whose last event completes the level. Nothing is
/// locked while it plays.
/// </summary>
public sealed class level5 : NumberDial
{
    public AnimationPlayer anim = null!;
    public SceneObject cross = null!;

    public override void submit()
    {
        if (i == 4)
        {
            anim.Play();
            return;
        }
        Set(0);
        StartRoutine(incorrect());
    }

    public IEnumerator<Wait> incorrect() => ShowCross(cross);

    public void level5animend() => completeLevel(5);
}
