namespace Trickbox.Game;

/// <summary>"Level 24": set the dial to 1; any other number changes nothing.</summary>
public sealed class level24 : NumberDial
{
    public override void submit()
    {
        if (i == 1) completeLevel(24);
    }
}
