using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 3": three parts onto their places. The first target under the drop decides, and takes
/// only its own part. The magnet and the metal go in and vanish; the magnetize piece stays shown
/// where it was dropped (and may be moved again). With all three placed the clip plays; its
/// event completes the level. With the magnet and the power in but no metal on the crate, the
/// crane has a go and comes up empty: the crate is wood.
/// </summary>
public sealed class drag_level3 : DragCore
{
    public BoxArea magnet = null!;
    public BoxArea magnetize = null!;
    public BoxArea metal = null!;
    public BoxArea magnetChecker = null!;
    public BoxArea magnetizeChecker = null!;
    public BoxArea metalChecker = null!;
    public AnimationPlayer anim = null!;

    // What shows that a part went in: the magnet on the hook, the plate on the crate, the cab's
    // power light. Scene data may leave them out.
    public SceneObject? magnetOn;
    public SceneObject? metalOn;
    public SceneObject? powerOn;

    /// <summary>The crane's try at the bare wooden crate; scene data may leave it out.</summary>
    public AnimationPlayer? tryAnim;

    protected override void Define()
    {
        Items(magnet, magnetize, metal);
        Targets(magnetChecker, magnetizeChecker, metalChecker);
    }

    protected override void Drop(Vector2 p, BoxArea? held) => DropOnFirstTarget(p);

    protected override void OnPlaced(BoxArea item)
    {
        if (item != magnetize) Hide(item);
        var shown = item == magnet ? magnetOn : item == metal ? metalOn : powerOn;
        shown?.SetActive(true);
        Sounds.Play("pop");
        if (Placed(magnet) && Placed(magnetize))
        {
            // The lift starts from rest: a try still swinging is played to its end first.
            if (Placed(metal)) tryAnim?.Finish();
            else tryAnim?.Play();
        }
    }

    protected override void CheckSuccess()
    {
        if (Placed(magnet) && Placed(magnetize) && Placed(metal)) anim.Play();
    }

    public void correctLevel3() => completeLevel(3);
}
