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

    public void increase() => Set(i + 1);

    public void decrease() => Set(i - 1);

    public abstract void submit();

    protected void Set(int value)
    {
        i = value;
        text.ShowNumber(i);
    }
}
