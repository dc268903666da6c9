using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>"Level 18": the odd one out completes the level at once.</summary>
public sealed class level18 : GameComponent
{
    public void correctLevel18() => completeLevel(18);
}
