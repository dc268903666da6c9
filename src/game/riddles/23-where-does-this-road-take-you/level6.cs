namespace Trickbox.Game;

/// <summary>"Level 23" is typed like "Level 6" and shares its class; only its answer is its own.</summary>
public sealed partial class level6
{
    public void submit23() => Answer("here", 23);
}
