using Trickbox.Platform;

namespace Trickbox.Game;

public abstract partial class GameComponent
{
    /// <summary>How long a right answer's cheer stays on screen before the level moves on.</summary>
    public const float CheerHoldSeconds = 1.4f;

    /// <summary>
    /// A right answer: shows the cheer (a clip on it set to play by itself plays as it appears)
    /// and completes level n once it has been seen. A scene that gives no cheer completes at once.
    /// </summary>
    protected void CheerAndComplete(SceneObject? cheer, int n)
    {
        if (cheer == null)
        {
            completeLevel(n);
            return;
        }
        cheer.SetActive(true);
        CompleteLevelAfter(CheerHoldSeconds, n);
    }
}
