using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 6", and "Level 23" through <c>submit23</c> (in that riddle's folder): the answer is read
/// from the label the text field shows. Only lower case is applied: the answer word may stand
/// anywhere in what was typed, and nothing is trimmed. A miss changes nothing and keeps the
/// text; the field shrugs so the player sees it was read.
/// </summary>
public sealed partial class level6 : GameComponent
{
    public TextLabel text = null!;

    public void submit() => Answer("pythagorean", 6);

    private void Answer(string word, int level)
    {
        if (text.Text.ToLowerInvariant().Contains(word, StringComparison.Ordinal))
        {
            completeLevel(level);
            return;
        }
        NothingHappened(text.Object);
    }
}
