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
        incorrect();
    }

    /// <summary>The wrong-answer mark, shown now and hidden a second later; each wrong answer starts its own.</summary>
    public Routine incorrect()
    {
        Sounds.Play("wrong");
        return ShowFor(cross, 1.0f);
    }

    public void level5animend() => completeLevel(5);
}
