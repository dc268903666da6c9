using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 7": lay the pen over the target so that it hides all of it. A drop that leaves any
/// edge of the target showing does nothing. One that covers it wholly plays the cheer clip,
/// whose event completes the level; without a clip it completes at once.
/// </summary>
public sealed class level7 : DragCore
{
    public BoxArea pen = null!;
    public BoxArea penChecker = null!;
    /// <summary>The cheer shown once the word is hidden; its event calls <see cref="correctLevel3"/>.</summary>
    public AnimationPlayer? anim;

    protected override void Define() => Items(pen);

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        // The cover test: both corners of the target's box lie inside the pen's box.
        var penBox = pen.Bounds;
        var target = penChecker.Bounds;
        if (!penBox.Contains(target.Min) || !penBox.Contains(target.Max)) return;
        if (Picked(pen)) Place(pen);
        // A player who sees the word vanish should see the game agree before it moves on.
        if (anim != null) anim.Play();
        else correctLevel3();
    }

    protected override void CheckSuccess() { }

    public void correctLevel3() => completeLevel(7);
}
