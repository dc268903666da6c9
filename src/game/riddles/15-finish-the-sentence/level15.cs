using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 15": the question's own "?" is the mark the note is missing. The pen can be carried
/// anywhere and never helps. The mark on its place completes the level at once.
/// </summary>
public sealed class level15 : DragCore
{
    public BoxArea mark = null!;
    public BoxArea pen = null!;
    public BoxArea markChecker = null!;

    protected override void Define()
    {
        Items(mark, pen);
        Targets(markChecker, null);
    }

    protected override void Drop(Vector2 p, BoxArea? held) => DropOnOwnTargets(p);

    protected override void CheckSuccess()
    {
        if (Placed(mark)) completeLevel(15);
    }
}
