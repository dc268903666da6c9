using Trickbox.Platform;

namespace Trickbox.Game;

// Each press starts its own completion; the first to end loads the next scene, which ends the others.

/// <summary>"Level 16": the right picture shows the tick, and a second later the level is done.</summary>
public sealed class level16 : GameComponent
{
    public SceneObject tick = null!;

    protected override void Start() => tick.SetActive(false);

    public void correctLevel16()
    {
        tick.SetActive(true);
        CompleteLevelAfter(1.0f, 16);
    }
}
