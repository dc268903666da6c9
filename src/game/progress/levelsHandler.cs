using System.Globalization;
using Trickbox.Platform.Content;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The level select: a button for each level of the box, with three looks. Done looks follow "lastLevel", the
/// current look follows "high", so after a replay the two can disagree.
/// </summary>
public sealed class levelsHandler : GameComponent
{
    [OnePerRiddle] public SceneObject[] levelsDone = null!;
    [OnePerRiddle] public SceneObject[] levelsNotDone = null!;
    [OnePerRiddle] public SceneObject[] levelsCurrent = null!;
    [OnePerRiddle] public TextLabel[] textsNotDone = null!;
    [OnePerRiddle] public TextLabel[] textsDone = null!;
    [OnePerRiddle] public TextLabel[] textsCurrent = null!;

    protected override void Start()
    {
        for (int k = 0; k < LevelCount; k++) textsNotDone[k].Text = (k + 1).ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < LevelCount; k++) textsDone[k].Text = (k + 1).ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < LevelCount; k++) textsCurrent[k].Text = (k + 1).ToString(CultureInfo.InvariantCulture);

        int last = Store.GetInt(Keys.LastLevel);
        int high = Store.GetInt(Keys.High);
        for (int k = 0; k < LevelCount; k++) levelsCurrent[k].SetActive(false);
        for (int k = 0; k < last; k++) levelsDone[k].SetActive(true);
        Log.Debug(high);
        // With every level passed there is no current one.
        if (high < LevelCount) levelsCurrent[high].SetActive(true);
    }

    /// <summary>Opens any level, whatever the progress.</summary>
    [LeadsTo("Level {arg}")]
    public void specificLevel(int level) => Scenes.Load(Progress.levelSceneName(level));

    [LeadsTo("Menu")]
    public void menu() => Scenes.Load("Menu");
}

/// <summary>
/// A small tick on every riddle up to "high", the furthest the player has got: after a replay of
/// an early riddle the ones between it and "high" show neither done nor current, and without it
/// the level select would seem to have forgotten them.
/// </summary>
public sealed class passedMarks : GameComponent
{
    [OnePerRiddle] public SceneObject[] marks = null!;

    protected override void Start()
    {
        int high = Math.Min(Store.GetInt(Keys.High), marks.Length);
        for (int k = 0; k < high; k++) marks[k].SetActive(true);
    }
}
