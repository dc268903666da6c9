using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 4": one item onto its own target. The item stays shown; the clip plays and its event
/// completes the level. While the glass is carried over its target, what it finds there shows
/// in it (<see cref="peek"/>), so the player sees the find before letting go.
/// </summary>
public sealed class drag_level4 : DragCore
{
    public BoxArea clue = null!;
    public BoxArea clueChecker = null!;
    public AnimationPlayer anim = null!;

    /// <summary>What the glass shows over the target; scene data may leave it out.</summary>
    public SceneObject? peek;

    protected override void Define()
    {
        Items(clue);
        Targets(clueChecker);
    }

    protected override void OnDragged(BoxArea item)
    {
        var at = item.Object.Position;
        peek?.SetActive(clueChecker.ContainsPoint(new Vector2(at.X, at.Y)));
    }

    protected override void OnMissed(BoxArea item)
    {
        peek?.SetActive(false);
        base.OnMissed(item);
    }

    protected override void Drop(Vector2 p, BoxArea? held) => DropOnOwnTargets(p);

    protected override void CheckSuccess()
    {
        if (Placed(clue)) anim.Play();
    }

    public void correctLevel4() => completeLevel(4);
}
