using Trickbox.Platform;

namespace Trickbox.Game;

// Each press starts its own completion; the first to end loads the next scene, which ends the others.

/// <summary>"Level 27": the right picture is answered by a second of stillness, then the level is done.</summary>
public sealed class level27 : GameComponent
{
    public void correctLevel27() => CompleteLevelAfter(1.0f, 27);
}
