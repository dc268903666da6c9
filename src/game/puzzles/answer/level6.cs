using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 6" and "Level 23": the answer is read from the label the text field shows. Only lower
/// case is applied: the answer word may stand anywhere in what was typed, and nothing is trimmed.
/// A miss changes nothing and keeps the text; the field shrugs so the player sees it was read.
/// A match shows the cheer for a second before the level is done, so the player sees they had it.
/// </summary>
public sealed class level6 : GameComponent
{
    public TextLabel text = null!;
    public SceneObject cheer = null!;

    protected override void Start() => cheer.SetActive(false);

    public void submit() => Answer("pythagorean", 6);

    public void submit23() => Answer("here", 23);

    private void Answer(string word, int level)
    {
        if (text.Text.ToLowerInvariant().Contains(word, StringComparison.Ordinal))
        {
            // Each match starts its own completion; the first to end loads the next scene.
            if (!cheer.Active) Sounds.Play("pop");
            cheer.SetActive(true);
            CompleteLevelAfter(1.0f, level);
            return;
        }
        NothingHappened(text.Object);
    }
}
