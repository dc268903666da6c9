using Trickbox.Platform;

namespace Trickbox.Game;

// Each press starts its own completion; the first to end loads the next scene, which ends the others.

/// <summary>"Level 20": the right door shows the arrow, and a second later the level is done.</summary>
public sealed class level20 : GameComponent
{
    public SceneObject arrow = null!;

    protected override void Start() => arrow.SetActive(false);

    public void correctLevel20()
    {
        arrow.SetActive(true);
        CompleteLevelAfter(1.0f, 20);
    }
}
