using System.Globalization;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// The level select: thirty buttons with three looks. Done looks follow "lastLevel", the
/// current look follows "high", so after a replay the two can disagree.
/// </summary>
public sealed class levelsHandler : GameComponent
{
    [MinItems(30)] public SceneObject[] levelsDone = null!;
    [MinItems(30)] public SceneObject[] levelsNotDone = null!;
    [MinItems(30)] public SceneObject[] levelsCurrent = null!;
    [MinItems(30)] public TextLabel[] textsNotDone = null!;
    [MinItems(30)] public TextLabel[] textsDone = null!;
    [MinItems(30)] public TextLabel[] textsCurrent = null!;

    protected override void Start()
    {
        for (int k = 0; k < 30; k++) textsNotDone[k].Text = (k + 1).ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < 30; k++) textsDone[k].Text = (k + 1).ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < 30; k++) textsCurrent[k].Text = (k + 1).ToString(CultureInfo.InvariantCulture);

        int last = Store.GetInt(Keys.LastLevel);
        int high = Store.GetInt(Keys.High);
        for (int k = 0; k < 30; k++) levelsCurrent[k].SetActive(false);
        for (int k = 0; k < last; k++) levelsDone[k].SetActive(true);
        Log.Debug(high);
        // With every level passed there is no current one.
        if (high < 30) levelsCurrent[high].SetActive(true);
    }

    /// <summary>Opens any level, whatever the progress.</summary>
    public void specificLevel(int level) => Scenes.Load(Progress.levelSceneName(level));

    public void menu() => Scenes.Load("Menu");
}
