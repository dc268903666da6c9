using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 4": one item onto its own target. The item stays shown; the clip plays and its event
/// completes the level.
/// </summary>
public sealed class drag_level4 : DragCore
{
    public BoxArea clue = null!;
    public BoxArea clueChecker = null!;
    public AnimationPlayer anim = null!;

    protected override void Define()
    {
        Items(clue);
        Targets(clueChecker);
    }

    protected override void Drop(Vector2 p, BoxArea? held) => DropOnOwnTargets(p);

    protected override void CheckSuccess()
    {
        if (Placed(clue)) anim.Play();
    }

    public void correctLevel4() => completeLevel(4);
}
