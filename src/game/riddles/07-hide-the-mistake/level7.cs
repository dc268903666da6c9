using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 7": lay the pen over the target so that it hides all of it. A drop that leaves any
/// edge of the target showing does nothing; one that covers it wholly completes the level at once.
/// </summary>
public sealed class level7 : DragCore
{
    public BoxArea pen = null!;
    public BoxArea penChecker = null!;

    protected override void Define() => Items(pen);

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        // The cover test: both corners of the target's box lie inside the pen's box.
        var penBox = pen.Bounds;
        var target = penChecker.Bounds;
        if (!penBox.Contains(target.Min) || !penBox.Contains(target.Max)) return;
        if (Picked(pen)) Place(pen);
        correctLevel3();
    }

    protected override void CheckSuccess() { }

    public void correctLevel3() => completeLevel(7);
}
