using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The number dial of the answer levels: a label with a plus and a minus button, and a submit
/// button that each level judges in its own way. The number has no bound and does not wrap; the
/// label keeps its text from the scene file until the first press.
/// </summary>
public abstract class NumberDial : GameComponent
{
    public TextLabel text = null!;
    protected int i;

    /// <summary>Set once a right answer is being cheered: the dial keeps showing it until the level moves on.</summary>
    protected bool answered;

    public void increase()
    {
        if (!answered) Set(i + 1);
    }

    public void decrease()
    {
        if (!answered) Set(i - 1);
    }

    /// <summary>The right answer: the dial stays put while the cheer shows, then level n completes.</summary>
    protected void Answered(SceneObject? cheer, int n)
    {
        if (answered) return;
        answered = cheer != null;
        CheerAndComplete(cheer, n);
    }

    public abstract void submit();

    protected void Set(int value)
    {
        i = value;
        text.ShowNumber(i);
    }
}
