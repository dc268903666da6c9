namespace Trickbox.Game;

/// <summary>
/// The bottom of the box, the level after the last riddle ("Level 30"), completes nothing: its
/// only action returns to the menu.
/// </summary>
public sealed class level30 : GameComponent
{
    [Trickbox.Platform.Content.LeadsTo("Menu")]
    public void goBack() => Scenes.Load("Menu");
}
