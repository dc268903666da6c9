using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The lid of "Level 2"'s chest: a tap plays the opening clip once, and the clip's event opens
/// the chest for the riddle. Later taps leave the open chest alone.
/// </summary>
public sealed class chestLid : GameComponent
{
    public AnimationPlayer anim = null!;
    private bool _opened;

    public void open()
    {
        if (_opened) return;
        _opened = true;
        anim.Play();
    }
}
