using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>"Level 25": the right picture completes the level at once.</summary>
public sealed class level25 : GameComponent
{
    public void submit() => completeLevel(25);
}
