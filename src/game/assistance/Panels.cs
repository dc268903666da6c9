using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A hint box, copied into the scene by the bottom bar. It shows the hint of the level being
/// played; in a scene that is no level, or past the end of its list, it keeps the template's text.
/// </summary>
public sealed class hintboxHandler : GameComponent
{
    public TextLabel text = null!;
    public string[] hints = null!;
    public SceneObject hintbox = null!;

    protected override void Start()
    {
        if (Progress.levelNumberOf(Scenes.Active) is not int n || n > hints.Length) return;
        text.Text = hints[n - 1];
    }

    public void close() => hintbox.Destroy();
}

/// <summary>
/// A solution panel, copied into the scene by the top bar. The list is named like the hint box's
/// but holds the solutions. The picture gives way to the text before the level is looked up, so a
/// panel that finds nothing to show still shows its template's text.
/// </summary>
public sealed class solutionHandler : GameComponent
{
    public TextLabel text = null!;
    public string[] hints = null!;
    public SceneObject hintbox = null!;
    public SceneObject icon = null!;
    public SceneObject textGO = null!;

    protected override void Start() => setUpSolution();

    public void setUpSolution()
    {
        icon.SetActive(false);
        textGO.SetActive(true);
        if (Progress.levelNumberOf(Scenes.Active) is not int n || n > hints.Length) return;
        text.Text = hints[n - 1];
    }

    public void close() => hintbox.Destroy();
}
