using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 7": lay the pen over the target so that it hides all of it. A drop that leaves any
/// edge of the target showing does nothing; one that covers it wholly completes the level at once.
/// The marker inks what it covered: <see cref="ink"/> shows and the pen is laid down at
/// <see cref="rest"/>, so the word is seen blacked out. Dropped on the sign, the sign answers
/// (its shrug note says its words are right).
/// </summary>
public sealed class level7 : DragCore
{
    public BoxArea pen = null!;
    public BoxArea penChecker = null!;

    /// <summary>The decoy, which answers a pen dropped on it; scene data may leave it out.</summary>
    public BoxArea? sign;

    /// <summary>The ink left over the covered word, and where the pen lies after inking.</summary>
    public SceneObject? ink;
    public SceneObject? rest;

    private Vector2 _droppedAt;

    protected override void Define() => Items(pen);

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        _droppedAt = p;
        // The cover test: both corners of the target's box lie inside the pen's box.
        var penBox = pen.Bounds;
        var target = penChecker.Bounds;
        if (!penBox.Contains(target.Min) || !penBox.Contains(target.Max)) return;
        if (Picked(pen)) Place(pen);
        ink?.SetActive(true);
        if (rest != null) pen.Object.Position = rest.Position;
        correctLevel3();
    }

    protected override void OnMissed(BoxArea item)
    {
        base.OnMissed(item);
        if (sign != null && sign.ContainsPoint(_droppedAt)) sign.Object.Get<shrugNote>()?.play();
    }

    protected override void CheckSuccess() { }

    public void correctLevel3() => completeLevel(7);
}
